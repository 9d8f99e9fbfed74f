using Dornak.Features.Analytics;
using Dornak.Platform;
using Dornak.Features.Savables;

namespace Dornak.Features.Startup;

/// <summary>
/// How long the start takes through its load phases, sent once per installation: each phase sends the real
/// time since the process started and the game time as "GameInitianizationData", and keeps a persisted
/// integer named after it (never declared to the cloud, so a restore does not carry it to another device).
/// </summary>
public static class GameEnterAnalytics
{
    private sealed class Sent
    {
        public readonly SavableMap<string, SavableInt> Phases = new(static phase => new SavableInt(phase) { LocalOnly = true });
    }

    [LoadPhaseHook(LoadPhase.SubsystemRegistration)] private static void SubsystemRegistration() => Report(nameof(LoadPhase.SubsystemRegistration));
    [LoadPhaseHook(LoadPhase.AfterAssembliesLoaded)] private static void AfterAssembliesLoaded() => Report(nameof(LoadPhase.AfterAssembliesLoaded));
    [LoadPhaseHook(LoadPhase.BeforeSplashScreen)] private static void BeforeSplashScreen() => Report(nameof(LoadPhase.BeforeSplashScreen));
    [LoadPhaseHook(LoadPhase.BeforeSceneLoad)] private static void BeforeSceneLoad() => Report(nameof(LoadPhase.BeforeSceneLoad));
    [LoadPhaseHook(LoadPhase.AfterSceneLoad)] private static void AfterSceneLoad() => Report(nameof(LoadPhase.AfterSceneLoad));

    public static void Report(string phase)
    {
        var sent = EngineState<Sent>.Current.Phases[phase];
        if (sent.IsStored) return;
        sent.Value = 1;
        SavableStore.Flush();
        var time = Engine.Current.Time;
        AnalyticsSdk.ReportInitTime(phase + "SST", time.RealtimeSinceStartupAsDouble);
        AnalyticsSdk.Report(AnalyticsSdk.GameInitializationEvent, new Dictionary<string, object?> { [phase + "TT"] = time.GameTime });
    }
}
