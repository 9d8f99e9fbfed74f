using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>The engine modules and desktop modules the game runs with, installed before the start scene loads.</summary>
internal static class Installers
{
    /// <summary>Engine modules: run in both hosts.</summary>
    public static void RegisterAll()
    {
        // The store, outside services, input, UI, debug console, entity world and tweens are installed by GameApp itself.
        RaylibAudioDecoders.Register();
        // In the window the stand-ins show their dialogs; headless runs keep the self-answering ones
        // (the setting "scriptedAnswers" picks how), or no purchase or sign-in would ever finish there.
        GameApp.Installers.Add(static app =>
        {
            // Saved global variables are kept as the game's persisted values.
            Dornak.Features.Savables.SavableGlobalVariables.Install(app.Engine);
            Dornak.Platform.Services.OutsideServices.Install(app);
            if (!app.Options.Headless)
                Dornak.Platform.Services.OutsideServices.Of(app.Engine).Dialogs = new Dornak.Platform.Services.UiServiceDialogs();
        });
    }

    /// <summary>Desktop modules: only with a window, called in this order (then by their Order).</summary>
    public static List<IDesktopModule> DesktopModules(FontsAhead? fonts = null)
    {
        // The UI draws camera views inside windows with the scene's own renderer.
        var scene = new SceneRenderer();
        return
        [
            new DesktopInput(),
            scene,
            new EffectsRenderer(),
            new PhysicsDebugModule(),
            new UiRenderer(scene, fonts),
            new HapticsRecorder(),
            new AudioOutput(),
            new FrameOverlay(),
        ];
    }
}
