using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Pets;

/// <summary>
/// Debug console actions in the "Items" group for pets: give the hero a pet ring of a class and put it on
/// (taking off the first worn ring when every unlocked ring slot is taken), or take every pet ring off.
/// </summary>
public sealed class PetDebugActions : Behaviour
{
    public const string Group = ItemsDebugActions.Group;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        foreach (var c in Enum.GetValues<PetClassType>())
            console.AddAction("Equip pet ring " + c.ToString().ToLowerInvariant(), () => GiveAndEquip(c), Group);
        console.AddAction("Unequip pet rings", UnequipAll, Group);
    }

    /// <summary>A new rare pet ring of <paramref name="classType"/>, added to the inventory and worn.</summary>
    public static PetRing? GiveAndEquip(PetClassType classType)
    {
        var inventory = Service<Inventory>.Get();
        var config = Service<ItemConfig>.Get();
        if (inventory is null || config is null)
        {
            Log.Warning("Pets: there is no inventory or item configuration");
            return null;
        }
        var ring = PetRingGenerator.GenerateRing(0, false, Rarity.Rare, (int)classType, config, Engine.Current.Random);
        inventory.Add(ring, inventory.petRings);
        if (ring.isEquiped) return ring;
        if (!inventory.Slots.HasFreeSlot(EquipmentSlotGroup.Ring, ring))
        {
            Item? worn = inventory.petRings.FirstOrDefault(r => r.isEquiped && !ReferenceEquals(r, ring));
            worn ??= inventory.outfitRings.FirstOrDefault(r => r.isEquiped);
            if (worn is not null) inventory.Unequip(worn);
        }
        if (inventory.Slots.HasFreeSlot(EquipmentSlotGroup.Ring, ring)) inventory.Equip(ring, true);
        else Log.Warning("Pets: no ring slot is unlocked; the ring stays in the inventory");
        return ring;
    }

    public static void UnequipAll()
    {
        var inventory = Service<Inventory>.Get();
        if (inventory is null) return;
        foreach (var ring in inventory.petRings.Where(r => r.isEquiped).ToList()) inventory.Unequip(ring);
    }
}
