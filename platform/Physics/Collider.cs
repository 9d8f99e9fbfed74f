using System.Numerics;

namespace Dornak.Platform.Physics;

/// <summary>
/// A collision shape on a scene object, placed by the object's transform (it follows every move).
/// Its layer is the object's layer, its tag the object's tag. A trigger only reports overlaps; a
/// solid collider also blocks rigid bodies.
/// </summary>
internal enum ShapeChange : byte { None, Moved, Reshaped }

public abstract class Collider : Behaviour
{
    [Authored] public bool isTrigger;
    /// <summary>Offset of the shape in the object's own space.</summary>
    [Authored] public Vector3 center;
    /// <summary>Friction and bounce of solid contacts; none gives the world's default.</summary>
    [Authored] public PhysicsMaterial? material;

    internal int Id;
    internal int Index = -1;
    internal int Stamp;
    internal int TransformVersion = -1;
    internal int ShapeVersion;
    internal bool ShapeDirty = true;
    internal WorldShape Shape;
    internal Rigidbody? Body;
    internal PhysicsWorld? World;
    /// <summary>The dynamics side (static body or the shape in a rigid body), when one exists.</summary>
    internal object? Native;
    // The static body and shape kept while the collider is switched off, and the size they were made for.
    internal Jitter2.Dynamics.RigidBody? Parked;
    internal Jitter2.Collision.Shapes.RigidBodyShape? ParkedShape;
    internal PhysicsWorld.ShapeSize ParkedSize;
    /// <summary>A static body left where it was because no dynamic body could meet it; placed once one can.</summary>
    internal bool StaticStale;
    /// <summary>The cells the world's grid has this collider under.</summary>
    internal PhysicsWorld.GridCells Cells;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.ColliderChanged(this);
        }
    }

    public int Layer => GameObject.Layer;
    /// <summary>The rigid body this collider belongs to (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>World-space bounds as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Shape.Min, Shape.Max);

    /// <summary>Call after changing the shape's size fields at run time.</summary>
    public void MarkShapeChanged()
    {
        ShapeDirty = true;
        ShapeVersion++;
        World?.ColliderChanged(this);
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        switch (Shape.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = position - Shape.Center;
                return d.LengthSquared() <= Shape.Radius * Shape.Radius ? position : Shape.Center + Vector3.Normalize(d) * Shape.Radius;
            }
            case ShapeKind.Capsule:
            {
                var c = Geometry.ClosestOnSegment(position, Shape.A, Shape.B);
                var d = position - c;
                return d.LengthSquared() <= Shape.Radius * Shape.Radius ? position : c + Vector3.Normalize(d) * Shape.Radius;
            }
            default:
                return Geometry.ClosestOnBox(position, Shape);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).Add(this);
    protected internal override void OnDisable() => World?.Remove(this);

    protected internal override void OnDestroy()
    {
        if (Parked is not null && Engine.HasCurrent) PhysicsWorld.Of(Engine.Current).Forget(this);
    }

    /// <summary>Brings the world shape up to date with the transform and the authored fields.</summary>
    internal ShapeChange RefreshShape()
    {
        var t = Transform;
        var sig = Signature();
        var reshaped = sig != _signature || isTrigger != _builtTrigger;
        // One read of the version: it walks up the whole chain of parents.
        var version = t.Version;
        if (!ShapeDirty && !reshaped && version == TransformVersion) return ShapeChange.None;
        TransformVersion = version;
        _signature = sig;
        _builtTrigger = isTrigger;
        ShapeDirty = false;
        Shape.Rotation = t.Rotation;
        BuildShape(t, ref Shape);
        Shape.ComputeBounds();
        return reshaped ? ShapeChange.Reshaped : ShapeChange.Moved;
    }

    private (Vector4, Vector4) _signature;
    private bool _builtTrigger;

    /// <summary>The authored values the shape is built from, so that edits to the fields are noticed.</summary>
    internal abstract (Vector4, Vector4) Signature();

    internal abstract void BuildShape(Transform t, ref WorldShape shape);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

public sealed class SphereCollider : Collider
{
    [Authored] public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeChanged(); }
    }

    internal override (Vector4, Vector4) Signature() => (new Vector4(center, radius), default);

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        s.Kind = ShapeKind.Sphere;
        s.Center = t.TransformPoint(center);
        s.Radius = radius * MathF.Max(MaxAbs(sc.X, sc.Y), MathF.Abs(sc.Z));
    }
}

public sealed class BoxCollider : Collider
{
    [Authored] public Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeChanged(); }
    }

    internal override (Vector4, Vector4) Signature() => (new Vector4(center, 0), new Vector4(size, 0));

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        s.Kind = ShapeKind.Box;
        s.Center = t.TransformPoint(center);
        s.Half = Vector3.Abs(size * sc) * 0.5f;
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: <see cref="height"/> is the full length, end caps included, along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] public float radius = 0.5f;
    [Authored] public float height = 2f;
    [Authored] public CapsuleDirection direction = CapsuleDirection.Y;

    internal override (Vector4, Vector4) Signature() => (new Vector4(center, radius), new Vector4(height, (int)direction, 0, 0));

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var sc = t.LossyScale;
        s.Kind = ShapeKind.Capsule;
        var (axisScale, r) = direction switch
        {
            CapsuleDirection.X => (MathF.Abs(sc.X), radius * MaxAbs(sc.Y, sc.Z)),
            CapsuleDirection.Z => (MathF.Abs(sc.Z), radius * MaxAbs(sc.X, sc.Y)),
            _ => (MathF.Abs(sc.Y), radius * MaxAbs(sc.X, sc.Z)),
        };
        var half = MathF.Max(0, height * axisScale * 0.5f - r);
        var axis = direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        s.Center = t.TransformPoint(center);
        s.Radius = r;
        s.A = s.Center - worldAxis * half;
        s.B = s.Center + worldAxis * half;
    }
}

/// <summary>Surface properties of solid contacts.</summary>
public sealed class PhysicsMaterial : Asset
{
    [Authored] public float dynamicFriction = 0.6f;
    [Authored] public float staticFriction = 0.6f;
    [Authored] public float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float dynamicFriction, float bounciness = 0)
    {
        this.dynamicFriction = dynamicFriction;
        staticFriction = dynamicFriction;
        this.bounciness = bounciness;
    }
}
