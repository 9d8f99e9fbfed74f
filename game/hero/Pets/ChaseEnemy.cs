/*
 * Keeps the pet running at its enemy and re-tests every frame whether the chase still holds. A
 * missing or dead enemy, a fight that is over, or a pet or enemy too far from the hero drops the
 * target. Out of reach the agent is aimed afresh at the enemy's current position.
 */
using Dornak.Features.Enemies;
using Dornak.Features.Pets;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Runs to the pet's enemy while the fight lasts; attacks once in reach with its clock ready.</summary>
public sealed class ChaseEnemy : PetState
{
    public Enemy? enemy;

    public override void Enter() { }

    public override void Exit() => Pet.navMeshAgent?.ResetPath();

    public override void ProcessState(float deltaTime)
    {
        var heroNow = Hero;
        enemy = TargetEnemy();
        if (enemy is null)
        {
            ResetTarget();
            return;
        }
        if (enemy.enemyStateController?.CurrentState == StateType.Death)
        {
            ResetTarget();
            return;
        }
        var s = Pet.stats;
        var hero = HeroPosition(heroNow);
        if (!EnemyStateMath.Within(Pet.Transform.Position, hero, s.chasingDistance) || !IsEngaged(enemy)
            || !EnemyStateMath.Within(enemy.Transform.Position, hero, s.agroDistance))
        {
            ResetTarget();
            return;
        }
        var agent = Pet.navMeshAgent;
        var arrived = agent is null || (!agent.PathPending && agent.RemainingDistance <= s.attackDistance);
        if (arrived && IsEnemyOk(enemy, s.attackDistance))
        {
            // Pet.Process holds the clock at attackTime outside an attack, so a strict less-than
            // would never pass. With cooldown 1 and attackTime 0.4, the clock runs from 1 down to
            // 0.4, then the attack starts.
            if (Pet.remainingTimeToAttack <= Pet.attackTime) ChangeState(StateType.Attack);
            return;
        }
        agent?.SetDestination(enemy.Transform.Position);
    }
}
