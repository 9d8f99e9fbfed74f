using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Tools.Scripts;

/// <summary>The fixed price and stat tables of the tool ladders, by place in the ladder (0-based).</summary>
public static class ToolTables
{
    public static readonly long[] GatheringPrices =
        { 10, 40, 150, 600, 3000, 10000, 35000, 120000, 600000, 2200000, 7000000, 18000000, 52000000, 125000000, 300000000 };
    public static readonly long[] FishingPrices =
        { 5000, 1466660, 1733320, 5999940, 10199880, 18999750, 33599520, 59799088, 104998320, 183596944 };
    public static readonly float[] GatheringMain = { 10, 20, 40, 75, 120, 180, 240, 300, 400, 500, 600, 750, 1000, 1250, 1600 };
    public static readonly float[] GatheringAttack = { 2, 3, 5, 8, 12, 16, 20, 25, 30, 40, 50, 70, 90, 110, 140 };

    public static bool IsFishing(ItemConfigType type) => type is ItemConfigType.FishingRod or ItemConfigType.FishingBait;

    /// <summary>How many places a ladder of that kind can have: the length of its tables.</summary>
    public static int MaxEntries(ItemConfigType type) => IsFishing(type) ? FishingPrices.Length : GatheringPrices.Length;

    /// <summary>The gold price at a place; none past the table.</summary>
    public static long? Price(ItemConfigType type, int index)
    {
        var table = IsFishing(type) ? FishingPrices : GatheringPrices;
        return index >= 0 && index < table.Length ? table[index] : null;
    }

    /// <summary>The stats of the tool at a place: the main stat, and for shovels and crowbars the attack.</summary>
    public static (StatType type, float value)[] Stats(ItemConfigType type, StatType main, int index) => type switch
    {
        ItemConfigType.FishingRod => [(StatType.FishingSkill, 80 + 36 * index)],
        ItemConfigType.FishingBait => [(StatType.FishingSkill, 20 + 9 * index)],
        _ => [(main, GatheringMain[index]), (StatType.Attack, GatheringAttack[index])],
    };
}
