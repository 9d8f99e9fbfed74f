using Dornak.Platform;

namespace Korvel.CloudSaves;

/// <summary>
/// Small asynchronous helpers the sign-in and storage code rests on: callback-style SDK calls as
/// tasks, a bounded wait, and a retry loop.
/// </summary>
public static class StaticUtils
{
    /// <summary>The pause before the first retry of <see cref="RepeatUntilSucceed"/>, in unscaled seconds.</summary>
    public const float FirstRetryDelay = 0.25f;
    /// <summary>The longest pause between two retries, in unscaled seconds.</summary>
    public const float MaxRetryDelay = 4f;
    /// <summary>How many attempts in a row may fail at once (without waiting for anything) before the loop gives up.</summary>
    public const int MaxImmediateFailures = 5;

    /// <summary>A call that reports through one completion callback, as a task; the first outcome wins.</summary>
    public static Task<T> AsTask<T>(Action<Action<T>> call)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            call(value => tcs.TrySetResult(value));
        }
        catch (Exception e)
        {
            Fail(tcs, e);
        }
        return tcs.Task;
    }

    /// <summary>A call that reports through a completion and an error callback, as a task; the first outcome wins.</summary>
    public static Task<T> AsTask<T>(Action<Action<T>, Action<Exception>> call)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            call(value => tcs.TrySetResult(value), error => tcs.TrySetException(error));
        }
        catch (Exception e)
        {
            Fail(tcs, e);
        }
        return tcs.Task;
    }

    private static void Fail<T>(TaskCompletionSource<T> tcs, Exception e)
    {
        if (e is OperationCanceledException) tcs.TrySetCanceled();
        else tcs.TrySetException(e);
    }

    /// <summary>
    /// The task's result, or <paramref name="defaultValue"/> when it has not finished within
    /// <paramref name="timeout"/> of unscaled engine time. The task is not cancelled; a late result
    /// or failure is dropped.
    /// </summary>
    public static async Task<T> WithTimeout<T>(Task<T> task, TimeSpan timeout, T defaultValue)
    {
        if (task.IsCompleted) return await task;
        // Both waits resume on the main thread, so which came first is decided in frame order, the
        // same on every run (a combinator would decide it on a pool thread).
        var first = new TaskCompletionSource<bool>();
        _ = Watch(task, true, first);
        _ = Watch(EngineTask.Delay((float)timeout.TotalSeconds, unscaled: true), false, first);
        if (await first.Task) return await task;
        return defaultValue;
    }

    private static async Task Watch(Task task, bool isTask, TaskCompletionSource<bool> first)
    {
        try
        {
            await task;
        }
        catch
        {
            // Seen by whoever awaits the task itself; a late failure is dropped here.
        }
        first.TrySetResult(isTask);
    }

    /// <summary>
    /// Runs <paramref name="attempt"/> until it gives true. Between two tries it pauses (growing
    /// from <see cref="FirstRetryDelay"/> to at most <see cref="MaxRetryDelay"/>), so a failing
    /// attempt never keeps the main thread. An attempt that waits for something outside (the player's
    /// choice in a window) is repeated for as long as it fails; attempts that fail at once, without
    /// waiting, mean nothing will change by retrying: after <see cref="MaxImmediateFailures"/> of them in
    /// a row the loop gives up.
    /// </summary>
    /// <returns>True when an attempt succeeded, false when the loop gave up.</returns>
    public static async Task<bool> RepeatUntilSucceed(Func<Task<bool>> attempt)
    {
        var delay = FirstRetryDelay;
        var immediateFailures = 0;
        while (true)
        {
            // An attempt that throws before returning, or hands back a finished task, waited for nothing.
            var immediate = true;
            try
            {
                var task = attempt();
                immediate = task.IsCompleted;
                if (await task) return true;
            }
            catch (Exception e)
            {
                Log.Exception(e, "StaticUtils: attempt failed");
            }
            immediateFailures = immediate ? immediateFailures + 1 : 0;
            if (immediateFailures >= MaxImmediateFailures)
            {
                Log.Error($"StaticUtils: {immediateFailures} attempts in a row failed at once, giving up");
                return false;
            }
            await EngineTask.Delay(delay, unscaled: true);
            delay = Math.Min(delay * 2f, MaxRetryDelay);
        }
    }
}
