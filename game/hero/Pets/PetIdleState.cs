using Dornak.Features.Pets;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Stands near the hero for 3 to 5 s (not at all on patrol); runs back when the hero walks off.</summary>
public sealed class PetIdleState : PetState
{
    public const float MinIdle = 3f, MaxIdle = 5f;

    public override void Enter()
    {
        Pet.idleTime = Pet.stats.isPatrol ? 0f : Engine.Current.Random.Range(MinIdle, MaxIdle);
        Pet.targetEnemy = Entity.Null;
    }

    public override void ProcessState(float deltaTime) => ProcessIdle(deltaTime);

    public void ProcessIdle(float deltaTime)
    {
        var hero = Hero;
        Pet.idleTime -= deltaTime;
        if (!EnemyStateMath.Within(Pet.Transform.Position, HeroPosition(hero), Pet.stats.chillRadius)) ChangeState(StateType.MoveToPlayer);
        if (Pet.idleTime <= 0f && Pet.stats.isPatrol) ChangeState(StateType.Walk);
    }

    public override void Exit() { }
}
