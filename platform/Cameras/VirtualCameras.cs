using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Cameras;

/// <summary>Where a camera is and what lens it has; what virtual cameras produce and blends mix.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float OrthographicSize;

    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
        FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        OrthographicSize = a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
    };
}

public enum BlendStyle { Cut, EaseInOut, Linear, EaseIn, EaseOut }

/// <summary>How one camera hands over to another: a curve shape and a length in seconds.</summary>
[ContentType]
public struct CameraBlendDefinition
{
    public BlendStyle style;
    public float time;

    public CameraBlendDefinition(BlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    /// <summary>The share of the new camera after <paramref name="elapsed"/> seconds.</summary>
    public readonly float Weight(float elapsed)
    {
        if (style == BlendStyle.Cut || time <= 0f) return 1f;
        var x = MathUtil.Clamp01(elapsed / time);
        return style switch
        {
            BlendStyle.Linear => x,
            BlendStyle.EaseIn => x * x,
            BlendStyle.EaseOut => 1f - (1f - x) * (1f - x),
            _ => x * x * (3f - 2f * x),
        };
    }
}

/// <summary>A camera named between two others (by object name; "*" for any) and the blend used.</summary>
[ContentType]
public sealed class CustomBlend
{
    public string from = "*";
    public string to = "*";
    public CameraBlendDefinition blend;
}

/// <summary>Base of the virtual cameras: a priority and a state computed every late step.</summary>
public abstract class VirtualCameraBase : Behaviour
{
    [Authored] public int priority = 10;

    /// <summary>The state computed in this frame's late step.</summary>
    public CameraState State;
    internal long ActivationSequence;
    /// <summary>Set for cameras a state-driven camera owns: the brain does not choose them itself.</summary>
    internal StateDrivenCamera? Owner;

    public int Priority { get => priority; set => priority = value; }

    /// <summary>True while the brain (or the owning rig) shows this camera, alone or in a blend.</summary>
    public bool IsLive => CameraRig.Of(Engine.Current).IsLive(this);

    protected internal override void OnEnable()
    {
        ActivationSequence = Engine.Current.NextSequence();
        CameraRig.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisable() => CameraRig.Of(Engine.Current).Remove(this);

    internal abstract void UpdateState(float deltaTime);

    /// <summary>Forgets smoothing so the next state sits at its goal at once.</summary>
    public virtual void SnapToTarget() { }
}

/// <summary>
/// A virtual camera: follows a target at an offset with damping, looks at another, and has its
/// own lens (field of view for perspective, size for orthographic). Without a follow target it
/// stays where its object is; without a look-at target it keeps its object's rotation.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    [Authored] public Transform? follow;
    [Authored] public Transform? lookAt;
    /// <summary>Position relative to the follow target, in world axes.</summary>
    [Authored] public Vector3 followOffset = new(0, 10, -10);
    /// <summary>Seconds to close most of the gap per axis (0: rigid).</summary>
    [Authored] public Vector3 damping = new(0.3f, 0.3f, 0.3f);
    /// <summary>Seconds to turn toward the look-at target (0: at once).</summary>
    [Authored] public float lookAtDamping;
    [Authored] public float fieldOfView = 45f;
    [Authored] public float orthographicSize = 5f;

    private bool _hasPrevious;

    public Transform? Follow { get => follow; set => follow = value; }
    public Transform? LookAt { get => lookAt; set => lookAt = value; }

    public override void SnapToTarget() => _hasPrevious = false;

    internal override void UpdateState(float dt)
    {
        var t = Transform;
        var pos = t.Position;
        if (follow is { IsAlive: true } f)
        {
            var goal = f.Position + followOffset;
            pos = _hasPrevious && dt > 0 ? Damp(State.Position, goal, damping, dt) : goal;
        }
        var rot = t.Rotation;
        if (lookAt is { IsAlive: true } l)
        {
            var dir = l.Position - pos;
            if (dir.LengthSquared() > 1e-8f)
            {
                var goal = MathUtil.LookRotation(dir);
                rot = _hasPrevious && lookAtDamping > 0 && dt > 0
                    ? Quaternion.Slerp(State.Rotation, goal, 1f - MathF.Exp(-dt / lookAtDamping * 3f))
                    : goal;
            }
        }
        State = new CameraState { Position = pos, Rotation = rot, FieldOfView = fieldOfView, OrthographicSize = orthographicSize };
        // The object follows its state, so what sits under it (markers, debug views) sees the camera.
        t.SetPositionAndRotation(pos, rot);
        _hasPrevious = true;
    }

