namespace Dornak.Features.StateMachine.Scripts;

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
