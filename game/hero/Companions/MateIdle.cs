using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Mate.Scripts;

/// <summary>Stands by the hero; takes the hero's enemy, or follows once the hero is more than 3 away.</summary>
public sealed class MateIdle : MateState
{
    public const float FollowDistance = 3f;
    public static readonly int IdleId = Animator.StringToHash("Idle");

    public override void Enter()
    {
        Mate.target = Entity.Null;
        Mate.navMeshAgent?.ResetPath();
        Trigger(IdleId);
    }

    public override void ProcessState(float deltaTime)
    {
        if (TookHeroEnemy()) return;
        if (FarFromHero(FollowDistance)) ChangeState(StateType.MoveToSpawner);
    }

    public override void Exit() { }
}
