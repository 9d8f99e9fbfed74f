using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Hero;

/// <summary>
/// The hero's target choice: enemies after the hero beat a resource target while the player is not steering;
/// a locked target in reach stops the hero and the attack cycle runs, one out of reach is walked to, one
/// beyond both the attack and the lock radius is dropped. Also the target queries of instruments and effects.
/// </summary>
public sealed partial class PlayerSystem
{
    public const int MaxNearby = 4;

    private EcsFilter _attackTargets = null!;
    private EcsFilter _enemies = null!;
    private EcsFilter _enemiesWithTarget = null!;
    private EcsPool<AttackTargetComponent> _targetPool = null!;
    private Player? _armedHero;

    private void InitTargeting()
    {
        _attackTargets = _world.Filter<AttackTargetComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _enemies = _world.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _enemiesWithTarget = _world.Filter<AttackTargetComponent>().With<HasTargetMarker>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _targetPool = _world.GetPool<AttackTargetComponent>();
    }

    private void Targeting(ref PlayerComponent pc)
    {
        var p = pc.player;
        if (!ReferenceEquals(_armedHero, p))
        {
            // The queries are the hero's from the first frame the system sees it.
            p.getEnemies = GetEnemiesNearby;
            p.getChain = GetChain;
            p.getEnemiesInRadius = GetEnemiesInRadius;
            if (_armedHero is not null) _armedHero.Attacked -= StrikeBareHanded;
            p.Attacked += StrikeBareHanded;
            _armedHero = p;
        }
        p.isUnderAttack = !_enemiesWithTarget.IsEmpty;
        var standing = p.direction.LengthSquared() < 1e-10f;
        if (!_enemiesWithTarget.IsEmpty && standing && (!p.target.IsAlive || p.target.Has<ResourceComponent>()))
            FindClosestTarget(_enemiesWithTarget, pc);

        if (p.targetMode == TargetMode.Locked)
        {
            if (!p.target.IsAlive || p.target.Has<DisabledTargetMarker>() || !p.target.Has<AttackTargetComponent>())
            {
                p.targetMode = TargetMode.Looking;
                return;
            }
            ref var t = ref p.target.Get<AttackTargetComponent>();
            if (t.transform is null || !t.transform.IsAlive) return;
            var d = p.Transform.Position.FastDistance(t.transform.Position);
            var a = p.GetStatValue(StatType.AttackRadius);
            var agent = p.navMeshAgent;
            var onMesh = agent is { IsOnNavMesh: true };
            if (d > a * a && d > pc.lockRadius * pc.lockRadius)
            {
                DropTarget(pc);
                return;
            }
            if (d <= a * a && onMesh)
            {
                p.attackState = 1;
                agent!.ResetPath();
            }
            else if (d > a * a && p.canMove && p.attackState != 1 && onMesh)
            {
                SetState(pc, 1);
                agent!.SetDestination(t.transform.Position);
            }
        }
        else FindClosestTarget(_attackTargets, pc);
    }

    /// <summary>
    /// Until the hero holds instruments, each hit of its attack cycle lands its <c>Attack</c> stat as plain
    /// damage on the target. Instruments take this over when they strike.
    /// </summary>
    private void StrikeBareHanded(Entity target)
    {
        if (_armedHero is null || !target.IsAlive || !target.Has<AttackTargetComponent>()) return;
        target.Get<AttackTargetComponent>().target?.ApplyDamage(_armedHero.GetStatValue(StatType.Attack), Equipment.Scripts.DamageType.Normal, _armedHero);
    }

    /// <summary>Chooses and locks the closest target of <paramref name="filter"/> by the hero's rule (enemies within the aggro radius, others within the lock radius).</summary>
    public void FindClosestTarget(EcsFilter filter, in PlayerComponent pc)
    {
        var p = pc.player;
        var e = p.GetStatValue(StatType.EnemyAggroRadius);
        var l = pc.lockRadius;
        var from = p.Transform.Position;
        var best = float.MaxValue;
        Entity chosen = default;
        var enemySeen = false;
        foreach (var entity in filter)
        {
            ref var t = ref _targetPool.Get(entity);
            if (t.targetType > TargetType.OnlyPlayer || t.transform is null || !t.transform.IsAlive) continue;
            var d = MathF.Sqrt(from.FastDistance(t.transform.Position));
            var isEnemy = entity.Has<EnemyComponent>();
            if (!enemySeen)
            {
                if (isEnemy && d <= e && best > l)
                {
                    chosen = entity;
                    best = d;
                    enemySeen = true;
                }
                else if (d < best)
                {
                    chosen = entity;
                    best = d;
                }
            }
            else if (d < best && (isEnemy || d <= l))
            {
                chosen = entity;
                best = d;
            }
        }
        if (!chosen.IsAlive) return;
        var limit = chosen.Has<EnemyComponent>() ? e : l;
        if (best > limit) return;
        p.target = chosen;
        p.targetMode = TargetMode.Locked;
    }

    /// <summary>Up to four targets within the hero's splash reach in front of it.</summary>
    public List<Entity> GetEnemiesNearby(Player player)
    {
        var list = new List<Entity>();
        if (!player.IsAlive) return list;
        var at = player.Transform.Position;
        var forward = player.Transform.Forward;
        var r = player.splashDistance;
        foreach (var entity in _attackTargets)
        {
            ref var t = ref _targetPool.Get(entity);
            if (t.transform is null || !t.transform.IsAlive) continue;
            var pos = t.transform.Position;
            if (at.FastDistance(pos) > r * r || !IsInFront(pos, at, forward)) continue;
            list.Add(entity);
            if (list.Count >= MaxNearby) break;
        }
        return list;
    }

    public static bool IsInFront(Vector3 target, Vector3 playerPosition, Vector3 playerForward)
    {
        var v = target - (playerPosition - 0.2f * playerForward);
        if (v.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(Vector3.Normalize(v), playerForward) > 0.5f;
    }

    /// <summary>The lightning chain: from the hero, each link the last enemy in reach of the previous point not yet taken.</summary>
    public List<Entity> GetChain(int length, float lightingDistance, Entity target)
    {
        var list = new List<Entity>();
        if (_armedHero is null || !_armedHero.IsAlive) return list;
        var point = _armedHero.Transform.Position;
        for (var i = 0; i < length; i++)
        {
            Entity found = default;
            foreach (var entity in _enemies)
            {
                    if (entity == target || list.Contains(entity)) continue;
                ref var t = ref _targetPool.Get(entity);
                if (point.FastDistance(t.position) <= lightingDistance * lightingDistance) found = entity;
            }
            if (!found.IsAlive) break;
            list.Add(found);
            point = found.Get<AttackTargetComponent>().position;
        }
        return list;
    }

    /// <summary>Every enemy within <paramref name="radius"/> of the hero.</summary>
    public List<Entity> GetEnemiesInRadius(float radius)
    {
        var list = new List<Entity>();
        if (_armedHero is null || !_armedHero.IsAlive) return list;
        var at = _armedHero.Transform.Position;
        foreach (var entity in _enemies)
        {
            ref var t = ref _targetPool.Get(entity);
            if (at.FastDistance(t.position) <= radius * radius) list.Add(entity);
        }
        return list;
    }
}
