namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The base of the enemy attacks on the hero that swing on the attack clock: a swing starts the attack
/// animation and lasts until its blow or shot is out.</summary>
public abstract class HeroAttackState<TPlayer> : HeroTargetState<TPlayer> where TPlayer : class
{
    public bool inAttack;

    protected void StartSwing()
    {
        StartAttackAnimation();
        inAttack = true;
    }

    /// <summary>Starts the swing once the clock nears the blow, unless one is under way.</summary>
    protected void WindUpWhenDue()
    {
        if (AttackWindUpDue() && !inAttack) StartSwing();
    }

    protected void EndSwing()
    {
        Enemy.animator?.SetBool(EnemyStateMath.InAttackId, false);
        inAttack = false;
    }

    /// <summary>The shot is out: the swing ends and the next waits a cooldown.</summary>
    protected void EndShot()
    {
        EndSwing();
        Enemy.remainingTimeToAttack += Enemy.cooldown;
    }
}
