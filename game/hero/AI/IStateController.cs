namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The host of a state machine; effects and enemy states ask it whether their target is dead.</summary>
public interface IStateController
{
    /// <summary>Writing stores the id without leaving or entering any state.</summary>
    StateType CurrentState { get; set; }
    void ChangeState(StateType newState);
}

/// <summary>A state-machine host that also tells the character it drives.</summary>
public interface IStateController<out T> : IStateController
{
    T Statable { get; }
}
