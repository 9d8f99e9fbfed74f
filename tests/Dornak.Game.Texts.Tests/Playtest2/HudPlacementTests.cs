using Dornak.Features.Chests.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// What is laid over the HUD leaves the HUD readable and clickable, at the default window size and in a
/// smaller window (resized while the game runs): the wallet panel (F4) lies under no button, the frame-time
/// overlay (F3) covers no HUD element, and no window's close cross sits on the experience bar or the wallet row.
/// </summary>
public sealed class HudPlacementTests : IDisposable
{
    private readonly BootedGame _game = new("hud-placement", seed: 4);
    private Engine Engine => _game.Engine;

    public HudPlacementTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _game.Named().BootUntil(_game.HomeLoaded, 900);
        var console = DebugConsole.Of(Engine);
        // Skills in the open sockets, so that their buttons show.
        foreach (var action in new[] { "Learn Heal", "Equip Heal", "Learn Turret", "Equip Turret" })
            Assert.True(console.Run(action), action);
        Engine.RunFrames(5);
    }

    public void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _game.Dispose();
    }

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 600 }, { 1024, 768 } };

    private void Resize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Engine.RunFrames(3);
        UiSystem.Of(Engine).ForceLayout();
    }

    private static Rect ScreenRect(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>The HUD's buttons on screen: the window buttons, the gear, and every skill button (shown once its socket holds a skill).</summary>
    private static List<(string Name, Rect Rect)> HudButtons()
    {
        var list = GameObject.FindObjectsOfType<Button>()
            .Where(b => b.IsActiveAndEnabled && !AWindow.InWindow(b) && ShownTexts.Visible(b.Transform))
            .Select(b => (b.GameObject.Name, ScreenRect(b))).ToList();
        list.AddRange(GameObject.FindObjectsOfType<SkillsCanvas>().Single().skillViews.Select(v => (v.GameObject.Name, ScreenRect(v))));
        Assert.Contains(list, b => b.Name == "Skill Button 3");
        Assert.Contains(list, b => b.Name == "More Button");
        return list;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_wallet_panel_lies_under_no_hud_button_and_inside_the_screen(int width, int height)
    {
        Resize(width, height);
        _game.Press(Key.F4, 3);
        var panel = GameObject.FindObjectsOfType<WalletPanel>().Single();
        Assert.True(panel.Shown);
        UiSystem.Of(Engine).ForceLayout();
        var rect = ScreenRect(GameObject.Find("Wallet Panel")!.GetComponent<RectTransform>()!);
        Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= width && rect.yMax <= height, $"{rect} leaves the {width}x{height} screen");
        foreach (var (name, button) in HudButtons())
            Assert.False(ScreenSpot.Overlap(rect, button), $"the wallet panel {rect} lies under {name} {button} at {width}x{height}");
        var level = ScreenRect(GameObject.FindObjectsOfType<LevelView>().Single());
        Assert.False(ScreenSpot.Overlap(rect, level), $"the wallet panel {rect} lies under the experience bar {level}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_frame_time_overlay_covers_nothing_of_the_hud_also_with_the_wallet_panel_shown(int width, int height)
    {
        Resize(width, height);
        var ui = UiSystem.Of(Engine);
        var hud = new List<Rect>();
        foreach (var wallet in new[] { false, true })
        {
            if (wallet) _game.Press(Key.F4, 3);
            ui.ForceLayout();
            var overlay = ScreenSpot.FrameOverlay(ui, new List<Rect>(), AWindow.InWindow);
            Assert.True(overlay.xMin >= 0 && overlay.yMin >= 0 && overlay.xMax <= width && overlay.yMax <= height, $"{overlay} leaves the {width}x{height} screen");
            foreach (var (name, button) in HudButtons())
                Assert.False(ScreenSpot.Overlap(overlay, button), $"the overlay {overlay} covers {name} {button} at {width}x{height}");
            // Nor anything else the HUD shows: the island panel, the wallet row, the experience bar, the wallet panel.
            ScreenSpot.Taken(ui, hud, AWindow.InWindow);
            Assert.NotEmpty(hud);
            Assert.DoesNotContain(hud, r => ScreenSpot.Overlap(overlay, r));
            if (wallet) Assert.False(ScreenSpot.Overlap(overlay, ScreenRect(GameObject.Find("Wallet Panel")!.GetComponent<RectTransform>()!)));
        }
    }

    [Fact]
    public void The_overlay_follows_the_window_when_it_is_made_smaller_and_larger_again()
    {
        var ui = UiSystem.Of(Engine);
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (640, 480), (1280, 720) })
        {
            Resize(w, h);
            var overlay = ScreenSpot.FrameOverlay(ui, new List<Rect>(), AWindow.InWindow);
            Assert.True(overlay.xMax <= w && overlay.yMax <= h, $"{overlay} leaves the {w}x{h} screen");
            foreach (var (name, button) in HudButtons())
                Assert.False(ScreenSpot.Overlap(overlay, button), $"the overlay {overlay} covers {name} {button} at {w}x{h}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_chests_windows_close_cross_keeps_off_the_experience_bar_and_the_wallet_row(int width, int height)
    {
        Resize(width, height);
        Assert.True(DebugConsole.Of(Engine).Run("Chests window"));
        Engine.RunFrames(60);
        var window = GameObject.FindObjectsOfType<ChestBuildingWindow>().Single();
        Assert.True(window.IsVisible);
        UiSystem.Of(Engine).ForceLayout();
        var cross = ScreenRect(window.closeButton!);
        var levelView = GameObject.FindObjectsOfType<LevelView>().Single();
        var level = ScreenRect(levelView);
        Assert.False(ScreenSpot.Overlap(cross, level), $"the close cross {cross} sits on the experience bar {level} at {width}x{height}");
        var row = ScreenRect(levelView.Transform.Parent!.Children.First(c => c.GameObject.Name == "Resources").GameObject.GetComponent<RectTransform>()!);
        Assert.False(ScreenSpot.Overlap(cross, row), $"the close cross {cross} sits on the wallet row {row} at {width}x{height}");
        Assert.True(cross.yMax <= height && cross.xMax <= width);
    }

    /// <summary>The experience bar and the wallet row of the HUD, on screen.</summary>
    private static (Rect Level, Rect Row) LevelAndWallet()
    {
        var levelView = GameObject.FindObjectsOfType<LevelView>().Single();
        var row = levelView.Transform.Parent!.Children.First(c => c.GameObject.Name == "Resources").GameObject.GetComponent<RectTransform>()!;
        return (ScreenRect(levelView), ScreenRect(row));
    }

    /// <summary>The panel of the window frame that holds <paramref name="cross"/>, on screen.</summary>
    private static Rect FrameOf(Transform cross)
    {
        for (var p = cross.Parent; p is not null; p = p.Parent)
            if (p.Children.FirstOrDefault(c => c.GameObject.Name == "Panel" && c.GameObject.GetComponent<Image>() is not null) is { } panel)
                return ScreenRect(panel.GameObject.GetComponent<RectTransform>()!);
        return default;
    }

    /// <summary>Whether the part of <paramref name="cross"/> over <paramref name="hud"/> (if any) lies on the window's own frame, which hides the HUD there.</summary>
    private static bool ClearOf(Rect cross, Rect hud, Rect frame)
    {
        if (!ScreenSpot.Overlap(cross, hud)) return true;
        const float Pixel = 0.5f;
        var (xMin, xMax) = (MathF.Max(cross.xMin, hud.xMin), MathF.Min(cross.xMax, hud.xMax));
        var (yMin, yMax) = (MathF.Max(cross.yMin, hud.yMin), MathF.Min(cross.yMax, hud.yMax));
        return frame.width > 0 && xMin >= frame.xMin - Pixel && xMax <= frame.xMax + Pixel && yMin >= frame.yMin - Pixel && yMax <= frame.yMax + Pixel;
    }

    /// <summary>
    /// Every shown window's cross, at each size: where a window reaches up into the HUD's top row, its cross sits on
    /// the window's frame (drawn over the window, which hides the HUD there), never over the part of the experience
    /// bar or the wallet row that stays in view; and it stays on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_windows_close_cross_sits_on_the_experience_bar_or_the_wallet_row(int width, int height)
    {
        Resize(width, height);
        var faults = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (name, open) in EveryWindowTextFitsTests.Openers())
        {
            open();
            Engine.RunFrames(40);
            UiSystem.Of(Engine).ForceLayout();
            var (level, row) = LevelAndWallet();
            // Every cross a shown window draws: the close buttons, whatever builds them.
            var crosses = GameObject.FindObjectsOfType<Image>()
                .Where(i => i.sprite == "button_close" && i.IsActiveAndEnabled && AWindow.InWindow(i) && ShownTexts.Visible(i.Transform));
            foreach (var cross in crosses)
            {
                var rect = ScreenRect(cross);
                var frame = FrameOf(cross.Transform);
                var window = ShownTexts.WindowOf(cross.Transform);
                var where = $"{window}'s cross {rect} (frame {frame}) [opened by {name}] at {width}x{height}";
                seen.Add(window);
                if (!ClearOf(rect, level, frame)) faults.Add($"{where} sits on the experience bar {level}");
                if (!ClearOf(rect, row, frame)) faults.Add($"{where} sits on the wallet row {row}");
                if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > width || rect.yMax > height) faults.Add($"{where} leaves the screen");
            }
            EveryWindowTextFitsTests.CloseAll(Engine);
        }
        // The walk met the crosses of the windows that a player closes with one, the inventory's among them.
        Assert.Contains("EquipmentWindow", seen);
        Assert.Contains("ChestBuildingWindow", seen);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
