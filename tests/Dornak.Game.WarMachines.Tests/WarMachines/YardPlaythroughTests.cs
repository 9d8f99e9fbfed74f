using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The machine yard booted headless and played: picking machines with keys 1 to 3, driving by keys and by
/// dragging the floating joystick, the turret firing at enemies in its ring with splash, enemies run over
/// jumping aside, and crates breaking.
/// </summary>
public sealed class YardPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("yard", new BootOptions { Scene = "Vehicles" });
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private readonly VehicleYard _yard;

    public YardPlaythroughTests()
    {
        Assert.Null(_game.Start());
        _game.RunFrames(30);
        _yard = GameObject.FindObjectOfType<VehicleYard>()!;
    }

    public void Dispose() => _game.Dispose();

    private TankController Machine(int n) => _yard.machines[n - 1]!;

    private void Hold(Key key, int frames)
    {
        Input.SetKeyRaw(key, true);
        _game.RunFrames(frames);
        Input.SetKeyRaw(key, false);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void Keys_1_2_3_pick_the_machine_that_drives_and_that_every_enemy_targets()
    {
        Assert.Equal(Machine(1), _yard.Driven);
        Assert.Equal(Machine(1), Service<IPlayer>.Get());
        Assert.Equal(Machine(1), Service<TankController>.Get());
        Assert.Equal(["APC Body", "Jeep Body", "Tank Body"], _yard.machines.Select(m => m!.vehicleView!.Name));
        foreach (var (key, n) in new[] { (Key.Alpha2, 2), (Key.Alpha3, 3), (Key.Alpha1, 1) })
        {
            _game.Press(key, 5);
            Assert.Equal(Machine(n), _yard.Driven);
            Assert.Equal(Machine(n), Service<IPlayer>.Get());
            Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(i == n, Machine(i).IsActive));
            // Each machine carries the yard's splash and its own body.
            Assert.Equal(50f, Machine(n).stats.Value(StatType.Splash));
        }
        // The one left standing does not move when the keys drive another.
        var parked = Flat(Machine(2).vehicleView!.Transform.Position);
        Hold(Key.W, 60);
        Assert.InRange(Vector3.Distance(parked, Flat(Machine(2).vehicleView!.Transform.Position)), 0f, 0.05f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_machine_drives_by_the_keys_and_turns_onto_them(int n)
    {
        _game.Press(Key.Alpha1 + (n - 1), 5);
        var m = Machine(n);
        var start = Flat(m.Transform.Position);
        Hold(Key.W, 60);
        var afterW = Flat(m.Transform.Position);
        Assert.True(afterW.Z - start.Z > 3f, $"W drove it to {afterW}");
        Assert.InRange(MathF.Abs(afterW.X - start.X), 0f, 0.5f);
        // D from where it stands turns it east and drives it there.
        _game.RunFrames(240);
        Hold(Key.D, 150);
        var afterD = Flat(m.Transform.Position);
        Assert.True(afterD.X - afterW.X > 3f, $"D drove it to {afterD}");
        Assert.InRange(m.vehicleView!.mover!.Heading() * 180f / MathF.PI, 75f, 105f);
        // The controller, its ring and its health bar follow the body; the camera follows the controller.
        Assert.InRange(Vector3.Distance(Flat(m.vehicleView.Transform.Position), afterD), 0f, 0.3f);
        var camera = GameObject.Find("Main Camera")!.Transform.Position;
        Assert.InRange(Vector3.Distance(Flat(camera - _yard.cameraOffset), afterD), 0f, 4f);
    }

    [Fact]
    public void Dragging_the_floating_joystick_drives_the_machine_that_way()
    {
        var m = Machine(1);
        var start = Flat(m.Transform.Position);
        // Press on the ground and drag to the left: the stick points west.
        Input.SetMouseRaw(new Vector2(640, 300));
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        _game.RunFrames(2);
        for (var x = 640; x >= 520; x -= 20)
        {
            Input.SetMouseRaw(new Vector2(x, 300));
            _game.RunFrames(1);
        }
        _game.RunFrames(150);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        _game.RunFrames(10);
        var after = Flat(m.Transform.Position);
        Assert.True(start.X - after.X > 3f, $"the drag drove it to {after}");
        Assert.InRange(m.vehicleView!.mover!.Heading() * 180f / MathF.PI, -105f, -75f);
        // Released, the stick gives nothing.
        Assert.Equal((0f, 0f), (m.vehicleView.mover.horizontalInput, m.vehicleView.mover.verticalInput));
    }

    [Fact]
    public void The_turret_turns_to_enemies_in_its_ring_fires_and_its_splash_hurts_and_knocks_back_their_neighbours()
    {
        var m = Machine(1);
        var gun = m.vehicleView!.weapon!;
        Assert.Equal(5, _yard.FillRing(5, 4f, 5f, 100000f));
        var ring = GameObject.FindObjectsOfType<Enemy>().Where(e => e.Health > 50000f).ToList();
        var damaged = new HashSet<Enemy>();
        var moved = new HashSet<Enemy>();
        foreach (var e in ring) e.onEnemyDamaged += (enemy, _) => damaged.Add(enemy);
        var fired = 0;
        for (var f = 0; f < 120; f++)
        {
            var before = ring.Select(e => e.navMeshAgent!.Velocity).ToList();
            _game.RunFrames(1);
            fired = Math.Max(fired, gun.bulletsPool?.activeObjects.Count ?? 0);
            // A knock-back sets an agent's velocity to 3 straight away from the hit.
            for (var i = 0; i < ring.Count; i++)
                if (MathF.Abs(ring[i].navMeshAgent!.Velocity.Length() - 3f) < 0.05f && before[i] != ring[i].navMeshAgent!.Velocity) moved.Add(ring[i]);
        }
        Assert.True(fired > 0);
        // Two seconds of volleys: about four bullets, but splash reaches more enemies than that.
        Assert.True(damaged.Count >= 3, $"{damaged.Count} enemies were hurt");
        Assert.NotEmpty(moved);
        // The gun points at one of them, on the level.
        var f0 = gun.Transform.Forward;
        Assert.Equal(0f, f0.Y, 3);
        Assert.Contains(ring, e => Vector3.Dot(Vector3.Normalize(Flat(e.Transform.Position - gun.Transform.Position)), f0) > 0.9f);
        // The enemies fight back: the machine is what they target.
        _game.RunFrames(300);
        Assert.True(m.CurrentHealth < 600f);
    }

    [Fact]
    public void Enemies_in_the_way_jump_aside_and_crates_in_the_way_break()
    {
        var m = Machine(1);
        var at = Flat(m.Transform.Position);
        // The crate north of the APC, and an enemy put on its way just short of it.
        var crate = GameObject.FindObjectsOfType<DestroyOnTouch>().OrderBy(c => Vector3.Distance(Flat(c.Transform.Position), at + new Vector3(0, 0, 10))).First();
        Assert.False(crate.IsBroken);
        Assert.Equal(1, _yard.FillRing(1, 6f, 6.01f, 100000f));
        var enemy = GameObject.FindObjectsOfType<Enemy>().Single(e => e.Health > 50000f);
        enemy.navMeshAgent!.Warp(at + new Vector3(0.3f, 0, 5f));
        enemy.navMeshAgent.Speed = 0f;
        Hold(Key.W, 90);
        Assert.True(crate.IsBroken, $"the crate at {crate.Transform.Position} still stands; the machine reached {m.Transform.Position}");
        Assert.False(crate.original!.ActiveSelf);
        Assert.True(crate.destroyed!.ActiveSelf);
        // Thrown aside to the right of the path, unharmed by the throw.
        Assert.True(enemy.Transform.Position.X - at.X > 1.5f, $"the enemy stands at {enemy.Transform.Position}");
        Assert.InRange(enemy.Transform.Position.Y, -0.05f, 0.05f);
    }
}
