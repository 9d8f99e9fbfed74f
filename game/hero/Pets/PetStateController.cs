using Dornak.Features.Pets;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The machine of one pet, run as the enemies' machine is (<see cref="StateControllerHost{TStatable, TState}"/>)
/// over the pet template's state map.</summary>
public sealed class PetStateController : StateControllerHost<Pet, PetState>
{
    [Authored] public PetStates petStates = new();

    /// <summary>The pet's own state objects by key (its copies, once initialised).</summary>
    public IReadOnlyDictionary<StateType, PetState> PetStates => States;

    protected override Dictionary<StateType, PetState> AuthoredStates => petStates;

    protected override string MissingStateMessage(StateType key) =>
        $"Pet '{GameObject.Name}' has no state for {key}: its template's state map must hold Idle, MoveToPlayer, MoveToEnemy and Attack (and Walk when it patrols)";
}
