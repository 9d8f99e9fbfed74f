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

    /// <summary>Asks the host for another state.</summary>
    protected void ChangeState(StateType next) => stateController!.ChangeState(next);

    /// <summary>Starts the attack animation; the strike itself waits for the attack clock.</summary>
    protected void StartAttackAnimation()
    {
        Enemy.animator?.SetBool(EnemyStateMath.InAttackId, true);
        Enemy.animator?.SetTrigger(EnemyStateMath.NewAttackId);
    }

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

/// <summary>
/// The machine of one enemy. The first <see cref="Init"/> gives the enemy its own copy of every state and
/// parks it in <c>Idle</c> without entering it; every later one changes to <c>Idle</c>.
///
/// A change requested while a state is being left or entered: the latest request wins. A change asked
/// from inside an <c>Exit</c> is taken instead of the one being made (the exit finishes first, no state
/// is left twice); a change asked from inside an <c>Enter</c> leaves the state just entered again at once
/// and enters the new one, which ends up current.
/// </summary>
public sealed class EnemyStateController : Behaviour, IStateController<Enemy>
{
    [Authored] public Enemy? statable;
    [Authored] public EnemyStates enemyStates = new();
    public bool isInited;
    public AState<Enemy>? currentState;
    public StateType currentStateType;

    private readonly Dictionary<StateType, EnemyState> _own = new();
    private readonly StateChangeRule _changes = new();
    private Action? _exitCurrent;

    /// <summary>The enemy's own state objects by key (its copies, once initialised).</summary>
    public IReadOnlyDictionary<StateType, EnemyState> EnemyStates => isInited ? _own : enemyStates;

    public Enemy Statable => statable ??= GetComponent<Enemy>()!;

    public StateType CurrentState
    {
        get => currentStateType;
        set => currentStateType = value;
    }

    public void Init()
    {
        if (isInited)
        {
            ChangeState(StateType.Idle);
            return;
        }
        _own.Clear();
        foreach (var (key, state) in enemyStates)
        {
            if (state is null) continue;
            _own[key] = (EnemyState)state.Copy();
        }
        foreach (var state in _own.Values) state.Init(this, Statable);
        // Marked first, so the lookup parks the enemy in its own Idle and not in the template's.
        isInited = true;
        currentState = Lookup(StateType.Idle);
        currentStateType = StateType.Idle;
    }

    public void ChangeState(StateType newState)
    {
        var next = Lookup(newState);
        var asked = newState;
        if (!_changes.TryResolve(ref newState, _exitCurrent ??= () => currentState?.Exit())) return;
        if (newState != asked) next = Lookup(newState);
        currentState = next;
        currentStateType = newState;
        next.Enter();
    }

    public void ProcessState(float deltaTime) => currentState?.ProcessState(deltaTime);

    private EnemyState Lookup(StateType key)
    {
        var map = EnemyStates;
        if (map.TryGetValue(key, out var s) && s is not null) return s;
        throw new KeyNotFoundException($"Enemy '{GameObject.Name}' has no state for {key}: its template's state map must hold every key its states and the systems request");
    }
}
