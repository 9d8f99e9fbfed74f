using Dornak.Features.Expeditions;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions;

/// <summary>
/// Debug console actions of the mode's entry ("Expeditions" group): the preview window that unlocks the mode (the
/// pilot story's end opens it in play), the enter window, the kill-energy pools refilled, and the game's clock moved
/// past the period's end (every wall-clock feature follows it).
/// </summary>
public class ExpeditionsEntryDebugActions : Behaviour
{
    public const string Group = "Expeditions";

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Unlock Expeditions", () => Open(WindowType.ExpeditionsPreview), Group);
        console.AddAction("Expeditions enter window", () => Open(WindowType.EnterExpeditions), Group);
        console.AddAction("Refill the kill-energy pools", () => Service<CoreEnergyManager>.Get()?.RefreshPoolsSizes(), Group);
        console.AddAction("Move the clock past the period's end", MovePastPeriodEnd, Group);
    }

    private static void Open(WindowType type) =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Both, mode = WindowMode.Single });

    /// <summary>One minute past the end of the running period; nothing while it has not started.</summary>
    public static void MovePastPeriodEnd()
    {
        var start = new SavableLong(ExpeditionsPeriod.StartTimeKey).ReadStored();
        if (start == 0)
        {
            Log.Info("Expeditions: the period has not started; the clock stays");
            return;
        }
        var end = start + ExpeditionsConstants.GetAvailabilityDurationWithAB() * 3600L;
        var ahead = Math.Max(60L, end - FloatExtension.UtcNowSeconds() + 60L);
        ShiftedClock.MoveForward(Engine.Current, TimeSpan.FromSeconds(ahead));
    }
}
