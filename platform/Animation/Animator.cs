using System.Collections.Concurrent;
using System.Reflection;

namespace Dornak.Platform.Animation;

/// <summary>
/// Plays an animator controller: parameters, transitions on conditions and triggers (also from any
/// state), cross-fades, events at clip times, and a procedural pose of the object's parts.
/// Events fire once per loop at their times, also when one frame jumps past several of them.
/// Runs in <c>Update</c>; constraints and cameras read the pose later in the frame.
/// </summary>
[ExecutionOrder(-50)]
public sealed class Animator : Behaviour
{
    [Authored] public RuntimeAnimatorController? controller;
    [Authored] public float speed = 1f;
    /// <summary>When false (the default), disabling the animator returns it to its entry state and default parameters.</summary>
    [Authored] public bool keepStateOnDisable;
    /// <summary>Advance on unscaled time (windows animate while the game is paused).</summary>
    [Authored] public bool unscaledTime;
    /// <summary>Drive the procedural pose of the child parts.</summary>
    [Authored] public bool applyPose = true;
    /// <summary>Colour the parts flash to in a hit pose.</summary>
    [Authored] public Color flashColor = new(1f, 0.25f, 0.2f);
    /// <summary>When set, only <see cref="Advance"/> moves the animator (timelines, tools).</summary>
    [Authored] public bool manualUpdate;

