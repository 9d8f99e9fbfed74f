using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The base of every enemy state.</summary>
public abstract class EnemyState : AState<Enemy>
{
    /// <summary>The enemy this state drives; set by <see cref="AState{T}.Init"/>.</summary>
    protected Enemy Enemy => statable!;

    /// <summary>Starts the attack animation; the strike itself waits for the attack clock.</summary>
    protected void StartAttackAnimation() => EnemyStateMath.StartAttackAnimation(Enemy.animator);

    /// <summary>Within the attack's own time before the clock runs out, so the animation ends as the strike lands.</summary>
    protected bool AttackWindUpDue() => Enemy.remainingTimeToAttack > 0f && Enemy.remainingTimeToAttack <= Enemy.attackTime;

    /// <summary>The target died: the enemy walks home and no longer counts among the target's attackers.</summary>
    protected void GiveUpTarget()
    {
        ChangeState(StateType.MoveToSpawner);
        if (Enemy.entity.IsAlive) Enemy.entity.Remove<HasTargetMarker>();
    }
}

/// <summary>Which state object an enemy template runs under each key.</summary>
public sealed class EnemyStates : SerializedMap<StateType, EnemyState> { }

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
