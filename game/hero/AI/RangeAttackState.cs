/*
 * Splits a shot into two steps joined by the target field: the prepare step puts a marker where
 * the hero stands, and the attack step launches a projectile at that marker. The per-frame step is
 * empty, so nothing here counts down the attack clock. The hero can walk off the marked spot
 * between the two steps.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Locations;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Area shots lobbed at where the hero stands when the attack is prepared; the animation's events drive it.</summary>
public sealed class RangeAttackState : AnimationDrivenShot
{
    public const float LaunchHeight = 5f;
    public Template? targetPrefab;
    public float projectileSpeed = 8f;
    public float explosionRadius = 1.5f;
    public GameObject? target;

    public override void Enter()
    {
        var hero = KnownHero;
        Enemy.animator?.SetTrigger(EnemyStateMath.AttackId);
        if (hero is not null && hero.entity.IsAlive && hero.entity.Has<DisabledTargetMarker>()) ChangeState(StateType.MoveToSpawner);
        canRotate = false;
    }

    public override void ProcessState(float deltaTime) { }

    public override void StatableOnPreform()
    {
        canRotate = false;
        if (KnownHero is { } hero && targetPrefab is not null) target = InstancingUtil.Instantiate(targetPrefab, hero.Transform.Position);
    }

    public override void StatableOnAttack()
    {
        var e = Enemy;
        // Needs a marker from the prepare step; without one nothing is launched.
        if (e.projectile is null || target is null) return;
        var shot = InstancingUtil.Instantiate(e.projectile, e.Transform.Position + LaunchHeight * Vector3.UnitY).GetComponent<Projectile>();
        shot?.Init(target.Transform.Position, projectileSpeed, target, player, explosionRadius, e.stats.damage);
        // The marker now belongs to the shot, which removes it when it lands.
        target = null;
    }

    public override void Exit()
    {
        // A marker still held here was never handed to a shot, so nothing else would remove it.
        if (target is not null && target.IsAlive) EngineObject.Destroy(target);
        target = null;
    }
}
