using System.Numerics;

namespace Dornak.Platform.Physics;

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A continuous force in newtons, over the step.</summary>
    Force = 0,
    /// <summary>A continuous acceleration, regardless of mass.</summary>
    Acceleration = 5,
    /// <summary>An instant push, divided by mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, regardless of mass.</summary>
    VelocityChange = 2,
}

/// <summary>
/// Moves its object by simulation. Colliders on its object and its children (without a rigid body
/// of their own) make up its shape. A kinematic body is moved by its transform and pushes dynamic
/// bodies; a dynamic one moves its transform every fixed step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Authored] public float mass = 1f;
    /// <summary>Linear drag: the share of velocity lost per second.</summary>
    [Authored] public float drag;
    [Authored] public float angularDrag = 0.05f;
    [Authored] public bool useGravity = true;
    [Authored] public bool isKinematic;
    [Authored] public RigidbodyConstraints constraints;
    /// <summary>Top angular speed in radians per second; 0 follows <see cref="PhysicsWorld.DefaultMaxAngularSpeed"/>.</summary>
    [Authored] public float maxAngularVelocity;

    internal Jitter2.Dynamics.RigidBody? Native;
    internal PhysicsWorld? World;
    internal int WrittenVersion = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingDeltaV;
    internal Vector3 PendingDeltaW;
    internal float AppliedMass = -1;
    internal Quaternion AppliedRotation;
    internal bool KinematicMoving;
    internal bool AppliedKinematic;
    internal RigidbodyConstraints AppliedConstraints = (RigidbodyConstraints)(-1);
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => mass;
        set => mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be above 0");
    }

    public float Drag { get => drag; set => drag = MathF.Max(0, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0, value); }
    public bool UseGravity { get => useGravity; set => useGravity = value; }
    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }
    public RigidbodyConstraints Constraints { get => constraints; set => constraints = value; }

    public float MaxAngularVelocity
    {
        get => maxAngularVelocity > 0 ? maxAngularVelocity : World?.DefaultMaxAngularSpeed ?? PhysicsWorld.DefaultMaxAngularSpeedValue;
        set => maxAngularVelocity = MathF.Max(0, value);
    }

    public Vector3 Velocity
    {
        get => Native is { } n ? JitterConvert.ToVector(n.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Native is { } n && n.MotionType != Jitter2.Dynamics.MotionType.Static) n.Velocity = JitterConvert.ToJ(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Native is { } n ? JitterConvert.ToVector(n.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native is { } n && n.MotionType != Jitter2.Dynamics.MotionType.Static) n.AngularVelocity = JitterConvert.ToJ(value);
        }
    }

    public Vector3 Position => Native is { } n ? JitterConvert.ToVector(n.Position) : Transform.Position;
    public Quaternion Rotation => Native is { } n ? JitterConvert.ToQuaternion(n.Orientation) : Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force / mass; break;
            case ForceMode.Acceleration: PendingForce += force; break;
            case ForceMode.Impulse: PendingDeltaV += force / mass; break;
            default: PendingDeltaV += force; break;
        }
    }

    /// <summary>Torque in world axes. Force modes divide by the body's inertia; the others by nothing.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Impulse: PendingTorque += torque / MathF.Max(World?.FixedStep ?? 1f / 50f, 1e-4f); break;
            case ForceMode.Acceleration: PendingDeltaW += torque * (World?.FixedStep ?? 1f / 50f); break;
            default: PendingDeltaW += torque; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Moves a body to a place; a kinematic body pushes what it meets on the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
}
