/*
 * While this sits in a carrier's Buffs, BashEffect.Apply finds it by its exact type and gives up.
 * Apply enters it in the list, Process counts it down, and Remove takes it out.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Keeps a new stun off its carrier while it lasts.</summary>
public class BashImmune : IModifier
{
    public float duration;
    public IBuffable? buffable;

    public BashImmune(float duration) => this.duration = duration;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable target)
    {
        buffable = target;
        target.Buffs.Add(this);
    }

    public virtual void Process(float deltaTime)
    {
        duration -= Time.DeltaTime;
        // The carrier is known only after Apply; until then, running out removes nothing.
        if (duration <= 0f && buffable is not null) Remove(buffable);
    }

    public virtual void Remove(IBuffable target) => target.Buffs.Remove(this);

    public virtual Dictionary<string, string> GetParameterMap() => new();
}
