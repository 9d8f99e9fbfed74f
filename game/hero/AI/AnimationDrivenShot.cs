using Dornak.Features.Hero;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>
/// The base of the shots whose rhythm is the attack animation's: its events (attack start, preform, attack,
/// attack end) call the methods of the same names, and the end of the animation sends the enemy after the hero again.
/// </summary>
public abstract class AnimationDrivenShot : HeroTargetState<Player>, IAnimationDrivenState
{
    public bool canRotate;

    public void OnAnimationEvent(string function)
    {
        switch (function)
        {
            case nameof(StatableOnAttackStart): StatableOnAttackStart(); break;
            case nameof(StatableOnPreform): StatableOnPreform(); break;
            case nameof(StatableOnAttack): StatableOnAttack(); break;
            case nameof(StatableOnAttackEnd): StatableOnAttackEnd(); break;
        }
    }

    public virtual void StatableOnAttackStart() { }
    public abstract void StatableOnPreform();
    public abstract void StatableOnAttack();
    public void StatableOnAttackEnd() => ChangeState(StateType.MoveToPlayer);
}
