namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The state ids shared by enemies, pets and the companion.</summary>
public enum StateType
{
    Attack = 0,
    Idle = 1,
    MoveToPlayer = 2,
    Walk = 3,
    Death = 4,
    MoveToSpawner = 5,
    Bashed = 6,
    MoveToEnemy = 7,
}

/// <summary>The host of a state machine; effects and enemy states ask it whether their target is dead.</summary>
public interface IStateController
{
    /// <summary>Writing stores the id without leaving or entering any state.</summary>
    StateType CurrentState { get; set; }
    void ChangeState(StateType newState);
}

/// <summary>A state-machine host that also tells the character it drives.</summary>
public interface IStateController<out T> : IStateController
{
    T Statable { get; }
}

/// <summary>
/// One state of a character's machine. States are authored data, one object per state kind and character
/// template; the host copies them once per character, so a state may keep per-character values in its fields.
/// </summary>
[Dornak.Platform.ContentType]
public abstract class AState<T> where T : class
{
    public IStateController<T>? stateController;
    public T? statable;

    /// <summary>Binds the state to its host and character. Every state that overrides it calls it first.</summary>
    public virtual void Init(IStateController<T> stateController, T statable)
    {
        this.stateController = stateController;
        this.statable = statable;
    }

    /// <summary>Asks the host for another state.</summary>
    protected void ChangeState(StateType next) => stateController!.ChangeState(next);

    public abstract void Enter();
    public abstract void Exit();
    public abstract void ProcessState(float deltaTime);

    /// <summary>A copy for one character: authored values shared, nothing bound yet.</summary>
    public AState<T> Copy()
    {
        var copy = (AState<T>)MemberwiseClone();
        copy.stateController = null;
        copy.statable = null;
        return copy;
    }
}

/// <summary>
/// The one rule for a state change asked while another is under way, shared by every state host: a change
/// asked from inside the current state's exit replaces the change being made (no state exits twice), and one
/// asked from inside an enter simply runs after it, so the latest change always wins.
/// </summary>
public sealed class StateChangeRule
{
    private bool _exiting;
    private bool _hasPending;
    private StateType _pending;

    /// <summary>
    /// Runs <paramref name="exitCurrent"/> for a change to <paramref name="requested"/> and answers the state to
    /// enter; false when the request arrived during an exit and was only noted for the change under way.
    /// </summary>
    public bool TryResolve(ref StateType requested, Action exitCurrent)
    {
        if (_exiting)
        {
            _pending = requested;
            _hasPending = true;
            return false;
        }
        _exiting = true;
        try { exitCurrent(); }
        finally { _exiting = false; }
        if (_hasPending)
        {
            _hasPending = false;
            requested = _pending;
        }
        return true;
    }
}
