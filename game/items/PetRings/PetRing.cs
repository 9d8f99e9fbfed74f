using Dornak.Features.Pets;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// A pet ring: while it is equipped a pet of its class fights beside the hero, and its stats count like
/// any equipped item's. Only its recipe is saved; values come from the tables at every set-up.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class PetRing : Item
{
    /// <summary>The ring's price in a shop; 0 unless a shop sets it.</summary>
    [JsonProperty] public float ringCost;
    [JsonProperty] public PetClassType classType;
    /// <summary>A hero ring (true) or a mercenary ring.</summary>
    [JsonProperty] public bool isHero;
    /// <summary>A pet for this ring currently exists.</summary>
    public bool petSpawned;
    public Template? petPrefab;
    public Pet? pet;

    public override void Init(ItemConfig config, int identifier)
    {
        base.Init(config, identifier);
        if (config.petRingIcons.TryGetValue(new RingKey(classType, isHero), out var data))
        {
            icon = data.icon;
            petPrefab = data.petPrefab;
            name = data.name;
        }
        else
        {
            icon = config.ringDefaultIcon;
            petPrefab = config.ringDefaultPet;
        }
    }

    public override void StatsInit(ItemConfig config)
    {
        foreach (var w in wrappers)
        {
            var wrapper = w;
            // A recipe pointing outside the tables stops the set-up here, with the ring named.
            PetRingGenerator.RowOf(this, wrapper);
            var mod = new StatModifier(w.statType.ToString(), name, w.statType, 0f, w.statModType)
            {
                suffix = w.suffix,
                order = 0,
                source = this,
                baseValue = w.baseValue,
            };
            // Rarity, class and kind are read whenever the value is computed.
            mod.getValue = l =>
            {
                var r = PetRingGenerator.RowOf(this, wrapper);
                var v = r.GetStatPower((int)rarity, l);
                return wrapper.isMain || wrapper.statModType == StatModType.Flat ? v * PetRingGenerator.HeroFactor(isHero, rarity) : v;
            };
            mod.value = mod.getValue(level);
            stats.Add(mod);
        }
    }

    /// <summary>
    /// The rune price of the next level, the values of the current one and the pet's damage. Raises no
    /// event: set-up runs it too, and an upgrade is announced by <see cref="Item.TryUpgrade"/> only.
    /// </summary>
    public override void UpdateValue()
    {
        cost = PetRingBalance.GetUpgradeCost(this);
        foreach (var s in stats) s.UpdateValue(level);
        if (pet is not null && pet.IsAlive && pet.isInitialized) pet.damage = GetPetDamage(false);
    }

    /// <summary>The runes spent on upgrades so far.</summary>
    public override Cost GetSellCost()
    {
        var sum = new Cost();
        for (var l = 1; l < level; l++) sum += PetRingBalance.GetUpgradeCost(this, l);
        return sum;
    }

    /// <summary>The pet's damage per second of attacking; with <paramref name="isNext"/> the value after the next upgrade.</summary>
    public float GetPetDamage(bool isNext)
    {
        var n = !isNext || IsMaxLevel ? level - 1 : level;
        float b = rarity switch
        {
            Rarity.Common => 25 + 2 * n,
            Rarity.Uncommon => 40 + 3 * n,
            Rarity.Rare => 60 + 4 * n,
            Rarity.Epic => 90 + 7 * n,
            Rarity.Legendary => 120 + 12 * n,
            Rarity.Mythical => 200 + 23 * n,
            Rarity.Immortal => 300 + 41 * n,
            _ => 0,
        };
        if (isHero) b *= 1.15f;
        return MathF.Round(b, MidpointRounding.ToEven);
    }

    /// <summary>A new stat recipe of the same class, rarity and kind; level, price and pet damage stay.</summary>
    public void RerollStats(IRandomSource random, ItemConfig config)
    {
        maxLevel = PetRingBalance.GetMaxLevel((int)rarity);
        wrappers = PetRingGenerator.GetStats(isHero, classType, rarity, random);
        stats.Clear();
        StatsInit(config);
    }

    /// <summary>A reroll from the engine's random source and the current item configuration.</summary>
    public void RerollStats() =>
        RerollStats(Engine.Current.Random, ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration"));
}
