using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The base of every enemy state.</summary>
public abstract class EnemyState : AState<Enemy>
{
    /// <summary>The enemy this state drives; set by <see cref="AState{T}.Init"/>.</summary>
    protected Enemy Enemy => statable!;

    /// <summary>Starts the attack animation; the strike itself waits for the attack clock.</summary>
    protected void StartAttackAnimation() => EnemyStateMath.StartAttackAnimation(Enemy.animator);

    /// <summary>Within the attack's own time before the clock runs out, so the animation ends as the strike lands.</summary>
    protected bool AttackWindUpDue() => Enemy.remainingTimeToAttack > 0f && Enemy.remainingTimeToAttack <= Enemy.attackTime;

    /// <summary>The target died: the enemy walks home and no longer counts among the target's attackers.</summary>
    protected void GiveUpTarget()
    {
        ChangeState(StateType.MoveToSpawner);
        if (Enemy.entity.IsAlive) Enemy.entity.Remove<HasTargetMarker>();
    }
}
