/*
 * Checks trigger callbacks, spatial queries and rigid body motion on small scenes. xUnit makes a
 * new instance of a test class for each test case, so a scene has its own TestEngine, held in _t
 * and disposed afterwards. The static helpers create objects without naming an engine, so that
 * field has to be set up first. A test then moves transforms or pushes bodies, advances _t and
 * reads positions, velocities or a ContactLog; most query tests ask without running a frame.
 */
using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>Notes every contact callback as "Enter:Other", "Exit:Other"...</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Counted rather than listed, because the number of stays depends on how many steps run, while
    /// tests compare Events whole and in order.
    /// </summary>
    public int Stays;
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Stays++;
    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);
    protected internal override void OnCollisionEnter(Collider other) => Events.Add("Hit:" + other.Name);
}

public class TriggerTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Has a trigger collider but no Rigidbody, so the pair reports only if the other side brings a
    /// body, as Walker does.
    /// </summary>
    private static GameObject Zone(string name, Vector3 at, float radius = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = true;
        go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>A walker moved by its transform, with a kinematic body so that it reports.</summary>
    private static GameObject Walker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<ContactLog>();
        return go;
    }

    [Fact]
    public void Moving_through_a_trigger_enters_stays_and_exits_once_each_way()
    {
        var zone = Zone("Zone", Vector3.Zero);
        var walker = Walker("Walker", new Vector3(-5, 0, 0));
        _t.Frames(3);
        Assert.Empty(zone.GetComponent<ContactLog>()!.Events);

        // 0.5 from the centre is inside the radius of 1, and 5 is outside; the frames between let
        // the world see each place.
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        _t.Frames(3);
        walker.Transform.Position = new Vector3(5, 0, 0);
        _t.Frames(3);

        Assert.Equal(["Enter:Walker", "Exit:Walker"], zone.GetComponent<ContactLog>()!.Events);
        Assert.Equal(["Enter:Zone", "Exit:Zone"], walker.GetComponent<ContactLog>()!.Events);
        Assert.True(zone.GetComponent<ContactLog>()!.Stays > 0);
    }

    /// <summary>
    /// Each string picks a branch of the switch in the test below, where "destroy collider" is the
    /// default; a new entry without its own case would run as that one.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable collider", "deactivate object", "destroy object", "destroy collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_collider_leaving_the_world_while_inside_raises_exit_on_the_other_side(string how)
    {
        var zone = Zone("Zone", Vector3.Zero);
        var walker = Walker("Walker", new Vector3(0.2f, 0, 0));
        _t.Frames(2);
        var log = zone.GetComponent<ContactLog>()!;
        Assert.Equal(["Enter:Walker"], log.Events);

        switch (how)
        {
            case "disable collider": walker.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case "deactivate object": walker.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(walker); break;
            default: EngineObject.Destroy(walker.GetComponent<CapsuleCollider>()); break;
        }
        _t.Frames(3);
        // Only the zone's log is read, since the walker's may be inactive or destroyed by now.
        Assert.Equal(["Enter:Walker", "Exit:Walker"], log.Events);
    }

    [Fact]
    public void Re_enabling_inside_enters_again_and_ignored_layers_never_report()
    {
        var zone = Zone("Zone", Vector3.Zero);
        var walker = Walker("Walker", new Vector3(0.2f, 0, 0));
        _t.Frames(2);
        var c = walker.GetComponent<CapsuleCollider>()!;
        c.Enabled = false;
        _t.Frames(2);
        c.Enabled = true;
        _t.Frames(2);
        // Turning the collider off ends the contact and turning it on begins a new one, so a
        // second enter follows though the walker never moved.
        Assert.Equal(["Enter:Walker", "Exit:Walker", "Enter:Walker"], zone.GetComponent<ContactLog>()!.Events);

        // The ghost stands well inside the zone, so its layer and the ignored pair must be set
        // before a frame runs and reports it.
        var other = Walker("Ghost", new Vector3(-0.2f, 0, 0));
        other.Layer = 5;
        PhysicsWorld.Of(_t.Engine).IgnoreLayerCollision(0, 5);
        _t.Frames(3);
        Assert.DoesNotContain("Enter:Ghost", zone.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void Two_colliders_without_bodies_never_report()
    {
        var zone = Zone("Zone", Vector3.Zero);
        var post = new GameObject("Post");
        post.AddComponent<BoxCollider>();
        _t.Frames(3);
        Assert.Empty(zone.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var zone = Zone("Zone", Vector3.Zero);
        var root = new GameObject("Car");
        root.AddComponent<Rigidbody>().isKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        // The bumper has the collider and the car above it has the body, so one contact has to
        // reach both logs.
        var child = new GameObject("Bumper");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<SphereCollider>();
        var childLog = child.AddComponent<ContactLog>();
        root.Transform.Position = new Vector3(0.3f, 0, 0);
        _t.Frames(2);
        Assert.Equal(["Enter:Zone"], rootLog.Events);
        Assert.Equal(["Enter:Zone"], childLog.Events);
        // The zone is told once, and of the object that holds the collider, not of the body's
        // object.
        Assert.Equal(["Enter:Bumper"], zone.GetComponent<ContactLog>()!.Events);
    }
}

public class QueryTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Adds no Rigidbody, as queries work on bare colliders. A shape name other than sphere or
    /// capsule gives a box.
    /// </summary>
    private static Collider Place(string name, Vector3 at, int layer, string shape = "box", bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        Collider c = shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The default shapes reach 0.5 from their centre toward the ray, so a target at 10 is hit at
    /// 10 - 0.5 = 9.5.
    /// </summary>
    [Theory]
    [InlineData("box", 9.5f)]
    [InlineData("sphere", 9.5f)]
    [InlineData("capsule", 9.5f)]
    public void Raycast_hits_the_near_face_of_each_shape(string shape, float expected)
    {
        Place("Target", new Vector3(10, 0, 0), 0, shape);
        Assert.True(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100));
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Equal("Target", hit.Collider.Name);
    }

    /// <summary>
    /// The mask holds one bit for each layer: ~0 lets both boxes in and the nearer wins, 1 &lt;&lt;
    /// 3 keeps only Far on layer 3, and 1 &lt;&lt; 4 matches neither.
    /// </summary>
    [Theory]
    [InlineData(~0, true, "Near")]
    [InlineData(1 << 3, true, "Far")]
    [InlineData(1 << 4, false, "")]
    public void Raycast_filters_by_layer_mask(int mask, bool hits, string first)
    {
        Place("Near", new Vector3(5, 0, 0), 0);
        Place("Far", new Vector3(20, 0, 0), 3);
        var got = Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100, mask);
        Assert.Equal(hits, got);
        if (hits) Assert.Equal(first, hit.Collider.Name);
    }

    [Fact]
    public void Raycast_misses_beyond_its_distance_and_triggers_only_when_asked()
    {
        Place("Zone", new Vector3(5, 0, 0), 0, "sphere", trigger: true);
        Place("Wall", new Vector3(30, 0, 0), 0);
        // The wall at 30 is out of reach of a ray of 20, so the answer hangs on the trigger alone.
        Assert.False(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20, ~0, QueryTriggerInteraction.Ignore));
        Assert.True(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
        Assert.False(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100));
        // An origin that is not a number and a direction of zero length count as misses and do not
        // throw.
        Assert.False(Dornak.Platform.Physics.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, 100));
        Assert.False(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100));
    }

    [Fact]
    public void RaycastAll_sorts_nearest_first_and_respects_the_buffer()
    {
        // Placed from far to near, x = 30 down to 5, so creation order is the reverse of distance.
        // The buffer of three must hold the nearest, at 5, 10 and 15, not the first found.
        for (var i = 0; i < 6; i++) Place("B" + i, new Vector3(30 - i * 5, 0, 0), 0);
        Span<RaycastHit> hits = new RaycastHit[3];
        var n = Dornak.Platform.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 100);
        Assert.Equal(3, n);
        Assert.Equal(["B5", "B4", "B3"], new[] { hits[0].Collider.Name, hits[1].Collider.Name, hits[2].Collider.Name });
    }

    [Fact]
    public void Sphere_cast_finds_what_a_thin_ray_slips_past()
    {
        Place("Post", new Vector3(10, 0, 0.9f), 0, "sphere");
        Assert.False(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100));
        Assert.True(Dornak.Platform.Physics.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 100));
        Assert.Equal("Post", hit.Collider.Name);
        // First contact when the centres are radius-sum (1) apart: x = 10 - sqrt(1 - 0.81).
        Assert.Equal(10 - MathF.Sqrt(1 - 0.81f), hit.Distance, 3);
        var box = Place("Crate", new Vector3(0, 0, 10), 0);
        // The line passes 0.9 - 0.5 = 0.4 beside the crate's edge. A sphere of 0.5 touches that
        // edge sqrt(0.25 - 0.16) = 0.3 before its centre reaches the near face at 9.5, hence 9.2.
        Assert.True(Dornak.Platform.Physics.Physics.SphereCast(new Vector3(0.9f, 0, 0), 0.5f, Vector3.UnitZ, out hit, 100));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9.5f - 0.3f, hit.Distance, 2);
    }

    [Fact]
    public void Overlap_and_check_sphere_by_layer_and_shape()
    {
        Place("Box", new Vector3(2, 0, 0), 17);
        Place("Cap", new Vector3(-2, 0, 0), 17, "capsule");
        Place("Far", new Vector3(0, 0, 9), 17, "sphere");
        Place("Other", new Vector3(0, 0, 1), 2, "sphere");
        Span<Collider> found = new Collider[8];
        // 0x20000 is 1 << 17. Box and Cap come within 1.5 of the origin and so inside 1.6; Far is
        // out of reach, and Other is near enough but on layer 2.
        var n = Dornak.Platform.Physics.Physics.OverlapSphere(Vector3.Zero, 1.6f, found, 0x20000);
        Assert.Equal(["Box", "Cap"], found[..n].ToArray().Select(c => c.Name).Order());
        // Other's surface is 1 - 0.5 = 0.5 from the origin, between the two radii tried.
        Assert.True(Dornak.Platform.Physics.Physics.CheckSphere(Vector3.Zero, 0.6f, 1 << 2));
        Assert.False(Dornak.Platform.Physics.Physics.CheckSphere(Vector3.Zero, 0.4f));
    }

    [Fact]
    public void Queries_see_a_moved_collider_after_the_next_step()
    {
        var c = Place("Mover", new Vector3(10, 0, 0), 0, "sphere");
        // This frame settles the collider at its first place, so the checks below show that the
        // old place is given up as well as the new one found.
        _t.Frame();
        c.Transform.Position = new Vector3(-10, 0, 0);
        _t.Frames(2);
        Assert.False(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100));
        Assert.True(Dornak.Platform.Physics.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100));
    }
}

