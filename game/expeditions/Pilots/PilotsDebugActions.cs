using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// Debug console actions of the pilots and the reaper smith ("Expeditions" group): expedition coins for the smith's
/// upgrades, and the clock moved to the next 00:00 UTC (the smith's free spin comes back then).
/// </summary>
public class PilotsDebugActions : Behaviour
{
    public const string Group = ExpeditionsEntryDebugActions.Group;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Give 100 gold expedition coins", () => Give(ResourceType.ExpeditionsCoinGold, 100), Group);
        console.AddAction("Give 100 silver expedition coins", () => Give(ResourceType.ExpeditionsCoinSilver, 100), Group);
        console.AddAction("Move the clock to the next midnight UTC", MoveToNextMidnight, Group);
    }

    private static void Give(ResourceType type, float amount) =>
        (ResourcesData.Of(Service<Player>.Get()) ?? ResourcesData.Current)?.Add(type, amount, "Debug");

    /// <summary>One second past the next 00:00 UTC.</summary>
    public static void MoveToNextMidnight()
    {
        var now = FloatExtension.UtcNowSeconds();
        var ahead = 86400 - now % 86400 + 1;
        ShiftedClock.MoveForward(Engine.Current, TimeSpan.FromSeconds(ahead));
    }
}
