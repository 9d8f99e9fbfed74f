namespace Dornak.Features.StateMachine.Scripts;

/// <summary>A state driven by its attack animation's events (attack start, preform, attack, attack end).</summary>
public interface IAnimationDrivenState
{
    void OnAnimationEvent(string function);
}
