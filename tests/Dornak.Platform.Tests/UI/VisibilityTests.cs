/*
 * Checks which entries of the UI drawing list UiVisibility.Select keeps, and in what order. Most
 * tests build elements on a 1920x1080 canvas and call Drawn, which runs a frame, selects from the
 * list and turns the chosen indices into object names. Window supplies the layered case, where
 * shades of several windows compete and only one should be drawn. Elements made later lie on top,
 * so the order of the calls that build a scene is part of each test.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>What of the drawing list reaches the screen: what a player can see, and only that.</summary>
public class VisibilityTests
{
    private static List<string> Drawn(UiFixture ui)
    {
        // The frame comes first so that the list reflects the elements just built. Select writes
        // indices into that list, so items must be the same list when the names are looked up.
        ui.Frame();
        var items = UiSystem.Of(ui.Engine).Items;
        var drawn = new List<int>();
        UiVisibility.Select(items, Screen.Width, Screen.Height, drawn);
        return drawn.Select(i => items[i].Graphic.GameObject.Name).ToList();
    }

    /// <summary>A window as the game builds one: a full-screen root with a canvas group, its dim layer, a panel with a label.</summary>
    private static CanvasGroup Window(UiFixture ui, string name, float alpha)
    {
        var root = ui.Element(null, name, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        var dim = ui.Element(root.Transform, name + " dim", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shade = dim.GameObject.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.5f);
        // Marks the image as a screen shade, the kind of layer of which the tests expect just one
        // to be drawn.
        shade.DimsScreen = true;
        var panel = ui.Box(root.Transform, name + " panel", Vector2.Zero, new(600, 400));
        UiFactory.Label(panel.Transform, name + " label", "Who are you?", 30, Color.White);
        return group;
    }

    /// <summary>
    /// The screen matches the canvas reference size, so one unit is one pixel and the edges lie 960
    /// and 540 from the centre. Boxes are 200 wide and high: at x 960 one spans 860 to 1060 and
    /// half shows, at x 1100 it starts at 1000 and is gone, and at y 700 it starts at 600, above
    /// the top. An alpha of 0.002 is about half of 1/255.
    /// </summary>
    public static TheoryData<string, Vector2, float, bool> Boxes => new()
    {
        // name, position from the screen's centre, alpha, drawn
        { "in the middle", Vector2.Zero, 1f, true },
        { "faint but there", Vector2.Zero, 0.05f, true },
        { "transparent", Vector2.Zero, 0f, false },
        { "below one step of eight bits", Vector2.Zero, 0.002f, false },
        { "half past the right edge", new(960, 0), 1f, true },
        { "past the right edge", new(1100, 0), 1f, false },
        { "above the top", new(0, 700), 1f, false },
        { "below the bottom", new(0, -700), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_graphic_is_drawn_only_when_some_of_it_shows(string name, Vector2 at, float alpha, bool drawn)
    {
        using var ui = new UiFixture(1920, 1080);
        ui.Box(null, name, at, new(200, 200)).GameObject.GetComponent<Image>()!.color = new Color(1, 1, 1, alpha);
        Assert.Equal(drawn, Drawn(ui).Contains(name));
    }

    [Fact]
    public void A_closed_window_draws_nothing_and_of_two_open_ones_only_the_top_dim_layer_is_drawn()
    {
        using var ui = new UiFixture(1920, 1080);
        // Created from bottom to top: the closed window lies lowest, and the nickname window
        // covers the trader.
        Window(ui, "settings", 0f);
        Window(ui, "trader", 1f);
        Window(ui, "nickname", 1f);
        var drawn = Drawn(ui);
        Assert.DoesNotContain(drawn, n => n.StartsWith("settings", StringComparison.Ordinal));
        // The trader stays under the nickname window's shade, its own shade is left out; the top one's is drawn.
        Assert.Equal(["trader panel", "trader label", "nickname dim", "nickname panel", "nickname label"], drawn);
    }

    /// <summary>
    /// The upper window is at alpha 0, so its shade shows nothing. If it still counted as the top
    /// shade, the trader's would be left out and the screen would lose its dimming altogether.
    /// </summary>
    [Fact]
    public void A_shade_fading_out_under_a_closed_top_window_is_the_one_drawn()
    {
        using var ui = new UiFixture(1920, 1080);
        Window(ui, "trader", 0.4f);
        Window(ui, "nickname", 0f);
        Assert.Equal(["trader dim", "trader panel", "trader label"], Drawn(ui));
    }

    [Fact]
    public void A_switched_off_graphic_or_one_outside_its_scroll_view_is_not_drawn_but_overflowing_text_is()
    {
        using var ui = new UiFixture(1920, 1080);
        var off = ui.Box(null, "switched off", Vector2.Zero, new(100, 100));
        var view = ui.Box(null, "view", Vector2.Zero, new(400, 200));
        view.GameObject.AddComponent<RectMask>();
        // The view reaches 100 above its centre. This box spans 350 to 450 and falls wholly
        // outside the mask, while the next spans 0 to 100 and stays within it.
        ui.Box(view.Transform, "scrolled out", new(0, 400), new(100, 100));
        ui.Box(view.Transform, "scrolled in", new(0, 50), new(100, 100));
        // A label whose rectangle lies past the left edge while its unwrapped letters run onto the screen.
        var label = UiFactory.Label(ui.Root.Transform, "long label", new string('W', 60), 40, Color.White);
        label.wrap = false;
        label.RectTransform.anchorMin = label.RectTransform.anchorMax = new Vector2(0, 0.5f);
        label.RectTransform.pivot = new Vector2(1, 0.5f);
        // With the pivot on its right edge, the rectangle runs from 120 to 20 units left of the
        // screen, so a test on the rectangle alone would drop the label.
        label.RectTransform.anchoredPosition = new Vector2(-20, 0);
        label.RectTransform.sizeDelta = new Vector2(100, 50);
        ui.Frame();
        // Switched off after the frame, with no other frame before Select. Drawn would run one, so
        // the list is read directly here.
        off.GameObject.GetComponent<Image>()!.Enabled = false;
        var items = UiSystem.Of(ui.Engine).Items;
        var drawn = new List<int>();
        UiVisibility.Select(items, Screen.Width, Screen.Height, drawn);
        var names = drawn.Select(i => items[i].Graphic.GameObject.Name).ToList();
        Assert.Equal(["view", "scrolled in", "long label"], names);
    }
}
