using Dornak.Features.Attack.Scripts;
using Dornak.Features.Pets;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One row of the pet ring stat tables: a part that grows with the rarity and one that grows with the ring level.</summary>
public sealed class PetStatForRing
{
    public StatType statType;
    public StatModType statModType;
    public string suffix;
    public Func<int, float> rarityFunc;
    public Func<int, int, float> levelFunc;

    public PetStatForRing(StatType statType, StatModType statModType, string suffix, Func<int, float> rarityFunc, Func<int, int, float> levelFunc)
    {
        this.statType = statType;
        this.statModType = statModType;
        this.suffix = suffix;
        this.rarityFunc = rarityFunc;
        this.levelFunc = levelFunc;
    }

    public float GetStatPower(int rarity, int level) => rarityFunc(rarity) + levelFunc(level, rarity);
}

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

/// <summary>The pet ring balance: levels, rune prices, shop prices, stat counts and reroll prices.</summary>
public static class PetRingBalance
{
    public static int GetMaxLevel(int rarity) => 10 * rarity + 10;

    public static Cost GetUpgradeCost(PetRing ring) => GetUpgradeCost(ring, ring.level);

    /// <summary>The runes for raising a ring from <paramref name="level"/> to the next.</summary>
    public static Cost GetUpgradeCost(PetRing ring, int level)
    {
        float runes = level switch
        {
            <= 10 => MathF.Round(1.1f * MathF.Exp(0.3f * level), MidpointRounding.ToEven),
            <= 20 => 33,
            <= 30 => 180,
            <= 40 => 1076,
            <= 50 => 3930,
            <= 60 => 10155,
            _ => 30460,
        };
        return new Cost(ResourceType.Rune, runes);
    }

    /// <summary>A shop price around the base of the ring's kind, rising with the rings of that kind sold before.</summary>
    public static float GetBuyCost(bool isHero, int boughtAmount, IRandomSource random)
    {
        var factor = random.Range(0.8f, 1.2f);
        return factor * (isHero ? 35000f + 5000f * boughtAmount : 3500f + 100f * boughtAmount);
    }

    public static float GetBuyCost(bool isHero, int boughtAmount) => GetBuyCost(isHero, boughtAmount, Engine.Current.Random);

    public static int StatsCount(int rarity, bool isHero) => rarity switch
    {
        0 => 1,
        1 => 2,
        2 or 3 => isHero ? 3 : 2,
        4 => 3,
        5 or 6 => isHero ? 4 : 3,
        _ => 1,
    };

    public static Cost GetRerollCost(int rarity) => new(ResourceType.Crystal, 10 * rarity + 30);

    public static float PetScrollMercentaryMaxAmount(int buildingLevel) => buildingLevel + 1;

    public static float PetScrollHeroMaxAmount(int buildingLevel) => 1;
}

/// <summary>Makes pet rings: the stat tables and the recipe draw.</summary>
public static class PetRingGenerator
{
    private static float P(float x, int r) => MathF.Pow(x, r);

    public static readonly IReadOnlyDictionary<PetClassType, PetStatForRing> classStats = new Dictionary<PetClassType, PetStatForRing>
    {
        [PetClassType.Soldier] = new(StatType.Health, StatModType.Flat, "", r => 50 * P(1.7f, r), (l, _) => 10 * l + 40),
        [PetClassType.Doctor] = new(StatType.Regen, StatModType.Flat, "", r => 0.25f * P(1.7f, r), (l, _) => 0.25f * l + 1.5f),
        [PetClassType.Trener] = new(StatType.Attack, StatModType.Flat, "", r => 5 * P(1.7f, r), (l, _) => l + 4),
        [PetClassType.Scout] = new(StatType.Defense, StatModType.Flat, "", r => 0.25f * P(1.7f, r), (l, _) => 0.25f * l + 1.5f),
    };

