namespace Dornak.Features.Equipment.Scripts;

/// <summary>The slot groups of the equipment.</summary>
public enum EquipmentSlotGroup
{
    Equipable,
    Consumable,
    Ring,
    Tool,
}
