namespace Dornak.Features.StateMachine.Scripts;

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
