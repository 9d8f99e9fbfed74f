using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>An outfit ring: one to three stats drawn when the ring is made, growing 2 % of their base a level, upgraded with runes.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class OutfitRing : Item
{
    /// <summary>The ring's price in gold when offered.</summary>
    [JsonProperty] public float ringCost;
    /// <summary>The power the ring was made with.</summary>
    [JsonProperty] public float ringPower;
    [JsonProperty] public ItemClassType itemClassType;

    public override void Init(ItemConfig config, int identifier)
    {
        base.Init(config, identifier);
        if (itemClassType != ItemClassType.None)
        {
            var data = config.GetItemData(configType, this);
            icon = data.icons.TryGetValue(itemClassType, out var i)
                ? i
                : throw new ItemConfigException($"{ItemConfig.Describe(this)}: the item configuration '{config.Name}' has no {itemClassType} icon for {configType}");
        }
        else
            icon = stats.Count > 0 && config.outfitRingIcons.TryGetValue(stats[0].statType, out var byStat) ? byStat : config.outfitRingDefaultIcon;
        name = "Outfit";
    }

    public override void StatsInit(ItemConfig config)
    {
        foreach (var w in wrappers)
        {
            var baseValue = w.baseValue;
            var mod = new StatModifier(w.statType.ToString(), w.statType, 0f, w.statModType, 0, w.suffix, null)
            {
                baseValue = baseValue,
                getValue = l => (1f + 0.02f * l) * baseValue,
            };
            mod.value = mod.getValue(level);
            stats.Add(mod);
        }
    }

    /// <summary>The rune price of the next level and the values of the current one; the maximum level stays as made.</summary>
    public override void UpdateValue()
    {
        cost = Items.GetUpgradeCost(this);
        foreach (var s in stats) s.UpdateValue(level);
    }

    /// <summary>The runes spent on its levels.</summary>
    public override Cost GetSellCost()
    {
        var sum = new Cost();
        for (var l = 1; l < level; l++) sum += Items.GetUpgradeCost(this, l);
        return sum;
    }
}

/// <summary>One row of the outfit ring stats: its value at power 0 and at power 100, growing geometrically between.</summary>
public sealed class OutfitStatForRing
{
    // 115 / 15 as the single-precision number the growth is measured against.
    private const float LogBase = 7.666666507720947f;

    public StatType statType;
    public StatModType statModType;
    public string suffix;
    public float baseValue;
    public float maxValue;

    public OutfitStatForRing(StatType statType, StatModType statModType, string suffix, float baseValue, float maxValue)
    {
        this.statType = statType;
        this.statModType = statModType;
        this.suffix = suffix;
        this.baseValue = baseValue;
        this.maxValue = maxValue;
    }

    /// <summary>The row's value at power <paramref name="ringValue"/>.</summary>
    public float GetPower(float ringValue)
    {
        var p = MathF.Log(maxValue / baseValue) / MathF.Log(LogBase);
        return baseValue * MathF.Pow((ringValue + 15f) / 15f, p);
    }
}

/// <summary>Makes outfit rings whose power follows the jewelry building's level.</summary>
public sealed class OutfitRingGenerator
{
    public readonly List<OutfitStatForRing> listStats = new()
    {
        new(StatType.Attack, StatModType.Flat, "", 3, 100),
        new(StatType.Health, StatModType.Flat, "", 30, 1000),
        new(StatType.Defense, StatModType.Flat, "", 2, 30),
        new(StatType.Regen, StatModType.Flat, "", 0.5f, 4),
        new(StatType.Splash, StatModType.Flat, "%", 5, 20),
        new(StatType.SplashChance, StatModType.Flat, "%", 2, 6),
        new(StatType.LifeSteal, StatModType.Flat, "", 3, 40),
        new(StatType.LifeSteelChance, StatModType.Flat, "%", 2, 6),
        new(StatType.CritMult, StatModType.Flat, "", 10, 40),
        new(StatType.Crit, StatModType.Flat, "%", 2, 6),
        new(StatType.Evasion, StatModType.Flat, "%", 3, 12),
        new(StatType.WoodPerHit, StatModType.Flat, "", 2, 30),
        new(StatType.StonePerHit, StatModType.Flat, "", 2, 30),
        new(StatType.WoodDamage, StatModType.PercentMult, "%", 15, 40),
        new(StatType.StoneDamage, StatModType.PercentMult, "%", 15, 40),
        new(StatType.Luck, StatModType.Flat, "", 5, 25),
        new(StatType.GoldDrop, StatModType.Flat, "", 10, 50),
        new(StatType.WoodDrop, StatModType.Flat, "", 5, 30),
        new(StatType.StoneDrop, StatModType.Flat, "", 5, 30),
    };

    public Hero.Player? player;

    public void Init(Hero.Player hero) => player = hero;

    /// <summary>The share of its row's value each stat gets, by the ring's number of stats.</summary>
    public static float Share(int statCount, int index) => statCount switch
    {
        1 => 1f,
        2 => index == 0 ? 0.85f : 0.3f,
        _ => index == 0 ? 0.75f : 0.25f,
    };

    /// <summary>A new level-1 ring made at a jewelry building of <paramref name="buildLevel"/>, set up with identifier 0.</summary>
    public OutfitRing GenerateRing(int buildLevel, ItemConfig config, IRandomSource random)
    {
        var a = random.Range(-2, 2) + 10 * buildLevel;
        var count = a < 40 ? 1 : a < 80 ? random.Range(1, 3) : random.Range(1, 4);
        var ring = new OutfitRing
        {
            ringPower = a,
            ringCost = MathF.Pow(2f, a / 10f) * 1000f,
            level = 1,
            maxLevel = 3 * buildLevel + 15,
        };
        for (var i = 0; i < count; i++)
        {
            OutfitStatForRing row;
            do row = listStats[random.Range(0, listStats.Count)];
            while (ring.wrappers.Exists(w => w.statType == row.statType));
            ring.wrappers.Add(new StatWrapper(row.statType, row.statModType, Share(count, i) * row.GetPower(a), row.suffix));
        }
        ring.Init(config, 0);
        return ring;
    }

    /// <summary>A ring from the engine's random source and the current item configuration.</summary>
    public OutfitRing GenerateRing(int buildLevel) =>
        GenerateRing(buildLevel, ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration"), Engine.Current.Random);
}
