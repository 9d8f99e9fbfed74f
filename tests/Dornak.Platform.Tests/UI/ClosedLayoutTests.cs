/*
 * Checks which elements a frame's layout skips when a canvas group hides them. Window builds a
 * stretched group at alpha 0 with one box inside, and Drawn looks an element up in the drawing
 * list. The first test moves the box while it is hidden and takes a stale ScreenRect as the sign
 * that layout left it alone. The other tests cover what is still placed: elements under a forced
 * layout, a group that blocks the pointer, and a hidden child whose width its siblings depend on.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>A closed window (its canvas group at alpha 0, deaf to the pointer) costs the frame's layout nothing.</summary>
public class ClosedLayoutTests
{
    private static (RectTransform Window, CanvasGroup Group, RectTransform Child) Window(UiFixture ui, bool blocksRaycasts)
    {
        var window = ui.Element(null, "Window", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = window.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // At alpha 0 this flag picks the case: false closes the window to layout, true keeps it
        // laid out and clickable.
        group.blocksRaycasts = blocksRaycasts;
        group.interactable = blocksRaycasts;
        var child = ui.Box(window.Transform, "Child", new(100, 0), new(200, 100));
        return (window, group, child);
    }

    private static bool Drawn(UiFixture ui, RectTransform rt) =>
        UiSystem.Of(ui.Engine).Items.Any(i => ReferenceEquals(i.Graphic.GameObject, rt.GameObject));

    [Fact]
    public void A_closed_window_is_not_laid_out_until_it_shows_and_then_is_in_that_same_frame()
    {
        using var ui = new UiFixture();
        var (_, group, child) = Window(ui, blocksRaycasts: false);
        group.alpha = 1f;
        ui.Frame();
        var open = child.ScreenRect;
        Assert.True(Drawn(ui, child));

        group.alpha = 0f;
        child.anchoredPosition = new Vector2(-300, 0);
        ui.Frame();
        Assert.False(Drawn(ui, child));
        // The box was moved 400 units left, yet it still has its rectangle from the open frame, so
        // nothing recomputed it.
        Assert.Equal(open, child.ScreenRect);

        group.alpha = 0.5f;
        ui.Frame();
        Assert.True(Drawn(ui, child));
        Assert.Equal(ui.Center(new Vector2(-300, 0)).X, child.ScreenRect.center.X, 1);
    }

    [Fact]
    public void A_forced_layout_places_closed_elements_too()
    {
        using var ui = new UiFixture();
        var (_, _, child) = Window(ui, blocksRaycasts: false);
        ui.Frame();
        child.anchoredPosition = new Vector2(-300, 0);
        // The group stays at alpha 0, so only the forced layout can bring the rectangle up to
        // date.
        UiSystem.Of(ui.Engine).ForceLayout();
        Assert.Equal(ui.Center(new Vector2(-300, 0)).X, child.ScreenRect.center.X, 1);
    }

    [Fact]
    public void An_invisible_group_that_still_blocks_the_pointer_is_laid_out_and_takes_clicks()
    {
        using var ui = new UiFixture();
        var (_, _, child) = Window(ui, blocksRaycasts: true);
        ui.Frame();
        Assert.Same(child.GetComponent<Image>(), UiSystem.Of(ui.Engine).Raycast(ui.Center(new Vector2(100, 0))));
    }

    [Fact]
    public void A_closed_child_of_a_layout_group_is_still_measured_for_its_siblings()
    {
        using var ui = new UiFixture();
        var row = ui.Element(null, "Row", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 100));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = true;
        var hidden = ui.Element(row.Transform, "Hidden", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var cg = hidden.GameObject.AddComponent<CanvasGroup>();
        cg.alpha = 0f;
        cg.blocksRaycasts = false;
        var element = hidden.GameObject.AddComponent<LayoutElement>();
        element.preferredWidth = 150;
        var shown = ui.Box(row.Transform, "Shown", Vector2.Zero, new(10, 10));
        shown.GameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        ui.Frame();
        // The first frame measured 150, so only a fresh measure of the hidden element can move the
        // shown box. The 600 wide row starts at -300; adding 250 and half of the shown 100 puts
        // the centre at 0, where the old width would give -100.
        element.preferredWidth = 250;
        ui.Frame();
        // The row starts at its left edge: the shown box comes after the hidden one's new width.
        Assert.Equal(ui.Center(new Vector2(-300 + 250 + 50, 0)).X, shown.ScreenRect.center.X, 1);
    }
}
