using Dornak.Features.Utils;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Which state object a pet template runs under each key.</summary>
public sealed class PetStates : SerializedMap<StateType, PetState> { }
