using System.Runtime.InteropServices;

namespace Dornak.Platform.Tweens;

/// <summary>
/// Runs the tweens of one engine in the frame's tween step, with the frame's scaled or unscaled
/// time. Tweens are pooled: starting and finishing them allocates nothing once the pool is warm.
/// A tween started during the step runs from the next frame.
/// </summary>
public sealed class TweenRunner : IDisposable
{
    private readonly Engine _engine;
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();
    // Cores that have been sequences keep the room their children took: a sequence takes one of these first, so
    // starting one does not grow a fresh core's child list (an allocation every time the stack turned over).
    private readonly Stack<TweenCore> _sequencePool = new();
    // Children a kept-ready sequence has room for without growing.
    private const int SequenceRoom = 4;
    private readonly List<TweenCore> _recycle = new();
    private readonly IDisposable _hook;
    private bool _needsCompaction;
    private int _created;

    private TweenRunner(Engine engine)
    {
        _engine = engine;
        _hook = engine.AddHook(FramePhase.Tweens, Update, 0, "Tweens");
    }

    public static TweenRunner For(Engine engine) => engine.GetOrAddModule(e => new TweenRunner(e));
    public static TweenRunner Current => For(Engine.Current);

    /// <summary>The ease of new tweens (out-quad unless set).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    /// <summary>Whether new tweens run on unscaled time.</summary>
    public bool DefaultUnscaled { get; set; }
    public bool DefaultAutoKill { get; set; } = true;
    /// <summary>Tweens and sequences kept ready in the pool.</summary>
    public int Capacity { get; private set; }
    /// <summary>Running tweens and sequences (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active) if (c.Active && c.Parent is null) n++;
            return n;
        }
    }
    public int PooledCount => _pool.Count + _sequencePool.Count;
    /// <summary>Cores made since the engine started (a warm pool stops this growing).</summary>
    public int CreatedCount => _created;

    /// <summary>Fills the pool up to the given number of tweens plus sequences (with room for their children).</summary>
    public void SetCapacity(int tweens, int sequences = 0)
    {
        Capacity = Math.Max(0, tweens) + Math.Max(0, sequences);
        while (_sequencePool.Count < sequences && _pool.Count > 0) _sequencePool.Push(WithRoom(_pool.Pop()));
        Fill(Math.Max(0, sequences));
    }

    /// <summary>Keeps that many more tweens and sequences ready, on top of what is kept already (a system's own share).</summary>
    public void Reserve(int tweens, int sequences = 0)
    {
        Capacity += Math.Max(0, tweens) + Math.Max(0, sequences);
        for (var i = 0; i < sequences; i++) _sequencePool.Push(WithRoom(New()));
        Fill(0);
    }

    private void Fill(int sequences)
    {
        while (_sequencePool.Count < sequences && PooledCount + _active.Count < Capacity) _sequencePool.Push(WithRoom(New()));
        while (PooledCount + _active.Count < Capacity) _pool.Push(New());
        if (_active.Capacity < Capacity) _active.Capacity = Capacity;
    }

    private static TweenCore WithRoom(TweenCore core)
    {
        if (core.Children.Capacity < SequenceRoom) core.Children.Capacity = SequenceRoom;
        return core;
    }

    private TweenCore New()
    {
        _created++;
        // Every core lies in at most one of these at a time: with room for all of them, taking a core back never
        // grows a stack or list mid-game (sequences draw plain cores into the sequence stack as their need grows).
        _pool.EnsureCapacity(_created);
        _sequencePool.EnsureCapacity(_created);
        _active.EnsureCapacity(_created);
        _recycle.EnsureCapacity(_created);
        return new TweenCore { Runner = this };
    }

    internal TweenCore Rent(TweenKind kind)
    {
        var (first, second) = kind == TweenKind.Sequence ? (_sequencePool, _pool) : (_pool, _sequencePool);
        var core = first.Count > 0 ? first.Pop() : second.Count > 0 ? second.Pop() : New();
        core.Reset();
        core.Kind = kind;
        core.Active = true;
        core.Unscaled = DefaultUnscaled;
        core.AutoKill = DefaultAutoKill;
        core.InList = true;
        _active.Add(core);
        return core;
    }

    /// <summary>Moves a tween under a sequence: the sequence drives it from now on.</summary>
    internal void Adopt(TweenCore sequence, TweenCore child)
    {
        child.Parent = sequence;
        _needsCompaction = true;
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (!core.Active) return;
        if (complete)
        {
            core.Complete();
            if (!core.Active) return;
        }
        core.Active = false;
        core.Version++;
        core.Invoke(core.OnKill, "OnKill");
        foreach (var child in core.Children) Kill(child.Core, complete: false);
        if (!core.InList) _recycle.Add(core);
        _needsCompaction = true;
    }

    private void Update()
    {
        var time = _engine.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        // Tweens started during the step join the list after these and run from the next frame; none leaves it
        // before the compaction below.
        var running = CollectionsMarshal.AsSpan(_active);
        for (var i = 0; i < running.Length; i++)
        {
            var c = running[i];
            if (!c.Active || c.Parent is not null) continue;
            c.Step(c.Unscaled ? unscaled : scaled);
        }
        if (_needsCompaction) Compact();
    }

    private void Compact()
    {
        _needsCompaction = false;
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (c.Active && c.Parent is null)
            {
                _active[write++] = c;
                continue;
            }
            c.InList = false;
            if (!c.Active) Release(c);
        }
        _active.RemoveRange(write, _active.Count - write);
        foreach (var c in _recycle) Release(c);
        _recycle.Clear();
    }

    private void Release(TweenCore c)
    {
        // Drop references to targets and callbacks so a pooled core keeps nothing alive.
        c.Reset();
        c.Active = false;
        (c.Children.Capacity > 0 || c.Callbacks.Capacity > 0 ? _sequencePool : _pool).Push(c);
    }

    private static bool Matches(TweenCore c, object targetOrId) =>
        ReferenceEquals(c.Target, targetOrId) || (c.Id is not null && c.Id.Equals(targetOrId)) || (c.HasIntId && targetOrId is int i && c.IntId == i);

    internal int ForEach(object targetOrId, Action<TweenCore> action)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.Active || c.Parent is not null || !Matches(c, targetOrId)) continue;
            action(c);
            n++;
        }
        return n;
    }

    internal int ForEachId(int id, bool kill, bool complete)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.Active || c.Parent is not null || !c.HasIntId || c.IntId != id) continue;
            if (kill) Kill(c, complete);
            n++;
        }
        return n;
    }

    internal int KillTarget(object targetOrId, bool complete)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.Active || c.Parent is not null || !Matches(c, targetOrId)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object targetOrId)
    {
        foreach (var c in _active)
            if (c.Active && c.Parent is null && !c.Completed && Matches(c, targetOrId)) return true;
        return false;
    }

    internal bool IsTweening(int id)
    {
        foreach (var c in _active)
            if (c.Active && c.Parent is null && !c.Completed && c.HasIntId && c.IntId == id) return true;
        return false;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (!c.Active || c.Parent is not null) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        _hook.Dispose();
        foreach (var c in _active) if (c.Active) { c.Active = false; c.Version++; }
        _active.Clear();
        _pool.Clear();
        _sequencePool.Clear();
        _recycle.Clear();
    }
}
