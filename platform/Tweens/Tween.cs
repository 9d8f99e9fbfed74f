namespace Dornak.Platform.Tweens;

/// <summary>
/// A handle to a running tween. Handles are values: once the tween is killed (or finished and
/// auto-killed) the handle goes stale, <see cref="IsActive"/> answers false and every call on it does
/// nothing, even after the pooled tween behind it was reused. <c>default(Tween)</c> is a stale handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal TweenCore? Live => Core is not null && Core.Version == Version && Core.Active ? Core : null;

    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { } c && c.Playing && !c.Completed;
    public bool IsComplete => Live is { Completed: true };
    /// <summary>One loop's length, or all loops' (an endless tween counts one loop).</summary>
    public float Duration(bool includeLoops = true) => Live is { } c ? includeLoops ? c.LoopsLength : c.Duration : 0;
    /// <summary>Seconds played after the delay.</summary>
    public float Elapsed => Live?.Elapsed ?? 0;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; c.Curve = null; c.EaseFunction = null; } return this; }
    /// <summary>An ease with its overshoot (back eases) or amplitude (elastic eases), and the elastic period.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0)
    {
        if (Live is { } c)
        {
            SetEase(ease);
            if (ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic) c.Amplitude = overshootOrAmplitude;
            else c.Overshoot = overshootOrAmplitude;
            c.Period = period;
        }
        return this;
    }
    /// <summary>A custom ease: the curve over progress 0..1.</summary>
    public Tween SetEase(AnimationCurve curve) { if (Live is { } c) { c.Curve = curve; c.EaseFunction = null; } return this; }
    public Tween SetEase(Func<float, float> ease) { if (Live is { } c) { c.EaseFunction = ease; c.Curve = null; } return this; }
    /// <summary>Loops: a count, or -1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
            c.LoopType = loopType;
        }
        return this;
    }
    public Tween SetDelay(float seconds) { if (Live is { } c) { c.Delay = Math.Max(0, seconds); c.DelayDone = c.Delay <= 0; } return this; }
    /// <summary>True: runs on unscaled time, so it goes on while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled) { if (Live is { } c) c.Unscaled = unscaled; return this; }
    public Tween SetId(object id) { if (Live is { } c) { c.Id = id; c.HasIntId = false; } return this; }
    public Tween SetId(int id) { if (Live is { } c) { c.IntId = id; c.HasIntId = true; c.Id = null; } return this; }
    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds the tween by.</summary>
    public Tween SetTarget(object target) { if (Live is { } c) c.Target = target; return this; }
    /// <summary>The end value is added to the start value (taken when the tween starts).</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } c && !c.Captured) c.Relative = relative; return this; }
    /// <summary>The duration given was a speed (units or degrees per second); the real duration follows from the distance.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { if (Live is { } c && !c.Captured) c.SpeedBased = speedBased; return this; }
    /// <summary>False keeps the tween after it finishes (paused at its end) so it can be rewound or restarted; kill it when done.</summary>
    public Tween SetAutoKill(bool autoKill) { if (Live is { } c) c.AutoKill = autoKill; return this; }
    public Tween SetTimeScale(float scale) { if (Live is { } c) c.TimeScale = Math.Max(0, scale); return this; }
    /// <summary>Jumps to the end value now and tweens back from it to where the target was.</summary>
    public Tween From(bool relative = false)
    {
        if (Live is { } c && !c.Captured && c.Kind is TweenKind.Value or TweenKind.Rotation)
        {
            if (c.Kind == TweenKind.Value && c.Relative) relative = true;
            c.ApplyFrom(c.End, relative);
        }
        return this;
    }

    public Tween OnStart(Action action) { if (Live is { } c) c.OnStart += action; return this; }
    public Tween OnUpdate(Action action) { if (Live is { } c) c.OnUpdate += action; return this; }
    public Tween OnComplete(Action action) { if (Live is { } c) c.OnComplete += action; return this; }
    public Tween OnStepComplete(Action action) { if (Live is { } c) c.OnStepComplete += action; return this; }
    public Tween OnKill(Action action) { if (Live is { } c) c.OnKill += action; return this; }
    public Tween OnPlay(Action action) { if (Live is { } c) c.OnPlay += action; return this; }
    public Tween OnPause(Action action) { if (Live is { } c) c.OnPause += action; return this; }
    public Tween OnRewind(Action action) { if (Live is { } c) c.OnRewind += action; return this; }

    public Tween Play()
    {
        if (Live is { } c && c.Parent is null && !c.Playing)
        {
            c.Playing = true;
            c.Invoke(c.OnPlay, "OnPlay");
        }
        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c && c.Parent is null && c.Playing)
        {
            c.Playing = false;
            c.Invoke(c.OnPause, "OnPause");
        }
        return this;
    }

    public Tween TogglePause() => IsPlaying ? Pause() : Play();

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and runs its completion callbacks; without, none run.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c && c.Parent is null) c.Runner.Kill(c, complete);
    }

    /// <summary>Jumps to the end (endless tweens excepted) and runs the completion callbacks.</summary>
    public void Complete()
    {
        if (Live is { } c && c.Parent is null) c.Complete();
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind()
    {
        if (Live is { } c && c.Parent is null) c.Rewind();
    }

    /// <summary>Back to the start and playing again (delay included).</summary>
    public void Restart()
    {
        if (Live is not { } c || c.Parent is not null) return;
        c.Rewind();
        c.Playing = true;
    }

    /// <summary>Puts the tween at a time (after its delay) without running callbacks.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (Live is not { } c || c.Parent is not null) return;
        c.Goto(seconds);
        if (andPlay) c.Playing = true;
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks on one timeline, played as one tween.
/// A tween put into a sequence is driven by it from then on (its own control calls do nothing).
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    /// <summary>The sequence as a plain tween handle (for fields holding either).</summary>
    public Tween AsTween => _tween;
    public static implicit operator Tween(Sequence s) => s._tween;

    private TweenCore? Live => _tween.Live;
    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Duration(bool includeLoops = true) => _tween.Duration(includeLoops);
    public float Elapsed => _tween.Elapsed;

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Live?.SequenceLength ?? 0, tween);

    /// <summary>Adds a tween starting with the last one added.</summary>
    public Sequence Join(Tween tween) => Insert(Live?.LastAppendStart ?? 0, tween);

    /// <summary>Adds a tween starting at a time of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Live is not { } s) return this;
        var child = tween.Live;
        if (child is null) return this;
        if (child.Parent is not null || ReferenceEquals(child, s) || child.Started)
            throw new InvalidOperationException("Only a new tween that is not in a sequence yet can be added to one");
        if (child.IsInfinite)
        {
            Log.Warning("An endless tween inside a sequence plays one loop");
            child.Loops = 1;
        }
        if (child.SpeedBased)
        {
            Log.Warning("A speed-based tween inside a sequence uses its speed as its duration");
            child.SpeedBased = false;
        }
        var start = Math.Max(0, atSeconds);
        s.Runner.Adopt(s, child);
        s.Children.Add(new SequenceChild { Core = child, Start = start, Length = child.FullLength, Local = 0 });
        s.LastAppendStart = start;
        s.SequenceLength = Math.Max(s.SequenceLength, start + child.FullLength);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s)
        {
            s.LastAppendStart = s.SequenceLength;
            s.SequenceLength += Math.Max(0, seconds);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Live?.SequenceLength ?? 0, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Live is { } s)
        {
            var at = Math.Max(0, atSeconds);
            s.Callbacks.Add(new SequenceCallback { Time = at, Action = callback });
            s.LastAppendStart = at;
            s.SequenceLength = Math.Max(s.SequenceLength, at);
        }
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { _tween.SetLoops(loops, loopType); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool unscaled) { _tween.SetUpdate(unscaled); return this; }
    public Sequence SetId(object id) { _tween.SetId(id); return this; }
    public Sequence SetId(int id) { _tween.SetId(id); return this; }
    public Sequence SetTarget(object target) { _tween.SetTarget(target); return this; }
    public Sequence SetAutoKill(bool autoKill) { _tween.SetAutoKill(autoKill); return this; }
    public Sequence SetTimeScale(float scale) { _tween.SetTimeScale(scale); return this; }
    public Sequence OnStart(Action action) { _tween.OnStart(action); return this; }
    public Sequence OnUpdate(Action action) { _tween.OnUpdate(action); return this; }
    public Sequence OnComplete(Action action) { _tween.OnComplete(action); return this; }
    public Sequence OnStepComplete(Action action) { _tween.OnStepComplete(action); return this; }
    public Sequence OnKill(Action action) { _tween.OnKill(action); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();
    public void Rewind() => _tween.Rewind();
    public void Restart() => _tween.Restart();
    public void Goto(float seconds, bool andPlay = false) => _tween.Goto(seconds, andPlay);
}
