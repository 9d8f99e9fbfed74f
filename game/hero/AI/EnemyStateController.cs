using Dornak.Features.Enemies;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The machine of one enemy: the shared host (<see cref="StateControllerHost{TStatable, TState}"/>) over the
/// enemy template's state map.</summary>
public sealed class EnemyStateController : StateControllerHost<Enemy, EnemyState>
{
    [Authored] public EnemyStates enemyStates = new();

    /// <summary>The enemy's own state objects by key (its copies, once initialised).</summary>
    public IReadOnlyDictionary<StateType, EnemyState> EnemyStates => States;

    protected override Dictionary<StateType, EnemyState> AuthoredStates => enemyStates;

    protected override string MissingStateMessage(StateType key) =>
        $"Enemy '{GameObject.Name}' has no state for {key}: its template's state map must hold every key its states and the systems request";
}