    private CompiledController? _c;
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private int _current = -1;
    private float _currentTime;
    private int _next = -1;
    private float _nextTime;
    private float _fadeDuration;
    private float _fadeElapsed;
    private readonly AnimatorPose _pose = new();
    private readonly Dictionary<string, EventBinding> _bindings = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private bool _receiversBound;
    // The components the bindings were made for: an object taken from a pool comes back with the same ones,
    // and then its handlers need not be bound again (a delegate each).
    private Component[] _boundTo = [];
    private int _boundCount;
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>Every event fired, after the component handlers ran.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>Stable id of a parameter or state name, for lookups without text.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h ^= ch;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set => SetController(value);
    }

    public bool HasController => controller is not null;
    public bool IsInTransition => _next >= 0;
    public int ParameterCount => _c?.Parameters.Length ?? 0;

    protected internal override void Awake() => SetController(controller, force: true);

    protected internal override void OnEnable()
    {
        _receiversBound = false;
    }

    protected internal override void OnDisable()
    {
        if (!keepStateOnDisable && _c is not null)
        {
            ResetParameters();
            EnterState(_c.DefaultState);
            if (applyPose) _pose.Restore();
        }
    }

    // The parts let go of a pose that no animator drives any more, once it is written: another animator may take them.
    protected internal override void OnDestroy() => _pose.Release();

    protected internal override void Update()
    {
        if (manualUpdate) return;
        var t = Engine.Current.Time;
        Advance(unscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    private void SetController(RuntimeAnimatorController? value, bool force = false)
    {
        if (!force && ReferenceEquals(value, controller)) return;
        var old = _c;
        var oldState = _current >= 0 && old is not null ? old.States[_current].Name : null;
        var oldTime = _currentTime;
        controller = value;
        _bindings.Clear();
        if (value is null)
        {
            _c = null;
            _current = _next = -1;
            return;
        }
        var c = CompiledController.Of(value);
        _c = c;
        ReserveForEvents(c);
        if (old is not null && SameBase(old, c) && _floats.Length == c.Parameters.Length)
        {
            // An override of the same controller keeps the state, its time and the parameters.
            _next = -1;
            _current = oldState is not null && c.StateByName.TryGetValue(oldState, out var s) ? s : c.DefaultState;
            _currentTime = oldTime;
            return;
        }
        _floats = new float[c.Parameters.Length];
        _ints = new int[c.Parameters.Length];
        _bools = new bool[c.Parameters.Length];
        ResetParameters();
        EnterState(c.DefaultState);
    }

    private static bool SameBase(CompiledController a, CompiledController b)
    {
        if (a.Parameters.Length != b.Parameters.Length || a.States.Length != b.States.Length) return false;
        for (var i = 0; i < a.Parameters.Length; i++) if (!ReferenceEquals(a.Parameters[i], b.Parameters[i])) return false;
        return true;
    }

    // Made room for, and bound, up front: an enemy made ahead of need (a pool, a full spawner) fires its first
    // hit or step mid-fight, and binding then (delegates, arrays) would allocate in that frame. Components that
    // come or go later are caught at the first event, which binds again.
    private void ReserveForEvents(CompiledController c)
    {
        if (c.EventFunctions == 0) return;
        _bindings.EnsureCapacity(c.EventFunctions);
        var comps = GameObject.Components;
        _receivers.EnsureCapacity(comps.Count);
        RememberBoundTo(comps, c);
        foreach (var function in c.EventFunctionNames) _bindings[function] = Bind(function);
    }

    // Only the components with a handler for one of the clips' events count: one that handles none (an entity
    // link added once the object is running) changes no binding.
    private bool StillBoundTo(IReadOnlyList<Component> comps, CompiledController c)
    {
        var n = 0;
        for (var k = 0; k < comps.Count; k++)
        {
            var comp = comps[k];
            if (!Handles(comp, c)) continue;
            if (n >= _boundCount || !ReferenceEquals(_boundTo[n], comp)) return false;
            n++;
        }
        return n == _boundCount;
    }

    private void RememberBoundTo(IReadOnlyList<Component> comps, CompiledController c)
    {
        var n = 0;
        for (var k = 0; k < comps.Count; k++)
            if (Handles(comps[k], c)) n++;
        if (_boundTo.Length < n) _boundTo = new Component[n];
        n = 0;
        for (var k = 0; k < comps.Count; k++)
            if (Handles(comps[k], c)) _boundTo[n++] = comps[k];
        Array.Clear(_boundTo, n, _boundTo.Length - n);
        _boundCount = n;
    }

    private static bool Handles(Component comp, CompiledController c)
    {
        if (!comp.IsAlive || comp is Transform) return false;
        var type = comp.GetType();
        foreach (var function in c.EventFunctionNames)
            if (FindHandler(type, function).Method is not null) return true;
        return false;
    }

    private void ResetParameters()
    {
        if (_c is null) return;
        for (var i = 0; i < _c.Parameters.Length; i++)
        {
            var p = _c.Parameters[i];
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            _bools[i] = p.type == AnimatorParameterType.Bool && p.defaultBool;
        }
    }

    private void EnterState(int state)
    {
        _current = state;
        _currentTime = 0f;
        _next = -1;
        _fadeElapsed = 0f;
    }

    // ---- parameters -------------------------------------------------------------------------------

    private int Param(string name, AnimatorParameterType type)
    {
        if (_c is null) return -1;
        if (_c.ParameterByName.TryGetValue(name, out var i) && Matches(_c.Parameters[i].type, type)) return i;
        WarnOnce($"Animator on '{Name}': no {type} parameter '{name}'");
        return -1;
    }

    private int Param(int hash, AnimatorParameterType type)
    {
        if (_c is null) return -1;
        if (_c.ParameterByHash.TryGetValue(hash, out var i) && Matches(_c.Parameters[i].type, type)) return i;
        if (Warned.Count < 256) WarnOnce($"Animator on '{Name}': no {type} parameter with id {hash}");
        return -1;
    }

    private static bool Matches(AnimatorParameterType have, AnimatorParameterType want) =>
        have == want || (have is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && want is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);

    private static void WarnOnce(string message)
    {
        lock (Warned)
            if (!Warned.Add(message)) return;
        Log.Warning(message);
    }

    public bool HasParameter(string name) => _c is not null && _c.ParameterByName.ContainsKey(name);

    public void SetFloat(string name, float value) { var i = Param(name, AnimatorParameterType.Float); if (i >= 0) _floats[i] = value; }
    public void SetFloat(int id, float value) { var i = Param(id, AnimatorParameterType.Float); if (i >= 0) _floats[i] = value; }
    public float GetFloat(string name) { var i = Param(name, AnimatorParameterType.Float); return i >= 0 ? _floats[i] : 0f; }
    public float GetFloat(int id) { var i = Param(id, AnimatorParameterType.Float); return i >= 0 ? _floats[i] : 0f; }
    public void SetInteger(string name, int value) { var i = Param(name, AnimatorParameterType.Int); if (i >= 0) _ints[i] = value; }
    public void SetInteger(int id, int value) { var i = Param(id, AnimatorParameterType.Int); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { var i = Param(name, AnimatorParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public int GetInteger(int id) { var i = Param(id, AnimatorParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public void SetBool(string name, bool value) { var i = Param(name, AnimatorParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public void SetBool(int id, bool value) { var i = Param(id, AnimatorParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public bool GetBool(string name) { var i = Param(name, AnimatorParameterType.Bool); return i >= 0 && _bools[i]; }
    public bool GetBool(int id) { var i = Param(id, AnimatorParameterType.Bool); return i >= 0 && _bools[i]; }
    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) { var i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void SetTrigger(int id) { var i = Param(id, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { var i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = false; }
    public void ResetTrigger(int id) { var i = Param(id, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = false; }

    // ---- states -------------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => Info(_current, _currentTime);

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) => _next >= 0 ? Info(_next, _nextTime) : default;

    /// <summary>Progress of the running cross-fade, 0 to 1 (0 when none runs).</summary>
    public float TransitionProgress => _next >= 0 && _fadeDuration > 0 ? MathUtil.Clamp01(_fadeElapsed / _fadeDuration) : 0f;

    private AnimatorStateInfo Info(int state, float time)
    {
        if (_c is null || state < 0) return default;
        var s = _c.States[state];
        var len = MathF.Max(s.Clip.length, 1e-4f);
        return new AnimatorStateInfo(s.Name, s.Hash, time / len, s.Clip.length, s.Clip.loop, StateSpeed(s));
    }

    /// <summary>Jumps to a state at once (no cross-fade, no events of the skipped time).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (_c is null) return;
        if (!_c.StateByName.TryGetValue(state, out var s)) { WarnOnce($"Animator on '{Name}': no state '{state}'"); return; }
        Jump(s, normalizedTime);
    }

    public void Play(int stateHash, float normalizedTime = 0f)
    {
        if (_c is null) return;
        if (!_c.StateByHash.TryGetValue(stateHash, out var s)) { WarnOnce($"Animator on '{Name}': no state with id {stateHash}"); return; }
        Jump(s, normalizedTime);
    }

    private void Jump(int s, float normalizedTime)
    {
        EnterState(s);
        _currentTime = normalizedTime * _c!.States[s].Clip.length;
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (_c is null) return;
        if (!_c.StateByName.TryGetValue(state, out var s)) { WarnOnce($"Animator on '{Name}': no state '{state}'"); return; }
        StartFade(s, seconds);
    }

    public void CrossFadeInFixedTime(string state, float seconds) => CrossFade(state, seconds);

    private void StartFade(int to, float seconds)
    {
        if (_next >= 0) { _current = _next; _currentTime = _nextTime; }
        if (seconds <= 0f) { EnterState(to); return; }
        _next = to;
        _nextTime = 0f;
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
    }

    private float StateSpeed(CompiledController.State s) =>
        s.Speed * (s.SpeedParameter >= 0 ? _floats[s.SpeedParameter] : 1f);

    /// <summary>Moves the animator by <paramref name="deltaSeconds"/> of its clock (scaled by <see cref="speed"/>).</summary>
    public void Advance(float deltaSeconds)
    {
        var c = _c;
        if (c is null || _current < 0) return;
        var dt = deltaSeconds * speed;
        if (dt < 0) dt = 0;

        AdvanceState(_current, ref _currentTime, dt);
        if (_next >= 0)
        {
            AdvanceState(_next, ref _nextTime, dt);
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _next = -1;
            }
        }
        CheckTransitions(c);
        if (applyPose) ApplyPose(c);
    }

    private void CheckTransitions(CompiledController c)
    {
        // Any-state transitions may interrupt a cross-fade; a state's own transitions wait for it.
        var fromState = _next >= 0 ? _next : _current;
        foreach (var t in c.AnyTransitions)
        {
            if (t.To == fromState && !t.CanTransitionToSelf) continue;
            if (Take(c, t, fromState)) return;
        }
        if (_next >= 0) return;
        foreach (var t in c.States[_current].Transitions)
            if (Take(c, t, _current)) return;
    }

    private bool Take(CompiledController c, CompiledController.Transition t, int fromState)
    {
        if (t.HasExitTime)
        {
            var s = c.States[fromState];
            var time = fromState == _current ? _currentTime : _nextTime;
            if (time / MathF.Max(s.Clip.length, 1e-4f) < t.ExitTime) return false;
        }
        else if (t.Conditions.Length == 0) return false;
        foreach (var cond in t.Conditions)
            if (!Holds(c, cond)) return false;
        foreach (var cond in t.Conditions)
            if (c.Parameters[cond.Parameter].type == AnimatorParameterType.Trigger) _bools[cond.Parameter] = false;
        StartFade(t.To, t.Duration);
        return true;
    }

    private bool Holds(CompiledController c, in CompiledController.Condition cond)
    {
        var i = cond.Parameter;
        switch (c.Parameters[i].type)
        {
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                return cond.Mode switch { ConditionMode.If => _bools[i], ConditionMode.IfNot => !_bools[i], _ => false };
            case AnimatorParameterType.Int:
                return cond.Mode switch
                {
                    ConditionMode.Greater => _ints[i] > cond.Threshold,
                    ConditionMode.Less => _ints[i] < cond.Threshold,
                    ConditionMode.Equals => _ints[i] == (int)cond.Threshold,
                    ConditionMode.NotEqual => _ints[i] != (int)cond.Threshold,
                    _ => false,
                };
            default:
                return cond.Mode switch
                {
                    ConditionMode.Greater => _floats[i] > cond.Threshold,
                    ConditionMode.Less => _floats[i] < cond.Threshold,
                    _ => false,
                };
        }
    }

    private void AdvanceState(int state, ref float time, float dt)
    {
        var s = _c!.States[state];
        var prev = time;
        var now = prev + dt * StateSpeed(s);
        time = now;
        var clip = s.Clip;
        if (clip.events.Count == 0 || now <= prev) return;
        var len = clip.length;
        if (!clip.loop || len <= 0f)
        {
            foreach (var e in clip.events)
                if (e.time >= prev && e.time < now && e.time <= MathF.Max(len, 0f)) Fire(clip, e);
            return;
        }
        // Each loop k covers [k*len, (k+1)*len); an event at time e fires once per loop it is crossed in.
        var k0 = (long)MathF.Floor(prev / len);
        var k1 = (long)MathF.Floor(now / len);
        if (k1 - k0 > 1000) k0 = k1 - 1000;
        for (var k = k0; k <= k1; k++)
        {
            var baseTime = k * len;
            foreach (var e in clip.events)
            {
                var at = baseTime + e.time;
                if (at >= prev && at < now && e.time < len) Fire(clip, e);
            }
        }
    }

    // ---- events -------------------------------------------------------------------------------

    private struct EventBinding
    {
        public Action[]? NoArg;
        public Action<string>[]? StringArg;
        public Action<float>[]? FloatArg;
        public Action<int>[]? IntArg;
        public Action<AnimationEvent>[]? EventArg;
        public bool Any;
        public bool Checked;
    }

    private enum HandlerKind { None, NoArg, String, Float, Int, Event }

    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo? Method, HandlerKind Kind)> HandlerCache = new();

    private static (MethodInfo? Method, HandlerKind Kind) FindHandler(Type type, string function) =>
        HandlerCache.GetOrAdd((type, function), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Only the methods of that name: listing every method of a type made the whole list of them, once a type.
            foreach (var member in key.Item1.GetMember(key.Item2, MemberTypes.Method, flags))
            {
                if (member is not MethodInfo m || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return (m, HandlerKind.NoArg);
                if (ps.Length != 1) continue;
                var p = ps[0].ParameterType;
                if (p == typeof(string)) return (m, HandlerKind.String);
                if (p == typeof(float)) return (m, HandlerKind.Float);
                if (p == typeof(int)) return (m, HandlerKind.Int);
                if (p == typeof(AnimationEvent)) return (m, HandlerKind.Event);
            }
            return (null, HandlerKind.None);
        });

    // Counted first, then filled into arrays of their exact size: binding an event makes no scratch lists.
    private EventBinding Bind(string function)
    {
        var comps = GameObject.Components;
        int c0 = 0, c1 = 0, c2 = 0, c3 = 0, c4 = 0;
        for (var k = 0; k < comps.Count; k++)
        {
            var comp = comps[k];
            if (!comp.IsAlive || comp is Transform) continue;
            var (m, kind) = FindHandler(comp.GetType(), function);
            if (m is null) continue;
            switch (kind)
            {
                case HandlerKind.NoArg: c0++; break;
                case HandlerKind.String: c1++; break;
                case HandlerKind.Float: c2++; break;
                case HandlerKind.Int: c3++; break;
                case HandlerKind.Event: c4++; break;
            }
        }
        var b = new EventBinding
        {
            NoArg = c0 > 0 ? new Action[c0] : null,
            StringArg = c1 > 0 ? new Action<string>[c1] : null,
            FloatArg = c2 > 0 ? new Action<float>[c2] : null,
            IntArg = c3 > 0 ? new Action<int>[c3] : null,
            EventArg = c4 > 0 ? new Action<AnimationEvent>[c4] : null,
            Any = c0 + c1 + c2 + c3 + c4 > 0,
        };
        int n0 = 0, n1 = 0, n2 = 0, n3 = 0, n4 = 0;
        for (var k = 0; k < comps.Count; k++)
        {
            var comp = comps[k];
            if (!comp.IsAlive || comp is Transform) continue;
            var (m, kind) = FindHandler(comp.GetType(), function);
            if (m is null) continue;
            switch (kind)
            {
                case HandlerKind.NoArg: b.NoArg![n0++] = (Action)Delegate.CreateDelegate(typeof(Action), comp, m); break;
                case HandlerKind.String: b.StringArg![n1++] = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), comp, m); break;
                case HandlerKind.Float: b.FloatArg![n2++] = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), comp, m); break;
                case HandlerKind.Int: b.IntArg![n3++] = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), comp, m); break;
                case HandlerKind.Event: b.EventArg![n4++] = (Action<AnimationEvent>)Delegate.CreateDelegate(typeof(Action<AnimationEvent>), comp, m); break;
            }
        }
        return b;
    }

    private void Fire(AnimationClipDef clip, AnimationEventDef def)
    {
        if (!_receiversBound)
        {
            _receivers.Clear();
            GameObject.GetComponents(_receivers);
            _receiversBound = true;
            var comps = GameObject.Components;
            if (!StillBoundTo(comps, _c!))
            {
                _bindings.Clear();
                RememberBoundTo(comps, _c!);
            }
        }
        if (!_bindings.TryGetValue(def.function, out var b))
        {
            b = def.function.Length > 0 ? Bind(def.function) : default;
            _bindings[def.function] = b;
        }
        if (!b.Any && !b.Checked && def.function.Length > 0)
        {
            // Looked at once a binding, at its first event (a binding made up front has not seen one yet).
            b.Checked = true;
            _bindings[def.function] = b;
            if (_receivers.Count == 0 && EventFired is null)
                WarnOnce($"Animation event '{def.function}' of clip '{clip.name}' on '{Name}' has no receiver");
        }
        var ev = new AnimationEvent(this, clip.name, def);
        try
        {
            if (b.NoArg is { } a0) foreach (var h in a0) h();
            if (b.StringArg is { } a1) foreach (var h in a1) h(def.stringParameter ?? "");
            if (b.FloatArg is { } a2) foreach (var h in a2) h(def.floatParameter);
            if (b.IntArg is { } a3) foreach (var h in a3) h(def.intParameter);
            if (b.EventArg is { } a4) foreach (var h in a4) h(ev);
            for (var r = 0; r < _receivers.Count; r++) _receivers[r].OnAnimationEvent(ev);
            EventFired?.Invoke(ev);
        }
        catch (Exception ex) { Log.Exception(ex, $"Animation event '{def.function}' on '{Name}'"); }
    }

    // ---- pose -------------------------------------------------------------------------------

    private void ApplyPose(CompiledController c)
    {
        _pose.EnsureBound(Transform);
        var w = _next >= 0 && _fadeDuration > 0 ? MathUtil.Clamp01(_fadeElapsed / _fadeDuration) : 0f;
        var a = c.States[_current];
        if (_next >= 0) _pose.Pose(a.Clip, _currentTime, 1f - w, c.States[_next].Clip, _nextTime, w, flashColor);
        else _pose.Pose(a.Clip, _currentTime, 1f - w, null, 0f, 0f, flashColor);
    }

    /// <summary>When false, the pose is written into the parts in its frame rather than when they are next read.</summary>
    internal bool PoseWaitsForReads
    {
        get => _pose.WaitsForReads;
        set => _pose.WaitsForReads = value;
    }

    /// <summary>Part placements the pose has written so far.</summary>
    internal long PosePartWrites => _pose.PartWrites;

    /// <summary>Returns the parts to their rest placement (and colours), as authored.</summary>
    public void RestorePose() => _pose.Restore();
}
