/*
 * Shoots an arrow along a direction that is tracked first and then locked. Enter only triggers the
 * animation; its start event opens the aiming phase, in which ProcessState turns the enemy and
 * draws the line, and its preform event closes it. The attack event then fires along the last
 * shootingDirection, so a hero who moves after the preform is not followed. canRotate is the
 * switch between these phases.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Arrows along an aim line; its rhythm is the attack animation's, not the attack clock.</summary>
public sealed class CrossbowShot : AnimationDrivenShot
{
    public Template? arrow;
    public float arrowSpeed = 12f;
    public Vector3 target;
    public Vector3 shootingDirection;

    public override void Enter()
    {
        Enemy.animator?.SetTrigger(EnemyStateMath.AttackId);
        canRotate = false;
    }

    public override void ProcessState(float deltaTime)
    {
        if (!canRotate) return;
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        var from = (e.shootingPoint ?? e.Transform).Position;
        target = hero.Transform.Position with { Y = from.Y };
        shootingDirection = target - from;
        // The direction is not normalised, so a distant hero pulls harder: with a 0.02 s step and
        // the hero 10 units away, 0.96 of forward is blended with a vector 0.4 long.
        var b = Vector3.Lerp(e.Transform.Forward, shootingDirection, Math.Clamp(2f * deltaTime, 0f, 1f));
        if (b.LengthSquared() > 1e-10f) e.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(b), Vector3.UnitY);
        if (e.target is { } line)
        {
            line.positionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, from + b * from.FastDistance(target));
        }
    }

    public override void StatableOnAttackStart()
    {
        canRotate = true;
        if (Enemy.target is { } line) line.Enabled = true;
    }

    public override void StatableOnPreform()
    {
        canRotate = false;
        if (Enemy.target is { } line) line.Enabled = false;
    }

    public override void StatableOnAttack()
    {
        var e = Enemy;
        if (arrow is null) return;
        var from = (e.shootingPoint ?? e.Transform).Position;
        // With no usable aim, such as an attack event before any tracking, the arrow flies
        // straight ahead, since a zero vector cannot be normalised.
        var dir = shootingDirection.LengthSquared() > 1e-10f ? shootingDirection : e.Transform.Forward;
        var shot = InstancingUtil.Instantiate(arrow, from, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY)).GetComponent<Arrow>();
        shot?.Init(ArrowMode.Enemy, arrowSpeed, e.stats.damage, dir);
    }

    public override void Exit()
    {
        // A trigger the animator has not consumed yet would otherwise start an attack after the
        // state is left.
        Enemy.animator?.ResetTrigger(EnemyStateMath.AttackId);
        if (Enemy.target is { } line) line.Enabled = false;
        canRotate = false;
    }
}
