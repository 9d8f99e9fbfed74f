/*
 * Drives a FloatingJoystick with pointer presses and moves, and checks its state, its place on the
 * screen and the axes it feeds into Input. Build makes a full-screen area holding a base and a
 * knob and returns them after one frame, with the base still hidden. Each test then presses, moves
 * or releases through the fixture and reads the stick afterwards.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class JoystickTests
{
    private static (FloatingJoystick stick, RectTransform baseRt, RectTransform knob) Build(UiFixture ui)
    {
        var area = ui.Element(null, "area", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Base and knob take no raycasts, so the pointer reaches the area that carries the stick
        // and not its own pictures.
        var baseRt = ui.Box(area.Transform, "base", Vector2.Zero, new(200, 200), raycast: false);
        var knob = ui.Box(baseRt.Transform, "knob", Vector2.Zero, new(80, 80), raycast: false);
        var stick = area.GameObject.AddComponent<FloatingJoystick>();
        stick.background = baseRt;
        stick.handle = knob;
        stick.radius = 100;
        // Switched off and on after the fields are set, so that the stick is enabled with its
        // background, handle and radius in place.
        stick.Enabled = false;
        stick.Enabled = true;
        ui.Frame();
        return (stick, baseRt, knob);
    }

    /// <summary>
    /// With a radius of 100, a drag of 50 gives 0.5. The drag (300, 400) is 500 long and is cut to
    /// length 1 in the same direction, (0.6, 0.8). The drag (5, 5), about 7 long, is too short to
    /// count and gives zero.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, -1f)]
    [InlineData(300, 400, 0.6f, 0.8f)]
    [InlineData(5, 5, 0f, 0f)]
    public void The_joystick_appears_under_a_world_press_and_yields_clamped_axes(float dx, float dy, float h, float v)
    {
        using var ui = new UiFixture(1920, 1080);
        var (stick, baseRt, knob) = Build(ui);
        Assert.False(baseRt.GameObject.ActiveSelf);
        var press = new Vector2(400, 300);
        ui.Press(press);
        // The radius is in canvas units and the pointer in screen pixels, so the offset is
        // multiplied by the canvas scale.
        ui.MoveTo(press + new Vector2(dx, dy) * ui.Canvas.ScaleFactor);
        ui.Frame();
        Assert.True(stick.IsHeld);
        Assert.True(baseRt.GameObject.ActiveSelf);
        Assert.Equal(press.X, baseRt.ScreenRect.center.X, 1);
        Assert.Equal(press.Y, baseRt.ScreenRect.center.Y, 1);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.Equal(h, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(v, Input.GetAxis("Vertical"), 3);
        // The knob stays within the radius.
        Assert.True(knob.anchoredPosition.Length() <= 100.01f);
    }

    [Fact]
    public void Release_hides_the_joystick_zeroes_the_axes_and_raises_released_once()
    {
        using var ui = new UiFixture(1920, 1080);
        var (stick, baseRt, _) = Build(ui);
        var released = 0;
        stick.Released += () => released++;
        ui.Press(new Vector2(500, 500));
        ui.MoveTo(new Vector2(600, 500));
        ui.Release(new Vector2(600, 500));
        // The extra frames would show a Released event raised again after the first.
        ui.Frames(3);
        Assert.False(stick.IsHeld);
        Assert.False(baseRt.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_press_on_a_ui_element_does_not_start_the_joystick()
    {
        using var ui = new UiFixture(1920, 1080);
        var (stick, _, _) = Build(ui);
        ui.Box(null, "button", Vector2.Zero, new(300, 300)).GameObject.AddComponent<Button>();
        // The button needs a layout pass before the press, or it would have no place on the screen
        // to be hit. The later move of 100 stays inside its half width of 150.
        ui.Frame();
        ui.Press(ui.Center(Vector2.Zero));
        ui.MoveTo(ui.Center(new Vector2(100, 0)));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
