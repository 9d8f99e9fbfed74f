/*
 * Sends the enemy's agent to chillingPosition on entry, then polls for arrival each step to change
 * to Idle.
 */
using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Walks back home and hides its health bar; idles on arrival.</summary>
public sealed class MoveToSpawn : EnemyState
{
    public override void Enter()
    {
        var e = Enemy;
        if (e.entity.IsAlive) e.entity.Remove<HasTargetMarker>();
        // Without an agent on the navmesh no path can be set, so it idles where it stands.
        if (e.navMeshAgent is { IsOnNavMesh: true } agent) agent.SetDestination(e.chillingPosition);
        else ChangeState(StateType.Idle);
        e.hpBar?.SetShow(false);
    }

    public override void ProcessState(float deltaTime)
    {
        if (WalkState.Arrived(Enemy)) ChangeState(StateType.Idle);
    }

    public override void Exit() { }
}
