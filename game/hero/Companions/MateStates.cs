using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Mate.Scripts;

/// <summary>Which state object a companion template runs under each key.</summary>
public sealed class MateStates : SerializedMap<StateType, MateState> { }
