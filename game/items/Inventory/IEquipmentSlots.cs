namespace Dornak.Features.Equipment.Scripts;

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
