using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform.Animation;

namespace Dornak.Features.Mate.Data;

/// <summary>
/// Runs to the companion's enemy and attacks once within its attack radius. It keeps a live enemy; it lets
/// go when the enemy is gone or dead, or when the hero has left the companion far behind.
/// </summary>
public sealed class MateMoveToTarget : Scripts.MateState
{
    public static readonly int RunId = Animator.StringToHash("Run");

    public override void Enter()
    {
        if (IsLiveEnemy(Mate.target)) Mate.navMeshAgent?.SetDestination(TargetPosition(Mate.target));
        Trigger(RunId);
    }

    public override void ProcessState(float deltaTime)
    {
        if (!KeepsTarget(out var at)) return;
        if (EnemyStateMath.Within(Mate.Transform.Position, at, Mate.stats.attackRadius))
        {
            ChangeState(StateType.Attack);
            return;
        }
        if (Mate.navMeshAgent is { PathPending: false } agent) agent.SetDestination(at);
    }

    public override void Exit() { }
}
