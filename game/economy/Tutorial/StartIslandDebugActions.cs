using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Tutorial;

/// <summary>Debug console group "Tutorial": ends a start-island run as the end of the island does.</summary>
public sealed class StartIslandDebugActions : Behaviour
{
    public const string Group = "Tutorial";

    protected override void Start() => DebugConsole.Current.AddAction("End the start-island run", EndRun, Group);

    /// <summary>Only a run in progress ends; the village player is left alone.</summary>
    public static void EndRun()
    {
        if (Service<StartIsland>.Get() is { IsAlive: true, Running: true } island) island.EndTutorial();
        else Log.Info("StartIsland: no run to end");
    }
}
