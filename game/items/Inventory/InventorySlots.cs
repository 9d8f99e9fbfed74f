using Dornak.Features.Hero;
using Dornak.Features.Services;

namespace Dornak.Features.Equipment.Scripts;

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
