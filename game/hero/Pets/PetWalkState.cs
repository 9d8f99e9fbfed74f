using System.Numerics;
using Dornak.Features.Pets;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Wanders at patrol speed to random points near the hero.</summary>
public sealed class PetWalkState : PetState
{
    public override void Enter()
    {
        var agent = Pet.navMeshAgent;
        if (agent is null) return;
        agent.Speed = Pet.stats.patrolSpeed;
        agent.SetDestination(GetRandomPointNearPlayer());
    }

    /// <summary>A random point of the square of half-side <c>chillRadius</c> / 1.4 around the hero, in the hero's frame.</summary>
    public Vector3 GetRandomPointNearPlayer()
    {
        var hero = Hero;
        var m = Pet.stats.chillRadius / 1.4f;
        var x = Engine.Current.Random.Range(-m, m);
        var z = Engine.Current.Random.Range(-m, m);
        var local = new Vector3(x, 0f, z);
        return hero is null ? local : hero.Transform.TransformPoint(local);
    }

    public override void ProcessState(float deltaTime) => ProcessWalk();

    public void ProcessWalk()
    {
        if (!EnemyStateMath.Within(Pet.Transform.Position, HeroPosition(Hero), Pet.stats.chillRadius)) ChangeState(StateType.MoveToPlayer);
        var agent = Pet.navMeshAgent;
        if (agent is null || agent.PathPending) return;
        if (agent.RemainingDistance <= agent.StoppingDistance) ChangeState(StateType.Idle);
    }

    public override void Exit()
    {
        var agent = Pet.navMeshAgent;
        if (agent is null) return;
        agent.ResetPath();
        // A changed hero speed reaches the agent here.
        agent.Speed = Pet.stats.speed;
    }
}
