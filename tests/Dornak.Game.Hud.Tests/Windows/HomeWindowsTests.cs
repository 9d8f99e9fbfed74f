/*
 * Drives the home island's windows through simulated mouse and keyboard input and through debug
 * console actions, then checks visibility, draw order and the entity's opened marker. The
 * constructor boots the game until both the resources window and the respawn button exist, and
 * xUnit builds a new instance for each case, so no window state carries over. Clicks settle for a
 * single frame to expose the immediate result, while the longer waits of 20 frames let a window
 * finish opening or closing before the next input.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

/// <summary>The home island's windows, reached the way a player reaches them: with the mouse.</summary>
public class HomeWindowsTests : IDisposable
{
    private readonly BootedGame _game;

    public HomeWindowsTests()
    {
        _game = new BootedGame("home-windows", new BootOptions { Language = "English" });
        _game.BootUntil(() => Service<ResourcesWindow>.Get() is { IsAlive: true } && GameObject.Find("Respawn Button") is not null, 600);
    }

    public void Dispose() => _game.Dispose();

    // One frame down, one frame up: the checks read the window in the frame the click lands.
    private void Click(string name) => _game.Click(name, settleFrames: 1);

    /// <summary>
    /// Takes the rectangle itself, for buttons reached through their window and not through a name
    /// lookup.
    /// </summary>
    private void Click(RectTransform rt) => _game.Click(rt, settleFrames: 1);

    [Fact]
    public void The_hud_buttons_open_the_resources_window_and_toggle_the_respawn_window()
    {
        var resources = Service<ResourcesWindow>.Get()!;
        Assert.False(resources.IsVisible);
        Click("Resources Button");
        Assert.True(resources.IsVisible);
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Popup));
        _game.RunFrames(20);
        // Read only after the 20 frames, when the opening has settled at its final scale of 2,
        // compared to three decimals.
        Assert.Equal(2f, resources.Transform.LocalScale.X, 3);

        Click(resources.closeButton!.GetComponent<RectTransform>()!);
        Assert.False(resources.IsVisible);
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Click));
        _game.RunFrames(20);

        // Looked up by object name, unlike the resources window, which comes from the service
        // registry.
        var respawn = GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!;
        Click("Respawn Button");
        Assert.True(respawn.IsVisible);
        _game.RunFrames(20);
        // Its own button closes it through a close request.
        Click(respawn.GameObject.Transform.Find("Frame/Respawn")!.GameObject.GetComponent<RectTransform>()!);
        Assert.False(respawn.IsVisible);
        // Visibility and the marker on the window's entity are separate state; both have to be
        // cleared by a close.
        Assert.False(respawn.GameObject.GetEntity().Has<OpenedMarker>());
    }

    [Theory]
    [InlineData("Resources Button")]
    [InlineData("Respawn Button")]
    public void A_second_click_on_a_hud_button_closes_its_window_through_the_dim_layer(string buttonName)
    {
        // The cast gives both branches the common base type, since the two window classes differ.
        var window = buttonName == "Resources Button"
            ? (AWindow)Service<ResourcesWindow>.Get()!
            : GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!;
        Click(buttonName);
        Assert.True(window.IsVisible);
        _game.RunFrames(20);
        // The dim layer covers the button now: the click lands on it and closes the window, nothing else opens.
        Click(buttonName);
        Assert.False(window.IsVisible);
        Assert.False(window.GameObject.GetEntity().Has<OpenedMarker>());
        // Proves that the click was not also passed on to a button beneath, which would have
        // opened a window in the same frame.
        Assert.Empty(AWindow.Visible);
        _game.RunFrames(20);
        // A third click shows that the close left nothing over the button to swallow input.
        Click(buttonName);
        Assert.True(window.IsVisible);
    }

    /// <summary>Index in the drawing list of the last graphic of a window: higher draws later, on top.</summary>
    private static int DrawnAt(AWindow w)
    {
        var items = UiSystem.Current.Items;
        // Searching from the end makes the first match the highest index. With graphics at 3, 7
        // and 8 belonging to the window, the result is 8; a window with nothing in the list gives
        // -1.
        for (var i = items.Count - 1; i >= 0; i--)
            if (items[i].Graphic.Transform.IsChildOf(w.Transform)) return i;
        return -1;
    }

    /// <summary>
    /// Each row opens the first window, then the second, and expects them to close in reverse. For
    /// "Resources", "Respawn", true: the first corner click closes Respawn, the second, at the same
    /// point, closes Resources.
    /// </summary>
    [Theory]
    [InlineData("Notice", "Resources", false)]
    [InlineData("Resources", "Notice", false)]
    [InlineData("Notice", "Resources", true)]
    [InlineData("Resources", "Respawn", true)]
    [InlineData("Respawn", "Notice", false)]
    public void The_window_drawn_on_top_is_the_one_escape_or_the_dim_layer_closes(string first, string second, bool byClick)
    {
        var console = DebugConsole.Of(_game.Engine);
        AWindow Window(string action) => action switch
        {
            "Notice" => Service<NoticeWindow>.Get()!,
            "Resources" => Service<ResourcesWindow>.Get()!,
            _ => GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!,
        };
        // Both windows are resolved before either is opened, so they must already exist while
        // hidden.
        var (a, b) = (Window(first), Window(second));
        Assert.True(console.Run(first));
        _game.RunFrames(2);
        Assert.True(console.Run(second));
        _game.RunFrames(20);
        Assert.True(a.IsVisible && b.IsVisible);
        Assert.True(DrawnAt(b) > DrawnAt(a), $"{second}, opened last, is drawn under {first}");
        // The order used for closing has to agree with the drawing order checked above, otherwise
        // Escape would close a window the player sees underneath.
        Assert.Same(b, WindowOrder.Topmost());

        var input = InputState.Of(_game.Engine);
        // Press and release fall in separate frames so that the input is seen as a complete click
        // or key stroke. The 20 frames afterwards let the closing finish before the next call aims
        // at the window below.
        void CloseTop()
        {
            if (byClick)
            {
                // A corner of the screen: outside every frame, on the dim layer of the window on top.
                input.SetMouseRaw(new Vector2(4, 4));
                input.SetMouseButtonRaw(MouseButton.Left, true);
                _game.RunFrames(1);
                input.SetMouseButtonRaw(MouseButton.Left, false);
            }
            else input.SetKeyRaw(Key.Escape, true);
            _game.RunFrames(1);
            // Runs on both paths; after a click the key was not down, so releasing it changes
            // nothing.
            input.SetKeyRaw(Key.Escape, false);
            _game.RunFrames(20);
        }
        CloseTop();
        Assert.False(b.IsVisible);
        Assert.True(a.IsVisible);
        CloseTop();
        Assert.False(a.IsVisible);
        Assert.False(a.GameObject.GetEntity().Has<OpenedMarker>());
    }

    [Fact]
    public void Close_all_closes_windows_opened_by_request_by_their_button_and_by_code()
    {
        var console = DebugConsole.Of(_game.Engine);
        Click("Resources Button");
        Assert.True(console.Run("Notice"));
        Assert.True(console.Run("Respawn"));
        _game.RunFrames(2);
        // Three windows are up: resources by its HUD button, notice and respawn by console
        // actions. The button comes first, because an open window's dim layer would take the
        // click.
        Assert.Equal(3, AWindow.Visible.Count);
        Assert.True(console.Run("Close all windows"));
        _game.RunFrames(2);
        Assert.Empty(AWindow.Visible);
        Assert.False(Service<ResourcesWindow>.Get()!.IsVisible);
        Assert.False(Service<NoticeWindow>.Get()!.IsVisible);
        // Closed windows no longer take the pointer: the HUD button opens its window again.
        _game.RunFrames(20);
        Click("Resources Button");
        Assert.True(Service<ResourcesWindow>.Get()!.IsVisible);
    }

    [Fact]
    public void Every_shared_window_opens_from_the_debug_console()
    {
        var console = DebugConsole.Of(_game.Engine);
        Assert.True(console.Run("Notice"));
        Assert.True(Service<NoticeWindow>.Get()!.IsVisible);
        // The notice is visible with no frame run after its action, while the respawn window is
        // checked after one frame.
        Assert.True(console.Run("Respawn"));
        _game.RunFrames(1);
        Assert.True(GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!.IsVisible);
        Assert.True(console.Run("Rate us"));
        _game.RunFrames(1);
        Assert.NotNull(GameObject.Find("RateUs"));
        Assert.True(console.Run("Close all windows"));
        _game.RunFrames(1);
        Assert.False(GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!.IsVisible);
    }

    [Fact]
    public void Escape_closes_the_rating_prompt_above_a_window_then_the_window()
    {
        var console = DebugConsole.Of(_game.Engine);
        var input = InputState.Of(_game.Engine);
        // The key is held for one frame only, so one call stands for one key stroke and should
        // close one thing.
        void Escape()
        {
            input.SetKeyRaw(Key.Escape, true);
            _game.RunFrames(1);
            input.SetKeyRaw(Key.Escape, false);
            _game.RunFrames(20);
        }
        Assert.True(console.Run("Notice"));
        Assert.True(console.Run("Rate us"));
        _game.RunFrames(20);
        Assert.NotNull(GameObject.Find("RateUs"));
        // The first stroke must reach only the prompt: the notice stays visible until the second.
        Escape();
        Assert.Null(GameObject.Find("RateUs"));
        Assert.True(Service<NoticeWindow>.Get()!.IsVisible);
        Escape();
        Assert.False(Service<NoticeWindow>.Get()!.IsVisible);
    }
}
