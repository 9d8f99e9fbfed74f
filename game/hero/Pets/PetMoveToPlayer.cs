/*
 * Brings the pet home and hands over to Idle on arrival, re-aiming each frame because the hero may
 * keep moving; leaving the state clears the path.
 */
using Dornak.Features.Pets;
using Dornak.Platform.Ecs;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Runs back to the hero; put beside the hero at once when it is too far.</summary>
public sealed class PetMoveToPlayer : PetState
{
    public override void Enter()
    {
        var hero = Hero;
        Pet.targetEnemy = Entity.Null;
        Pet.navMeshAgent?.SetDestination(HeroPosition(hero));
    }

    public override void ProcessState(float deltaTime)
    {
        var hero = HeroPosition(Hero);
        var agent = Pet.navMeshAgent;
        if (!EnemyStateMath.Within(Pet.Transform.Position, hero, Pet.stats.warpDistance))
        {
            WarpTo(agent, hero);
            return;
        }
        if (agent is null) return;
        // Enter has just set a destination, so the remaining distance counts only once the path is
        // no longer pending.
        if (!agent.PathPending && agent.RemainingDistance <= Pet.stoppingPlayerDistance)
        {
            ChangeState(StateType.Idle);
            return;
        }
        agent.SetDestination(hero);
    }

    public override void Exit() => Pet.navMeshAgent?.ResetPath();
}
