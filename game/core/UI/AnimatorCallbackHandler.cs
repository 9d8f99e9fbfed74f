/*
 * Each public method synchronously raises its paired event, so handlers run in subscription order
 * before the method returns.
 */
using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>Animation-clip events, raised for the hero and the units that subscribe.</summary>
public class AnimatorCallbackHandler : Behaviour
{
    /// <summary>
    /// Null until something subscribes, hence the ?. in the raising methods.
    /// </summary>
    public event Action? TrailEndEvent;
    public event Action? TrailStartEvent;
    public event Action? OnAttackEvent;
    public event Action? OnAttackEndEvent;
    public event Action? LFootEvent;
    public event Action? RFootEvent;
    public event Action? ActionCompletedEvent;

    public void TrailEnd() => TrailEndEvent?.Invoke();
    public void TrailStart() => TrailStartEvent?.Invoke();
    public void OnAttack() => OnAttackEvent?.Invoke();
    public void OnAttackEnd() => OnAttackEndEvent?.Invoke();
    public void LFoot() => LFootEvent?.Invoke();
    public void RFoot() => RFootEvent?.Invoke();
    /// <summary>
    /// A handler that throws stops those after it, and the exception reaches the caller.
    /// </summary>
    public void ActionCompleted() => ActionCompletedEvent?.Invoke();
}
