using Dornak.Features.Hero;
using Dornak.Features.Services;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The slot groups of the equipment.</summary>
public enum EquipmentSlotGroup
{
    Equipable,
    Consumable,
    Ring,
    Tool,
}

/// <summary>
/// The slot rules the inventory asks when it equips by itself: which slots are free, unlocked and broken,
/// and how a consumable is taken off. The equipment window answers them once it exists; until then
/// <see cref="InventorySlots"/> does.
/// </summary>
public interface IEquipmentSlots
{
    /// <summary>A free, unlocked slot of the group that accepts the item.</summary>
    bool HasFreeSlot(EquipmentSlotGroup group, Item item);
    /// <summary>Ring slots (shared by outfit and pet rings) that are not locked.</summary>
    int UnlockedRingSlots { get; }
    /// <summary>The item's slot is broken (its stats do not count while it stays broken).</summary>
    bool IsSlotBroken(EquipableItem item);
    /// <summary>Takes a bullets or plate item off.</summary>
    void UnequipConsumable(Item item);
}

/// <summary>
/// The equipment's slots as the inventory sees them without the equipment window: one slot per equipable
/// item type, one each for bullets and plate, one per tool kind, and ring slots that unlock with the hero's level.
/// </summary>
public sealed class InventorySlots : IEquipmentSlots
{
    private static readonly ItemType[] EquipableTypes = { ItemType.Weapon, ItemType.Armor, ItemType.Helmet, ItemType.Wear, ItemType.Gloves, ItemType.Boots };

    private readonly Inventory _inventory;

    /// <summary>The hero level each ring slot unlocks at.</summary>
    public int[] ringSlotLevels = { 1, 3, 6, 10 };

    public InventorySlots(Inventory inventory) => _inventory = inventory;

    private static int HeroLevel => Service<Player>.Get() is { IsAlive: true } hero && hero.level is not null ? hero.level.Value : 1;

    public int UnlockedRingSlots => ringSlotLevels.Count(l => l <= HeroLevel);

    public bool HasFreeSlot(EquipmentSlotGroup group, Item item)
    {
        switch (group)
        {
            case EquipmentSlotGroup.Equipable:
                if (item is not EquipableItem e || Array.IndexOf(EquipableTypes, e.itemType) < 0) return false;
                return !_inventory.eItems.Exists(i => i.isEquiped && i.itemType == e.itemType);
            case EquipmentSlotGroup.Tool:
                return item is Tool && !_inventory.tools.Exists(t => t.isEquiped && t.configType == item.configType);
            case EquipmentSlotGroup.Consumable:
                return item is ConsumableEquipableItem && item.configType is ItemConfigType.Bullets or ItemConfigType.Plate
                    && !_inventory.eConsumableItems.Exists(c => c.isEquiped && c.configType == item.configType);
            case EquipmentSlotGroup.Ring:
                if (item is not (OutfitRing or PetRing)) return false;
                var worn = _inventory.outfitRings.Count(r => r.isEquiped) + _inventory.petRings.Count(r => r.isEquiped);
                return worn < UnlockedRingSlots;
            default:
                return false;
        }
    }

    public bool IsSlotBroken(EquipableItem item) => SlotBreakPrefs.IsBroken(item is Tool ? ItemType.Weapon : item.itemType);

    public void UnequipConsumable(Item item) => _inventory.Unequip(item);
}