    /// <summary>The random stats; a ring's record keeps the row index, so the order never changes.</summary>
    public static readonly IReadOnlyList<PetStatForRing> randomStats = new PetStatForRing[]
    {
        new(StatType.Attack, StatModType.Flat, "", r => P(1.7f, r) * 5 * 0.7f, (l, _) => (l + 4) * 0.7f),
        new(StatType.Health, StatModType.Flat, "", r => P(1.7f, r) * 50 * 0.7f, (l, _) => (10 * l + 40) * 0.7f),
        new(StatType.Defense, StatModType.Flat, "", r => P(1.7f, r) * 0.25f * 0.7f, (l, _) => (0.25f * l + 1.5f) * 0.7f),
        new(StatType.Regen, StatModType.Flat, "", r => P(1.7f, r) * 0.25f * 0.7f, (l, _) => (0.25f * l + 1.5f) * 0.7f),
        new(StatType.Splash, StatModType.Flat, "%", r => 4.9f * P(1.1f, r), (l, _) => 0.1f * l),
        new(StatType.SplashChance, StatModType.Flat, "%", r => 0.3f * r, (l, _) => 0.05f * l + 1),
        new(StatType.LifeSteal, StatModType.Flat, "", r => 4.75f * P(1.4f, r), (l, _) => 0.25f * l),
        new(StatType.LifeSteelChance, StatModType.Flat, "%", r => 0.3f * r, (l, _) => 0.05f * l + 1),
        new(StatType.CritMult, StatModType.Flat, "", r => 8.6f * P(1.1f, r), (l, _) => 0.4f * l),
        new(StatType.Crit, StatModType.Flat, "%", r => 0.3f * r, (l, _) => 0.05f * l + 1),
        new(StatType.Evasion, StatModType.Flat, "%", r => 2.9f * P(1.1f, r), (l, _) => 0.1f * l),
        new(StatType.GoldDrop, StatModType.Flat, "", r => 9.7f * P(1.1f, r), (l, _) => 0.3f * l),
    };

    public static readonly IReadOnlyList<PetStatForRing> percentStats = new PetStatForRing[]
    {
        new(StatType.Attack, StatModType.PercentAdd, "%", r => r + 5, (_, _) => 0),
        new(StatType.Health, StatModType.PercentAdd, "%", r => r + 5, (_, _) => 0),
        new(StatType.Defense, StatModType.PercentAdd, "%", r => r + 5, (_, _) => 0),
        new(StatType.Regen, StatModType.PercentAdd, "%", r => r + 5, (_, _) => 0),
    };

    /// <summary>1.2 + 0.05 a rarity step for a hero ring, 1 for a mercenary ring.</summary>
    public static float HeroFactor(bool isHero, Rarity rarity) => isHero ? 1.2f + 0.05f * (int)rarity : 1f;

    /// <summary>The table row a wrapper of the ring reads; a recipe that points outside the tables is an error naming the ring.</summary>
    public static PetStatForRing RowOf(PetRing ring, StatWrapper w)
    {
        if (w.isMain)
            return classStats.TryGetValue(ring.classType, out var main)
                ? main
                : throw new ItemConfigException($"{ItemConfig.Describe(ring)}: no pet class {ring.classType}");
        var table = w.statModType == StatModType.Flat ? randomStats : percentStats;
        return w.idxStat >= 0 && w.idxStat < table.Count
            ? table[w.idxStat]
            : throw new ItemConfigException($"{ItemConfig.Describe(ring)}: stat index {w.idxStat} is outside its table");
    }

    /// <summary>A new stat recipe: the class's main stat, a percent stat for a hero ring, then random stats of types not on the ring yet.</summary>
    public static List<StatWrapper> GetStats(bool isHero, PetClassType classType, Rarity rarity, IRandomSource random)
    {
        var main = classStats[classType];
        var list = new List<StatWrapper> { new(main.statType, main.statModType, 0f, main.suffix) { isMain = true } };
        if (isHero)
        {
            var i = random.Range(0, percentStats.Count);
            var row = percentStats[i];
            list.Add(new StatWrapper(row.statType, row.statModType, 0f, row.suffix) { idxStat = i });
        }
        var count = PetRingBalance.StatsCount((int)rarity, isHero);
        while (list.Count < count)
        {
            int i;
            do i = random.Range(0, randomStats.Count);
            while (list.Exists(w => w.statType == randomStats[i].statType));
            var row = randomStats[i];
            list.Add(new StatWrapper(row.statType, row.statModType, 0f, row.suffix) { idxStat = i });
        }
        return list;
    }

    /// <summary>A new level-1 ring, set up with identifier 0; a negative <paramref name="classType"/> draws the class. The price is the caller's.</summary>
    public static PetRing GenerateRing(int buildLevel, bool isHero, Rarity rarity, int classType, ItemConfig config, IRandomSource random)
    {
        var ring = new PetRing
        {
            isHero = isHero,
            classType = classType < 0 ? (PetClassType)random.Range(0, 4) : (PetClassType)classType,
            rarity = rarity,
        };
        ring.wrappers = GetStats(isHero, ring.classType, rarity, random);
        ring.level = 1;
        ring.maxLevel = PetRingBalance.GetMaxLevel((int)rarity);
        ring.Init(config, 0);
        return ring;
    }

    public static PetRing GenerateRing(int buildLevel, Hero.Player? player, bool isHero, Rarity rarity, int classType) =>
        GenerateRing(buildLevel, isHero, rarity, classType,
            ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration"), Engine.Current.Random);
}
