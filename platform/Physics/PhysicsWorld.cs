using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dornak.Platform.Physics;

/// <summary>
/// The colliders and rigid bodies of one engine, stepped in the fixed step. Overlaps, trigger
/// contacts and queries are answered from our own shape tests over a grid; the rigid-body dynamics
/// (contacts, friction, integration) run in Jitter2, whose types stay inside this class.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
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

    private JWorld? _jitter;
    private JitterRoom? _room;
    private readonly Dictionary<JBody, Collider> _staticOwners = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>
    /// Whether the dynamics get their collections' room ahead (see <see cref="JitterRoom"/>). Off only in tests that
    /// compare a world without it; set before the first rigid body.
    /// </summary>
    internal bool MakesRoom { get; set; } = true;

    /// <summary>What the dynamics' free-node stack takes without growing (tests).</summary>
    internal int FreeNodeRoom => _room?.FreeNodeRoom ?? 0;

    /// <summary>Slots the dynamics walk each step to find the pairs they test (tests).</summary>
    internal int PairTableSlots => _jitter is null ? 0 : PairTable.SlotsOf(_jitter.DynamicTree);

    /// <summary>Times the pairs moved between the small table and the library's (tests).</summary>
    internal int PairTableMoves => _room?.PairMoves ?? 0;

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
        _room?.BodyMade(body);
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
            // Contacts are solved in an order of their own, not in the order the broad phase met them: that order
            // follows a hash seeded anew in every process, so the same play could end otherwise from one run to the next.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _jitter.BroadPhaseFilter = new LayerFilter(this);
        if (MakesRoom) _room = new JitterRoom(_jitter);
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
            _room?.NodesAdded();
            _shapeOwners[shape] = c;
            ApplyMass(rb, force: true);
        }
        else
        {
            var size = ShapeSize.Of(c);
            JBody fixedBody;
            RigidBodyShape shape;
            if (c.Parked is { } parked && parked.IsValid && ReferenceEquals(parked.World, _jitter) && c.ParkedShape is { } kept && c.ParkedSize == size)
            {
                // The body and shape this collider had before it was switched off: a pooled enemy coming back makes none.
                fixedBody = parked;
                shape = kept;
            }
            else
            {
                DropParked(c);
                fixedBody = _jitter.CreateRigidBody();
                _room?.BodyMade(fixedBody);
                shape = MakeShape(c, Vector3.Zero, Quaternion.Identity, centred: true);
            }
            c.Parked = null;
            c.ParkedShape = null;
            fixedBody.AddShape(shape);
            _room?.NodesAdded();
            _shapeOwners[shape] = c;
            fixedBody.MotionType = MotionType.Static;
            PlaceStatic(c, fixedBody);
            c.StaticStale = false;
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
                if (body.Shapes.Count == 1 && c.IsAlive)
                {
                    // Kept, empty, for the collider's next enabling (pooled enemies are switched off and on all the
                    // time); an empty body touches nothing.
                    var shape = body.Shapes[0];
                    body.RemoveShape(shape);
                    c.Parked = body;
                    c.ParkedShape = shape;
                    c.ParkedSize = ShapeSize.Of(c);
                }
                else _jitter.Remove(body);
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

    /// <summary>Bodies in the dynamics, kept ones included (tests).</summary>
    internal int NativeBodyCount => _jitter?.RigidBodies.Count ?? 0;

    /// <summary>A destroyed collider's kept body leaves the dynamics.</summary>
    internal void Forget(Collider c) => DropParked(c);

    private void DropParked(Collider c)
    {
        if (c.Parked is { IsValid: true } parked && _jitter is not null && ReferenceEquals(parked.World, _jitter)) _jitter.Remove(parked);
        c.Parked = null;
        c.ParkedShape = null;
    }

    /// <summary>What a static collider's shape is made from (see MakeShape): the same size makes the same shape.</summary>
    internal readonly record struct ShapeSize(ShapeKind Kind, float A, float B, float C)
    {
        public static ShapeSize Of(Collider c)
        {
            ref readonly var s = ref c.Shape;
            return s.Kind switch
            {
                ShapeKind.Sphere => new(s.Kind, MathF.Max(s.Radius, 1e-3f), 0f, 0f),
                ShapeKind.Box => new(s.Kind, MathF.Max(s.Half.X * 2, 1e-3f), MathF.Max(s.Half.Y * 2, 1e-3f), MathF.Max(s.Half.Z * 2, 1e-3f)),
                _ => new(s.Kind, MathF.Max(s.Radius, 1e-3f), MathF.Max((s.B - s.A).Length(), 1e-3f), 0f),
            };
        }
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
        var moved = false;
        var dynamicMask = _jitter is null ? 0u : DynamicLayerMask();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var change = c.RefreshShape();
            if (change == ShapeChange.None)
            {
                // Unmoved but left behind while nothing could meet it (or its layer changed): a dynamic body now can.
                if (c.StaticStale && c.Native is JBody stale) PlaceOrDefer(c, stale, dynamicMask);
                continue;
            }
            moved = true;
            if (change == ShapeChange.Reshaped)
            {
                // New size or trigger flag: the dynamics side is rebuilt.
                DetachNative(c);
                AttachNative(c);
            }
            else if (c.Native is JBody staticBody) PlaceOrDefer(c, staticBody, dynamicMask);
        }
        // A collider that joined or left moves others' indices: the grid is filed anew then.
        if (_gridDirty) RebuildGrid();
        else if (moved) Refile();
    }

    // Moving a static body in the dynamics re-inserts it in their tree, which with a crowd of moving enemies was most of
    // the physics step. Only a dynamic body can touch a static one (queries and triggers use the shapes above, not the
    // dynamics), so a static on a layer that no dynamic body meets is placed when one can meet it, not at every move.
    private void PlaceOrDefer(Collider c, JBody staticBody, uint dynamicMask)
    {
        if ((dynamicMask & (1u << c.Layer)) != 0)
        {
            PlaceStatic(c, staticBody);
            c.StaticStale = false;
        }
        else c.StaticStale = true;
    }

    /// <summary>The layers that some solid collider of a dynamic (not kinematic) body meets.</summary>
    private uint DynamicLayerMask()
    {
        var mask = 0u;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is { isKinematic: false } && !c.isTrigger) mask |= _matrix[c.Layer];
        }
        return mask;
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
        _room?.BeforeStep();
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
