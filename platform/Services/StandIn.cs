namespace Dornak.Platform.Services;

/// <summary>How a stand-in answers: as the real service normally would, with a failure, never, or slowly.</summary>
public enum StandInMode { Normal, Fail, NeverAnswer, Slow }

/// <summary>Behaviour switches of one stand-in; tests and the debug console change them at run time.</summary>
public sealed class StandInBehaviour
{
    public StandInMode Mode { get; set; } = StandInMode.Normal;
    /// <summary>Seconds (unscaled) before a callback arrives; 0, the default, answers in the next frame, as a local
    /// service does. The setting "standInLatencySeconds" sets it for every stand-in, to try a slow network.</summary>
    public float Delay { get; set; }
    /// <summary>Extra seconds in <see cref="StandInMode.Slow"/>.</summary>
    public float SlowDelay { get; set; } = 8f;
    public string FailureMessage { get; set; } = "simulated failure";
}

/// <summary>
/// Delivers stand-in callbacks later: after a delay of unscaled engine time, then either on the main
/// thread or on a background thread, the way the real service calls back. The background runner is
/// replaceable so tests can run it on a thread they join.
/// </summary>
public sealed class ServiceDispatcher
{
    private readonly Engine _engine;

    public ServiceDispatcher(Engine engine) => _engine = engine;

    /// <summary>Runs work on another thread; the default is the thread pool.</summary>
    public Action<Action> BackgroundRunner { get; set; } = work => ThreadPool.QueueUserWorkItem(_ => work());

    /// <summary>Calls <paramref name="callback"/> after the stand-in's delay, unless it never answers.
    /// With <paramref name="background"/> the callback runs on another thread.</summary>
    public void Later(StandInBehaviour b, bool background, Action callback)
    {
        if (b.Mode == StandInMode.NeverAnswer) return;
        // Game code may call a service from another service's background callback: the wait is
        // started on the main thread, where the routine list lives.
        if (!_engine.MainThread.IsMainThread)
        {
            _engine.MainThread.Post(() => Later(b, background, callback));
            return;
        }
        var delay = b.Delay + (b.Mode == StandInMode.Slow ? b.SlowDelay : 0f);
        _engine.Routines.Start(null, Wait(delay, background, callback));
    }

    private System.Collections.IEnumerator Wait(float seconds, bool background, Action callback)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        if (background) BackgroundRunner(() => Guard(callback));
        else Guard(callback);
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Service callback"); }
    }

    /// <summary>A task that completes (on a background thread when asked) after the stand-in's delay;
    /// in fail mode it faults with the failure message; in never-answer mode it never completes.</summary>
    public Task<T> Answer<T>(StandInBehaviour b, bool background, Func<T> result)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Later(b, background, () =>
        {
            if (b.Mode == StandInMode.Fail) tcs.TrySetException(new ServiceException(b.FailureMessage));
            else
            {
                try { tcs.TrySetResult(result()); }
                catch (Exception e) { tcs.TrySetException(e); }
            }
        });
        return tcs.Task;
    }

    public Task Answer(StandInBehaviour b, bool background, Action? work = null) =>
        Answer<bool>(b, background, () => { work?.Invoke(); return true; });
}

/// <summary>A failure reported by an outside service.</summary>
public sealed class ServiceException(string message) : Exception(message);
