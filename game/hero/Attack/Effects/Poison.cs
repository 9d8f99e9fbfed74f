using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// Poison on hit: each hit adds one <see cref="PoisonEffect"/> stack to the carrier while it carries fewer
/// than <see cref="count"/>; each stack ticks on its own.
/// </summary>
[ContentType]
public class Poison : IModifier
{
    public float damage = 5f;
    public float duration = 3f;
    public float tickTimer = 1f;
    public float count = 1f;
    /// <summary>The stack's particles (a template rooted by a <see cref="ParticleSetter"/>); the class effect of poison when empty.</summary>
    public Template? setter;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable buffable)
    {
        var stacks = 0;
        foreach (var b in buffable.Buffs)
            if (b.GetType() == typeof(PoisonEffect)) stacks++;
        if (!(count > stacks)) return;
        var look = setter ?? EffectVisuals.Config?.GetClassFx(ItemClassType.Poison);
        buffable.ApplyBuff(new PoisonEffect(damage, duration, tickTimer, look));
    }

    public virtual void Process(float deltaTime) { }
    public virtual void Remove(IBuffable buffable) { }

    public virtual Dictionary<string, string> GetParameterMap() => new()
    {
        ["damage"] = damage.Format(),
        ["duration"] = duration.Format(),
    };
}
