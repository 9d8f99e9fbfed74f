/*
 * Checks how damage and a push spread from a struck enemy to those around it. Two tests call
 * ApplySplash directly, where the struck enemy serves as the centre and takes nothing itself; the
 * last fires a real bullet, so the direct hit and the splash are seen together. The share comes
 * from a flat modifier on the machine's Splash stat, read as a percentage of the hit.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A hit's splash: who takes its share, and the knock-back of the enemies it reaches.</summary>
public sealed class SplashTests : IDisposable
{
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The percentage is added to the stat as a flat amount, so 50 means half of the hit's damage
    /// goes to the neighbours.
    /// </summary>
    private TankController Splashing(float percent)
    {
        var m = _w.Machine();
        m.stats[StatType.Splash].AddModifier(new StatModifier(StatType.Splash, percent, StatModType.Flat, this));
        return m;
    }

    [Fact]
    public void The_others_around_the_struck_enemy_take_the_splash_share_and_the_far_ones_nothing()
    {
        var m = Splashing(50f);
        var spawner = _w.E.AddSpawner(new Vector3(0, 0, 5));
        var struck = _w.E.AddEnemy(spawner, new Vector3(0, 0, 5));
        var near = _w.E.AddEnemy(spawner, new Vector3(2, 0, 5));
        var far = _w.E.AddEnemy(spawner, new Vector3(6, 0, 5));
        // Half of 40 is 20, so the neighbour 2 m away drops from 50 to 30. The one 6 m away lies
        // outside the radius.
        m.ApplySplash(struck.entity, 40f, TankController.SplashRadius);
        // The struck enemy took its hit from the bullet; the splash is for the others.
        Assert.Equal((50f, 30f, 50f), (struck.Health, near.Health, far.Health));
    }

    [Fact]
    public void Enemies_reached_slide_back_from_the_hit_at_3_without_turning_and_slow_ones_stay()
    {
        var m = Splashing(50f);
        var spawner = _w.E.AddSpawner(new Vector3(0, 0, 5));
        var struck = _w.E.AddEnemy(spawner, new Vector3(0, 0, 5));
        var east = _w.E.AddEnemy(spawner, new Vector3(2, 0, 5));
        var north = _w.E.AddEnemy(spawner, new Vector3(0, 0, 8));
        var crawler = _w.E.AddEnemy(spawner, new Vector3(-2, 0, 5));
        // Slow enough to count as immovable: this enemy is as near as the eastern one but must get
        // no push.
        crawler.navMeshAgent!.Speed = 0.4f;
        var facing = east.Transform.Rotation;
        m.ApplySplash(struck.entity, 10f, TankController.SplashRadius);
        // The push points from the struck enemy to the one reached, with a fixed speed of 3.
        // Distance doesn't weaken it: 2 m to the east and 3 m to the north give the same speed.
        Assert.Equal(new Vector3(3, 0, 0), east.navMeshAgent!.Velocity);
        Assert.Equal(new Vector3(0, 0, 3), north.navMeshAgent!.Velocity);
        Assert.Equal(Vector3.Zero, struck.navMeshAgent!.Velocity);
        Assert.Equal(Vector3.Zero, crawler.navMeshAgent!.Velocity);
        _w.Frames(3);
        Assert.True(east.Transform.Position.X > 2f);
        Assert.Equal(facing, east.Transform.Rotation);
    }

    [Theory]
    [InlineData(0f, 35f, 50f)]      // without splash only the enemy struck loses the bullet's 15
    [InlineData(50f, 35f, 42.5f)]   // with 50 percent its neighbour loses half of it
    [InlineData(100f, 35f, 35f)]
    public void A_bullet_hit_splashes_its_neighbours_by_the_splash_share(float splash, float struckLeft, float neighbourLeft)
    {
        var m = Splashing(splash);
        // At this speed a bullet covers 5 m in 0.125 s, so it lands well within the 20 frames.
        m.vehicleView!.weapon!.bulletSpeed = 40f;
        var spawner = _w.E.AddSpawner(new Vector3(0, 0, 5));
        var struck = _w.E.AddEnemy(spawner, new Vector3(0, 0, 5));
        var neighbour = _w.E.AddEnemy(spawner, new Vector3(1.5f, 0, 5));
        _w.E.StartSystems(behaviour: false);
        m.Activate();
        // One volley: the next comes after 0.48 s.
        _w.Frames(20);
        // The bullet takes 15 from the struck enemy's 50. At 50 percent the neighbour loses 7.5,
        // which leaves 42.5.
        Assert.Equal((struckLeft, neighbourLeft), (struck.Health, neighbour.Health));
    }
}
