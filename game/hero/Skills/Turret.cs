using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Locations;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Skills.Source;

/// <summary>
/// The turret the turret skill places: for <see cref="duration"/> seconds it takes the nearest enemy within
/// <see cref="attackRange"/> and shoots the hero's arrows at it every <see cref="attackRate"/> seconds,
/// following it wherever it goes until it dies or goes back to its pool.
/// </summary>
public sealed class Turret : Behaviour, IProcessable
{
    [Authored] public Template? arrow;
    [Authored] public float attackRange = 6f;
    [Authored] public float damage = 20f;
    [Authored] public float projectileSpeed = 14f;
    /// <summary>Seconds between shots.</summary>
    [Authored] public float attackRate = 0.8f;
    /// <summary>Seconds left to stand.</summary>
    [Authored] public float duration = 10f;
    /// <summary>How high above its foot the arrows leave, so they fly at the enemies' bodies.</summary>
    [Authored] public float muzzleHeight = 1f;

    public Entity target;
    public EcsFilter? enemies;
    /// <summary>Seconds since the last shot.</summary>
    public float currentAttack;
    /// <summary>Arrows shot so far.</summary>
    public int shots;

    private bool _expired;

    /// <summary>The enemies a turret may take: attackable, neither dead nor waiting in a pool.</summary>
    public void Init()
    {
        enemies = EcsWorld.Default.Filter<AttackTargetComponent>().With<EnemyComponent>()
            .Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
    }

    public bool Expired => _expired;

    public void Process(float deltaTime)
    {
        // Destroying is deferred to the end of the frame: an expired turret must not shoot meanwhile.
        if (_expired || !IsAlive) return;
        duration -= deltaTime;
        if (duration <= 0f)
        {
            _expired = true;
            Destroy(GameObject);
            return;
        }
        if (enemies is null) Init();
        if (IsShootable(target)) Attack(deltaTime);
        else target = LookNearbyEnemy();
    }

    /// <summary>A target still worth a shot: alive, attackable, neither dead nor pooled.</summary>
    public static bool IsShootable(Entity e) =>
        e.IsAlive && e.Has<AttackTargetComponent>() && !e.Has<DisabledTargetMarker>() && !e.Has<InPoolMarker>();

    /// <summary>The nearest enemy on the ground plane (the first met on a tie) when it is within range; else none.</summary>
    public Entity LookNearbyEnemy()
    {
        if (enemies is null) return default;
        var at = Transform.Position;
        var best = default(Entity);
        var bestDistance = float.MaxValue;
        foreach (var e in enemies)
        {
            var d = at.FastDistance(e.Get<AttackTargetComponent>().position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = e;
        }
        return best.IsAlive && bestDistance <= attackRange * attackRange ? best : default;
    }

    /// <summary>At most one shot a frame, each time the time since the last shot reaches <see cref="attackRate"/>.</summary>
    public void Attack(float deltaTime)
    {
        currentAttack += deltaTime;
        if (currentAttack < attackRate) return;
        currentAttack -= attackRate;
        if (!IsShootable(target))
        {
            target = default;
            return;
        }
        var from = Transform.Position;
        var direction = target.Get<AttackTargetComponent>().position - from;
        direction.Y = 0f;
        shots++;
        if (arrow is null) return;
        var facing = direction.LengthSquared() > 1e-10f ? MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY) : Quaternion.Identity;
        var shot = InstancingUtil.Instantiate(arrow, from + muzzleHeight * Vector3.UnitY, facing).GetComponent<Arrow>();
        shot?.Init(ArrowMode.Player, projectileSpeed, damage, direction);
    }
}
