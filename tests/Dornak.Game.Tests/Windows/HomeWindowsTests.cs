/*
 * Drives the windows of the loaded Start scene with raw mouse and keyboard state and with debug
 * console commands, then checks which of them are visible. The constructor prepares the engine,
 * loads the scene and waits for the resources window and the respawn button, so a test body can
 * start clicking at once. Input is only written into the input state, so the helpers run a frame
 * after a change to let the UI act on it.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

/// <summary>The home island's windows, reached the way a player reaches them: with the mouse.</summary>
public class HomeWindowsTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    public HomeWindowsTests()
    {
        // Emptied so that the wait below is met by the window the Start scene registers, not by
        // one already in the slot.
        Service<ResourcesWindow>.Set(null);
        Service<NoticeWindow>.Set(null);
        EcsModule.For(_w.T.Engine);
        TweenRunner.For(_w.T.Engine);
        InputState.Of(_w.T.Engine);
        UiSystem.Of(_w.T.Engine);
        _w.T.Engine.Scenes.LoadScene("Start");
        // The button is awaited as well as the window because the tests click the HUD. A scene
        // that does not get this far fails here, before a test body runs.
        Assert.True(_w.T.Engine.RunUntil(() => Service<ResourcesWindow>.Get() is { IsAlive: true } && GameObject.Find("Respawn Button") is not null, 600));
        _w.T.Frames(3);
    }

    public void Dispose() => _w.Dispose();

    private void Click(string name) => Click(GameObject.Find(name)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Presses at the centre of the rectangle, so whatever lies on top there receives the click,
    /// even if it is not the named object. Press and release get a frame each: set within one
    /// frame, only the released state would be left to see.
    /// </summary>
    private void Click(RectTransform rt)
    {
        var input = InputState.Of(_w.T.Engine);
        input.SetMouseRaw(rt.ScreenRect.center);
        input.SetMouseButtonRaw(MouseButton.Left, true);
        _w.T.Frame();
        input.SetMouseButtonRaw(MouseButton.Left, false);
        _w.T.Frame();
    }

    [Fact]
    public void The_hud_buttons_open_the_resources_window_and_toggle_the_respawn_window()
    {
        var resources = Service<ResourcesWindow>.Get()!;
        Assert.False(resources.IsVisible);
        Click("Resources Button");
        Assert.True(resources.IsVisible);
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Popup));
        // Twenty frames let the opening animation settle at its end scale of 2.
        _w.T.Frames(20);
        Assert.Equal(2f, resources.Transform.LocalScale.X, 3);

        // The open window's dimmer takes the pointer: the HUD below does not react.
        Click("Respawn Button");
        var respawn = GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!;
        Assert.False(respawn.IsVisible);

        Click(resources.closeButton!.GetComponent<RectTransform>()!);
        Assert.False(resources.IsVisible);
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Click));
        _w.T.Frames(20);

        Click("Respawn Button");
        Assert.True(respawn.IsVisible);
        _w.T.Frames(20);
        // Its own button closes it through a close request.
        Click(respawn.GameObject.Transform.Find("Frame/Respawn")!.GameObject.GetComponent<RectTransform>()!);
        Assert.False(respawn.IsVisible);
        Assert.False(respawn.GameObject.GetEntity().Has<OpenedMarker>());
    }

    [Fact]
    public void Every_shared_window_opens_from_the_debug_console()
    {
        // The notice is checked with no frame in between, so its command has to open it at once.
        // The other commands get a frame to take effect.
        var console = DebugConsole.Of(_w.T.Engine);
        Assert.True(console.Run("Notice"));
        Assert.True(Service<NoticeWindow>.Get()!.IsVisible);
        Assert.True(console.Run("Respawn"));
        _w.T.Frame();
        Assert.True(GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!.IsVisible);
        Assert.True(console.Run("Rate us"));
        _w.T.Frame();
        Assert.NotNull(GameObject.Find("RateUs"));
        Assert.True(console.Run("Close all windows"));
        _w.T.Frame();
        Assert.False(GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!.IsVisible);
    }

    [Fact]
    public void Escape_closes_the_rating_prompt_above_a_window_then_the_window()
    {
        var console = DebugConsole.Of(_w.T.Engine);
        var input = InputState.Of(_w.T.Engine);
        void Escape()
        {
            input.SetKeyRaw(Key.Escape, true);
            _w.T.Frame();
            input.SetKeyRaw(Key.Escape, false);
            _w.T.Frames(20);
        }
        Assert.True(console.Run("Notice"));
        Assert.True(console.Run("Rate us"));
        _w.T.Frames(20);
        // The prompt is checked by existence and the notice by visibility: closing removes the
        // RateUs object, while a closed notice stays registered and is only hidden.
        Assert.NotNull(GameObject.Find("RateUs"));
        Escape();
        Assert.Null(GameObject.Find("RateUs"));
        Assert.True(Service<NoticeWindow>.Get()!.IsVisible);
        Escape();
        Assert.False(Service<NoticeWindow>.Get()!.IsVisible);
    }
}
