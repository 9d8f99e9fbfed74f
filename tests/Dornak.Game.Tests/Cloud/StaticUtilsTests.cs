/*
 * Tests the StaticUtils helpers that turn a callback call into a task, put a time limit on a wait,
 * and repeat an attempt until it gives true. Time is counted in engine frames stepped by hand, 60
 * to the second, so waits of many seconds pass without really waiting. Finished turns a completed
 * task into its value or into a text such as "failed: boom" or "cancelled", which lets one table
 * cover every kind of ending. The log sink catches the exceptions that the retry loop reports
 * instead of passing on.
 */
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

public class StaticUtilsTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private readonly CaptureLogSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// In each row the first outcome wins, and whatever follows is dropped, even an exception
    /// thrown after completing. TaskCanceledException derives from OperationCanceledException, so
    /// it too must end as cancelled and not as failed.
    /// </summary>
    public static TheoryData<string, Action<Action<int>, Action<Exception>>, string> Calls => new()
    {
        { "completes before returning", (ok, _) => ok(1), "1" },
        { "completes twice", (ok, _) => { ok(1); ok(2); }, "1" },
        { "completes, then fails", (ok, fail) => { ok(1); fail(new InvalidOperationException("late")); }, "1" },
        { "completes, then throws", (ok, _) => { ok(1); throw new InvalidOperationException("after"); }, "1" },
        { "fails, then completes", (ok, fail) => { fail(new InvalidOperationException("first")); ok(1); }, "failed: first" },
        { "throws a cancellation", (_, _) => throw new OperationCanceledException(), "cancelled" },
        { "throws a derived cancellation", (_, _) => throw new TaskCanceledException(), "cancelled" },
        { "throws", (_, _) => throw new InvalidOperationException("boom"), "failed: boom" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void AsTask_keeps_the_first_outcome(string name, Action<Action<int>, Action<Exception>> call, string expected)
    {
        _ = name;
        var task = StaticUtils.AsTask(call);
        // Every row ends inside the call itself, so the task must be complete without a single
        // frame being stepped.
        Assert.True(task.IsCompleted);
        Assert.Equal(expected, Finished.Outcome(task));
    }

    [Fact]
    public void AsTask_stays_pending_until_a_callback_runs()
    {
        Action<string>? later = null;
        var task = StaticUtils.AsTask<string>(done => later = done);
        _t.Frames(10);
        Assert.False(task.IsCompleted);
        // Running the captured callback completes the task on the spot; again no frame is needed.
        later!("code");
        Assert.Equal("code", Finished.Value(task));
    }

    [Fact]
    public void WithTimeout_gives_the_default_after_the_span_and_drops_a_late_failure()
    {
        var slow = new TaskCompletionSource<string?>();
        var task = StaticUtils.WithTimeout(slow.Task, TimeSpan.FromSeconds(5), "default");
        // 4.9 s: still waiting.
        for (var i = 0; i < 294; i++) _t.Frame();
        Assert.False(task.IsCompleted);
        // The five seconds end at about frame 300, and 294 have passed, so 20 more are enough.
        Assert.True(_t.Engine.RunUntil(() => task.IsCompleted, 20));
        Assert.Equal("default", Finished.Value(task));
        // The abandoned task fails after the default was given. The few frames that follow give a
        // stray failure the chance to surface.
        slow.SetException(new InvalidOperationException("late"));
        _t.Frames(3);
        Assert.Equal("default", Finished.Value(task));
    }

    [Fact]
    public void WithTimeout_gives_a_result_in_time_and_passes_a_failure_on()
    {
        Assert.Equal("now", Finished.Value(StaticUtils.WithTimeout(Task.FromResult<string?>("now"), TimeSpan.FromSeconds(5), "default")));
        var failing = new TaskCompletionSource<string?>();
        var task = StaticUtils.WithTimeout(failing.Task, TimeSpan.FromSeconds(5), "default");
        // 30 frames are half a second, well inside the limit. A failure in that time must reach
        // the caller and not be turned into the default.
        _t.Frames(30);
        failing.SetException(new InvalidOperationException("read failed"));
        Assert.True(_t.Engine.RunUntil(() => task.IsCompleted, 10));
        Assert.Equal("failed: read failed", Finished.Outcome(task));
    }

    [Fact]
    public void RepeatUntilSucceed_runs_a_waiting_attempt_until_it_gives_true()
    {
        var answers = new Queue<bool>([false, false, true]);
        var runs = 0;
        async Task<bool> Attempt()
        {
            runs++;
            // Waiting a frame makes a false answer count as a failure after a wait. Without it
            // these attempts would run under the limit for immediate failures.
            await EngineTask.NextFrame();
            return answers.Dequeue();
        }
        var loop = StaticUtils.RepeatUntilSucceed(Attempt);
        Assert.True(_t.Engine.RunUntil(() => loop.IsCompleted, 600));
        Assert.True(Finished.Value(loop));
        Assert.Equal(3, runs);
    }

    [Fact]
    public void RepeatUntilSucceed_pauses_between_tries_and_repeats_failing_waits_for_as_long_as_they_fail()
    {
        var starts = new List<int>();
        var fail = true;
        async Task<bool> Attempt()
        {
            starts.Add(_t.Engine.Time.FrameCount);
            await EngineTask.NextFrame();
            // True only during the third attempt, since each attempt adds its start first. The
            // loop has to log this exception and carry on as it does after a false.
            if (starts.Count == 3) throw new InvalidOperationException("provider error");
            return !fail;
        }
        var loop = StaticUtils.RepeatUntilSucceed(Attempt);
        _t.Frames(60 * 30);
        Assert.False(loop.IsCompleted);
        // A pause between every two tries, growing and capped: never two tries a frame apart.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.True(g >= 15, $"gap of {g} frames"));
        // MaxRetryDelay is in seconds, hence the factor 60. The 3 spare frames leave room for the
        // frame that the attempt itself waits.
        Assert.True(gaps[^1] <= StaticUtils.MaxRetryDelay * 60 + 3);
        // gaps[2] is the pause after the third attempt, the one that threw, so an exception must
        // not reset the growing pause.
        Assert.True(gaps[2] > gaps[0]);
        Assert.InRange(starts.Count, 8, 12);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("provider error"));
        // The attempt reads this variable each time it runs, so the next try gives true and ends
        // the loop.
        fail = false;
        Assert.True(_t.Engine.RunUntil(() => loop.IsCompleted, 600));
        Assert.True(Finished.Value(loop));
    }

    /// <summary>
    /// Three ways to fail without waiting: a false, an exception before any task exists, and a task
    /// that has already failed. The loop must treat them alike.
    /// </summary>
    public static TheoryData<string, Func<Task<bool>>> ImmediateFailures => new()
    {
        { "gives false at once", () => Task.FromResult(false) },
        { "throws before returning", () => throw new NullReferenceException("no window") },
        { "gives a failed task", () => Task.FromException<bool>(new InvalidOperationException("not loaded")) },
    };

    [Theory]
    [MemberData(nameof(ImmediateFailures))]
    public void RepeatUntilSucceed_gives_up_on_attempts_that_fail_without_waiting(string name, Func<Task<bool>> attempt)
    {
        _ = name;
        var runs = 0;
        // The count goes up before the attempt is called, so tries that throw at once are counted
        // too.
        var loop = StaticUtils.RepeatUntilSucceed(() => { runs++; return attempt(); });
        // The first try is at once, the next ones only after pauses: the frame is never held.
        Assert.Equal(1, runs);
        Assert.True(_t.Engine.RunUntil(() => loop.IsCompleted, 60 * 20));
        // Giving up yields false, also for the rows that throw, so a caller sees no exception.
        Assert.False(Finished.Value(loop));
        // Attempts that wait are repeated without end, but those that fail at once stop after
        // exactly this many.
        Assert.Equal(StaticUtils.MaxImmediateFailures, runs);
    }
}
