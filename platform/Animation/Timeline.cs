/*
 * Plays a timeline by sampling its tracks at one playback time. Play resets the clock and
 * evaluates at once; after that Update advances the clock and calls Evaluate, which handles the
 * end of the timeline, applies the tracks and then fires signals. Activation, transform and camera
 * tracks depend on the current time, while animator clips and signals are events that happen when
 * their start falls between the last evaluated time and now. Finish is the common way out for a
 * natural end, Stop and disabling: it gives back the cameras taken for shots and sets the final
 * activation before raising Stopped.
 */
using System.Numerics;
using Dornak.Platform.Cameras;

namespace Dornak.Platform.Animation;

public enum TrackKind { Activation, Transform, Animator, Camera, Signal }

/// <summary>
/// None finishes playback at the end. Hold stays in the Playing state, clamped to the last moment,
/// until Stop or disabling ends it. Loop starts over.
/// </summary>
public enum DirectorWrap { None, Hold, Loop }

public enum DirectorState { Stopped, Playing, Paused }

/// <summary>A span or a point on a track; which fields count depends on the track's kind.</summary>
[ContentType]
public sealed class TimelineClip
{
    public float start;
    /// <summary>End of the span; ignored by point-like clips (animator states, signals).</summary>
    public float end;
    /// <summary>Animator track: the state to cross-fade to.</summary>
    public string? state;
    /// <summary>Animator track: cross-fade seconds; camera track: blend seconds.</summary>
    public float blend;
    /// <summary>Camera track: the shot's camera.</summary>
    public VirtualCameraBase? camera;
    /// <summary>Signal track: the method called on the target's components, and its text argument.</summary>
    public string? method;
    public string? parameter;
}

/// <summary>A key of a transform track.</summary>
[ContentType]
public struct TransformKey
{
    /// <summary>
    /// Keys must be listed in ascending time, because sampling walks them from the front and does
    /// not sort.
    /// </summary>
    public float time;
    public Vector3 position;
    /// <summary>
    /// Euler angles, interpolated axis by axis and made into a quaternion afterwards.
    /// </summary>
    public Vector3 rotation;
}

/// <summary>
/// Transform tracks read keys and the other kinds read clips, but the computed duration counts both
/// lists whatever the kind.
/// </summary>
[ContentType]
public sealed class TimelineTrack
{
    public TrackKind kind;
    /// <summary>The object the track drives (activation, transform, animator, signal receiver).</summary>
    public GameObject? target;
    public List<TimelineClip> clips = new();
    public List<TransformKey> keys = new();
    /// <summary>Activation track: what the target is left as after playback ("leave as is" when null).</summary>
    public bool? activeAfter;
}

