using Dornak.Features.StateMachine.Scripts;

namespace Dornak.Features.Hero;

/// <summary>What effects and enemy states ask of the hero's state: <c>Death</c> while the hero is not idle, else <c>Idle</c>; it changes nothing.</summary>
public sealed class PlayerStateController(Player player) : IStateController
{
    public readonly Player player = player;

    public StateType CurrentState
    {
        get => player.state != PlayerState.Idle ? StateType.Death : StateType.Idle;
        set { }
    }

    public void ChangeState(StateType newState) { }
}
