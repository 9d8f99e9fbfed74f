using System.Collections.Concurrent;

namespace Dornak.Platform;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread runs on the main thread
/// in the frame's routines step, so awaited code continues where the game's state lives.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    internal MainThreadContext(int threadId) => ThreadId = threadId;

    public int ThreadId { get; private set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == ThreadId;
    public int Pending => _queue.Count;

    internal void Rebind(int threadId) => ThreadId = threadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else throw new InvalidOperationException("Send from another thread would block the frame; use Post");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while pumping waits for the next frame.</summary>
    internal void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "Main-thread continuation"); }
        }
    }

    public void Post(Action action) => Post(static s => ((Action)s!)(), action);
}

/// <summary>Awaitable waits on the engine's clock, for async code on the main thread.</summary>
public static class EngineTask
{
    /// <summary>Completes after <paramref name="seconds"/> of game time (real time when <paramref name="unscaled"/>).</summary>
    public static Task Delay(float seconds, bool unscaled = false) =>
        Run(unscaled ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds));

    public static Task NextFrame() => Run(null);

    public static Task EndOfFrame() => Run(WaitForEndOfFrame.Instance);

    public static Task WaitUntil(Func<bool> condition) => Run(new WaitUntil(condition));

    private static Task Run(object? wait)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var engine = Engine.Current;
        // Awaited from another thread, the wait still starts on the main thread, where routines live.
        if (engine.MainThread.IsMainThread) engine.Routines.Start(null, Body(wait, tcs));
        else engine.MainThread.Post(() => engine.Routines.Start(null, Body(wait, tcs)));
        return tcs.Task;
    }

    private static System.Collections.IEnumerator Body(object? wait, TaskCompletionSource tcs)
    {
        yield return wait;
        tcs.TrySetResult();
    }
}
