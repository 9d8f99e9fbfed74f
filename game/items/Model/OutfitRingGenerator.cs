/*
 * Draws random outfit rings from a table of stat rows. GenerateRing turns the building level into
 * a power, which decides the price, the possible number of stats and, through
 * OutfitStatForRing.GetPower and Share, each stat's base value. The results are stored as
 * wrappers, from which OutfitRing.Init then builds the live stats.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>Makes outfit rings whose power follows the jewelry building's level.</summary>
public sealed class OutfitRingGenerator
{
    /// <summary>
    /// The last two numbers of a row are its values at power 0 and power 100. Both must be above
    /// zero, since GetPower divides by the first and takes a logarithm of their ratio.
    /// </summary>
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
        // The upper bound of Range is excluded, as the index draw below relies on, so level 4
        // gives a power from 38 to 41 and can fall on either side of the 40 limit.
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
            // At power 100 Attack is worth 100, so as the first of two stats it gets 85. Shares
            // add up to more than 1 when there are several stats.
            ring.wrappers.Add(new StatWrapper(row.statType, row.statModType, Share(count, i) * row.GetPower(a), row.suffix));
        }
        // Must follow the loop, because Init builds the stats from the wrappers. The class is
        // still None here, so the icon follows the first stat drawn.
        ring.Init(config, 0);
        return ring;
    }

    /// <summary>A ring from the engine's random source and the current item configuration.</summary>
    public OutfitRing GenerateRing(int buildLevel) =>
        GenerateRing(buildLevel, ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration"), Engine.Current.Random);
}
