/*
 * Stops an enemy for bashDuration seconds by dropping its path, with the bash effect switched on
 * in Enter and off in Exit, so the effect ends however the state is left.
 */
using Dornak.Features.Enemies;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Stunned for a while, then after the target again.</summary>
public sealed class BashedState : EnemyState
{
    public float bashDuration = 1.5f;
    public float duration;

    public override void Enter()
    {
        // Without this reset, a second stun would begin with the first one's time already spent.
        duration = 0f;
        Enemy.animator?.SetTrigger(EnemyStateMath.BashId);
        Enemy.bashEffect?.SetActive(true);
        Enemy.navMeshAgent?.ResetPath();
    }

    public override void ProcessState(float deltaTime)
    {
        duration += deltaTime;
        if (duration >= bashDuration) ChangeState(StateType.MoveToPlayer);
    }

    public override void Exit() => Enemy.bashEffect?.SetActive(false);
}
