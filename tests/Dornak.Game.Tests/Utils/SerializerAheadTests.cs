using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Utils;

/// <summary>The pool's warm-up of a save's serializer: once per record type and process, and never a fault of its own.</summary>
public sealed class SerializerAheadTests
{
    // Each case keys its own record type: the warm-ups are kept for the process.
    private sealed class OnceRecord;
    private sealed class FailingRecord;

    [Fact]
    public async Task A_record_is_prepared_once_however_often_it_is_asked_for()
    {
        var runs = 0;
        var first = SerializerAhead.Prepare(typeof(OnceRecord), () => Interlocked.Increment(ref runs));
        var again = SerializerAhead.Prepare(typeof(OnceRecord), () => Interlocked.Increment(ref runs));
        Assert.Same(first, again);
        await first;
        Assert.Same(first, SerializerAhead.Prepare(typeof(OnceRecord), () => Interlocked.Increment(ref runs)));
        Assert.Equal(1, runs);
    }

    [Fact]
    public async Task A_warm_up_that_throws_ends_quietly_and_is_not_tried_again()
    {
        var runs = 0;
        var task = SerializerAhead.Prepare(typeof(FailingRecord), () =>
        {
            Interlocked.Increment(ref runs);
            throw new InvalidOperationException("no serializer");
        });
        await task;
        Assert.True(task.IsCompletedSuccessfully);
        await SerializerAhead.Prepare(typeof(FailingRecord), () => Interlocked.Increment(ref runs));
        Assert.Equal(1, runs);
    }
}
