using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using TamberloGames.Qbx;

/// <summary>What the ship's market draws its bullets and plate lots from, and what it asks for them.</summary>
public class ConsumableGenerationConfig : Asset
{
    /// <summary>The lot price in stew, one formula per rarity index.</summary>
    [Authored] public FormulaIntList price = new();
    /// <summary>Chance, in percent, that a new lot is bullets rather than a plate.</summary>
    [Authored] public float bulletProbability;
    [Authored] public List<ConsumableCount> counts = new();
    [Authored] public List<RarityProbability> rarityProbabilities = new();
    [Authored] public List<ClassProbability> classProbabilities = new();
    [Authored] public List<CountMultiplier> countMultipliers = new();

    public FormulaIntList Price => price;
    public float BulletProbability => bulletProbability;

    public int PriceOf(Rarity rarity) => price[(int)rarity];

    public int GetCountByItem(Rarity rarity, ItemClassType classType) => GetCountByItem(rarity, classType, Engine.Current.Random);

    public int GetCountByItem(Rarity rarity, ItemClassType classType, IRandomSource random)
    {
        var range = counts.FirstOrDefault(c => c.rarity == rarity);
        if (range is null) return 1;
        var factor = countMultipliers.LastOrDefault(m => m.classType == classType)?.multiplier ?? 1f;
        var n = random.Range(range.min, range.max);
        return (int)(n * factor);
    }

    public Rarity GetRarity() => GetRarity(Engine.Current.Random);

    public Rarity GetRarity(IRandomSource random) =>
        Pick(rarityProbabilities, r => r.probability, random.Value * 100f)?.rarity ?? Rarity.Common;

    public ItemClassType GetItemClass(ItemType type) => GetItemClass(type, Engine.Current.Random);

    public ItemClassType GetItemClass(ItemType type, IRandomSource random) => type == ItemType.Plate
        ? ItemClassType.None
        : Pick(classProbabilities, c => c.probability, random.Value * 100f)?.classType ?? ItemClassType.None;

    // The first row whose running total exceeds the draw; none when the draw reaches the total (the caller's fallback).
    private static T? Pick<T>(List<T> rows, Func<T, float> weight, float v) where T : class
    {
        var total = 0f;
        foreach (var row in rows)
        {
            total += weight(row);
            if (total > v) return row;
        }
        return null;
    }
}
