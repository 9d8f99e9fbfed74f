/*
 * Builds the shop's whole stock, with prices, opening levels and grants fixed in code.
 * CinemaBuilding.OnStart keeps the list, and its Lot method finds lots by position, so reordering
 * changes their numbers. Building has side effects: a BuffItem with saved activations puts its
 * modifier back on the hero from its constructor.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buffs;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Utils;

namespace Dornak.Features.Cinema;

/// <summary>The seventeen lots of the ad-coin shop, in the order the shop shows them.</summary>
public static class CinemaCatalogue
{
    /// <summary>
    /// Seconds per activation. Saves hold only a run's start and count, so changing this also moves
    /// the end of saved runs; two activations now last 7200 seconds.
    /// </summary>
    public const long BuffDuration = 3600;

    /// <summary>
    /// A buff's name, value and stat form its save keys, so changing one here abandons a run in
    /// progress.
    /// </summary>
    public static List<CinemaItem> Build(CinemaBuilding shop) =>
    [
        new MechanicItem(1, "Training", 0, static () => CinemaTrainingWindow.Current?.Open(), shop.training),
        Buff(shop, 2, "Heath Buff", 60, StatType.Health, 10, false),
        new MechanicItem(3, "Reroll", 0, static () => CinemaRerollItemWindow.Current?.Open(false), shop.rerollSprite),
        Item(4, "Katana", 100, ItemClassType.Katana, Rarity.Common),
        Item(4, "Katana", 2700, ItemClassType.Katana, Rarity.Epic),
        Buff(shop, 5, "Attack Buff", 60, StatType.Attack, 10, false),
        new LootItem(6, "Lucky Coin", 18, new ResourcesLoot(ResourceType.LuckyCoin, 1)),
        Buff(shop, 7, "Defense Buff", 60, StatType.Defense, 10, false),
        Buff(shop, 8, "Regen Buff", 60, StatType.Regen, 10, false),
        Item(9, "Chain Saw", 100, ItemClassType.ChainSaw, Rarity.Common),
        Item(9, "Chain Saw", 2700, ItemClassType.ChainSaw, Rarity.Epic),
        new LootItem(10, "Crystalls", 70, new ResourcesLoot(ResourceType.Crystal, 20)),
        Buff(shop, 11, "Attack Buff", 200, StatType.Attack, 25, true),
        Buff(shop, 12, "Regen Buff", 200, StatType.Regen, 25, true),
        Buff(shop, 13, "Defense Buff", 200, StatType.Defense, 25, true),
        Buff(shop, 14, "Health Buff", 200, StatType.Health, 25, true),
        new MechanicItem(15, "Vip Reroll", 0, static () => CinemaRerollItemWindow.Current?.Open(true), shop.vipRerollSprite),
    ];

    /// <summary>
    /// The flag picks only the card's colour; strength and price come from the other arguments.
    /// </summary>
    private static BuffItem Buff(CinemaBuilding shop, int level, string name, float cost, StatType stat, float value, bool big) =>
        new(level, name, cost, stat, value, BuffDuration, big ? shop.bigBuffColor : shop.smallBuffColor, shop);

    /// <summary>
    /// The item serves as a template: LootItem.Activate copies its fields into a new EquipableItem
    /// for the inventory.
    /// </summary>
    private static LootItem Item(int level, string name, float cost, ItemClassType cls, Rarity rarity) =>
        new(level, name, cost, new ItemLoot(new EquipableItem
        {
            level = 1, configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = cls, rarity = rarity,
        }));
}
