using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// The machine of one companion, run as the pets' machine is (<see cref="StateControllerHost{TStatable, TState}"/>)
/// over its state map. It starts itself, and <see cref="StateControllerHost{TStatable, TState}.CurrentState"/>
/// tells <c>Idle</c> before its first change.
/// </summary>
public sealed class MateStateController : StateControllerHost<Mate, MateState>
{
    [Authored] public MateStates mateStates = new();

    public MateStateController() => currentStateType = StateType.Idle;

    protected override Dictionary<StateType, MateState> AuthoredStates => mateStates;

    protected override void Start() => Init();

    protected override string MissingStateMessage(StateType key) =>
        $"Companion '{GameObject.Name}' has no state for {key}: its state map must hold Idle, MoveToSpawner, MoveToPlayer and Attack";
}
