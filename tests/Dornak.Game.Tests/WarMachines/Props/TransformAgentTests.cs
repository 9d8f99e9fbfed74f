/*
 * Checks a mover's speed, travel and turning by calling its Step directly with a fixed time step,
 * so results can be worked out by hand. SetDirection stores the target and the angle to it, and
 * the steps then change speed, heading and position until the target is reached or Stop has braked
 * the mover to rest. The engine fixture is there because the mover lives on a game object. The
 * expected distances are sums over whole steps, so they depend on the step length.
 */
using System.Numerics;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Game.Tests.CoreSupport;

namespace Dornak.Game.Tests.WarMachines.Props;

/// <summary>The kinematic mover, stepped by hand at 50 steps a second.</summary>
public sealed class TransformAgentTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private TransformAgent Agent()
    {
        var go = new GameObject("Mover");
        return go.AddComponent<TransformAgent>();
    }

    private static void Steps(TransformAgent a, int n)
    {
        for (var i = 0; i < n; i++) a.Step(Dt);
    }

    // target direction (x, z), steps, expected speed, expected distance along z, expected direction (x, z)
    public static TheoryData<float, float, int, float, float, float, float> Motion => new()
    {
        // straight ahead from rest: +5 per second up to 3, reached after 0.6 s
        { 0f, 1f, 10, 1f, 0.11f, 0f, 1f },
        { 0f, 1f, 30, 3f, 0.93f, 0f, 1f },
        { 0f, 1f, 80, 3f, 3.93f, 0f, 1f },
        // a half-length target: once turned onto it the agent is capped by its own direction's length
        { 0f, 0.5f, 80, 3f, 3.93f * 0.5f, 0f, 0.5f },
    };

    /// <summary>
    /// Speed is raised before the move in each step. Ten steps run at 0.1, 0.2 up to 1.0, which sum
    /// to 5.5, and times 0.02 s that is 0.11; thirty steps give 46.5 * 0.02 = 0.93, and fifty more
    /// at 3 add 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Motion))]
    public void The_agent_speeds_up_to_its_top_speed_along_the_target(float tx, float tz, int steps, float speed, float distance, float dx, float dz)
    {
        var a = Agent();
        a.SetDirection(new Vector3(tx, 0, tz));
        Steps(a, steps);
        Assert.Equal(speed, a.currentSpeed, 3);
        Assert.Equal(distance, a.Position.Z, 2);
        Assert.Equal(0f, a.Position.X, 4);
        Assert.Equal(new Vector3(dx, 0, dz), a.currentDirection);
        // Velocity is speed times direction, so a half-length direction at speed 3 moves at 1.5.
        Assert.Equal(speed * dz, a.Velocity.Z, 3);
    }

    [Fact]
    public void Stop_at_full_speed_brakes_over_0_6_s_and_travels_about_0_9_further()
    {
        var a = Agent();
        // The two-component form maps its second value to world Z.
        a.SetDirection(new Vector2(0, 1));
        Steps(a, 50);
        var at = a.Position.Z;
        a.Stop();
        Assert.Equal(TransformAgent.AccelerationRoute.Decreasing, a.LinearAccelerationRoute);
        // Braking from 3 at 5 per second takes 30 steps. After 29 a speed of 0.1 is left; two more
        // go one past the end, so rounding can't decide the result. The way is (2.9 + 2.8 + ... +
        // 0.1) * 0.02 = 0.87.
        Steps(a, 29);
        Assert.True(a.IsMoving);
        Steps(a, 2);
        Assert.Equal(0f, a.currentSpeed);
        Assert.False(a.IsMoving);
        Assert.Equal(0.87f, a.Position.Z - at, 2);
        Steps(a, 10);
        Assert.Equal(0.87f, a.Position.Z - at, 2);
    }

    [Fact]
    public void A_quarter_turn_rises_then_falls_in_angular_speed_and_snaps_onto_the_target()
    {
        var a = Agent();
        a.SetDirection(new Vector3(1, 0, 0));
        Assert.Equal(90f, a.startDirectionsAngle, 3);
        Assert.Equal(162f, a.AcceleratedAngle, 3);
        var peak = 0f;
        var steps = 0;
        var lastSpeed = 0f;
        // The step limit turns an endless turn into a failed assertion below instead of a hanging
        // test.
        while (a.IsRotating && steps < 1000)
        {
            var angleBefore = a.DirectionsAngle;
            a.Step(Dt);
            steps++;
            // Braking may not begin before half of the 90 degrees is done, and above 45 the speed
            // must still rise. The final step is left out, since snapping onto the target resets
            // the speed to zero.
            if (a.IsRotating && a.currentAngularSpeed < lastSpeed)
                Assert.True(angleBefore <= 45f, $"braking began at {angleBefore} degrees");
            if (a.IsRotating && angleBefore > 45f) Assert.True(a.currentAngularSpeed > lastSpeed);
            peak = MathF.Max(peak, a.currentAngularSpeed);
            lastSpeed = a.currentAngularSpeed;
        }
        Assert.False(a.IsRotating);
        Assert.Equal(new Vector3(1, 0, 0), a.currentDirection);
        Assert.Equal(0f, a.currentAngularSpeed);
        Assert.InRange(peak, 90f, 100f);
        Assert.Equal(1f, a.Transform.Forward.X, 3);
    }

    // Braking in whole steps used to run the angular speed out short of the target, and the turn never finished.
    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(179f)]
    public void Every_turn_arrives_at_its_target(float degrees)
    {
        var a = Agent();
        // The angle is measured from +Z, the mover's starting direction, towards +X.
        var r = degrees * MathF.PI / 180f;
        var target = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        a.SetDirection(target);
        // Ten seconds, ample for the widest turn; the target is then compared exactly because the
        // turn ends by snapping onto it.
        Steps(a, 500);
        Assert.False(a.IsRotating);
        Assert.Equal(target, a.currentDirection);
        Assert.Equal(0f, a.currentAngularSpeed);
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 1f)]      // longer than 1: scaled to length 1
    [InlineData(0.3f, 0f, 0.3f, 0f)]  // shorter: kept
    public void A_set_direction_is_at_most_of_length_1(float x, float z, float ex, float ez)
    {
        var a = Agent();
        a.SetDirection(new Vector3(x, 0, z));
        Assert.Equal(new Vector3(ex, 0, ez), a.targetDirection);
    }

    [Fact]
    public void The_same_direction_again_keeps_the_start_angle_and_warp_places_the_object()
    {
        var a = Agent();
        a.SetDirection(new Vector3(1, 0, 0));
        Steps(a, 20);
        // Repeated in mid-turn, when the angle left is already below 90. Measuring afresh would
        // shift the halfway point that separates speeding up from braking.
        a.SetDirection(new Vector3(1, 0, 0));
        Assert.Equal(90f, a.startDirectionsAngle, 3);
        a.Warp(new Vector3(5, 0, 7));
        Assert.Equal(new Vector3(5, 0, 7), a.Position);
        // A mover on no game object must still answer these two without throwing.
        Assert.False(new TransformAgent().IsTargetExist);
        Assert.Equal(0f, new TransformAgent().DirectionsAngle);
    }
}
