using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Utils;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>A chase that keeps its distance: backs off when the target is too close, closes in to just inside its reach.</summary>
public sealed class Flee : HeroTargetState<IPlayer>
{
    public override void Enter()
    {
        var hero = KnownHero;
        if (EnemyStateMath.IsDead(hero))
        {
            ChangeState(StateType.MoveToSpawner);
            return;
        }
        var e = Enemy;
        var position = e.Transform.Position;
        var target = hero!.Transform.Position;
        var flee = e.stats.fleeDistance;
        if (position.FastDistance(target) < flee * flee)
        {
            var away = position - target;
            var dir = away.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
            e.navMeshAgent?.SetDestination(position + flee * dir);
            return;
        }
        ChangeState(StateType.Attack);
    }

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        var position = e.Transform.Position;
        if (!EnemyStateMath.Within(position, e.chillingPosition, e.stats.chasingDistance))
        {
            // Past the leash it goes home at once: nothing later in this step may send it back to the fight.
            ChangeState(StateType.MoveToSpawner);
            return;
        }
        var agent = e.navMeshAgent;
        if (agent is not null && (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance)) return;
        var target = hero.Transform.Position;
        if (EnemyStateMath.Within(position, target, e.stats.attackRadius))
        {
            ChangeState(StateType.Attack);
            return;
        }
        var d = MathF.Sqrt(position.FastDistance(target));
        var to = target - position;
        var dir = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        agent?.SetDestination(position + (d - e.stats.attackRadius + 0.5f) * dir);
    }

    public override void Exit() => Enemy.navMeshAgent?.ResetPath();
}
