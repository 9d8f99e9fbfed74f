using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Tools.Scripts;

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
