using Dornak.Features.WarMachines;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The bar's text is written when what it reads changes, not at every step: a survival base takes a fill step at every
/// hit, and writing the same "current/max" again made a string each time.
/// </summary>
public sealed class StageBarTextTests : IDisposable
{
    private readonly StageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // type, max: fill steps that leave the count, then one that moves it, and the texts before and after
    [InlineData(ProgressBarType.NegativeSmooth, 6, "0/6", "1/6")]
    [InlineData(ProgressBarType.PositiveSmooth, 4, "0/4", "1/4")]
    [InlineData(ProgressBarType.Positive, 3, "0/3", "1/3")]
    [InlineData(ProgressBarType.Timer, 65, "01:05", "01:04")]
    public void Fill_steps_that_leave_the_count_write_nothing_and_a_count_step_writes_the_new_text(ProgressBarType type, int max, string before, string after)
    {
        var bar = StageHudTests.Bar();
        bar.Setup(type, max);
        bar.Step(0, 0.01f);
        var written = bar.valueText!.text;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 100; i++) bar.Step(0, i / 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(before, bar.ValueText);
        Assert.Same(written, bar.valueText.text);
        bar.Step(1, -1f);
        Assert.Equal(after, bar.ValueText);
    }

    [Fact]
    public void A_text_written_over_from_elsewhere_gets_the_count_again_at_the_next_step()
    {
        var bar = StageHudTests.Bar();
        bar.Setup(ProgressBarType.NegativeSmooth, 6);
        bar.Step(0, 0.5f);
        bar.valueText!.text = "?";
        bar.Step(0, 0.6f);
        Assert.Equal("0/6", bar.ValueText);
        // A set-up for as many again writes its text anew too.
        bar.valueText.text = "?";
        bar.Setup(ProgressBarType.NegativeSmooth, 6);
        Assert.Equal("0/6", bar.ValueText);
    }
}
