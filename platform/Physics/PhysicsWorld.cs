using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dornak.Platform.Physics;

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// The colliders and rigid bodies of one engine, stepped in the fixed step. Overlaps, trigger
/// contacts and queries are answered from our own shape tests over a grid; the rigid-body dynamics
/// (contacts, friction, integration) run in Jitter2, whose types stay inside this class.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal const float DefaultMaxAngularSpeedValue = 7f;
    private const int BucketCount = 4096;
    private const int MaxCellsPerCollider = 256;
    private const float ContactMargin = 0.03f;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly uint[] _matrix = new uint[32];
    private readonly IDisposable _stepHook;
    private readonly IDisposable _drawHook;
    private int _nextId;
    private int _stamp;
    private float _cellSize = 4f;
    private bool _gridDirty = true;

    // Grid: buckets of (collider index) nodes, keyed by a hash of the cell on the ground plane.
    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[1024];
    private int[] _nodeCollider = new int[1024];
    private int _nodeCount;
    private readonly List<int> _big = new();
    private Vector3 _boundsMin, _boundsMax;

    // Contacts reported to behaviours.
    private readonly Dictionary<ulong, Pair> _pairs = new();
    private readonly List<ulong> _ended = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Behaviour> _receivers = new();
    private int _pairStamp;

    private JWorld? _jitter;
    private readonly Dictionary<JBody, Collider> _staticOwners = new(ReferenceEqualityComparer.Instance);

    private struct Pair
    {
        public Collider A, B;
        public int Seen;
        public bool Trigger;
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct ContactEvent(EventKind Kind, Collider A, Collider B);

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(_matrix, uint.MaxValue);
        _stepHook = engine.AddHook(FramePhase.Fixed, Step, 0, "Physics");
        _drawHook = engine.AddHook(FramePhase.LateUpdate, DrawDebug, 1000, "PhysicsDebug");
    }

    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddModule(e => new PhysicsWorld(e));

    // ---- settings -------------------------------------------------------------------------------

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Top angular speed (radians per second) of bodies that set none of their own. A global setting.</summary>
    public float DefaultMaxAngularSpeed { get; set; } = DefaultMaxAngularSpeedValue;

    /// <summary>Whether queries hit triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Side of the grid cells that sort colliders on the ground plane.</summary>
    public float CellSize
    {
        get => _cellSize;
        set { _cellSize = value > 0.01f ? value : throw new ArgumentOutOfRangeException(nameof(value)); _gridDirty = true; }
    }

    internal float FixedStep => _engine.Time.FixedDeltaTime;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (contacts and triggers).</summary>
    public bool LayersInteract(int a, int b) => (_matrix[a] & (1u << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (ignore)
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
        else
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersInteract(a, b);

    public int ColliderCount => _colliders.Count;
    public int ContactCount => _pairs.Count;

    // ---- registration -------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.Id = ++_nextId;
        c.Index = _colliders.Count;
        c.ShapeDirty = true;
        c.Stamp = 0;
        _colliders.Add(c);
        c.Body = FindBody(c);
        c.RefreshShape();
        _gridDirty = true;
        AttachNative(c);
    }

    internal void Remove(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        DetachNative(c);
        var last = _colliders[^1];
        _colliders[c.Index] = last;
        last.Index = c.Index;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Index = -1;
        c.World = null;
        c.Body = null;
        _gridDirty = true;
        // Its contacts end in the next step: they are no longer seen.
    }

    internal void ColliderChanged(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        DetachNative(c);
        c.RefreshShape();
        AttachNative(c);
        _gridDirty = true;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled && rb.World is not null) return rb;
        }
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        _bodies.Add(rb);
        EnsureJitter();
        var body = _jitter!.CreateRigidBody();
        body.Tag = rb;
        body.Position = JitterConvert.ToJ(rb.Transform.Position);
        body.Orientation = JitterConvert.ToJ(rb.Transform.Rotation);
        body.AffectedByGravity = rb.useGravity;
        rb.Native = body;
        rb.AppliedMass = -1;
        rb.AppliedConstraints = (RigidbodyConstraints)(-1);
        rb.WrittenVersion = rb.Transform.Version;
        // Colliders under the body now belong to it.
        foreach (var c in _colliders)
        {
            if (!c.Transform.IsChildOf(rb.Transform)) continue;
            var owner = FindBody(c);
            if (ReferenceEquals(owner, c.Body)) continue;
            DetachNative(c);
            c.Body = owner;
            AttachNative(c);
        }
        ApplyMass(rb);
        body.Velocity = JitterConvert.ToJ(rb.isKinematic ? Vector3.Zero : Vector3.Zero);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.World, this)) return;
        _bodies.Remove(rb);
        var native = rb.Native;
        rb.Native = null;
        rb.World = null;
        foreach (var c in _colliders)
        {
            if (!ReferenceEquals(c.Body, rb)) continue;
            c.Native = null;
            c.Body = FindBody(c);
            AttachNative(c);
        }
        if (native is not null && _jitter is not null) _jitter.Remove(native);
    }

    private readonly List<Joint> _joints = new();

    internal void AddJoint(Joint j)
    {
        if (j.World is not null) return;
        j.World = this;
        _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!ReferenceEquals(j.World, this)) return;
        DropJoint(j);
        _joints.Remove(j);
        j.World = null;
    }

    /// <summary>Jointed bodies do not collide with each other (a car body sits over its sphere).</summary>
    internal bool Joined(Rigidbody? a, Rigidbody? b)
    {
        if (a is null || b is null || _joints.Count == 0) return false;
        foreach (var j in _joints)
        {
            if (j.A is null) continue;
            if ((ReferenceEquals(j.A, a.Native) && ReferenceEquals(j.B, b.Native)) || (ReferenceEquals(j.A, b.Native) && ReferenceEquals(j.B, a.Native))) return true;
        }
        return false;
    }

    private void DropJoint(Joint j)
    {
        if (_jitter is not null)
        {
            if (j.Socket is { IsValid: true } s) _jitter.Remove(s);
            if (j.Angle is { IsValid: true } a) _jitter.Remove(a);
        }
        j.Socket = null;
        j.Angle = null;
        j.A = j.B = null;
    }

    /// <summary>Makes a joint's constraints when both bodies exist, and again when either body was made anew.</summary>
    private void SyncJoint(Joint j)
    {
        var own = j.GetComponent<Rigidbody>();
        var a = own is { IsAlive: true } ? own.Native : null;
        var b = j.connectedBody is { IsAlive: true } other ? other.Native : null;
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            if (j.A is not null) DropJoint(j);
            return;
        }
        if (ReferenceEquals(a, j.A) && ReferenceEquals(b, j.B) && j.Socket is { IsValid: true } && (j.kind == JointKind.Ball) == (j.Angle is null)) return;
        DropJoint(j);
        var jw = _jitter!;
        j.Socket = jw.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(a, b);
        j.Socket.Initialize(JitterConvert.ToJ(j.Transform.TransformPoint(j.anchor)));
        if (j.kind == JointKind.Fixed)
        {
            j.Angle = jw.CreateConstraint<Jitter2.Dynamics.Constraints.FixedAngle>(a, b);
            j.Angle.Initialize();
        }
        j.A = a;
        j.B = b;
    }

    private void EnsureJitter()
    {
        if (_jitter is not null) return;
        _jitter = new JWorld
        {
            Gravity = JitterConvert.ToJ(Gravity),
            AllowDeactivation = true,
        };
        _jitter.BroadPhaseFilter = new LayerFilter(this);
        foreach (var c in _colliders) AttachNative(c);
    }

    /// <summary>Gives a solid collider its part in the dynamics: a shape of its body, or a static body of its own.</summary>
    private void AttachNative(Collider c)
    {
        if (_jitter is null || c.isTrigger || c.Native is not null) return;
        c.RefreshShape();
        if (c.Body is { Native: { } body } rb)
        {
            var shape = MakeShape(c, rb.Transform.Position, rb.Transform.Rotation);
            c.Native = shape;
            body.AddShape(shape);
            _shapeOwners[shape] = c;
            ApplyMass(rb, force: true);
        }
        else
        {
            var fixedBody = _jitter.CreateRigidBody();
            var shape = MakeShape(c, Vector3.Zero, Quaternion.Identity, centred: true);
            fixedBody.AddShape(shape);
            _shapeOwners[shape] = c;
            fixedBody.MotionType = MotionType.Static;
            PlaceStatic(c, fixedBody);
            fixedBody.Friction = c.material?.dynamicFriction ?? 0.6f;
            fixedBody.Restitution = c.material?.bounciness ?? 0f;
            c.Native = fixedBody;
            _staticOwners[fixedBody] = c;
        }
    }

    private void DetachNative(Collider c)
    {
        if (c.Native is null || _jitter is null) { c.Native = null; return; }
        switch (c.Native)
        {
            case JBody body:
                _staticOwners.Remove(body);
                foreach (var s in body.Shapes) _shapeOwners.Remove(s);
                _jitter.Remove(body);
                break;
            case RigidBodyShape shape:
                _shapeOwners.Remove(shape);
                if (c.Body?.Native is { } owner && owner.Shapes.Contains(shape))
                {
                    owner.RemoveShape(shape);
                    ApplyMass(c.Body, force: true);
                }
                break;
        }
        c.Native = null;
    }

    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwners.GetValueOrDefault(shape);

    private static void PlaceStatic(Collider c, JBody body)
    {
        ref readonly var s = ref c.Shape;
        var rot = s.Kind switch
        {
            ShapeKind.Capsule => (s.B - s.A).LengthSquared() > 1e-10f ? MathUtil.FromToRotation(Vector3.UnitY, s.B - s.A) : Quaternion.Identity,
            ShapeKind.Box => s.Rotation,
            _ => Quaternion.Identity,
        };
        body.Position = JitterConvert.ToJ(s.Center);
        body.Orientation = JitterConvert.ToJ(rot);
    }

    /// <summary>The collider's shape in the frame of a body at (<paramref name="bodyPos"/>, <paramref name="bodyRot"/>).</summary>
    private static RigidBodyShape MakeShape(Collider c, Vector3 bodyPos, Quaternion bodyRot, bool centred = false)
    {
        ref readonly var s = ref c.Shape;
        RigidBodyShape shape;
        Quaternion shapeRot;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                shape = new SphereShape(MathF.Max(s.Radius, 1e-3f));
                shapeRot = Quaternion.Identity;
                break;
            case ShapeKind.Box:
                shape = new BoxShape(MathF.Max(s.Half.X * 2, 1e-3f), MathF.Max(s.Half.Y * 2, 1e-3f), MathF.Max(s.Half.Z * 2, 1e-3f));
                shapeRot = s.Rotation;
                break;
            default:
                var axis = s.B - s.A;
                shape = new CapsuleShape(MathF.Max(s.Radius, 1e-3f), MathF.Max(axis.Length(), 1e-3f));
                shapeRot = axis.LengthSquared() > 1e-10f ? MathUtil.FromToRotation(Vector3.UnitY, axis) : Quaternion.Identity;
                break;
        }
        if (centred) return shape;
        var inv = Quaternion.Conjugate(bodyRot);
        var localPos = Vector3.Transform(s.Center - bodyPos, inv);
        var localRot = Quaternion.Normalize(Quaternion.Concatenate(shapeRot, inv));
        if (localPos.LengthSquared() < 1e-10f && MathF.Abs(localRot.W) > 0.999999f) return shape;
        var m = JMatrix.CreateFromQuaternion(JitterConvert.ToJ(localRot));
        return new TransformedShape(shape, JitterConvert.ToJ(localPos), m);
    }

    private static void ApplyMass(Rigidbody rb, bool force = false)
    {
        if (rb.Native is not { } body) return;
        if (!force && rb.AppliedMass == rb.mass) return;
        body.SetMassInertia(MathF.Max(rb.mass, 1e-4f));
        rb.AppliedMass = rb.mass;
    }

    private sealed class LayerFilter(PhysicsWorld world) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ca = world.OwnerOf(a);
            var cb = world.OwnerOf(b);
            if (ca is null || cb is null) return true;
            return world.LayersInteract(ca.GameObject.Layer, cb.GameObject.Layer) && !world.Joined(ca.Body, cb.Body);
        }
    }

    // ---- the step -------------------------------------------------------------------------------

    /// <summary>One fixed step of the world, outside the frame (benchmarks).</summary>
    internal void StepOnce() => Step();

    private void Step()
    {
        var dt = _engine.Time.FixedDeltaTime;
        if (_jitter is not null && HasDynamicBody()) StepDynamics(dt);
        SyncShapes();
        FindContacts();
        Dispatch();
    }

    /// <summary>Brings every collider's world shape (and the grid) up to date with the transforms. Queries see colliders where this last put them.</summary>
    public void SyncTransforms()
    {
        SyncShapes();
    }

    private void SyncShapes()
    {
        var changed = _gridDirty;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var change = c.RefreshShape();
            if (change == ShapeChange.None) continue;
            changed = true;
            if (change == ShapeChange.Reshaped)
            {
                // New size or trigger flag: the dynamics side is rebuilt.
                DetachNative(c);
                AttachNative(c);
            }
            else if (c.Native is JBody staticBody) PlaceStatic(c, staticBody);
        }
        if (changed) RebuildGrid();
    }

    /// <summary>Without a dynamic body nothing can be pushed: the dynamics step is skipped (kinematic bodies catch up when one appears).</summary>
    private bool HasDynamicBody()
    {
        foreach (var rb in _bodies)
            if (!rb.isKinematic) return true;
        return false;
    }

    private void StepDynamics(float dt)
    {
        var jw = _jitter!;
        jw.Gravity = JitterConvert.ToJ(Gravity);
        foreach (var rb in _bodies)
        {
            var body = rb.Native!;
            var t = rb.Transform;
            if (rb.AppliedKinematic != rb.isKinematic || body.MotionType == MotionType.Static)
            {
                body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                rb.AppliedKinematic = rb.isKinematic;
                if (rb.isKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
                else ApplyMass(rb, force: true);
            }
            if (rb.isKinematic)
            {
                if (t.Version != rb.WrittenVersion)
                {
                    // A kinematic body travels to its transform by velocity, so it pushes what is in the way;
                    // a jump is a teleport.
                    var target = t.Position;
                    var delta = target - JitterConvert.ToVector(body.Position);
                    if (delta.LengthSquared() > 4f || dt <= 0) { body.Position = JitterConvert.ToJ(target); body.Velocity = JVector.Zero; }
                    else body.Velocity = JitterConvert.ToJ(delta / dt);
                    var rot = t.Rotation;
                    if (!rb.AppliedRotation.Equals(rot)) { body.Orientation = JitterConvert.ToJ(rot); rb.AppliedRotation = rot; }
                    rb.WrittenVersion = t.Version;
                    rb.KinematicMoving = true;
                }
                else if (rb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.Position = JitterConvert.ToJ(t.Position);
                    rb.KinematicMoving = false;
                }
                rb.PendingForce = rb.PendingTorque = rb.PendingDeltaV = rb.PendingDeltaW = Vector3.Zero;
                continue;
            }
            if (t.Version != rb.WrittenVersion)
            {
                // A dynamic body whose transform was set: a teleport.
                body.Position = JitterConvert.ToJ(t.Position);
                body.Orientation = JitterConvert.ToJ(t.Rotation);
                rb.WrittenVersion = t.Version;
            }
            ApplyMass(rb);
            if (rb.AppliedConstraints != rb.constraints)
            {
                body.AllowedMotion = ToMotionAxes(rb.constraints);
                rb.AppliedConstraints = rb.constraints;
            }
            body.AffectedByGravity = rb.useGravity;
            body.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            var material = FirstMaterial(rb);
            body.Friction = material?.dynamicFriction ?? 0.6f;
            body.Restitution = material?.bounciness ?? 0f;
            var dv = rb.PendingForce * dt + rb.PendingDeltaV;
            var dw = rb.PendingDeltaW;
            if (rb.PendingTorque != Vector3.Zero)
            {
                var invI = body.Data.InverseInertiaWorld;
                var tau = JitterConvert.ToJ(rb.PendingTorque * dt);
                dw += JitterConvert.ToVector(JVector.Transform(tau, invI));
            }
            if (dv != Vector3.Zero) body.Velocity = JitterConvert.ToJ(JitterConvert.ToVector(body.Velocity) + dv);
            if (dw != Vector3.Zero) body.AngularVelocity = JitterConvert.ToJ(JitterConvert.ToVector(body.AngularVelocity) + dw);
            rb.PendingForce = rb.PendingTorque = rb.PendingDeltaV = rb.PendingDeltaW = Vector3.Zero;
        }

        foreach (var j in _joints) SyncJoint(j);
        jw.Step(dt, multiThread: false);

        foreach (var rb in _bodies)
        {
            if (rb.isKinematic) continue;
            var body = rb.Native!;
            var w = JitterConvert.ToVector(body.AngularVelocity);
            var max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) body.AngularVelocity = JitterConvert.ToJ(Vector3.Normalize(w) * max);
            var t = rb.Transform;
            t.SetPositionAndRotation(JitterConvert.ToVector(body.Position), JitterConvert.ToQuaternion(body.Orientation));
            rb.WrittenVersion = t.Version;
        }
    }

    private PhysicsMaterial? FirstMaterial(Rigidbody rb)
    {
        foreach (var c in _colliders)
            if (ReferenceEquals(c.Body, rb) && c.material is { } m) return m;
        return null;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---- grid -------------------------------------------------------------------------------

    private void RebuildGrid()
    {
        _gridDirty = false;
        Array.Fill(_heads, -1);
        _nodeCount = 0;
        _big.Clear();
        var cs = _cellSize;
        var first = true;
        for (var i = 0; i < _colliders.Count; i++)
        {
            ref readonly var s = ref _colliders[i].Shape;
            if (first) { _boundsMin = s.Min; _boundsMax = s.Max; first = false; }
            else { _boundsMin = Vector3.Min(_boundsMin, s.Min); _boundsMax = Vector3.Max(_boundsMax, s.Max); }
            var x0 = Cell(s.Min.X, cs); var x1 = Cell(s.Max.X, cs);
            var z0 = Cell(s.Min.Z, cs); var z1 = Cell(s.Max.Z, cs);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                _big.Add(i);
                continue;
            }
            for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (_nodeCount == _next.Length)
                {
                    Array.Resize(ref _next, _next.Length * 2);
                    Array.Resize(ref _nodeCollider, _nodeCollider.Length * 2);
                }
                var b = Bucket(x, z);
                _nodeCollider[_nodeCount] = i;
                _next[_nodeCount] = _heads[b];
                _heads[b] = _nodeCount++;
            }
        }
    }

    private static int Cell(float v, float cs) => (int)MathF.Floor(v / cs);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (BucketCount - 1));

    private interface IVisitor
    {
        /// <summary>False stops the visit.</summary>
        bool Visit(Collider c);
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var c in _colliders) c.Stamp = 0;
        }
        return _stamp;
    }

    /// <summary>Visits each collider whose bounds meet the box (min, max) once.</summary>
    private bool VisitBox<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IVisitor
    {
        var stamp = NextStamp();
        var cs = _cellSize;
        foreach (var i in _big)
        {
            var c = _colliders[i];
            c.Stamp = stamp;
            if (BoxMeets(c, min, max) && !visitor.Visit(c)) return false;
        }
        var x0 = Cell(MathF.Max(min.X, _boundsMin.X), cs); var x1 = Cell(MathF.Min(max.X, _boundsMax.X), cs);
        var z0 = Cell(MathF.Max(min.Z, _boundsMin.Z), cs); var z1 = Cell(MathF.Min(max.Z, _boundsMax.Z), cs);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            for (var n = _heads[Bucket(x, z)]; n >= 0; n = _next[n])
            {
                var c = _colliders[_nodeCollider[n]];
                if (c.Stamp == stamp) continue;
                c.Stamp = stamp;
                if (BoxMeets(c, min, max) && !visitor.Visit(c)) return false;
            }
        }
        return true;
    }

    private static bool BoxMeets(Collider c, Vector3 min, Vector3 max) =>
        c.Shape.Min.X <= max.X && c.Shape.Max.X >= min.X &&
        c.Shape.Min.Y <= max.Y && c.Shape.Max.Y >= min.Y &&
        c.Shape.Min.Z <= max.Z && c.Shape.Max.Z >= min.Z;

    // ---- contacts -------------------------------------------------------------------------------

    /// <summary>
    /// The one rule for contacts: two colliders on different bodies report when both are enabled on
    /// active objects, their layers interact, they overlap, and at least one of them belongs to a
    /// rigid body (kinematic or not). If either is a trigger they report trigger enter, stay and exit;
    /// if both are solid and one of the bodies is dynamic they report collision enter and exit instead.
    /// </summary>
    private void FindContacts()
    {
        var stamp = ++_pairStamp;
        var finder = new PairFinder { World = this, PairStamp = stamp };
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Every reporting pair has a body side; searching from body colliders finds each pair.
            if (c.Body is null) continue;
            finder.Source = c;
            finder.Probe = c.Shape;
            finder.Grown = c.Shape;
            // Solid contacts rest a hair apart: a small margin still counts them as touching.
            if (!c.isTrigger) Grow(ref finder.Grown, ContactMargin);
            VisitBox(finder.Grown.Min, finder.Grown.Max, ref finder);
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen == stamp) continue;
            _ended.Add(key);
            _events.Add(new ContactEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B));
        }
        foreach (var key in _ended) _pairs.Remove(key);
        _ended.Clear();
    }

    private static void Grow(ref WorldShape s, float m)
    {
        s.Radius += m;
        s.Half += new Vector3(m);
        s.Min -= new Vector3(m);
        s.Max += new Vector3(m);
    }

    private struct PairFinder : IVisitor
    {
        public PhysicsWorld World;
        public Collider Source;
        public WorldShape Probe, Grown;
        public int PairStamp;

        public bool Visit(Collider other)
        {
            var src = Source;
            if (ReferenceEquals(other, src)) return true;
            if (other.Body is not null && ReferenceEquals(other.Body, src.Body)) return true;
            if (ReferenceEquals(other.GameObject, src.GameObject)) return true;
            var trigger = src.isTrigger || other.isTrigger;
            if (!trigger)
            {
                // Solid pairs report collisions only when a dynamic body takes part.
                var dynamicSide = src.Body is { isKinematic: false } || other.Body is { isKinematic: false };
                if (!dynamicSide || World.Joined(src.Body, other.Body)) return true;
            }
            // A pair of two body colliders is found from both sides: keep one.
            if (other.Body is not null && other.Id < src.Id) return true;
            if (!World.LayersInteract(src.GameObject.Layer, other.GameObject.Layer)) return true;
            if (!Geometry.Overlap(trigger ? Probe : Grown, other.Shape)) return true;
            World.MarkPair(src, other, trigger, PairStamp);
            return true;
        }
    }

    private void MarkPair(Collider a, Collider b, bool trigger, int stamp)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        if (existed && pair.Trigger == trigger)
        {
            pair.Seen = stamp;
            if (trigger) _events.Add(new ContactEvent(EventKind.TriggerStay, a, b));
            return;
        }
        if (existed) _events.Add(new ContactEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair.A, pair.B));
        pair = new Pair { A = a, B = b, Seen = stamp, Trigger = trigger };
        _events.Add(new ContactEvent(trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, a, b));
    }

    /// <summary>Calls the behaviours after the whole search, so callbacks that move, disable or destroy colliders see a finished step.</summary>
    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.A, e.B);
            Deliver(e.Kind, e.B, e.A);
        }
        _events.Clear();
    }

    /// <summary>Every enabled behaviour on the collider's object, and on its rigid body's object when that is another one.</summary>
    private void Deliver(EventKind kind, Collider self, Collider other)
    {
        if (!self.GameObject.IsAlive) return;
        Collect(self.GameObject);
        var body = self.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.GameObject, self.GameObject)) Collect(body.GameObject);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: b.OnCollisionEnter(other); break;
                    default: b.OnCollisionExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b.GetType().Name + "." + kind); }
        }
        _receivers.Clear();
    }

    private void Collect(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { IsAlive: true } b) _receivers.Add(b);
    }

    // ---- queries -------------------------------------------------------------------------------

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private void PrepareQuery()
    {
        if (_gridDirty) SyncShapes();
    }

    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(radius, 0f), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along a ray into <paramref name="results"/>, nearest first; returns how many (at most the buffer's length).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, 0f, results, maxDistance, layerMask, triggers);

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, MathF.Max(radius, 0f), results, maxDistance, layerMask, triggers);

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Finite(origin) || !Normalise(ref direction) || _colliders.Count == 0) return false;
        PrepareQuery();
        var v = new NearestCast { Origin = origin, Dir = direction, InvDir = InvOf(direction), Radius = radius, Mask = layerMask, Triggers = HitsTriggers(triggers), Best = MathF.Min(maxDistance, float.MaxValue) };
        TraverseRay(origin, direction, radius, v.Best, ref v);
        if (v.Hit.Collider is null) return false;
        hit = v.Hit;
        return true;
    }

    private int CastAll(Vector3 origin, Vector3 direction, float radius, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Finite(origin) || !Normalise(ref direction) || _colliders.Count == 0 || results.Length == 0) return 0;
        PrepareQuery();
        var buffer = RentHits(results.Length);
        var v = new AllCast { Origin = origin, Dir = direction, InvDir = InvOf(direction), Radius = radius, Mask = layerMask, Triggers = HitsTriggers(triggers), Max = MathF.Min(maxDistance, float.MaxValue), Results = buffer };
        TraverseRay(origin, direction, radius, v.Max, ref v);
        var n = Math.Min(v.Count, results.Length);
        buffer.AsSpan(0, n).CopyTo(results);
        Array.Clear(buffer, 0, n);
        return n;
    }

    private RaycastHit[] _hitBuffer = new RaycastHit[16];

    private RaycastHit[] RentHits(int n)
    {
        if (_hitBuffer.Length < n) _hitBuffer = new RaycastHit[Math.Max(n, _hitBuffer.Length * 2)];
        return _hitBuffer;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Normalise(ref Vector3 d)
    {
        var len = d.Length();
        if (len < 1e-9f || float.IsNaN(len)) return false;
        d /= len;
        return true;
    }

    private interface IRayVisitor : IVisitor
    {
        /// <summary>Distance beyond which nothing can improve the answer.</summary>
        float Limit { get; }
    }

    private struct NearestCast : IRayVisitor
    {
        public Vector3 Origin, Dir, InvDir;
        public float Radius, Best;
        public int Mask;
        public bool Triggers;
        public RaycastHit Hit;
        public readonly float Limit => Best;

        public bool Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers)) return true;
            var grow = new Vector3(Radius);
            if (!Geometry.RayAabb(Origin, InvDir, c.Shape.Min - grow, c.Shape.Max + grow, Best, out _)) return true;
            if (!Geometry.Cast(c.Shape, Origin, Dir, Radius, Best, out var t, out var n)) return true;
            if (t > Best) return true;
            Best = t;
            Hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t - n * Radius };
            return true;
        }
    }

    private struct AllCast : IRayVisitor
    {
        public Vector3 Origin, Dir, InvDir;
        public float Radius, Max;
        public int Mask, Count;
        public bool Triggers;
        public RaycastHit[] Results;
        public readonly float Limit => Max;

        public bool Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers)) return true;
            var grow = new Vector3(Radius);
            if (!Geometry.RayAabb(Origin, InvDir, c.Shape.Min - grow, c.Shape.Max + grow, Max, out _)) return true;
            if (!Geometry.Cast(c.Shape, Origin, Dir, Radius, Max, out var t, out var n)) return true;
            var hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t - n * Radius };
            // Keep the nearest ones, sorted, in the caller's room.
            var i = Count < Results.Length ? Count++ : Results.Length;
            if (i == Results.Length)
            {
                if (t >= Results[i - 1].Distance) return true;
                i--;
            }
            while (i > 0 && Results[i - 1].Distance > t)
            {
                Results[i] = Results[i - 1];
                i--;
            }
            Results[i] = hit;
            return true;
        }
    }

    /// <summary>Walks the grid cells along the ray on the ground plane (widened by the cast radius), nearest first.</summary>
    private void TraverseRay<T>(Vector3 o, Vector3 d, float radius, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        var stamp = NextStamp();
        foreach (var i in _big)
        {
            var c = _colliders[i];
            c.Stamp = stamp;
            visitor.Visit(c);
        }
        // Clip the ray to the colliders' bounds (grown by the radius).
        var min = _boundsMin - new Vector3(radius);
        var max = _boundsMax + new Vector3(radius);
        var inv = new Vector3(SafeInv(d.X), SafeInv(d.Y), SafeInv(d.Z));
        if (!Geometry.RayAabb(o, inv, min, max, maxT, out var tStart)) return;
        var tEnd = MathF.Min(maxT, ExitT(o, inv, min, max));
        var cs = _cellSize;
        var ring = (int)MathF.Ceiling(radius / cs);
        var p = o + d * tStart;
        var cx = Cell(p.X, cs);
        var cz = Cell(p.Z, cs);
        var stepX = d.X > 0 ? 1 : -1;
        var stepZ = d.Z > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-9f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-9f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(d.X) > 1e-9f ? tStart + ((cx + (d.X > 0 ? 1 : 0)) * cs - p.X) / d.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(d.Z) > 1e-9f ? tStart + ((cz + (d.Z > 0 ? 1 : 0)) * cs - p.Z) / d.Z : float.PositiveInfinity;
        var tCell = tStart;
        var slack = (ring + 1) * cs * 1.5f;
        for (var guard = 0; guard < 1 << 20; guard++)
        {
            if (tCell > visitor.Limit + slack) return;
            for (var x = cx - ring; x <= cx + ring; x++)
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                for (var n = _heads[Bucket(x, z)]; n >= 0; n = _next[n])
                {
                    var c = _colliders[_nodeCollider[n]];
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    visitor.Visit(c);
                }
            }
            if (tMaxX < tMaxZ)
            {
                tCell = tMaxX;
                tMaxX += tDeltaX;
                cx += stepX;
            }
            else
            {
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
                cz += stepZ;
            }
            if (tCell > tEnd) return;
        }
    }

    private static Vector3 InvOf(Vector3 d) => new(SafeInv(d.X), SafeInv(d.Y), SafeInv(d.Z));

    private static float SafeInv(float v) => MathF.Abs(v) > 1e-12f ? 1f / v : 1e12f * (v < 0 ? -1 : 1);

    private static float ExitT(Vector3 o, Vector3 inv, Vector3 min, Vector3 max)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmax = Vector3.Max(t1, t2);
        return MathF.Min(MathF.Min(tmax.X, tmax.Y), tmax.Z);
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/>; returns how many (at most the buffer's length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || _colliders.Count == 0 || !Finite(center)) return 0;
        PrepareQuery();
        var buffer = RentColliders(results.Length);
        var v = new SphereOverlap { Mask = layerMask, Triggers = HitsTriggers(triggers), Results = buffer, Limit = results.Length };
        v.Probe = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        v.Probe.ComputeBounds();
        VisitBox(v.Probe.Min, v.Probe.Max, ref v);
        buffer.AsSpan(0, v.Count).CopyTo(results);
        Array.Clear(buffer, 0, v.Count);
        return v.Count;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (_colliders.Count == 0 || !Finite(center)) return false;
        PrepareQuery();
        var buffer = RentColliders(1);
        var v = new SphereOverlap { Mask = layerMask, Triggers = HitsTriggers(triggers), Results = buffer, Limit = 1 };
        v.Probe = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        v.Probe.ComputeBounds();
        VisitBox(v.Probe.Min, v.Probe.Max, ref v);
        buffer[0] = null!;
        return v.Count > 0;
    }

    private Collider[] _colliderBuffer = new Collider[16];

    private Collider[] RentColliders(int n)
    {
        if (_colliderBuffer.Length < n) _colliderBuffer = new Collider[Math.Max(n, _colliderBuffer.Length * 2)];
        return _colliderBuffer;
    }

    private struct SphereOverlap : IVisitor
    {
        public WorldShape Probe;
        public int Mask, Count, Limit;
        public bool Triggers;
        public Collider[] Results;

        public bool Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers) || !Geometry.Overlap(Probe, c.Shape)) return true;
            Results[Count++] = c;
            return Count < Limit;
        }
    }

    // ---- debug view -------------------------------------------------------------------------------

    private static readonly Color SolidColor = new(0.2f, 1f, 0.3f);
    private static readonly Color TriggerColor = new(1f, 0.8f, 0.1f);
    private static readonly Color BodyColor = new(0.3f, 0.7f, 1f);

    private void DrawDebug()
    {
        var draw = _engine.GetModule<DebugDraw>();
        if (draw is null || !draw.IsOn("physics")) return;
        foreach (var c in _colliders)
        {
            var color = c.isTrigger ? TriggerColor : c.Body is { isKinematic: false } ? BodyColor : SolidColor;
            ref readonly var s = ref c.Shape;
            switch (s.Kind)
            {
                case ShapeKind.Sphere:
                    draw.DrawWireSphere(s.Center, s.Radius, color);
                    break;
                case ShapeKind.Box:
                    draw.DrawWireBox(s.Center, s.Half * 2, s.Rotation, color);
                    break;
                default:
                    draw.DrawWireSphere(s.A, s.Radius, color);
                    draw.DrawWireSphere(s.B, s.Radius, color);
                    var axis = s.B - s.A;
                    var side = Vector3.Cross(axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY, Vector3.UnitX);
                    if (side.LengthSquared() < 1e-6f) side = Vector3.UnitZ;
                    side = Vector3.Normalize(side) * s.Radius;
                    var other = Vector3.Normalize(Vector3.Cross(axis.LengthSquared() > 1e-8f ? axis : Vector3.UnitY, side)) * s.Radius;
                    draw.DrawLine(s.A + side, s.B + side, color);
                    draw.DrawLine(s.A - side, s.B - side, color);
                    draw.DrawLine(s.A + other, s.B + other, color);
                    draw.DrawLine(s.A - other, s.B - other, color);
                    break;
            }
        }
    }

    public void Dispose()
    {
        _stepHook.Dispose();
        _drawHook.Dispose();
        _jitter?.Dispose();
        _jitter = null;
    }
}

internal static class JitterConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
