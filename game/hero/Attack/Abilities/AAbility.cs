using Dornak.Platform;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>A reaper ability on the hero: the hero decides when it fires; animation events of its figures reach it here.</summary>
public abstract class AAbility : Behaviour
{
    public bool isApplying;

    public bool IsApplying
    {
        get => isApplying;
        set => isApplying = value;
    }

    public virtual void OnShoot(int index) { }
    public virtual void OnEnd(int index) { }
    public virtual void OnBegin(int index) { }
}
