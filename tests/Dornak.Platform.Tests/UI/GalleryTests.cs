/*
 * Loads the UiGallery scene into a TestEngine and checks it in three ways: controls worked by raw
 * mouse input, allocation over still frames, and screen positions at two window sizes. Input set
 * through InputState is taken up by the next frame, so each gesture is a state followed by a
 * frame. The screen size is static and is set before the engine is created. Named searches the
 * static _scene, so a test has to store its loaded scene there before it looks anything up.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>The shipped gallery scene loads headless and its controls answer the pointer.</summary>
public class GalleryTests
{
    /// <summary>
    /// Replaced by each test that uses Named. xUnit runs the tests of one class one after another,
    /// so they don't overwrite each other's scene midway.
    /// </summary>
    private static Scene _scene = null!;

    /// <summary>
    /// Matches the name of the object, not of the component, and takes the first match in hierarchy
    /// order. A missing name makes First throw, so a renamed control fails the test at the lookup.
    /// </summary>
    private static T Named<T>(string name) where T : Component =>
        _scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<T>(true)).First(c => c.GameObject.Name == name);

    [Fact]
    public void The_gallery_scene_loads_and_its_button_slider_and_joystick_work()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        using var t = new TestEngine(ownContent: false);
        _scene = t.Engine.Scenes.LoadScene("UiGallery");
        Assert.Null(t.Engine.ContentError);
        t.Frames(3);
        var input = InputState.Of(t.Engine);
        // Press and release get a frame each, so the UI sees the button held in one frame and let
        // go in the next.
        void Click(Vector2 at)
        {
            input.SetMouseRaw(at);
            input.SetMouseButtonRaw(MouseButton.Left, true);
            t.Frame();
            input.SetMouseButtonRaw(MouseButton.Left, false);
            t.Frame();
        }

        var button = Named<Button>("Click");
        var clickLabel = Named<Text>("ClickLabel");
        Click(button.RectTransform.ScreenRect.center);
        Click(button.RectTransform.ScreenRect.center);
        Assert.Equal("Clicks: 2", clickLabel.text);

        var slider = Named<Slider>("Slider");
        var r = slider.RectTransform.ScreenRect;
        // A click a fifth of the way along should give about 0.2. The range leaves 0.1 on either
        // side, so the value need not map exactly onto the outer rectangle.
        Click(new Vector2(r.xMin + r.width * 0.2f, r.center.Y));
        Assert.InRange(slider.value, 0.1f, 0.3f);
        Assert.Equal(slider.value, Named<Image>("Fill").fillAmount, 3);

        var stick = Named<FloatingJoystick>("Joystick");
        // The press at x 640 and the move to 740 come in separate frames, so the stick first gets
        // an origin and then a drag of 100 pixels to the right.
        input.SetMouseRaw(new Vector2(640, 700));
        input.SetMouseButtonRaw(MouseButton.Left, true);
        t.Frame();
        input.SetMouseRaw(new Vector2(740, 700));
        t.Frames(2);
        Assert.True(stick.IsHeld);
        Assert.True(Input.GetAxis("Horizontal") > 0.5f);
        input.SetMouseButtonRaw(MouseButton.Left, false);
        t.Frames(2);
        Assert.False(stick.IsHeld);
        Screen.Width = 1280;
    }

    [Fact]
    public void A_still_gallery_lays_out_and_hands_its_glyphs_to_the_renderer_without_allocating()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        using var t = new TestEngine(ownContent: false);
        t.Engine.Scenes.LoadScene("UiGallery");
        Assert.Null(t.Engine.ContentError);
        var ui = UiSystem.Of(t.Engine);
        var glyphs = 0;
        // What the window's renderer does each frame: walk the drawing list and read every text's glyphs.
        void DrawFrame()
        {
            t.Frame();
            var items = ui.Items;
            for (var i = 0; i < items.Count; i++)
                if (items[i].Graphic is Text text) glyphs += text.GetGlyphs(items[i].Local).Count;
        }
        // Thirty frames run first so that one-time work, such as filling caches, falls outside the
        // measurement. The glyph count then starts again from zero to cover the measured frames
        // only.
        for (var i = 0; i < 30; i++) DrawFrame();
        glyphs = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) DrawFrame();
        // The difference is taken before the asserts, because building the message string below
        // allocates. The counter covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(glyphs > 120 * 100, $"only {glyphs} glyphs drawn");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_world_space_box_and_its_health_bar_start_in_view_clear_of_the_panels_and_the_services_bar(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        // The finally block puts the static screen size back even when an assert throws, so the
        // 1920 by 1080 case doesn't leak into later tests.
        try
        {
            using var t = new TestEngine(ownContent: false);
            // Using declarations are disposed in reverse order, so the services go before the
            // engine they were given, and both go before the screen size is restored.
            using var services = new Dornak.Platform.Services.OutsideServices(t.Engine, t.ContentRoot, dataDir: null, logDir: null);
            t.Engine.SetModule(services);
            _scene = t.Engine.Scenes.LoadScene("UiGallery");
            t.Frames(3);
            var screen = new Rect(0, 0, width, height);
            // Touching edges count as inside but not as overlapping: a bar ending at x 100 and a
            // panel starting at x 100 are clear of each other.
            static bool Inside(Rect inner, Rect outer) => inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;
            static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

            var dummy = _scene.GetRootGameObjects().Single(g => g.Name == "Dummy").Transform;
            var p = Camera.Main!.WorldToScreenPoint(dummy.Position);
            // A positive Z means the box is in front of the camera. The 2 percent margin at 1280
            // by 720 allows x from 25.6 to 1254.4 and y from 14.4 to 705.6.
            Assert.True(p.Z > 0 && p.X > 0.02f * width && p.X < 0.98f * width && p.Y > 0.02f * height && p.Y < 0.98f * height, $"the box is at {p}");
            var bar = _scene.GetRootGameObjects().Single(g => g.Name == "Health Bar").GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(bar, screen), $"the health bar {bar} leaves the screen");

            var covers = new List<(string, Rect)>();
            foreach (var name in new[] { "Controls", "Images", "Texts", "Services" })
            {
                var rect = Named<RectTransform>(name).ScreenRect;
                covers.Add((name, rect));
            }
            foreach (var (name, rect) in covers)
            {
                Assert.False(Overlap(bar, rect), $"the health bar is under {name}");
                Assert.False(rect.Contains(new System.Numerics.Vector2(p.X, p.Y)), $"the box is under {name}");
            }
        }
        finally
        {
            Screen.Width = 1280;
            Screen.Height = 720;
        }
    }
}
