using System.Numerics;

namespace Dornak.Platform.Animation;

/// <summary>A transform a constraint follows, with its share.</summary>
[ContentType]
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;

    public ConstraintSource(Transform? source, float weight)
    {
        sourceTransform = source;
        this.weight = weight;
    }
}

/// <summary>Shared parts of the constraints: sources with weights, an overall weight, an active flag.</summary>
[ExecutionOrder(200)]
public abstract class ConstraintBase : Behaviour
{
    [Authored] public List<ConstraintSource> sources = new();
    /// <summary>How much of the constrained result replaces the object's own placement (0 to 1).</summary>
    [Authored] public float weight = 1f;
    [Authored] public bool constraintActive = true;

    public int sourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];
    public void SetSource(int index, ConstraintSource source) => sources[index] = source;
    public void RemoveSource(int index) => sources.RemoveAt(index);

    /// <summary>Weighted mean of the live sources' positions; false when no live source has weight.</summary>
    protected bool WeightedSourcePosition(out Vector3 position)
    {
        position = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.sourceTransform is not { IsAlive: true } t || s.weight <= 0f) continue;
            position += t.Position * s.weight;
            total += s.weight;
        }
        if (total <= 0f) return false;
        position /= total;
        return true;
    }

    protected internal override void LateUpdate()
    {
        if (constraintActive && weight > 0f) Solve();
    }

    /// <summary>Applies the constraint now (the engine calls it every late step).</summary>
    public abstract void Solve();
}

/// <summary>Moves its object to the weighted position of its sources plus an offset.</summary>
public sealed class PositionConstraint : ConstraintBase
{
    [Authored] public Vector3 translationOffset;
    /// <summary>Where the object sits at weight 0.</summary>
    [Authored] public Vector3 translationAtRest;
    /// <summary>When false, weight blends from the object's current position rather than the rest position.</summary>
    [Authored] public bool useRest;

    public override void Solve()
    {
        if (!WeightedSourcePosition(out var target)) return;
        target += translationOffset;
        var from = useRest ? translationAtRest : Transform.Position;
        Transform.Position = weight >= 1f ? target : Vector3.Lerp(from, target, MathUtil.Clamp01(weight));
    }
}

/// <summary>Turns its object so its aim axis points at the weighted position of its sources.</summary>
public sealed class AimConstraint : ConstraintBase
{
    [Authored] public Vector3 aimVector = Vector3.UnitZ;
    [Authored] public Vector3 upVector = Vector3.UnitY;
    [Authored] public Vector3 worldUpVector = Vector3.UnitY;

    public override void Solve()
    {
        if (!WeightedSourcePosition(out var target)) return;
        var t = Transform;
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        // Rotation that takes the aim axis to forward, then forward to the direction.
        var look = MathUtil.LookRotation(dir, worldUpVector);
        var axisFix = MathUtil.FromToRotation(aimVector, Vector3.UnitZ);
        var aimed = Quaternion.Concatenate(axisFix, look);
        t.Rotation = weight >= 1f ? aimed : Quaternion.Slerp(t.Rotation, aimed, MathUtil.Clamp01(weight));
    }
}

/// <summary>
/// A rig constraint: turns <see cref="constrainedObject"/> toward the weighted sources, limited to
/// [<see cref="minLimit"/>, <see cref="maxLimit"/>] degrees off its animated rotation, blended by weight
/// after the animator posed it (an upper body aiming at a target).
/// </summary>
public sealed class MultiAimConstraint : ConstraintBase
{
    [Authored] public Transform? constrainedObject;
    [Authored] public Vector3 aimAxis = Vector3.UnitZ;
    [Authored] public float minLimit = -180f;
    [Authored] public float maxLimit = 180f;

    public override void Solve()
    {
        var t = constrainedObject ?? Transform;
        if (!t.IsAlive || !WeightedSourcePosition(out var target)) return;
        var current = t.Rotation;
        var axis = Vector3.Normalize(Vector3.Transform(aimAxis, current));
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        dir = Vector3.Normalize(dir);
        var angle = MathUtil.Angle(axis, dir);
        var limit = MathF.Max(MathF.Abs(minLimit), MathF.Abs(maxLimit));
        var delta = MathUtil.FromToRotation(axis, dir);
        if (angle > limit && angle > 1e-4f) delta = Quaternion.Slerp(Quaternion.Identity, delta, limit / angle);
        var aimed = Quaternion.Concatenate(current, delta);
        t.Rotation = Quaternion.Slerp(current, aimed, MathUtil.Clamp01(weight));
    }
}
