using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Moves and turns its own object without physics: it speeds up toward <see cref="speed"/> along its current
/// direction while a target direction is set and brakes when it is cleared, and it turns toward the target with an
/// angular speed that rises and then falls so that it arrives smoothly. Scenes steer it; no rule of the game does.
/// </summary>
public class TransformAgent : Behaviour
{
    public enum AccelerationRoute { Increasing = 0, Decreasing = 1 }

    [Authored] public float speed = 3f;
    [Authored] public float angularSpeed = 180f;
    [Authored] public float acceleration = 5f;
    [Authored] public float angularAcceleration = 100f;

    public float currentSpeed;
    public float currentAngularSpeed;
    public Vector3 currentDirection = new(0, 0, 1);
    public Vector3 targetDirection;
    /// <summary>The angle between the two directions when the target was last set.</summary>
    public float startDirectionsAngle;

    private const float Epsilon = 1e-10f;

    public Vector3 Position => Transform.Position;
    public Vector3 Velocity => currentDirection * currentSpeed;
    public bool IsTargetExist => targetDirection.LengthSquared() >= Epsilon;
    public bool IsMoving => IsTargetExist || currentSpeed > 0f;
    public bool IsRotating => IsTargetExist && (currentDirection - targetDirection).LengthSquared() >= Epsilon;
    public float DirectionsAngle => MathUtil.Angle(currentDirection, targetDirection);
    public float AccelerationTime => speed / acceleration;
    public float AngularAccelerationTime => angularSpeed / angularAcceleration;
    /// <summary>The distance needed to reach or leave top speed.</summary>
    public float AcceleratedValue => speed * speed / (2f * acceleration);
    /// <summary>The angle needed to reach or leave top angular speed.</summary>
    public float AcceleratedAngle => angularSpeed * angularSpeed / (2f * angularAcceleration);
    public AccelerationRoute LinearAccelerationRoute => IsTargetExist ? AccelerationRoute.Increasing : AccelerationRoute.Decreasing;

    public AccelerationRoute AngularAccelerationRoute
    {
        get
        {
            var angle = DirectionsAngle;
            return angle <= startDirectionsAngle / 2f && angle <= AcceleratedAngle ? AccelerationRoute.Decreasing : AccelerationRoute.Increasing;
        }
    }

    /// <summary>A stick's direction on the ground plane (x east, y north).</summary>
    public void SetDirection(Vector2 inputDirection) => SetDirection(new Vector3(inputDirection.X, 0f, inputDirection.Y));

    public void SetDirection(Vector3 direction)
    {
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);
        if ((direction - targetDirection).LengthSquared() < Epsilon) return;
        targetDirection = direction;
        startDirectionsAngle = DirectionsAngle;
    }

    public void Warp(Vector3 destination) => Transform.Position = destination;

    /// <summary>Clears the target: the agent brakes to a halt along its current direction.</summary>
    public void Stop() => targetDirection = Vector3.Zero;

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>One physics step: first moving, then turning.</summary>
    public void Step(float dt)
    {
        if (IsTargetExist || currentSpeed != 0f)
        {
            var dv = acceleration * dt;
            currentSpeed = Math.Clamp(IsTargetExist ? currentSpeed + dv : currentSpeed - dv, 0f, speed);
            Transform.Position += currentDirection * currentSpeed * dt;
        }

        if (!IsRotating) return;
        var da = angularAcceleration * dt;
        // Braking in whole steps can run the angular speed down to 0 a little short of the target, and at 0 the
        // turn would never finish: braking keeps at least one step's worth of speed until the direction arrives.
        currentAngularSpeed = AngularAccelerationRoute == AccelerationRoute.Decreasing
            ? Math.Clamp(currentAngularSpeed - da, MathF.Min(da, angularSpeed), angularSpeed)
            : Math.Clamp(currentAngularSpeed + da, 0f, angularSpeed);
        var angle = DirectionsAngle;
        currentDirection = angle <= 0.01f ? targetDirection : Slerp(currentDirection, targetDirection, currentAngularSpeed * dt / angle);
        if (!IsRotating) currentAngularSpeed = 0f;
        if (currentDirection.LengthSquared() >= Epsilon) Transform.Forward = currentDirection;
    }

    /// <summary>Turns <paramref name="a"/> toward <paramref name="b"/> by the share <paramref name="t"/> of the angle between them, blending the lengths.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-7f || lb < 1e-7f) return Vector3.Lerp(a, b, t);
        var ua = a / la;
        var ub = b / lb;
        var dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        var theta = MathF.Acos(dot);
        var length = la + (lb - la) * t;
        if (theta < 1e-6f) return Vector3.Normalize(Vector3.Lerp(ua, ub, t)) * length;
        Vector3 dir;
        if (MathF.PI - theta < 1e-5f)
        {
            // Opposite directions: turn about any axis across them (up, unless the directions are vertical).
            var axis = MathF.Abs(ua.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            axis = Vector3.Normalize(Vector3.Cross(ua, axis));
            dir = Vector3.Transform(ua, Quaternion.CreateFromAxisAngle(axis, theta * t));
        }
        else
        {
            var s = MathF.Sin(theta);
            dir = ua * (MathF.Sin((1f - t) * theta) / s) + ub * (MathF.Sin(t * theta) / s);
        }
        return dir * length;
    }
}
