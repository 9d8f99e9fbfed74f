/*
 * Fires a homing projectile at the hero: Enter starts the swing, ProcessState turns the enemy and
 * holds the shot until the attack clock has run out and the hero is in front, and StatableOnAttack
 * spawns the projectile and sends the enemy back to the chase.
 */
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Locations;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Homing shots at the hero, fired when the clock runs out and the enemy faces the hero.</summary>
public sealed class AutoTargetShotState : HeroAttackState<Player>
{
    public float projectileSpeed = 6f;

    public override void Enter() => StartSwing();

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } known) return;
        var e = Enemy;
        var hero = known.Transform.Position;
        // Facing is judged before this step's turn: with the hero 30 degrees aside the shot waits,
        // though the clock is out, until TurnTo has brought the angle below 10.
        if (e.remainingTimeToAttack <= 0f && EnemyStateMath.Faces(e.Transform, hero)) StatableOnAttack();
        EnemyStateMath.TurnTo(e.Transform, hero, deltaTime);
        if (known.state == PlayerState.Death) GiveUpTarget();
        if (!EnemyStateMath.Within(e.Transform.Position, hero, e.stats.attackRadius) && !inAttack) ChangeState(StateType.MoveToPlayer);
    }

    public void StatableOnAttack()
    {
        var e = Enemy;
        if (e.autoProjectile is not null)
        {
            var at = (e.shootingPoint ?? e.Transform).Position;
            var shot = InstancingUtil.Instantiate(e.autoProjectile, at).GetComponent<AutoTargetProjectile>();
            if (shot is not null)
            {
                shot.Init(e.stats.damage, projectileSpeed);
                shot.enemy = e;
            }
        }
        EndShot();
        ChangeState(StateType.MoveToPlayer);
    }

    public override void Exit() { }
}
