/*
 * Drives coroutines, awaited tasks and posted callbacks through a private engine whose clock moves
 * only when a test calls Frame, Frames or RunUntil. Steps writes a line before and after its wait,
 * so the shared log shows which waits have ended and in what order. Since no real time passes, a
 * wait of 0.5 s ends after a known number of frames. The engine is built for each test and
 * disposed after it, because xUnit makes a new instance of the class per test.
 */
using System.Collections;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public sealed class Host : Behaviour { }

public class RoutineTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The first log line is written inside StartCoroutine, which runs the routine up to its first
    /// yield. The second appears only once the engine finds the yielded wait over.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string name)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void Waits_resume_at_their_time_scaled_and_unscaled()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Steps(log, new WaitForSeconds(0.5f), "scaled"));
        host.StartCoroutine(Steps(log, new WaitForSecondsRealtime(0.5f), "real"));
        host.StartCoroutine(Steps(log, null, "next"));
        Assert.Equal(["scaled:begin", "real:begin", "next:begin"], log);
        // With the scale at zero only unscaled time goes on, which separates the two half-second
        // waits.
        _t.Engine.Time.TimeScale = 0;
        _t.Frame(0.1f);
        Assert.Contains("next:end", log);
        // With the 0.1 s frame before, these four make 0.5 s.
        _t.Frames(4, 0.1f); // 0.5 s real, no game time
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("scaled:end", log);
        _t.Engine.Time.TimeScale = 1;
        // Five frames of 0.1 s at scale 1 give the scaled wait its full 0.5 s, counted from here
        // because the earlier frames added nothing.
        _t.Frames(5, 0.1f);
        Assert.Contains("scaled:end", log);
    }

    [Fact]
    public void Nested_routines_end_of_frame_and_until()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;
        IEnumerator Outer()
        {
            yield return Steps(log, WaitForEndOfFrame.Instance, "inner");
            log.Add("outer:after-inner");
            yield return new WaitUntil(() => flag);
            log.Add("outer:done");
        }
        var r = host.StartCoroutine(Outer());
        // One frame is enough for both levels: the inner routine ends at the end of the frame, and
        // the outer one goes on in that same frame without losing another.
        _t.Frame();
        Assert.Equal(["inner:begin", "inner:end", "outer:after-inner"], log);
        _t.Frames(3);
        Assert.True(r.IsRunning);
        flag = true;
        _t.Frame();
        Assert.Equal("outer:done", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routines_stop_with_their_object_deactivated_or_destroyed()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r1 = host.StartCoroutine(Steps(log, new WaitForSeconds(1), "a"));
        host.GameObject.SetActive(false);
        // Ninety frames leave time for the wait to run out, so a missing end line means the
        // routine was stopped and not merely late.
        _t.Frames(90);
        Assert.False(r1.IsRunning);
        Assert.DoesNotContain("a:end", log);
        host.GameObject.SetActive(true);
        var r2 = host.StartCoroutine(Steps(log, new WaitForSeconds(1), "b"));
        EngineObject.Destroy(host.GameObject);
        _t.Frames(90);
        Assert.False(r2.IsRunning);
        Assert.DoesNotContain("b:end", log);
    }

    [Fact]
    public void Async_continuations_run_on_the_main_thread_in_frame_order()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        var fromWorker = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Flow()
        {
            log.Add("start@" + _t.Engine.Time.FrameCount);
            await EngineTask.Delay(0.5f);
            log.Add("delayed@" + _t.Engine.Time.FrameCount);
            await fromWorker.Task; // completed on another thread
            log.Add("back:" + (Environment.CurrentManagedThreadId == mainThread));
        }
        // Must be set before Flow starts, because an await captures the current context when it
        // suspends.
        SynchronizationContext.SetSynchronizationContext(_t.Engine.MainThread);
        var task = Flow();
        Assert.True(_t.Engine.RunUntil(() => log.Count >= 2, 100, 0.1f));
        // 0.5 s in frames of 0.1 s ends the delay in frame 5.
        Assert.Equal("delayed@5", log[1]);
        var worker = new Thread(() => fromWorker.SetResult());
        worker.Start();
        worker.Join();
        Assert.Equal(2, log.Count); // posted, not run on the worker
        _t.Frame();
        Assert.True(task.IsCompleted);
        Assert.Equal("back:True", log[2]);
    }

    [Fact]
    public void Posts_from_other_threads_run_on_the_next_frame()
    {
        var ran = 0;
        var thread = new Thread(() => _t.Engine.MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        thread.Start();
        thread.Join();
        Assert.Equal(0, ran);
        _t.Frame();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
