using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.ItemModel;

/// <summary>A small item configuration: weapons and armour with main stats, a chain-saw and a fire attribute list, bullets, plates, chests.</summary>
public static class ItemFixture
{
    public static ItemConfig Config()
    {
        var config = new ItemConfig { chestIcon = "item_chest" };
        foreach (var (type, slot) in new[]
                 {
                     (ItemConfigType.Weapon, ItemType.Weapon), (ItemConfigType.Armor, ItemType.Armor),
                     (ItemConfigType.Bullets, ItemType.Bullets), (ItemConfigType.Plate, ItemType.Plate),
                 })
        {
            var data = new ItemData { name = type + " name", type = slot };
            foreach (var c in Enum.GetValues<ItemClassType>()) data.icons[c] = type + "_" + c;
            config.itemData[type] = data;
        }
        var attributes = config.attributesConfig;
        attributes.defaultStats[ItemType.Weapon] = new StatModifier("Attack", StatType.Attack, 0, StatModType.Flat);
        attributes.defaultStats[ItemType.Armor] = new StatModifier("Health", StatType.Health, 0, StatModType.Flat);
        var saw = new StatList();
        saw.statModifiers.Add(new StatModifier("Crit", StatType.Crit, 0, StatModType.Flat) { baseValue = 4, order = 0, suffix = "%" });
        saw.statModifiers.Add(new StatModifier("Splash", StatType.Splash, 0, StatModType.Flat) { baseValue = 10, order = -1 });
        var node = new ItemClassNode();
        node.stats[ItemClassType.ChainSaw] = saw;
        node.stats[ItemClassType.Fire] = saw;
        attributes.attributes[ItemType.Weapon] = node;
        foreach (var kind in new[] { ItemConfigType.Shovel, ItemConfigType.Crowbar, ItemConfigType.FishingRod })
        {
            var tiers = new ToolsData();
            for (var t = 1; t <= 15; t++) tiers[t] = new ToolData { icon = kind + "_icon", name = "tool_" + kind };
            config.toolsData[kind] = tiers;
        }
        config.outfitRingIcons[StatType.Attack] = "ring_attack";
        config.outfitRingDefaultIcon = "ring_default";
        config.ringDefaultIcon = "pet_ring_default";
        config.petRingIcons[new RingKey(PetClassType.Soldier, true)] = new RingData { name = "Captain", icon = "pet_captain" };
        return config;
    }

    public static Tool Tool(ItemConfigType kind, int tier, float mined = 0) => new()
    {
        configType = kind, tier = tier, level = 1, goalsAchieved = mined, itemType = ItemType.None,
    };

    public static EquipableItem Weapon(ItemClassType c = ItemClassType.None, Rarity r = Rarity.Common, int level = 1) => new()
    {
        configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = c, rarity = r, level = level,
    };
}
