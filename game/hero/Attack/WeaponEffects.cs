using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// The heal-on-crit effect of a katana: bound to the weapon that carries it. What a critical hit heals
/// comes with the attack effects; here the effect only carries its weapon and particles.
/// </summary>
public class HealOnCritModifier : IModifier
{
    public Template? particleSystem;
    public EquipableItem item;

    public HealOnCritModifier(EquipableItem item, Template? particleSystem)
    {
        this.item = item;
        this.particleSystem = particleSystem;
    }

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }
    public virtual void Apply(IBuffable buffable) { }
    public virtual void Process(float deltaTime) { }
    public virtual void Remove(IBuffable buffable) { }
    public virtual Dictionary<string, string> GetParameterMap() => new();
}

/// <summary>
/// The cone volley of a fire weapon: at most <see cref="count"/> enemies within <see cref="distance"/> and
/// <see cref="angle"/> degrees of the hero's forward each take <see cref="percent"/> of the hero's attack.
/// The weapon keeps the numbers in step with its rarity; the volley itself comes with the attack effects.
/// </summary>
public class Multishot : IModifier
{
    public int count;
    public float percent;
    public float distance;
    public float angle;
    public Template? particleSetter;

    public Multishot(int count, float percent, float distance, float angle, Template? particleSetter)
    {
        this.count = count;
        this.percent = percent;
        this.distance = distance;
        this.angle = angle;
        this.particleSetter = particleSetter;
    }

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }
    public virtual void Apply(IBuffable buffable) { }
    public virtual void Process(float deltaTime) { }
    public virtual void Remove(IBuffable buffable) { }

    public virtual Dictionary<string, string> GetParameterMap() => new()
    {
        ["count"] = count.ToString(CultureInfo.InvariantCulture),
        ["percent"] = (percent * 100f).ToString("0.#", CultureInfo.InvariantCulture),
        ["angle"] = angle.ToString("0.#", CultureInfo.InvariantCulture),
    };

    public override string ToString() => "Multishot";
}
