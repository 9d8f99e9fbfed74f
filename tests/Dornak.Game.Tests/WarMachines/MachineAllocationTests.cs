/*
 * Measures the memory a working machine allocates per frame, with its costly features on at once:
 * two guns, splash, a rebound and pooled bullets among forty enemies. Step steers the machine
 * through virtual axes and runs one frame; SteadyAllocation calls it first to warm up and then to
 * measure. A last check on the bullet pool proves that shots were fired.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A machine at work allocates nothing once warm: driving, searching, firing volleys, splashing and knocking back.</summary>
public sealed class MachineAllocationTests : IDisposable
{
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_machine_driving_in_circles_and_firing_with_splash_at_forty_enemies_allocates_nothing_a_frame()
    {
        // As in the yard: the bodies roll through enemies, whose trigger contacts still throw them aside.
        Physics.IgnoreLayerCollision(9, 0);
        // The box is 1 thick and centred at -0.5, so its top lies at height 0, where the enemies
        // stand.
        var ground = new GameObject("Ground") { Layer = 10 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var m = _w.Machine(new Vector3(0, 0.6f, 0), bulletSpeed: 30f);
        var body = InstancingUtil.Instantiate(ContentDatabase.For(_w.Engine).GetTemplate("MachineAPC"), new Vector3(0, 0.6f, 0));
        m.SetView(body.GetComponent<WarMachineView>()!);
        m.rangeSplashParticle = ContentDatabase.For(_w.Engine).GetTemplate("MachineSplash");
        m.stats[Dornak.Features.Attack.Scripts.StatType.Splash].AddModifier(new StatModifier(Dornak.Features.Attack.Scripts.StatType.Splash, 50f, StatModType.Flat, this));
        m.AddShootSource(0.5f);
        m.AddBulletRebound(1, 0.5f);
        // The huge health keeps the enemies alive through the run, so their number stays steady
        // and no deaths disturb the measurement.
        var spawner = _w.E.AddSpawner(Vector3.Zero, new Dornak.Features.Enemies.EnemyStats { maxHealth = 1e9f, currentHealth = 1e9f, damage = 0f, expReward = 1f });
        for (var i = 0; i < 40; i++)
        {
            // Spreads the enemies around the machine: the radius runs from 2.5 (i = 0) to 7 (i =
            // 9) and then repeats.
            var a = i * 2.4f;
            var r = 2.5f + 5f * (i % 10) / 10f;
            _w.E.AddEnemy(spawner, new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        _w.E.StartSystems(behaviour: false);
        m.Activate();
        var frame = 0;
        void Step()
        {
            // A slow circle, so the body steers, the wheels turn and the targets change.
            var a = frame++ * 0.02f;
            InputState.Of(_w.Engine).SetVirtualAxis("Horizontal", MathF.Cos(a) * 0.6f);
            InputState.Of(_w.Engine).SetVirtualAxis("Vertical", MathF.Sin(a) * 0.6f);
            _w.Frame();
        }
        // A full steering circle takes about 314 steps (2π / 0.02), so the warm-up covers nearly
        // two before the 240 measured ones.
        var bytes = SteadyAllocation.Bytes(Step, 240, warmUp: 600);
        Assert.Equal(0, bytes);
        // Without bullets in the pool, zero bytes would only mean that the guns stayed silent.
        Assert.True(m.vehicleView!.weapon!.bulletsPool!.activeObjects.Count + m.vehicleView.weapon.bulletsPool.cachedObjects.Count > 0);
    }
}
