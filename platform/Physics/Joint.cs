using System.Numerics;

namespace Dornak.Platform.Physics;

public enum JointKind
{
    /// <summary>The two bodies keep the anchor point in common; they turn freely.</summary>
    Ball = 0,
    /// <summary>The two bodies move and turn as one.</summary>
    Fixed = 1,
}

/// <summary>
/// Joins this object's rigid body to <see cref="connectedBody"/> at <see cref="anchor"/> (in this
/// object's space, taken where the bodies are when the joint is made): the car body of a vehicle
/// riding on its rolling sphere, for example.
/// </summary>
public sealed class Joint : Behaviour
{
    [Authored] public Rigidbody? connectedBody;
    [Authored] public JointKind kind = JointKind.Ball;
    [Authored] public Vector3 anchor;

    internal Jitter2.Dynamics.Constraints.BallSocket? Socket;
    internal Jitter2.Dynamics.Constraints.FixedAngle? Angle;
    internal Jitter2.Dynamics.RigidBody? A, B;
    internal PhysicsWorld? World;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).AddJoint(this);
    protected internal override void OnDisable() => World?.RemoveJoint(this);
}
