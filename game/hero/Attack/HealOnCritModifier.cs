using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// The heal-on-crit effect of a katana: a critical attack heals the hero by a share of the critical hit
/// that grows with the katana's rarity, with a burst of particles on the hero.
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

    /// <summary>What a critical attack heals: Attack × CritMult / 100 × the katana heal of the rarity / 100.</summary>
    public static float HealOf(float attack, float critMult, Rarity rarity) =>
        attack * critMult / 100f * CinemaBalance.GetKatanaHeal(rarity) * 0.01f;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit)
    {
        if (!isCrit || Service<Player>.Get() is not { IsAlive: true } hero) return;
        var look = particleSystem ?? EffectVisuals.Config?.healOnCrit;
        EffectVisuals.SpawnOneShot(look, hero.Transform.Position, hero.Transform.Rotation, hero.Transform);
        hero.AddHitPoints(HealOf(hero.GetStatValue(StatType.Attack), hero.GetStatValue(StatType.CritMult), item.rarity));
    }

    public virtual void Apply(IBuffable buffable) { }
    public virtual void Process(float deltaTime) { }
    public virtual void Remove(IBuffable buffable) { }
    public virtual Dictionary<string, string> GetParameterMap() => new();
}
