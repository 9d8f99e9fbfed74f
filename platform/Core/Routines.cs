/*
 * Runs enumerator bodies in slices on the engine's clock and defines what they can yield to wait.
 * RoutineScheduler.Start runs a body to its first yield, and Step later resumes the routines of
 * one stage whose wait is over. Both go through Advance, which turns the yielded value into the
 * wait fields of the Routine that Step reads. Routines started during a step are kept in _added
 * until the pass ends, so the walked list does not grow meanwhile. The lists have no lock, so
 * calls must come from one thread.
 */
using System.Collections;

namespace Dornak.Platform;

/// <summary>Something a routine can yield to wait on.</summary>
public interface IYieldInstruction
{
    /// <summary>
    /// Asked in the frame stage before each resume; true leaves the routine waiting.
    /// </summary>
    bool KeepWaiting { get; }
}

public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    public float Seconds { get; } = seconds;
    /// <summary>
    /// Not what times the wait: Advance recognises the type and stores the end time in the routine.
    /// The instance holds no progress, so one can be yielded repeatedly.
    /// </summary>
    bool IYieldInstruction.KeepWaiting => false;
}

/// <summary>Waits real seconds: runs while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    public float Seconds { get; } = seconds;
    bool IYieldInstruction.KeepWaiting => false;
}

public sealed class WaitForEndOfFrame : IYieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    bool IYieldInstruction.KeepWaiting => false;
}

public sealed class WaitForFixedUpdate : IYieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    bool IYieldInstruction.KeepWaiting => false;
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    /// <summary>
    /// Checked from the next frame step on, so even a condition that is already true costs one
    /// frame.
    /// </summary>
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

internal enum RoutineStage { Frame, EndOfFrame, Fixed }

/// <summary>A running timed routine. Stops with its owner (destroyed or deactivated) or when stopped.</summary>
public sealed class Routine : IYieldInstruction
{
    /// <summary>
    /// Nested enumerators with the innermost on top; only the top one is advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal RoutineStage Stage = RoutineStage.Frame;
    /// <summary>
    /// Earliest time to resume, on the unscaled clock if WakeUnscaled is set, otherwise on the game
    /// clock. 0 means no timed wait.
    /// </summary>
    internal double WakeAt;
    internal bool WakeUnscaled;
    internal IYieldInstruction? WaitingOn;
    internal Task? WaitingTask;
    /// <summary>
    /// The frame of the latest yield, not only of the start: Advance rewrites it each time.
    /// </summary>
    internal int StartedFrame;

    public bool IsRunning { get; internal set; } = true;
    /// <summary>
    /// Raised when the body ends or throws, but not by Stop. A body that ends before its first real
    /// wait raises it inside Start, before the caller can subscribe.
    /// </summary>
    public event Action? Finished;

    /// <summary>
    /// Only marks the routine as ended; the scheduler drops it from its list at the end of a step.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
    }

    internal void RaiseFinished() => Finished?.Invoke();

    /// <summary>
    /// Lets one routine yield another and wait until it has finished, failed or been stopped.
    /// </summary>
    bool IYieldInstruction.KeepWaiting => IsRunning;
}

/// <summary>Runs routines: advanced after the frame's updates, at the end of the frame, and in fixed steps.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private bool _stepping;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Includes stopped routines that no step has removed yet.
    /// </summary>
    public int Count => _routines.Count + _added.Count;

    /// <summary>Starts a routine owned by <paramref name="owner"/> (null for one owned by nobody). It runs to its first yield at once.</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        // A disabled behaviour may still start a routine as long as its object is active in the
        // hierarchy.
        if (owner is not null && !owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine started on inactive object '{owner.Name}'");
        var r = new Routine { Owner = owner, StartedFrame = _engine.Time.FrameCount };
        r.Stack.Push(body);
        Advance(r);
        // A body that ran to its end inside Advance is finished and never enters a list.
        if (r.IsRunning)
        {
            if (_stepping) _added.Add(r);
            else _routines.Add(r);
        }
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (ReferenceEquals(r.Owner, owner)) r.Stop();
        // A routine started during the current step is still in _added, so both lists have to be
        // searched.
        foreach (var r in _added) if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void Step(RoutineStage stage)
    {
        if (_routines.Count == 0 && _added.Count == 0) return;
        _stepping = true;
        var t = _engine.Time;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner is not null && !r.Owner.IsAlive) { r.Stop(); continue; }
            if (r.Stage != stage) continue;
            // Only the frame stage has conditions to test; end-of-frame and fixed waits resume at
            // the next step of their stage.
            if (stage == RoutineStage.Frame)
            {
                // A failed or cancelled task counts as completed too: the routine goes on, and the
                // task's exception is not rethrown here.
                if (r.WaitingTask is { IsCompleted: false }) continue;
                if (r.WaitingOn is not null && r.WaitingOn.KeepWaiting) continue;
                var now = r.WakeUnscaled ? t.UnscaledTimeAsDouble : t.GameTimeAsDouble;
                // A wait of 0.5 seconds yielded at time 10 has WakeAt 10.5 and resumes in the
                // first frame step at or after that time.
                if (now < r.WakeAt) continue;
                // "Next frame" means a later frame than the one that yielded.
                if (r.StartedFrame == t.FrameCount) continue;
            }
            Advance(r);
        }
        _stepping = false;
        // Removal waits until the walk is over, because taking entries out earlier would shift the
        // indexes and skip routines.
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>
    /// Runs the routine until it has to wait or ends. Entering or leaving a nested enumerator only
    /// loops, so neither costs a frame.
    /// </summary>
    private void Advance(Routine r)
    {
        var t = _engine.Time;
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { Complete(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine, outer bodies included.
                // Finished is still raised, so listeners are not left waiting.
                Log.Exception(e, "Routine" + (r.Owner is null ? "" : " on " + r.Owner.Name));
                r.Stop();
                r.RaiseFinished();
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            // Clears the previous wait first, so each case below sets only what it needs; a plain
            // null then means the next frame.
            r.WaitingOn = null;
            r.WaitingTask = null;
            r.WakeAt = 0;
            r.Stage = RoutineStage.Frame;
            r.StartedFrame = t.FrameCount;
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.WakeUnscaled = false;
                    r.WakeAt = t.GameTimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.WakeUnscaled = true;
                    r.WakeAt = t.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Stage = RoutineStage.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Stage = RoutineStage.Fixed;
                    return;
                case Task task:
                    r.WaitingTask = task;
                    return;
                // Takes the instructions that must be polled, such as WaitUntil, WaitWhile and
                // another Routine.
                case IYieldInstruction y:
                    r.WaitingOn = y;
                    return;
                default:
                    // Any other yielded value is treated like null and waits for the next frame.
                    return;
            }
        }
    }

    private static void Complete(Routine r)
    {
        // Cleared before the event, so handlers already see the routine as ended.
        r.IsRunning = false;
        r.RaiseFinished();
    }
}
