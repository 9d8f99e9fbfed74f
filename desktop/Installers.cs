using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>The engine modules and desktop modules the game runs with, installed before the start scene loads.</summary>
internal static class Installers
{
    /// <summary>Engine modules: run in both hosts.</summary>
    public static void RegisterAll()
    {
    }

    /// <summary>Desktop modules: only with a window.</summary>
    public static List<IDesktopModule> DesktopModules() =>
    [
        new SceneRenderer(),
        new DesktopInput(),
        new UiRenderer(),
        new HapticsRecorder(),
    ];
}
