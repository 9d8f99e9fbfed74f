using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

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

/// <summary>
/// One place of a tool ladder: the tool it sells, its gold price and its bought flag, all following from the place.
/// Only the flag is stored; the tool and price are rebuilt from the tables at every start.
/// </summary>
[ContentType]
public sealed class ToolEntry
{
    public Tool item = null!;
    public SavableBool isBought = null!;
    public Cost cost = new();
    /// <summary>Place in the ladder counted from 1.</summary>
    public int entryNum;
    public ItemConfigType configType;
    public StatType statType;

    public static string BoughtKey(StatType statType, int index, ItemConfigType configType) =>
        "pickEntry_" + index + statType + (ToolTables.IsFishing(configType) ? configType.ToString() : "");

    public void Init(Player? player, StatType stat, int num, ItemConfigType type)
    {
        statType = stat;
        configType = type;
        entryNum = num + 1;
        isBought = new SavableBool(BoughtKey(stat, num, type), false);
        cost = new Cost();
        if (ToolTables.Price(type, num) is { } price) cost[ResourceType.Gold] = price;
        item = CreateItem(player, num, stat, type);
    }

    /// <summary>A new tool of the place, set up with the item configuration (identifier 0 until the inventory adds it).</summary>
    public static Tool CreateItem(Player? player, int num, StatType stat, ItemConfigType type)
    {
        var tool = new Tool
        {
            name = type + " " + num,
            itemType = type switch { ItemConfigType.FishingRod => ItemType.FishingRod, ItemConfigType.FishingBait => ItemType.FishingBait, _ => ItemType.None },
            configType = type,
            level = 1,
            tier = num + 1,
        };
        foreach (var (s, v) in ToolTables.Stats(type, stat, num)) tool.wrappers.Add(new StatWrapper(s, StatModType.Flat, v));
        var config = player?.Inventory?.itemConfig ?? ItemConfig.Current;
        if (config is not null) tool.Init(config, 0);
        return tool;
    }

    /// <summary>A price that can be sold: a positive amount of gold.</summary>
    public bool HasPrice => cost.Count > 0 && cost.GetResources().All(r => r.Value > 0f);
}

/// <summary>
/// The four tool ladders: shovels for wood, crowbars for stone, fishing rods and baits. The entries' number is
/// authored (up to the tables' length, checked when the asset loads); what each entry sells follows from its place.
/// </summary>
public class ToolConfig : Asset
{
    [Authored] public List<ToolEntry> axeToolEntries = new();
    [Authored] public List<ToolEntry> pickAxeToolEntries = new();
    [Authored] public List<ToolEntry> fishingRodToolEntries = new();
    [Authored] public List<ToolEntry> fishingBaitToolEntries = new();

    public IEnumerable<(List<ToolEntry> list, StatType stat, ItemConfigType type, string field)> Ladders()
    {
        yield return (axeToolEntries, StatType.WoodDamage, ItemConfigType.Shovel, nameof(axeToolEntries));
        yield return (pickAxeToolEntries, StatType.StoneDamage, ItemConfigType.Crowbar, nameof(pickAxeToolEntries));
        yield return (fishingRodToolEntries, StatType.FishingSkill, ItemConfigType.FishingRod, nameof(fishingRodToolEntries));
        yield return (fishingBaitToolEntries, StatType.FishingSkill, ItemConfigType.FishingBait, nameof(fishingBaitToolEntries));
    }

    public List<ToolEntry> Ladder(ItemConfigType type) => Ladders().First(l => l.type == type).list;

    protected override void OnLoaded()
    {
        foreach (var (list, _, type, field) in Ladders())
            if (list.Count > ToolTables.MaxEntries(type))
                throw new ContentException(SourceFile, Name, field, $"a {type} ladder has at most {ToolTables.MaxEntries(type)} places (the price table's length), not {list.Count}");
    }

    /// <summary>Every entry of the four ladders from its place.</summary>
    public void Init(Player? player)
    {
        foreach (var (list, stat, type, _) in Ladders())
        {
            // Past the tables there is no price: such a place is dropped, never sold for nothing.
            if (list.Count > ToolTables.MaxEntries(type)) list.RemoveRange(ToolTables.MaxEntries(type), list.Count - ToolTables.MaxEntries(type));
            for (var i = 0; i < list.Count; i++)
            {
                list[i] ??= new ToolEntry();
                list[i].Init(player, stat, i, type);
            }
        }
    }
}
