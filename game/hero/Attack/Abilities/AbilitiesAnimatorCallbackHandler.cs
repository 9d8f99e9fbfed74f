using Dornak.Platform;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>Passes the animation events of its object ("Shoot", "End", "Begin") to an ability, with the object's index.</summary>
public sealed class AbilitiesAnimatorCallbackHandler : Behaviour
{
    [Authored] public AAbility? callbacksReceiver;
    [Authored] public int index;

    public void Shoot() => callbacksReceiver?.OnShoot(index);
    public void End() => callbacksReceiver?.OnEnd(index);
    public void Begin() => callbacksReceiver?.OnBegin(index);
    public void SetIndex(int value) => index = value;
}
