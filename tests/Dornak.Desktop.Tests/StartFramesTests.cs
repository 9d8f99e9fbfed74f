namespace Dornak.Desktop.Tests;

/// <summary>Before the home is up the window shows at most 60 frames a second of the engine's unpaced ones.</summary>
public sealed class StartFramesTests
{
    [Theory]
    // The loading screen: a frame within a 60th of a second of the last one shown is not drawn.
    [InlineData(false, false, 5, 0.001, false)]
    [InlineData(false, false, 5, 0.016, false)]
    [InlineData(false, false, 5, 0.017, true)]
    [InlineData(false, false, 5, 0.5, true)]
    // The first frame, the last one and every frame of the home always are.
    [InlineData(false, false, 0, 0.0, true)]
    [InlineData(false, true, 5, 0.001, true)]
    [InlineData(true, false, 5, 0.001, true)]
    [InlineData(true, false, 500, 0.0, true)]
    public void A_frame_is_drawn_when_the_display_would_show_it(bool homeShown, bool last, int frame, double sinceDrawn, bool drawn) =>
        Assert.Equal(drawn, StartFrames.Draws(homeShown, last, frame, sinceDrawn));
}