    private static Vector3 Damp(Vector3 from, Vector3 to, Vector3 seconds, float dt) => new(
        DampAxis(from.X, to.X, seconds.X, dt), DampAxis(from.Y, to.Y, seconds.Y, dt), DampAxis(from.Z, to.Z, seconds.Z, dt));

    // Most of the gap (95 %) closes in the damping time, whatever the frame rate.
    private static float DampAxis(float from, float to, float seconds, float dt) =>
        seconds <= 0f ? to : from + (to - from) * (1f - MathF.Exp(-3f * dt / seconds));
}

/// <summary>Mixes from one camera (or a frozen state) to another over a blend.</summary>
public sealed class CameraBlend
{
    public VirtualCameraBase? From { get; internal set; }
    public CameraState FromState;
    public VirtualCameraBase? To { get; internal set; }
    public CameraBlendDefinition Definition { get; internal set; }
    public float Elapsed { get; internal set; }
    public bool IsDone => Elapsed >= Definition.time || Definition.style == BlendStyle.Cut;
    public float Weight => Definition.Weight(Elapsed);

    internal CameraState Evaluate()
    {
        var from = From is { IsAlive: true } f ? f.State : FromState;
        return To is null ? from : CameraState.Lerp(from, To.State, Weight);
    }
}

/// <summary>Keeps one live camera and blends to a new one when the choice changes.</summary>
internal sealed class BlendTracker
{
    public VirtualCameraBase? Live;
    public readonly CameraBlend Blend = new();
    public bool Blending;
    public CameraState Output;
    private bool _hasOutput;

    public void Choose(VirtualCameraBase? next, CameraBlendDefinition blend)
    {
        if (ReferenceEquals(next, Live)) return;
        if (Live is null || !_hasOutput || next is null)
        {
            Live = next;
            Blending = false;
            return;
        }
        // From a camera that is itself mid-blend, freeze what was shown so nothing jumps.
        Blend.From = Blending ? null : Live;
        Blend.FromState = Output;
        Blend.To = next;
        Blend.Definition = blend;
        Blend.Elapsed = 0f;
        Blending = blend.style != BlendStyle.Cut && blend.time > 0f;
        Live = next;
    }

    public void Advance(float dt)
    {
        if (Live is null) return;
        if (Blending)
        {
            Blend.Elapsed += dt;
            Output = Blend.Evaluate();
            if (Blend.IsDone) Blending = false;
        }
        else Output = Live.State;
        _hasOutput = true;
    }

    public bool Involves(VirtualCameraBase cam) =>
        ReferenceEquals(Live, cam) || (Blending && ReferenceEquals(Blend.From, cam));
}

/// <summary>
/// A rig that shows one of its child cameras according to an animator's state ("Follow",
/// "Focus"...), blending between them. It reports whether it is blending.
/// </summary>
public sealed class StateDrivenCamera : VirtualCameraBase
{
    [ContentType]
    public sealed class Instruction
    {
        public string state = "";
        public VirtualCameraBase? camera;
        /// <summary>Blend into this camera; the rig's default when null.</summary>
        public CameraBlendDefinition? blend;
    }

    [Authored] public Animator? animatedTarget;
    [Authored] public List<Instruction> instructions = new();
    [Authored] public CameraBlendDefinition defaultBlend = new(BlendStyle.EaseInOut, 1f);

    private readonly BlendTracker _tracker = new();

    public bool IsBlending => _tracker.Blending;
    public VirtualCameraBase? LiveChild => _tracker.Live;
    public CameraBlend? ActiveBlend => _tracker.Blending ? _tracker.Blend : null;

    protected internal override void Awake()
    {
        foreach (var i in instructions)
            if (i.camera is not null) i.camera.Owner = this;
    }

    internal bool ChildIsLive(VirtualCameraBase cam) => _tracker.Involves(cam);

    internal override void UpdateState(float dt)
    {
        Instruction? chosen = null;
        if (animatedTarget is { IsAlive: true } a && a.HasController)
        {
            var info = a.IsInTransition ? a.GetNextAnimatorStateInfo() : a.GetCurrentAnimatorStateInfo();
            foreach (var i in instructions)
                if (i.state == info.Name && i.camera is { IsActiveAndEnabled: true }) { chosen = i; break; }
        }
        if (chosen is null)
            foreach (var i in instructions)
                if (i.camera is { IsActiveAndEnabled: true }) { chosen = i; break; }
        _tracker.Choose(chosen?.camera, chosen?.blend ?? defaultBlend);
        _tracker.Advance(dt);
        State = _tracker.Output;
    }
}

/// <summary>The engine's list of virtual cameras and brains; runs them in a late hook after all late updates.</summary>
public sealed class CameraRig
{
    /// <summary>Late-step hook order: after the components' late updates and ordinary late hooks.</summary>
    public const int HookOrder = 1000;

