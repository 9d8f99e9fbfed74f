/*
 * Turns damage into a pooled bullet flying from the hero towards a target. Awake builds the pool,
 * Apply launches from it, and OnArrival hurts whatever entity the bullet struck. Calls may
 * overlap, since isApplying is never consulted here.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>Reaper armour: every hit with an attacker sends the damage back to it as a bullet.</summary>
public sealed class DamageReturnAbility : AAbility
{
    [Authored] public Bullet? bulletPrefab;
    [Authored] public float bulletSpeed = 30f;
    [Authored] public Vector3 bulletSpawnOffset = new(0f, 1f, 0f);
    public Pool<Bullet>? bulletsPool;
    private Action<GameObject, float>? _onArrival;

    protected override void Awake()
    {
        // Without a prefab the pool stays null, and Apply then returns null.
        if (bulletPrefab is not null) bulletsPool = new Pool<Bullet>(bulletPrefab);
    }

    public Bullet? Apply(Player hero, Transform target, float damage)
    {
        if (bulletsPool is null || target is null || !target.IsAlive) return null;
        var spawn = hero.Transform.Position + bulletSpawnOffset;
        var flat = target.Position - spawn;
        flat.Y = 0f;
        // Height is dropped, so a hero at the origin and a target at (3, 0, 4) give (0.6, 0, 0.8),
        // or velocity (18, 0, 24) at speed 30. A target directly above or below gives zero,
        // because normalizing a zero vector yields NaN.
        var direction = flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
        var facing = direction == Vector3.Zero ? hero.Transform.Rotation : MathUtil.LookRotation(direction, Vector3.UnitY);
        var bullet = bulletsPool.Get(spawn, facing, InstancingUtil.root);
        _onArrival ??= OnArrival;
        bullet.Init(bulletsPool, target, damage, direction * bulletSpeed, _onArrival, 0, 0f);
        return bullet;
    }

    private static void OnArrival(GameObject struck, float damage)
    {
        if (struck is null || !struck.IsAlive || !struck.TryGetEntity(out var e)) return;
        // The struck entity may differ from the target Apply was given.
        if (e.IsAlive && e.Has<AttackTargetComponent>()) e.Get<AttackTargetComponent>().target?.ApplyDamage(damage, DamageType.Normal, null);
    }

    protected override void OnDestroy()
    {
        if (bulletsPool is null) return;
        foreach (var b in bulletsPool.cachedObjects)
            if (b is { IsAlive: true }) Destroy(b.GameObject);
        // Bullets in flight survive, detached from the abandoned pool; only idle ones are
        // destroyed.
        foreach (var b in bulletsPool.activeObjects)
            if (b is { IsAlive: true }) b.pool = null;
    }
}
