/*
 * Steers an enemy toward the hero and decides when the chase ends. Each step checks the leash
 * first, then the attack reach, and only then moves, so an enemy past its leash goes home even
 * with the hero in reach. Move leaves the choice of when to search a new path to ChaseReplan and
 * adjusts the speed of crowd members around their group's centre.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Runs after the target, leashed to home unless provoked; attacks when in reach and the clock allows.</summary>
public sealed class ChasePlayer : HeroTargetState<IPlayer>
{
    public const float CrowdChange = 0.75f;
    public const float CrowdReachSquared = 100f;
    public const float DefaultBarSeconds = 5f;

    public override void Enter()
    {
        var owner = Enemy.parentEnemy ?? Enemy;
        var seconds = Enemy.remainingAggressionTime > 0f ? Enemy.remainingAggressionTime : DefaultBarSeconds;
        owner.hpBar?.SetShow(true, seconds);
    }

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        var position = e.Transform.Position;
        if (!EnemyStateMath.Within(position, e.chillingPosition, e.stats.chasingDistance) && e.remainingAggressionTime <= 0f)
        {
            ChangeState(StateType.MoveToSpawner);
            return;
        }
        var target = hero.Transform.Position;
        if (EnemyStateMath.Within(position, target, e.stats.attackRadius))
        {
            // Attack is entered up to attackTime early, leaving room for the wind-up. With an
            // attackTime of 0.4 and 1.0 still on the clock, the enemy stays in this state and gets
            // no new destination.
            if (e.remainingTimeToAttack <= e.attackTime) ChangeState(StateType.Attack);
            return;
        }
        if (e.navMeshAgent is { IsOnNavMesh: true }) Move(target);
    }

    public void Move(Vector3 target)
    {
        var e = Enemy;
        var agent = e.navMeshAgent!;
        // The entity id shifts each chaser's turn in the 15-frame cadence. A hero 10 units away
        // may drift 2 units from the planned end before a search is forced.
        if (ChaseReplan.Due(agent.HasPath || agent.PathPending, agent.Destination, target, e.Transform.Position, Dornak.Platform.Time.FrameCount, e.entity.Id))
            agent.SetDestination(target);
        if (!e.isCrowdMember || e.spawner is null) return;
        agent.Speed = CrowdSpeed(e.stats.speed, e.spawner.CalculateMassCenter() - e.Transform.Position, agent.Velocity);
    }

    /// <summary>Behind the group's centre (moving toward it) up to 1.75 x, ahead of it down to 0.25 x, fully at 10 units.</summary>
    public static float CrowdSpeed(float speed, Vector3 toCentre, Vector3 velocity)
    {
        // At 5 units from the centre, 25 / 100 gives k = 0.1875, so a speed of 4 becomes 4.75
        // toward the centre or 3.25 away from it.
        var k = CrowdChange * MathF.Min(toCentre.LengthSquared() / CrowdReachSquared, 1f);
        var s = Vector3.Dot(toCentre, velocity) >= 0f ? 1f : -1f;
        return speed * (1f + s * k);
    }

    public override void Exit()
    {
        if (Enemy.navMeshAgent is { HasPath: true } agent) agent.ResetPath();
    }
}