public class BodyTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static Rigidbody Ball(Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Has no Rigidbody, so it stays fixed. As a floor centred at y = -0.5 with height 1 its top is
    /// y = 0, and a ball of radius 0.5 rests at y = 0.5.
    /// </summary>
    private static GameObject Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void A_body_pushed_into_a_wall_stops_at_the_wall()
    {
        Wall(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Wall(new Vector3(5, 1, 0), new Vector3(1, 4, 10));
        var ball = Ball(new Vector3(0, 0.5f, 0));
        // Without spin the ball slides. The wall's near face is at 5 - 0.5 = 4.5, so the ball's
        // centre should stop near 4; the range allows for some give.
        ball.constraints = RigidbodyConstraints.FreezeRotation;
        for (var i = 0; i < 240; i++)
        {
            ball.AddForce(new Vector3(20, 0, 0));
            _t.Frame();
        }
        var x = ball.Transform.Position.X;
        Assert.InRange(x, 3.5f, 4.6f);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.8f);
    }

    [Fact]
    public void Gravity_drops_a_body_onto_the_ground_and_kinematic_bodies_stay_put()
    {
        Wall(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball(new Vector3(0, 5, 0));
        var held = Ball(new Vector3(3, 5, 0));
        held.isKinematic = true;
        _t.Frames(180);
        Assert.InRange(ball.Transform.Position.Y, 0.35f, 0.65f);
        Assert.Equal(5f, held.Transform.Position.Y, 4);
    }

    [Fact]
    public void Drag_constraints_and_the_angular_speed_cap_apply()
    {
        var slow = Ball(new Vector3(0, 10, 0));
        slow.useGravity = false;
        slow.drag = 2f;
        slow.Velocity = new Vector3(10, 0, 0);
        var locked = Ball(new Vector3(0, 10, 10));
        locked.useGravity = false;
        locked.constraints = RigidbodyConstraints.FreezePositionX;
        locked.Velocity = new Vector3(5, 0, 5);
        var spinner = Ball(new Vector3(0, 10, 20));
        spinner.useGravity = false;
        spinner.angularDrag = 0;
        // Set after the spinner was made, so the cap has to reach bodies that already exist. With
        // angular drag at zero, the cap is what brings 50 down to 3.
        PhysicsWorld.Of(_t.Engine).DefaultMaxAngularSpeed = 3f;
        spinner.AngularVelocity = new Vector3(0, 50, 0);
        _t.Frames(60);
        Assert.InRange(slow.Velocity.X, 0.5f, 3f);
        Assert.Equal(0f, locked.Transform.Position.X, 3);
        Assert.True(locked.Transform.Position.Z > 12);
        Assert.InRange(spinner.AngularVelocity.Length(), 2.9f, 3.01f);
    }

    [Fact]
    public void A_sphere_driven_by_angular_velocity_rolls_over_the_ground_by_friction()
    {
        var ground = Wall(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var grip = new PhysicsMaterial(1f);
        ground.GetComponent<BoxCollider>()!.material = grip;
        var ball = Ball(new Vector3(0, 0.5f, 0));
        ball.GameObject.GetComponent<SphereCollider>()!.material = grip;
        PhysicsWorld.Of(_t.Engine).DefaultMaxAngularSpeed = 100f;
        // Each pass closes a fifth of the gap to the target, 2 from rest, so the spin builds up
        // over several frames and is renewed against friction.
        for (var i = 0; i < 120; i++)
        {
            // Spin about world x: rolling carries the ball toward +z at about spin x radius.
            ball.AngularVelocity = Vector3.Lerp(ball.AngularVelocity, new Vector3(10, 0, 0), 0.2f);
            _t.Frame();
        }
        Assert.InRange(ball.Velocity.Z, 3f, 5.5f);
        Assert.InRange(ball.Transform.Position.Z, 3f, 12f);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);

        // Frozen about x and left alone, it stops spinning that way.
        ball.constraints = RigidbodyConstraints.FreezeRotationX;
        _t.Frames(5);
        Assert.Equal(0f, ball.AngularVelocity.X, 2);
    }

    [Theory]
    [InlineData(JointKind.Ball)]
    [InlineData(JointKind.Fixed)]
    public void A_car_body_joined_to_its_rolling_sphere_rides_along(JointKind kind)
    {
        Wall(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var sphere = Ball(new Vector3(0, 0.5f, 0));
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        // Half the height is 0.4, so the box ends 0.1 above the ground and the sphere of radius
        // 0.5 alone carries the pair.
        car.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.8f, 2.4f);
        var carBody = car.AddComponent<Rigidbody>();
        carBody.useGravity = false;
        carBody.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var joint = car.AddComponent<Joint>();
        joint.connectedBody = sphere;
        joint.kind = kind;
        for (var i = 0; i < 120; i++)
        {
            sphere.AddForce(new Vector3(0, 0, 8));
            _t.Frame();
        }
        Assert.True(sphere.Transform.Position.Z > 3f);
        Assert.True(Vector3.Distance(sphere.Transform.Position, car.Transform.Position) < 0.1f);

        // Without the joint the car body stays behind.
        joint.Enabled = false;
        // Box and sphere still overlap, so contact could push the car once the joint is off;
        // clearing its velocity stops it coasting. Gravity is off for the car, so it needs no
        // floor.
        car.GetComponent<BoxCollider>()!.Enabled = false;
        carBody.Velocity = Vector3.Zero;
        var carAt = car.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            sphere.AddForce(new Vector3(0, 0, 8));
            _t.Frame();
        }
        Assert.True(Vector3.Distance(carAt, car.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_dynamic_body_reports_collision_enter_with_the_ground()
    {
        Wall(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball(new Vector3(0, 2, 0));
        var log = ball.GameObject.AddComponent<ContactLog>();
        _t.Frames(120);
        // The whole list is compared, so a ball that left the ground and reported a second hit
        // would fail the test.
        Assert.Equal(["Hit:Wall"], log.Events);
    }
}
