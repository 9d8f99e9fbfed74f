using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Wanders at half speed to a random point of its spawner's area; home moves with it.</summary>
public sealed class WalkState : EnemyState
{
    public override void Enter()
    {
        var agent = Enemy.navMeshAgent;
        if (agent is not null) agent.Speed = 0.5f * Enemy.stats.speed;
        if (agent is null || !agent.IsOnNavMesh)
        {
            ChangeState(StateType.Idle);
            return;
        }
        agent.SetDestination(GetRandomPointInSpawner(Enemy.spawner));
    }

    /// <summary>A uniform point of the spawner's (walk) area, in the spawner's space; the origin without a spawner.</summary>
    public static Vector3 GetRandomPointInSpawner(EnemySpawner? spawner)
    {
        if (spawner is null) return Vector3.Zero;
        var area = spawner.isWalkAreaSeparated ? spawner.separatedWalkArea : spawner.spawnerSize;
        var random = Engine.Current.Random;
        var local = new Vector3(random.Range(-area.X / 2f, area.X / 2f), 0f, random.Range(-area.Z / 2f, area.Z / 2f));
        return spawner.Transform.TransformPoint(local);
    }

    public override void ProcessState(float deltaTime)
    {
        Enemy.chillingPosition = Enemy.Transform.Position;
        ProcessWalk();
    }

    public void ProcessWalk()
    {
        if (Arrived(Enemy)) ChangeState(StateType.Idle);
    }

    /// <summary>Off the mesh, stopped, or within the stopping distance; never while the path is being computed.</summary>
    public static bool Arrived(Enemy enemy)
    {
        var agent = enemy.navMeshAgent;
        if (agent is null) return true;
        if (agent.PathPending) return false;
        return !(agent.IsOnNavMesh && !agent.IsStopped && agent.RemainingDistance > agent.StoppingDistance);
    }

    public override void Exit()
    {
        var agent = Enemy.navMeshAgent;
        if (agent is null) return;
        if (agent.HasPath) agent.ResetPath();
        agent.Speed = Enemy.stats.speed;
    }
}
