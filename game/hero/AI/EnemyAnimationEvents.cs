using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Hands the enemy's attack-animation events to its current state, when that state is driven by them.</summary>
public sealed class EnemyAnimationEvents : Behaviour, IAnimationEventReceiver
{
    public void OnAnimationEvent(in AnimationEvent e)
    {
        var machine = GetComponent<EnemyStateController>();
        if (machine?.currentState is IAnimationDrivenState state) state.OnAnimationEvent(e.FunctionName);
    }
}
