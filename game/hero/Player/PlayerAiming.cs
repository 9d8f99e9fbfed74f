using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.Hero;

/// <summary>
/// Blends the aim of the hero's upper body toward a target: the weight rises at <see cref="activateSpeed"/>
/// a second while active and falls at <see cref="deactivateSpeed"/> otherwise, and the aim fades out over
/// the 45 degrees beyond <see cref="allowedAngle"/>. A target destroyed while aimed at ends the aim.
/// </summary>
public sealed class PlayerAiming : Behaviour
{
    [Authored] public Transform? aimPoint;
    [Authored] public MultiAimConstraint? aimConstraint;
    [Authored] public float activateSpeed = 1f;
    [Authored] public float deactivateSpeed = 2f;
    [Authored] public float allowedAngle = 180f;
    public bool active;
    public float weight;
    public Transform? target;

    protected override void OnEnable()
    {
        if (aimConstraint is not null) aimConstraint.weight = weight;
    }

    protected override void Update() => Process(Time.DeltaTime);

    public void Activate(Transform target)
    {
        this.target = target;
        active = true;
        PlaceAimPoint(out _);
    }

    public void Deactivate()
    {
        target = null;
        active = false;
    }

    public void ChangeLookAtAngle(float angle) => allowedAngle = angle;

    public void Process(float deltaTime)
    {
        if (active && (target is null || !target.GameObject.IsAlive)) Deactivate();
        if (active)
        {
            weight = Math.Clamp(weight + activateSpeed * deltaTime, 0f, 1f);
            PlaceAimPoint(out var dir);
            var angle = AngleBetween(dir, Transform.Forward);
            if (aimConstraint is not null) aimConstraint.weight = ConstraintWeight(weight, angle, allowedAngle);
        }
        else
        {
            weight = Math.Clamp(weight - deactivateSpeed * deltaTime, 0f, 1f);
            if (aimConstraint is not null) aimConstraint.weight = weight;
        }
    }

    /// <summary>The constraint's weight: the aim's own weight, faded out over the 45 degrees beyond the allowed angle.</summary>
    public static float ConstraintWeight(float weight, float angle, float allowedAngle) =>
        Math.Clamp(weight + (angle - allowedAngle) / -45f, 0f, 1f);

    /// <summary>Degrees between two directions; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Half a unit above the target, or above the point one unit toward it when it stands within one unit.</summary>
    private void PlaceAimPoint(out Vector3 dir)
    {
        dir = default;
        if (target is null || !target.GameObject.IsAlive) return;
        var from = Transform.Position;
        var to = target.Position;
        dir = to - from;
        var point = from.FastDistance(to) <= 1f && dir.LengthSquared() > 1e-12f ? from + Vector3.Normalize(dir) : to;
        if (aimPoint is not null) aimPoint.Position = point + new Vector3(0f, 0.5f, 0f);
    }
}
