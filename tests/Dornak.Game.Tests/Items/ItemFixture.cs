/*
 * Builds the input that item tests start from: a configuration in memory and a weapon that is not
 * yet set up. Config makes a new object graph on each call, so a test can remove an icon or swap a
 * default stat without affecting another test. Weapon only fills in the fields of an item; its
 * stats, icon and name are ready to check after the caller runs Init with such a configuration.
 */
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
            // Every class needs an icon entry, because item set-up throws when the icon of its
            // class is missing.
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
        // Both classes share one list object, so a set-up that wrote into the template would spoil
        // the other class too.
        node.stats[ItemClassType.ChainSaw] = saw;
        node.stats[ItemClassType.Fire] = saw;
        attributes.attributes[ItemType.Weapon] = node;
        return config;
    }

    public static EquipableItem Weapon(ItemClassType c = ItemClassType.None, Rarity r = Rarity.Common, int level = 1) => new()
    {
        configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = c, rarity = r, level = level,
    };
}