    internal readonly List<VirtualCameraBase> Cameras = new();
    internal readonly List<CameraBrain> Brains = new();

    private CameraRig(Engine engine) => engine.AddHook(FramePhase.LateUpdate, Step, HookOrder, "CameraRig");

    public static CameraRig Of(Engine engine) => engine.GetOrAddModule(e => new CameraRig(e));

    internal void Add(VirtualCameraBase c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void Remove(VirtualCameraBase c) => Cameras.Remove(c);

    public bool IsLive(VirtualCameraBase cam)
    {
        if (cam.Owner is { } owner) return owner.ChildIsLive(cam) && IsLive(owner);
        foreach (var b in Brains)
            if (b.Tracker.Involves(cam)) return true;
        return false;
    }

    private void Step()
    {
        var time = Engine.Current.Time;
        // Plain cameras first: rigs that mix them read their states.
        for (var i = 0; i < Cameras.Count; i++)
            if (Cameras[i] is not StateDrivenCamera) Cameras[i].UpdateState(Dt(time, ignoreTimeScale: false));
        for (var i = 0; i < Cameras.Count; i++)
            if (Cameras[i] is StateDrivenCamera) Cameras[i].UpdateState(Dt(time, ignoreTimeScale: false));
        for (var i = 0; i < Brains.Count; i++)
            Brains[i].Step(Dt(time, Brains[i].ignoreTimeScale));
    }

    private static float Dt(FrameTime t, bool ignoreTimeScale) => ignoreTimeScale ? MathF.Min(t.UnscaledDeltaTime, t.MaximumDeltaTime) : t.DeltaTime;

    /// <summary>The enabled top-level camera with the highest priority (the latest enabled among equals).</summary>
    internal VirtualCameraBase? Best()
    {
        VirtualCameraBase? best = null;
        foreach (var c in Cameras)
        {
            if (c.Owner is not null || !c.IsActiveAndEnabled) continue;
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.ActivationSequence > best.ActivationSequence)) best = c;
        }
        return best;
    }
}

/// <summary>
/// Sits on the main camera and drives it from the virtual cameras: the highest priority one is
/// shown, and a change of choice blends over the default (or a custom) blend. A timeline shot
/// can override the choice for a while.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    [Authored] public CameraBlendDefinition defaultBlend = new(BlendStyle.EaseInOut, 2f);
    [Authored] public List<CustomBlend> customBlends = new();
    [Authored] public bool ignoreTimeScale;

    internal readonly BlendTracker Tracker = new();
    private Camera? _camera;
    private VirtualCameraBase? _override;
    private CameraBlendDefinition _overrideBlend;

    public VirtualCameraBase? ActiveVirtualCamera => Tracker.Live;
    public bool IsBlending => Tracker.Blending;
    public CameraBlend? ActiveBlend => Tracker.Blending ? Tracker.Blend : null;
    public CameraState OutputState => Tracker.Output;

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        var rig = CameraRig.Of(Engine.Current);
        if (!rig.Brains.Contains(this)) rig.Brains.Add(this);
    }

    protected internal override void OnDisable() => CameraRig.Of(Engine.Current).Brains.Remove(this);

    /// <summary>Shows <paramref name="camera"/> whatever the priorities, until released (timeline shots).</summary>
    public void SetOverride(VirtualCameraBase camera, CameraBlendDefinition blend)
    {
        _override = camera;
        _overrideBlend = blend;
    }

    public void ReleaseOverride(VirtualCameraBase camera)
    {
        if (ReferenceEquals(_override, camera)) _override = null;
    }

    internal void Step(float dt)
    {
        var rig = CameraRig.Of(Engine.Current);
        var next = _override is { IsActiveAndEnabled: true } o ? o : rig.Best();
        if (!ReferenceEquals(next, Tracker.Live))
            Tracker.Choose(next, _override is not null && ReferenceEquals(next, _override) ? _overrideBlend : BlendFor(Tracker.Live, next));
        Tracker.Advance(dt);
        if (Tracker.Live is null) return;
        var s = Tracker.Output;
        Transform.SetPositionAndRotation(s.Position, s.Rotation);
        if (_camera is { IsAlive: true } cam)
        {
            cam.fieldOfView = s.FieldOfView;
            cam.orthographicSize = s.OrthographicSize;
        }
    }

    private CameraBlendDefinition BlendFor(VirtualCameraBase? from, VirtualCameraBase? to)
    {
        var fromName = from?.Name ?? "";
        var toName = to?.Name ?? "";
        foreach (var b in customBlends)
            if ((b.from == "*" || b.from == fromName) && (b.to == "*" || b.to == toName)) return b.blend;
        return defaultBlend;
    }
}
