/*
 * Draws the stat recipe of a pet ring and holds the tables its values are computed from.
 * GenerateRing picks a class, has GetStats fill the wrappers, then sets the ring up, while
 * PetRing.RerollStats calls GetStats alone for a ring that already exists. A recipe holds no
 * computed values, only a main flag or a row index. PetRing.StatsInit turns it into numbers
 * through RowOf, so editing a row changes existing rings too.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>Makes pet rings: the stat tables and the recipe draw.</summary>
public static class PetRingGenerator
{
    /// <summary>
    /// Compounds x once per rarity step: rarity 0 gives 1, and 1.7 at rarity 3 gives about 4.91.
    /// </summary>
    private static float P(float x, int r) => MathF.Pow(x, r);

    /// <summary>
    /// Main stat by class, read without an index. A level 1 Soldier ring of rarity 2 gets 50 * 2.89
    /// + 50 = 194.5 health, and PetRing multiplies that by HeroFactor, 1.3 here, for a hero ring.
    /// </summary>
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

    /// <summary>
    /// Recipes store indexes into this list as well, so reordering it would change existing hero
    /// rings. The level part is 0: rarity 2 gives 7% at every level, and HeroFactor is not applied
    /// to these rows.
    /// </summary>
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
        // The main stat ignores idxStat and follows the ring's current class.
        if (w.isMain)
            return classStats.TryGetValue(ring.classType, out var main)
                ? main
                : throw new ItemConfigException($"{ItemConfig.Describe(ring)}: no pet class {ring.classType}");
        // The same idxStat means different rows in the two tables; the modifier type decides which
        // one is meant.
        var table = w.statModType == StatModType.Flat ? randomStats : percentStats;
        return w.idxStat >= 0 && w.idxStat < table.Count
            ? table[w.idxStat]
            : throw new ItemConfigException($"{ItemConfig.Describe(ring)}: stat index {w.idxStat} is outside its table");
    }

    /// <summary>A new stat recipe: the class's main stat, a percent stat for a hero ring, then random stats of types not on the ring yet.</summary>
    public static List<StatWrapper> GetStats(bool isHero, PetClassType classType, Rarity rarity, IRandomSource random)
    {
        // The class must be a key of classStats, otherwise the indexer throws before anything is
        // drawn.
        var main = classStats[classType];
        var list = new List<StatWrapper> { new(main.statType, main.statModType, 0f, main.suffix) { isMain = true } };
        if (isHero)
        {
            // Drawn without a type check, so a Soldier hero ring can carry both flat and percent
            // Health.
            var i = random.Range(0, percentStats.Count);
            var row = percentStats[i];
            list.Add(new StatWrapper(row.statType, row.statModType, 0f, row.suffix) { idxStat = i });
        }
        // The count includes the stats already in the list. A hero ring of rarity 0 or 1 therefore
        // gets no random stat, and one of rarity 5 gets two.
        var count = PetRingBalance.StatsCount((int)rarity, isHero);
        while (list.Count < count)
        {
            // Redraws until the type is new, counting the main and percent stats. It can finish
            // because the table has twelve distinct types and at most three are taken.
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
        // Needs the class chosen above, since that decides the main stat.
        ring.wrappers = GetStats(isHero, ring.classType, rarity, random);
        ring.level = 1;
        ring.maxLevel = PetRingBalance.GetMaxLevel((int)rarity);
        // Comes last because Init looks up the icon and pet by class and kind.
        ring.Init(config, 0);
        return ring;
    }

    public static PetRing GenerateRing(int buildLevel, Hero.Player? player, bool isHero, Rarity rarity, int classType) =>
        GenerateRing(buildLevel, isHero, rarity, classType,
            ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration"), Engine.Current.Random);
}
