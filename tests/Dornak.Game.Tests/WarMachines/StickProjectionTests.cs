using System.Numerics;
using Dornak.Features.WarMachines;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>How the stick becomes steering and throttle against the body's heading.</summary>
public sealed class StickProjectionTests
{
    [Theory]
    // heading (degrees clockwise from world north), the stick's x (east) and y (north) -> steering, throttle
    [InlineData(0f, 0f, 1f, 0f, 1f)]                 // straight ahead: no steering, the stick's length
    [InlineData(0f, 0f, 0.4f, 0f, 0.4f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]                 // 90 degrees right: steering only, no throttle until the body has turned
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f, 0f)]
    [InlineData(0f, 0.866f, -0.5f, 0.866f, 1f)]      // 120 degrees off: full deflection forward, steering toward the stick
    [InlineData(0f, 0.5196f, -0.3f, 0.52f, 0.6f)]
    [InlineData(0f, 0.6561f, -0.7547f, 0.656f, 1f)]  // 139 degrees off: still forward
    [InlineData(0f, 0.342f, -0.9397f, 0.342f, -0.94f)] // 160 degrees off: reverse with length x cos 160
    [InlineData(0f, 0.171f, -0.4698f, 0.171f, -0.47f)]
    [InlineData(0f, 0f, -1f, 0f, -1f)]
    [InlineData(90f, 1f, 0f, 0f, 1f)]                // a body heading east, the stick east
    [InlineData(90f, -0.8f, 0f, 0f, -0.8f)]          // heading east, stick west: reverse
    [InlineData(-45f, 0f, 1f, 0.707f, 1f)]           // heading north-west, stick north: steer right, drive
    public void The_stick_is_read_against_the_heading(float heading, float x, float y, float steering, float throttle)
    {
        var (h, v) = ArcadeVehicleController.ProjectStick(new Vector2(x, y), heading * MathF.PI / 180f);
        Assert.Equal(steering, h, 2);
        Assert.Equal(throttle, v, 2);
    }

    [Theory]
    [InlineData(0f, 0.8f, 1.6f, 0.8f)]     // at standstill the engine runs at the lowest pitch
    [InlineData(5f, 0.8f, 1.6f, 1.2f)]
    [InlineData(-5f, 0.8f, 1.6f, 1.2f)]    // reversing counts as much as driving forward
    [InlineData(10f, 0.8f, 1.6f, 1.6f)]
    [InlineData(25f, 0.8f, 1.6f, 1.6f)]    // beyond the top speed it stays at the highest
    public void The_engine_pitch_follows_the_forward_speed_up_to_the_top_speed(float speed, float min, float max, float expected) =>
        Assert.Equal(expected, ArcadeVehicleController.EnginePitch(min, max, speed, 10f), 4);

    [Theory]
    // The enemy on the vehicle's right lands right and ahead along the sphere's motion; on the left, left.
    [InlineData(2f, 1f, 0f, 0f, 5f, 2f, 2f, 0f, 2f)]
    [InlineData(-2f, 1f, 0f, 0f, 5f, 2f, -2f, 0f, 2f)]
    [InlineData(0f, 1f, 0f, 0f, 5f, 3f, 3f, 0f, 3f)]        // straight ahead counts as the right
    [InlineData(2f, 1f, 0f, 0f, 0f, 2f, 2f, 0f, 0f)]        // a vehicle at rest throws it straight aside
    public void A_run_over_enemy_jumps_aside_and_ahead(float enemyX, float rightX, float rightZ, float vx, float vz, float distance,
        float landX, float landY, float landZ)
    {
        // The body's origin rides 0.6 above the ground: the enemy lands on the ground it stood on.
        var at = ArcadeVehicleController.LandingPoint(new Vector3(0, 0.6f, 0), new Vector3(rightX, 0, rightZ), new Vector3(vx, 0, vz),
            new Vector3(enemyX, 0, 1f), distance);
        Assert.Equal(new Vector3(landX, landY, landZ), at);
    }
}