/// <summary>
/// Plays a cut scene: tracks that switch objects on and off, move them, start animator states,
/// take the camera for shots and call methods at signals. <see cref="Stopped"/> is raised when
/// playback ends by itself or by <see cref="Stop"/>. Time advances in <c>Update</c>.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    [Authored] public List<TimelineTrack> tracks = new();
    /// <summary>Seconds; the end of the last clip or key when 0.</summary>
    [Authored] public float duration;
    [Authored] public bool playOnAwake;
    [Authored] public DirectorWrap wrapMode = DirectorWrap.None;
    [Authored] public bool unscaledTime;

    private double _time;
    /// <summary>
    /// Lower bound, itself excluded, of the window in which starts count as passed. It is -1 at the
    /// start of a pass so that a clip starting at 0 still falls inside.
    /// </summary>
    private double _lastEvaluated = -1;
    /// <summary>
    /// Cameras whose override is currently held; Finish releases whatever is left here.
    /// </summary>
    private readonly List<VirtualCameraBase> _shots = new();
    /// <summary>
    /// Signal methods found by component type and name. A null entry records that the type has no
    /// fitting method, so the search is not repeated.
    /// </summary>
    private readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> _methods = new();

    public DirectorState State { get; private set; }
    public event Action<PlayableDirector>? Stopped;
    public event Action<PlayableDirector>? Played;
    /// <summary>Raised for every signal, after its method ran (name, parameter).</summary>
    public event Action<string, string?>? SignalEmitted;

    public double Duration => duration > 0 ? duration : ComputedDuration();

    /// <summary>Playback time in seconds. Setting it at or past the end of a non-looping timeline ends it.</summary>
    public double Time
    {
        get => _time;
        set
        {
            // A jump moves the window without firing the signals it skips, yet animator clips
            // passed on a forward jump do start: from 2 to 5, those starting after 2 and up to 5.
            // While stopped the value is just stored, and Play resets it to 0.
            _time = Math.Max(0, value);
            if (State != DirectorState.Stopped) Evaluate(fireSignals: false);
        }
    }

    private double ComputedDuration()
    {
        double d = 0;
        foreach (var t in tracks)
        {
            // Takes the larger of start and end because a point-like clip may leave end at 0: a
            // signal at 4 counts as 4.
            foreach (var c in t.clips) d = Math.Max(d, Math.Max(c.start, c.end));
            foreach (var k in t.keys) d = Math.Max(d, k.time);
        }
        return d;
    }

    protected internal override void Start()
    {
        if (playOnAwake && State == DirectorState.Stopped) Play();
    }

    public void Play()
    {
        if (State == DirectorState.Paused) { State = DirectorState.Playing; return; }
        if (State == DirectorState.Playing) return;
        _time = 0;
        _lastEvaluated = -1;
        State = DirectorState.Playing;
        Played?.Invoke(this);
        // Evaluating here applies time 0 without waiting for the next Update. An empty timeline
        // with wrap mode None therefore finishes, and raises Stopped, before Play returns.
        Evaluate(fireSignals: true);
    }

    public void Pause() { if (State == DirectorState.Playing) State = DirectorState.Paused; }
    public void Resume() { if (State == DirectorState.Paused) State = DirectorState.Playing; }

    public void Stop()
    {
        if (State == DirectorState.Stopped) return;
        Finish();
    }

    private void Finish()
    {
        // The state changes first, so a Stopped handler may call Play to start afresh, and a call
        // to Stop from there returns at once.
        State = DirectorState.Stopped;
        foreach (var cam in _shots) ReleaseShot(cam);
        _shots.Clear();
        foreach (var t in tracks)
            if (t.kind == TrackKind.Activation && t.activeAfter is { } after && t.target is { IsAlive: true } go) go.SetActive(after);
        try { Stopped?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "PlayableDirector.Stopped"); }
    }

    protected internal override void Update()
    {
        if (State != DirectorState.Playing) return;
        var t = Engine.Current.Time;
        _time += unscaledTime ? t.UnscaledDeltaTime : t.DeltaTime;
        Evaluate(fireSignals: true);
    }

    protected internal override void OnDisable()
    {
        // Covers a paused director too, so its shots do not keep the camera after it is disabled.
        if (State != DirectorState.Stopped) Finish();
    }

    /// <summary>Applies the tracks at the current time; fires signals passed since the last evaluation.</summary>
    public void Evaluate(bool fireSignals = true)
    {
        var dur = Duration;
        var ended = false;
        if (_time >= dur)
        {
            // A zero duration cannot wrap, since the remainder by 0 is NaN; it is clamped below
            // instead.
            if (wrapMode == DirectorWrap.Loop && dur > 0)
            {
                // Signals left in the old pass fire before the clock wraps. With a duration of 10,
                // a last time of 9.9 and a clock of 10.25, those after 9.9 up to the end fire
                // here, the clock becomes 0.25, and the call below fires those from 0 to 0.25.
                if (fireSignals) FireSignals(_lastEvaluated, dur + 1e-6);
                _time %= dur;
                _lastEvaluated = -1;
            }
            else
            {
                _time = dur;
                ended = wrapMode == DirectorWrap.None;
            }
        }
        var now = _time;
        foreach (var track in tracks) ApplyTrack(track, now);
        // Signals come after the tracks, so their methods see the scene as posed for this time.
        // The window bound moves only afterwards, because both steps read it.
        if (fireSignals) FireSignals(_lastEvaluated, ended ? now + 1e-6 : now);
        _lastEvaluated = now;
        // A signal's method may already have stopped the director; the check keeps Stopped from
        // being raised twice.
        if (ended && State != DirectorState.Stopped) Finish();
    }

    private void ApplyTrack(TimelineTrack track, double now)
    {
        var go = track.target;
        switch (track.kind)
        {
            case TrackKind.Activation:
                if (go is null || !go.IsAlive) return;
                var on = false;
                // The end is excluded: spans 0 to 2 and 2 to 4 keep the target on at 2, and it
                // goes off at 4.
                foreach (var c in track.clips) if (now >= c.start && now < c.end) { on = true; break; }
                if (go.ActiveSelf != on) go.SetActive(on);
                break;
            case TrackKind.Transform:
                if (go is null || !go.IsAlive || track.keys.Count == 0) return;
                SampleTransform(track.keys, (float)now, out var pos, out var rot);
                go.Transform.SetLocalPositionAndRotation(pos, MathUtil.Euler(rot));
                break;
            case TrackKind.Animator:
                if (go?.GetComponent<Animator>() is not { } anim) return;
                // The window excludes its lower bound and includes now, so a clip started in one
                // evaluation is not started again by the next.
                foreach (var c in track.clips)
                    if (c.start > _lastEvaluated && c.start <= now && c.state is { } s)
                    {
                        if (c.blend > 0) anim.CrossFade(s, c.blend); else anim.Play(s);
                    }
                break;
            case TrackKind.Camera:
                foreach (var c in track.clips)
                {
                    if (c.camera is not { } cam) continue;
                    // With the end excluded, shots of two different cameras at 2 to 5 and 5 to 8
                    // change over within the evaluation at 5.
                    var inside = now >= c.start && now < c.end;
                    var has = _shots.Contains(cam);
                    if (inside && !has)
                    {
                        _shots.Add(cam);
                        foreach (var brain in CameraRig.Of(Engine.Current).Brains) brain.SetOverride(cam, new CameraBlendDefinition(BlendStyle.EaseInOut, c.blend));
                    }
                    else if (!inside && has)
                    {
                        _shots.Remove(cam);
                        ReleaseShot(cam);
                    }
                }
                break;
        }
    }

    private static void ReleaseShot(VirtualCameraBase cam)
    {
        foreach (var brain in CameraRig.Of(Engine.Current).Brains) brain.ReleaseOverride(cam);
    }

    /// <summary>
    /// Needs at least one key, which the caller checks. Times outside the keys hold the first or
    /// last key.
    /// </summary>
    private static void SampleTransform(List<TransformKey> keys, float t, out Vector3 pos, out Vector3 rot)
    {
        if (t <= keys[0].time) { pos = keys[0].position; rot = keys[0].rotation; return; }
        var last = keys[^1];
        if (t >= last.time) { pos = last.position; rot = last.rotation; return; }
        // Finds the first key at or after t. With keys at 0, 2 and 6 and t = 3, i becomes 2, the
        // segment runs from 2 to 6 and u is 0.25. Two keys at the same time make a jump: the first
        // is reached at that time, and the curve goes on from the second.
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var u = b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f;
        // The curve needs a neighbour on each side of the segment; at either end of the list the
        // segment's own key is used again.
        var p0 = keys[Math.Max(0, i - 2)].position;
        var p3 = keys[Math.Min(keys.Count - 1, i + 1)].position;
        pos = Spline.CatmullRom(p0, a.position, b.position, p3, u);
        rot = new Vector3(MathUtil.LerpAngle(a.rotation.X, b.rotation.X, u), MathUtil.LerpAngle(a.rotation.Y, b.rotation.Y, u), MathUtil.LerpAngle(a.rotation.Z, b.rotation.Z, u));
    }

    /// <summary>
    /// Fires in track and clip order, not by time, when several signals fall within one window.
    /// </summary>
    private void FireSignals(double from, double to)
    {
        foreach (var track in tracks)
        {
            if (track.kind != TrackKind.Signal) continue;
            foreach (var c in track.clips)
                if (c.start > from && c.start <= to) Signal(track, c);
        }
    }

    private void Signal(TimelineTrack track, TimelineClip c)
    {
        var name = c.method ?? "";
        if (track.target is { IsAlive: true } go && name.Length > 0)
        {
            foreach (var comp in go.Components)
            {
                // A method called on an earlier component may have destroyed this one.
                if (!comp.IsAlive) continue;
                var key = (comp.GetType(), name);
                if (!_methods.TryGetValue(key, out var m))
                {
                    // Accepts a method taking nothing or one string. Private methods declared in a
                    // base class are not found by this search.
                    m = comp.GetType().GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                        .FirstOrDefault(x => x.Name == name && (x.GetParameters().Length == 0 || x.GetParameters() is [{ ParameterType: var pt }] && pt == typeof(string)));
                    _methods[key] = m;
                }
                if (m is null) continue;
                // Reflection wraps what the method throws, so the inner exception is logged and
                // the remaining components still get the signal. A missing parameter reaches the
                // method as an empty string but the event below as null.
                try { m.Invoke(comp, m.GetParameters().Length == 0 ? null : [c.parameter ?? ""]); }
                catch (System.Reflection.TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Timeline signal '{name}'"); }
            }
        }
        // Raised even when the target is gone, the name is empty or no component has the method.
        SignalEmitted?.Invoke(name, c.parameter);
    }
}
