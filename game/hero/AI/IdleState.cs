/*
 * Counts a random pause down on the enemy's own idleTime and asks for Walk once it reaches zero,
 * which on patrol is the first step not bashed.
 */
using Dornak.Features.Enemies;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Stands still for 3 to 6 s (not at all on patrol), then walks.</summary>
public sealed class IdleState : EnemyState
{
    public const float MinIdle = 3f, MaxIdle = 6f;

    public override void Enter() =>
        Enemy.idleTime = Enemy.stats.isPatrol ? 0f : Engine.Current.Random.Range(MinIdle, MaxIdle);

    public override void ProcessState(float deltaTime)
    {
        // A bash freezes the countdown, so the pause resumes afterwards.
        if (Enemy.isBashed) return;
        ProcessIdle(deltaTime);
    }

    public void ProcessIdle(float deltaTime)
    {
        Enemy.idleTime -= deltaTime;
        if (Enemy.idleTime <= 0f) ChangeState(StateType.Walk);
    }

    public override void Exit() { }
}
