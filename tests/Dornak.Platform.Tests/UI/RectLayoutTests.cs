/*
 * Checks where UI rectangles end up on screen under different window sizes, scale modes,
 * transforms and sibling orders, and for a canvas that follows a world object. Apart from the
 * direct test of Canvas.ScaleFor, the tests build a UiFixture, add elements, run Frame and only
 * then read ScreenRect or the draw list, so a change needs another Frame before it is checked.
 * Element takes anchor minimum, anchor maximum, pivot, position and size in that order, and the
 * expected values count y upwards from the bottom of the window.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The tolerance is absolute and inclusive. A NaN result fails, because its comparison is
    /// false.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Against 1920 by 1080 these sizes give scales of 1, 0.667, 1 and 0.533, so both a
    /// width-limited and a height-limited window are covered.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Anchors_and_pivot_place_elements_in_screen_pixels_at_any_window_size(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        // Top-right corner, pivot at its own top-right, 20 units in.
        var corner = ui.Element(null, "corner", new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(200, 100));
        // Stretched across the bottom with 10-unit margins, 80 high.
        var bar = ui.Element(null, "bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-20, 80));
        // Centred, pivot at its left edge.
        var left = ui.Element(null, "left", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), Vector2.Zero, new(300, 60));
        ui.Frame();

        // The whole reference area fits: the limiting side decides.
        var s = MathF.Min(w / 1920f, h / 1080f);
        Near(s, ui.Canvas.ScaleFactor, 1e-4f);
        // At 1024 by 768 the scale is 0.533, so the right edge is at 1024 - 10.67 = 1013.33 and
        // the width is 106.67.
        var r = corner.ScreenRect;
        Near(w - 20 * s, r.xMax, 0.05f);
        Near(h - 20 * s, r.yMax, 0.05f);
        Near(200 * s, r.width, 0.05f);
        Near(100 * s, r.height, 0.05f);

        // A size of -20 on a stretched axis means 20 units less than the parent, which leaves 10
        // on each side; the height is a plain 80 units because both y anchors are 0.
        var b = bar.ScreenRect;
        Near(10 * s, b.xMin, 0.05f);
        Near(w - 10 * s, b.xMax, 0.05f);
        Near(10 * s, b.yMin, 0.05f);
        Near(80 * s, b.height, 0.05f);

        // The pivot's x of 0 puts the left edge, not the middle, on the window's centre line; its
        // y of 0.5 leaves half of the 60 units below.
        var l = left.ScreenRect;
        Near(w / 2f, l.xMin, 0.05f);
        Near(h / 2f - 30 * s, l.yMin, 0.05f);
    }

    [Fact]
    public void The_scaler_keeps_proportions_of_the_reference_resolution()
    {
        // Declared outside the block because the wide fixture is disposed before the small one is
        // built, and its rectangle is still needed for the last comparison.
        Rect ra;
        using (var wide = new UiFixture(1920, 1080))
        {
            var a = wide.Box(null, "a", Vector2.Zero, new(192, 108));
            wide.Frame();
            ra = a.ScreenRect;
            // 192 of 1920 is a tenth, compared to three decimals; in the smaller window the same
            // box is 128 of 1280 pixels.
            Assert.Equal(192f / 1920f, ra.width / Screen.Width, 3);
        }
        using var small = new UiFixture(1280, 720);
        var b = small.Box(null, "b", Vector2.Zero, new(192, 108));
        small.Frame();
        // Same share of a smaller window of the same shape, and the same shape.
        Assert.Equal(192f / 1920f, b.ScreenRect.width / Screen.Width, 3);
        Assert.Equal(ra.width / ra.height, b.ScreenRect.width / b.ScreenRect.height, 3);
    }

    /// <summary>
    /// For 1024 by 768 the side ratios are 0.533 and 0.711: Expand takes the smaller and Shrink the
    /// larger. For 3840 by 1080 they are 2 and 1, and a match of 0.5 gives the square root of 2, a
    /// geometric mean, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 2560, 1080, 1f)]
    [InlineData(ScreenMatchMode.Expand, 1024, 768, 1024f / 1920f)]
    [InlineData(ScreenMatchMode.Shrink, 1024, 768, 768f / 1080f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 3840, 1080, 1.41421356f)]
    public void Screen_match_modes(ScreenMatchMode mode, int w, int h, float expected) =>
        Assert.Equal(expected, Canvas.ScaleFor(mode, new Vector2(1920, 1080), 0.5f, w, h), 4);

    [Fact]
    public void Scale_and_rotation_come_from_the_transform_and_children_follow()
    {
        // The window equals the reference size, so the scale is 1, units are pixels and the centre
        // is (960, 540).
        using var ui = new UiFixture(1920, 1080);
        var parent = ui.Box(null, "parent", Vector2.Zero, new(200, 100));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Element(parent.Transform, "child", new(1, 1), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        ui.Frame();
        // The parent's top-right corner, scaled twice from the centre.
        var c = child.ScreenRect.center;
        Near(960 + 200, c.X, 0.05f);
        Near(540 + 100, c.Y, 0.05f);
        Near(20, child.ScreenRect.width, 0.05f);

        // The scale goes back to one first, so the second half measures rotation alone.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ui.Frame();
        // A quarter turn counter-clockwise takes (100, 50) to (-50, 100).
        c = child.ScreenRect.center;
        Near(960 - 50, c.X, 0.05f);
        Near(540 + 100, c.Y, 0.05f);
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_take_the_pointer()
    {
        using var ui = new UiFixture();
        var under = ui.Box(null, "under", Vector2.Zero, new(100, 100));
        var over = ui.Box(null, "over", Vector2.Zero, new(100, 100));
        ui.Frame();
        var ui0 = UiSystem.Of(ui.Engine);
        Assert.Same(over.GetComponent<Image>(), ui0.Raycast(ui.Center(Vector2.Zero)));
        // The first sibling is drawn first and so lies underneath, which hands the pointer to the
        // other box.
        over.Transform.SetAsFirstSibling();
        ui.Frame();
        Assert.Same(under.GetComponent<Image>(), ui0.Raycast(ui.Center(Vector2.Zero)));
        var items = ui0.Items;
        // Items run in drawing order, so index 0 is the bottom graphic.
        Assert.Same(over.GetComponent<Image>(), items[0].Graphic);
    }

    [Fact]
    public void A_world_space_canvas_sits_at_its_target_on_screen_and_hides_behind_the_camera()
    {
        using var ui = new UiFixture(1280, 720);
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var target = new GameObject("target");
        // Straight ahead of a camera left at its starting place, so the canvas is expected at the
        // window's centre, (640, 360).
        target.Transform.Position = new Vector3(0, 0, 10);
        var bar = new GameObject("bar");
        var rt = bar.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 20);
        var c = bar.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        c.follow = target.Transform;
        ui.Frame();
        Near(640, rt.ScreenRect.center.X, 0.1f);
        Near(360, rt.ScreenRect.center.Y, 0.1f);
        Assert.True(c.IsVisible);

        // The same distance behind the camera. Visibility is decided during the frame, so the flag
        // is read after another one.
        target.Transform.Position = new Vector3(0, 0, -10);
        ui.Frame();
        Assert.False(c.IsVisible);
    }
}
