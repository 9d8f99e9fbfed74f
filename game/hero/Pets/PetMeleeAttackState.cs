/*
 * Plays the attack animation, turns the pet to its enemy and lands the hit when the attack clock
 * reaches zero. The clock enters at about attackTime and only here may run below it, which gives
 * the wind-up its length.
 */
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Pets;
using Dornak.Features.Sound;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>One melee hit of damage / attack speed, then back to the chase for the next one.</summary>
public sealed class PetMeleeAttackState : PetState
{
    public Enemy? enemy;
    public bool inAttack;

    public override void Enter()
    {
        enemy = TargetEnemy();
        EnemyStateMath.StartAttackAnimation(Pet.animator);
        inAttack = true;
    }

    public override void ProcessState(float deltaTime)
    {
        var hero = Hero;
        enemy = TargetEnemy();
        if (enemy is null || !WithinChase(hero))
        {
            ResetTarget();
            return;
        }
        if (Pet.remainingTimeToAttack <= 0f) StatableOnAttack();
        EnemyStateMath.TurnTo(Pet.Transform, enemy.Transform.Position, deltaTime);
        // Also reached right after a hit: an enemy found dead then sends the pet to ResetTarget
        // instead of leaving it in the chase.
        if (enemy.enemyStateController?.CurrentState == StateType.Death)
        {
            ResetTarget();
            return;
        }
        if (!IsEnemyOk(enemy, Pet.stats.attackDistance)) ChangeState(StateType.MoveToEnemy);
    }

    public void StatableOnAttack()
    {
        var e = enemy;
        if (e is not null && e.IsAlive)
        {
            Pet.HitEnemy(e, HitDamage(), DamageType.PetMelee);
            SoundManager.Play(Pet.attackSound, Pet.Transform.Position);
            foreach (var m in Pet.stats.modifiers) if (m is not null) e.ApplyBuff(m);
        }
        // Adding the cooldown, not assigning it, keeps the frame's overshoot: -0.02 with a
        // cooldown of 1 gives 0.98.
        Pet.remainingTimeToAttack += Pet.cooldown;
        ChangeState(StateType.MoveToEnemy);
    }

    public override void Exit()
    {
        Pet.animator?.SetBool(EnemyStateMath.InAttackId, false);
        inAttack = false;
    }
}
