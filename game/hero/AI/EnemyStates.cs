using Dornak.Features.Utils;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Which state object an enemy template runs under each key.</summary>
public sealed class EnemyStates : SerializedMap<StateType, EnemyState> { }
