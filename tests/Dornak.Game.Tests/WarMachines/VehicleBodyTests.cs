/*
 * Drives machine bodies from the content database through the physics of a HeroWorld. Body lays
 * the ground, places a machine on it and lets it settle; each test then feeds stick input frame by
 * frame and checks ranges for speed, position and heading, since the motion is simulated. Input is
 * given again before each frame while driving, and releasing the stick is a call with a zero
 * vector.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The shipped machine bodies on flat ground: driving, steering toward the stick, stopping, and running enemies over.</summary>
public sealed class VehicleBodyTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Adds a ground of its own on every call, so a test that needs a second machine instantiates
    /// that one directly.
    /// </summary>
    private ArcadeVehicleController Body(string template)
    {
        var ground = new GameObject("Ground") { Layer = 10 };
        // The box is 1 high and centred at -0.5, which puts its top at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var go = InstancingUtil.Instantiate(ContentDatabase.For(_w.Engine).GetTemplate(template), new Vector3(0, 0.6f, 0));
        var mover = go.GetComponent<ArcadeVehicleController>()!;
        mover.MaxSpeed = 10f;
        // Lets the body come to rest on the ground before a test measures it.
        _w.Frames(10);
        return mover;
    }

    /// <summary>
    /// Heading returns radians; the expected values are in degrees, clockwise from +Z, so the stick
    /// (0.7, -0.7) means 135.
    /// </summary>
    private static float HeadingDegrees(ArcadeVehicleController m) => m.Heading() * 180f / MathF.PI;

    [Theory]
    [InlineData("MachineAPC")]
    [InlineData("MachineJeep")]
    [InlineData("MachineTank")]
    public void A_body_drives_toward_its_heading_up_to_its_top_speed(string template)
    {
        var m = Body(template);
        for (var i = 0; i < 180; i++)
        {
            m.SetInput(new Vector2(0, 1));
            _w.Frame();
        }
        // The upper bound leaves half a unit above the MaxSpeed of 10 set in Body.
        Assert.InRange(m.rb!.Velocity.Z, 6f, 10.5f);
        Assert.InRange(m.Transform.Position.Z, 10f, 30f);
        Assert.InRange(MathF.Abs(m.Transform.Position.X), 0f, 0.5f);
        Assert.InRange(MathF.Abs(HeadingDegrees(m)), 0f, 2f);
    }

    [Theory]
    // From a standstill with the stick exactly across the heading (the D and A keys): it turns, then drives.
    [InlineData("MachineAPC", 1f, 0f, 90f)]
    [InlineData("MachineJeep", -1f, 0f, -90f)]
    [InlineData("MachineTank", 0.7f, -0.7f, 135f)]
    public void A_body_turns_onto_the_stick_and_holds_it(string template, float x, float y, float heading)
    {
        var m = Body(template);
        for (var i = 0; i < 300; i++)
        {
            m.SetInput(new Vector2(x, y));
            _w.Frame();
        }
        // Compared as an angle difference, so a heading reported as -225 still matches 135.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(HeadingDegrees(m), heading)), 0f, 10f);
        var v = m.rb!.Velocity;
        // The dot product of two unit directions on the ground: 0.95 allows about 18 degrees
        // between travel and stick, and 1.01 leaves room for rounding.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), Vector3.Normalize(new Vector3(x, 0, y))), 0.95f, 1.01f);
    }

    [Fact]
    public void Releasing_the_stick_zeroes_both_inputs_freezes_the_sphere_about_x_and_lets_it_coast_to_a_stop()
    {
        var m = Body("MachineAPC");
        for (var i = 0; i < 120; i++)
        {
            m.SetInput(new Vector2(0, 1));
            _w.Frame();
        }
        m.SetInput(Vector2.Zero);
        // Read with no frame in between, so SetInput itself has to change the inputs and the
        // constraints.
        Assert.Equal((0f, 0f, RigidbodyConstraints.FreezeRotationX), (m.horizontalInput, m.verticalInput, m.rb!.constraints));
        var heading = HeadingDegrees(m);
        _w.Frames(600);
        Assert.InRange(m.rb.Velocity.Length(), 0f, 0.3f);
        // No steering once it has stopped.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(HeadingDegrees(m), heading)), 0f, 1f);
    }

    [Fact]
    public void An_enemy_run_into_jumps_aside_unharmed_and_anything_else_stays()
    {
        var m = Body("MachineAPC");
        // The tag is the only difference in how the two obstacles are built; both get the same
        // capsule.
        GameObject Standing(string tag, float x)
        {
            var go = new GameObject(tag) { Tag = tag };
            go.Transform.Position = new Vector3(x, 0, 8);
            go.AddComponent<CapsuleCollider>().radius = 0.3f;
            return go;
        }
        var enemy = Standing("Enemy", 0.5f);
        var villager = Standing("Walker", -20f);
        // Moved into the lane, slightly left of the centre line and beyond the enemy at z = 8.
        villager.Transform.Position = new Vector3(-0.5f, 0, 14);
        for (var i = 0; i < 150; i++)
        {
            m.SetInput(new Vector2(0, 1));
            _w.Frame();
        }
        Assert.InRange(MathF.Abs(enemy.Transform.Position.X), 1.8f, 3.5f);
        // The enemy stood right of the centre line at x = 0.5, so it must land on the right.
        Assert.True(enemy.Transform.Position.X > 0f);
        Assert.Equal(new Vector3(-0.5f, 0, 14), villager.Transform.Position);
    }

    [Fact]
    public void Each_body_rewrites_a_friction_material_of_its_own_so_machines_do_not_steer_each_others_grip()
    {
        var a = Body("MachineAPC");
        // Placed 10 to the side on the ground the first body brought along.
        var b = InstancingUtil.Instantiate(ContentDatabase.For(_w.Engine).GetTemplate("MachineAPC"), new Vector3(10, 0.6f, 0)).GetComponent<ArcadeVehicleController>()!;
        _w.Frames(2);
        Assert.NotSame(a.frictionMaterial, b.frictionMaterial);
        // The collider must hold this very material, or rewriting its friction would not reach the
        // contact.
        Assert.Same(a.frictionMaterial, a.rb!.GetComponent<SphereCollider>()!.material);
        // Taken before any input; afterwards only the first machine is steered, so this value must
        // still hold for the second.
        var resting = b.frictionMaterial!.dynamicFriction;
        for (var i = 0; i < 60; i++)
        {
            a.SetInput(new Vector2(1, 0.2f));
            _w.Frame();
        }
        Assert.NotEqual(resting, a.frictionMaterial!.dynamicFriction);
        Assert.Equal(resting, b.frictionMaterial.dynamicFriction);
    }
}
