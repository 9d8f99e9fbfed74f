/*
 * Writes a settings.json per case, builds OutsideServices over a headless engine, then checks the
 * delay handed to its behaviours and counts the frames until a background answer arrives.
 */
using Dornak.Platform.Services;

namespace Dornak.Platform.Tests.Services;

/// <summary>The stand-ins answer in the next frame unless the settings ask for a slow network.</summary>
public class StandInLatencyTests
{
    [Theory]
    [InlineData(null, 0f, 1)]
    [InlineData("0", 0f, 1)]
    [InlineData("0.5", 0.5f, 30)]
    [InlineData("-3", 0f, 1)]
    public void An_answer_comes_after_the_latency_the_settings_give(string? setting, float delay, int frames)
    {
        using var t = new TestEngine();
        File.WriteAllText(Path.Combine(t.ContentRoot, "settings.json"),
            setting is null ? "{}" : "{ \"standInLatencySeconds\": " + setting + " }");
        using var s = new OutsideServices(t.Engine, t.ContentRoot, Path.Combine(t.TempDir, "data"), logDir: null);
        // Runs the work inline, so no thread timing enters the frame count.
        s.Dispatcher.BackgroundRunner = work => work();
        Assert.All(s.Behaviours, b => Assert.Equal(delay, b.Delay));

        var answered = -1;
        var asked = t.Engine.Time.FrameCount;
        s.Dispatcher.Later(s.Ads.Behaviour, background: true, () => answered = t.Engine.Time.FrameCount);
        t.Engine.RunUntil(() => answered >= 0, 120);
        // At 60 frames a second 0.5 s is 30 frames; a missing, zero or negative setting still
        // costs one.
        Assert.Equal(frames, answered - asked);
    }
}
