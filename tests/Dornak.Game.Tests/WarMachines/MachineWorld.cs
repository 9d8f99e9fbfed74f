using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Enemies;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The enemies' world with a war machine: its controller and a body with a gun whose bullets crawl, so each shot can be read off them.</summary>
public sealed class MachineWorld : IDisposable
{
    public EnemyWorld E { get; } = new();
    public Engine Engine => E.Engine;
    public EcsWorld World => E.H.World;

    public TankController Machine(Vector3 at = default, bool mover = false, float bulletSpeed = 0.01f)
    {
        var body = new GameObject("Body");
        body.SetActive(false);
        body.Transform.Position = at;
        var view = body.AddComponent<WarMachineView>();
        var gunObject = new GameObject("Gun");
        gunObject.Transform.SetParent(body.Transform, false);
        gunObject.Transform.LocalPosition = new Vector3(0, 1, 0);
        var gun = gunObject.AddComponent<Weapon>();
        gun.playSound = false;
        gun.bulletSpeed = bulletSpeed;
        var bullet = new GameObject("Bullet");
        bullet.SetActive(false);
        gun.bulletPrefab = bullet.AddComponent<Bullet>();
        gun.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = gunObject.Transform });
        view.weapon = gun;
        if (mover) view.mover = body.AddComponent<ArcadeVehicleController>();
        body.SetActive(true);
        var go = new GameObject("Machine");
        go.SetActive(false);
        go.Transform.Position = at;
        var machine = go.AddComponent<TankController>();
        machine.vehicleView = view;
        machine.ignoreService = true;
        go.SetActive(true);
        return machine;
    }

    /// <summary>A bare target: an entity with an enemy of that priority at <paramref name="at"/>.</summary>
    public Entity Target(Vector3 at, int priority = 0)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        var enemy = go.AddComponent<Enemy>();
        enemy.attackPriority = priority;
        var e = World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, position = at });
        e.Add(new EnemyComponent { enemy = enemy });
        return e;
    }

    /// <summary>The targets the machine's bullets in flight are after, in the order they were fired.</summary>
    public static List<Transform?> Shots(TankController m) =>
        m.vehicleView!.weapon!.bulletsPool?.activeObjects.Select(b => b.target).ToList() ?? [];

    public void Frame() => E.Frame();
    public void Frames(int n) => E.Frames(n);

    public void Dispose() => E.Dispose();
}

/// <summary>Something that takes damage and remembers it.</summary>
public sealed class DamageLog : IDamagable
{
    public readonly List<(float Damage, Dornak.Features.Equipment.Scripts.DamageType Type, IDamagable? Source)> Taken = new();
    public void ApplyDamage(float damage, Dornak.Features.Equipment.Scripts.DamageType damageType, IDamagable? source) => Taken.Add((damage, damageType, source));
}
