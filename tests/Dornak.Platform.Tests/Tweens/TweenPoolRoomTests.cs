namespace Dornak.Platform.Tests.Tweens;

// Inside the namespace, so that "Tweens" names the class rather than the namespace Dornak.Platform.Tweens.
using Dornak.Platform.Tweens;

/// <summary>
/// Taking finished tweens back into the pool allocates nothing, also when sequences drew plain cores into the
/// sequences' stack (the mix of the two shifts during a fight: splash numbers are sequences, jumps are tweens).
/// </summary>
public sealed class TweenPoolRoomTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(8, 0)]
    [InlineData(64, 0)]
    [InlineData(64, 16)]
    [InlineData(300, 40)]
    public void The_frame_sequences_finish_in_allocates_nothing(int count, int warmSequences)
    {
        var runner = TweenRunner.For(_t.Engine);
        runner.SetCapacity(count * 2, warmSequences);
        var tr = new GameObject("t").Transform;
        // Started (their child lists grow here) and run to just before their end.
        for (var i = 0; i < count; i++) Tweens.Sequence().Append(tr.DOMoveX(i, 0.5f));
        _t.Frames(29, Dt);
        var made = runner.CreatedCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(3, Dt);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, runner.ActiveCount);
        Assert.Equal(made, runner.CreatedCount);
        Assert.Equal(0, bytes);
    }
}
