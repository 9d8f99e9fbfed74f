using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform.Ecs;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// Debug console actions of the pilots and the reaper smith ("Expeditions" group): expedition coins for the smith's
/// upgrades, the clock moved to the next 00:00 UTC (the smith's free spin comes back then), the pilot rescued, the smith
/// built, and their windows.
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
        console.AddAction("Rescue the endangered pilot", RescuePilot, Group);
        console.AddAction("Build SkullGuy Smith", () => Alive(Service<ReaperSmith>.Get())?.BuildFree(), Group);
        console.AddAction("Saved pilot window", () => Open(WindowType.SavedPilot), Group);
        console.AddAction("Reaper smith window", () => Open(WindowType.ReaperSmith), Group);
    }

    private static T? Alive<T>(T? c) where T : Behaviour => c is { IsAlive: true } ? c : null;

    private static void Open(WindowType type) =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    /// <summary>Counts the kills he still waits for and rescues him, as his window would.</summary>
    private static void RescuePilot()
    {
        if (Alive(Service<EndangeredPilot>.Get()) is not { } pilot) return;
        while (pilot.KillsRemaining > 0) pilot.progress.CountKill();
        pilot.Resque();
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
