using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>
/// The machine of one character, shared by enemies, pets and companions; a controller only names its
/// authored state map. The first <see cref="Init"/> gives the character its own copy of every state and parks
/// it in <c>Idle</c> without entering it; every later one changes to <c>Idle</c>.
///
/// A change requested while a state is being left or entered: the latest request wins (<see cref="StateChangeRule"/>).
/// A change asked from inside an <c>Exit</c> is taken instead of the one being made (the exit finishes first, no
/// state is left twice); a change asked from inside an <c>Enter</c> leaves the state just entered again at once
/// and enters the new one, which ends up current.
/// </summary>
public abstract class StateControllerHost<TStatable, TState> : Behaviour, IStateController<TStatable>
    where TStatable : class
    where TState : AState<TStatable>
{
    [Authored] public TStatable? statable;
    public bool isInited;
    public TState? currentState;
    public StateType currentStateType;

    private readonly Dictionary<StateType, TState> _own = new();
    private readonly StateChangeRule _changes = new();
    private Action? _exitCurrent;

    /// <summary>The states the character's template authored, by key; never bound to a character.</summary>
    protected abstract Dictionary<StateType, TState> AuthoredStates { get; }

    /// <summary>The fault told when a state is asked for that the map lacks.</summary>
    protected abstract string MissingStateMessage(StateType key);

    /// <summary>The character's own state objects by key (its copies, once initialised).</summary>
    public IReadOnlyDictionary<StateType, TState> States => isInited ? _own : AuthoredStates;

    public TStatable Statable => statable ??= GetComponent<TStatable>()!;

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
        foreach (var (key, state) in AuthoredStates)
        {
            if (state is null) continue;
            _own[key] = (TState)state.Copy();
        }
        foreach (var state in _own.Values) state.Init(this, Statable);
        // Marked first, so the lookup parks the character in its own Idle and not in the template's.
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

    private TState Lookup(StateType key)
    {
        if (States.TryGetValue(key, out var s) && s is not null) return s;
        throw new KeyNotFoundException(MissingStateMessage(key));
    }
}
