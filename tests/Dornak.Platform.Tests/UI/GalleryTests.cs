using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>The shipped gallery scene loads headless and its controls answer the pointer.</summary>
public class GalleryTests
{
    private static Scene _scene = null!;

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
        Click(new Vector2(r.xMin + r.width * 0.2f, r.center.Y));
        Assert.InRange(slider.value, 0.1f, 0.3f);
        Assert.Equal(slider.value, Named<Image>("Fill").fillAmount, 3);

        var stick = Named<FloatingJoystick>("Joystick");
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
        for (var i = 0; i < 30; i++) DrawFrame();
        glyphs = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) DrawFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(glyphs > 120 * 100, $"only {glyphs} glyphs drawn");
        Assert.Equal(0, allocated);
    }
}
