/*
 * Feeds raw key states and a virtual axis into InputState and checks what the static Input class
 * reports. Raw changes are taken up when a frame runs, so each step sets the state, runs a frame
 * and only then asserts.
 */
namespace Dornak.Platform.Tests.UI;

public class InputTests
{
    [Fact]
    public void Keys_are_latched_per_frame_and_a_tap_between_frames_still_counts()
    {
        using var t = new TestEngine();
        var input = InputState.Of(t.Engine);
        input.SetKeyRaw(Key.Space, true);
        t.Frame();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.Equal(1f, Input.GetAxis("Jump"));
        // Nothing is set before this frame: the key stays held, but its down edge lasts for a
        // single frame.
        t.Frame();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        input.SetKeyRaw(Key.Space, false);
        t.Frame();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));

        // Pressed and released before the frame: down and up in the same frame.
        input.SetKeyRaw(Key.E, true);
        input.SetKeyRaw(Key.E, false);
        t.Frame();
        Assert.True(Input.GetKeyDown(Key.E));
        Assert.True(Input.GetKeyUp(Key.E));
        t.Frame();
        Assert.False(Input.GetKeyDown(Key.E));
    }

    /// <summary>
    /// Two keys for the same direction give 1, not 2, and A with D cancel to 0 while S still gives
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.D, Key.S }, 0f, -1f)]
    public void Wasd_and_arrows_drive_the_movement_axes(Key[] held, float h, float v)
    {
        using var t = new TestEngine();
        var input = InputState.Of(t.Engine);
        foreach (var k in held) input.SetKeyRaw(k, true);
        t.Frame();
        Assert.Equal(h, Input.GetAxis("Horizontal"));
        Assert.Equal(v, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Keyboard_and_joystick_axes_add_up_and_clamp()
    {
        using var t = new TestEngine();
        var input = InputState.Of(t.Engine);
        // The virtual axis is set once and still counts in the second frame. First 0.7 + 1 = 1.7
        // is clamped to 1, then 0.7 - 1 gives -0.3, while the raw axis shows the key's -1 alone.
        input.SetVirtualAxis("Horizontal", 0.7f);
        input.SetKeyRaw(Key.D, true);
        t.Frame();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        input.SetKeyRaw(Key.D, false);
        input.SetKeyRaw(Key.A, true);
        t.Frame();
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
    }
}
