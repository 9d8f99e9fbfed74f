using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Parachute;

/// <summary>The chance of each rarity, walked in the order it was authored.</summary>
public sealed class RaritiesChances : SerializedMap<Rarity, float> { }

/// <summary>
/// The numbers of the item parachute: its intervals, the rarity and kind it carries and the colour of its
/// window's level frame. No scene state: the dropper and the window call these.
/// </summary>
public static class ParachuteRules
{
    /// <summary>Intervals and lifetimes are authored in minutes.</summary>
    public static float Seconds(float minutes) => minutes * 60f;

    /// <summary>The next countdown in seconds: drawn between the bounds, or the fixed interval.</summary>
    public static float NextInterval(bool random, float fixedSeconds, float minSeconds, float maxSeconds, IRandomSource source) =>
        random ? source.Range(minSeconds, maxSeconds) : fixedSeconds;

    /// <summary>
    /// The first rarity whose running sum of chances reaches <paramref name="r"/>, walked in stored order;
    /// when none does (chances summing below <paramref name="r"/>), <paramref name="previous"/> stays.
    /// </summary>
    public static Rarity WalkRarity(IReadOnlyList<Rarity> rarities, IReadOnlyList<float> chances, float r, Rarity previous)
    {
        var sum = 0f;
        var count = Math.Min(rarities.Count, chances.Count);
        for (var i = 0; i < count; i++)
        {
            sum += chances[i];
            if (r <= sum) return rarities[i];
        }
        return previous;
    }

    /// <summary>The rarity of a draw over authored chances.</summary>
    public static Rarity WalkRarity(RaritiesChances chances, float r, Rarity previous) =>
        WalkRarity(chances.keyData, chances.valueData, r, previous);

    /// <summary>A uniform pick of the kinds; null when there is none to pick.</summary>
    public static ItemConfigType? PickType(IReadOnlyList<ItemConfigType> types, IRandomSource source) =>
        types.Count == 0 ? null : types[source.Range(0, types.Count)];

    /// <summary>The level frame: the rarity's colour moved 40 % toward white, alpha included.</summary>
    public static Color LevelFrame(Color c) => new(Lift(c.R), Lift(c.G), Lift(c.B), Lift(c.A));

    private static float Lift(float c) => c + (1f - c) * 0.4f;

    /// <summary>The carried item: level 1 of the kind, its looks from the configuration's entry for the class.</summary>
    public static EquipableItem MakeItem(Rarity rarity, ItemConfigType type, ItemData data, ItemClassType classType)
    {
        var item = new EquipableItem
        {
            rarity = rarity, level = 1, configType = type, itemType = data.type, itemClassType = classType, name = data.name,
            icon = data.icons.TryGetValue(classType, out var icon) ? icon : "",
        };
        return item;
    }
}
