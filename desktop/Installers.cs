using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>The engine modules and desktop modules the game runs with, installed before the start scene loads.</summary>
internal static class Installers
{
    /// <summary>Engine modules: run in both hosts.</summary>
    public static void RegisterAll()
    {
        GameApp.Installers.Add(Dornak.Platform.Services.OutsideServices.Install);

        // Entity worlds and their systems (scene "systems" sections), and the tween runner.
        GameApp.Installers.Add(app => Dornak.Platform.Ecs.EcsModule.For(app.Engine));
        GameApp.Installers.Add(app => Dornak.Platform.Tweens.TweenRunner.For(app.Engine));

        // Input is latched first in every frame and the UI lays out before drawing, in both hosts.
        GameApp.Installers.Add(static app =>
        {
            Dornak.Platform.InputState.Of(app.Engine);
            Dornak.Platform.UI.UiSystem.Of(app.Engine);
            Dornak.Platform.UI.DebugConsole.Of(app.Engine);
        });
    }

    /// <summary>Desktop modules: only with a window.</summary>
    public static List<IDesktopModule> DesktopModules() =>
    [
        new SceneRenderer(),
        new DesktopInput(),
        new UiRenderer(),
        new HapticsRecorder(),
        new PhysicsDebugModule(),
        new WalletPanel(),
    ];
}
