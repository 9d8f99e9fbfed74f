namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Does nothing: for characters that must not act under some key.</summary>
public sealed class EmptyState : EnemyState
{
    public override void Enter() { }
    public override void Exit() { }
    public override void ProcessState(float deltaTime) { }
}
