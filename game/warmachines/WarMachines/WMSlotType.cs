namespace Dornak.Features.WarMachines;

/// <summary>Machine-item slots; there is no slot 0.</summary>
public enum WMSlotType
{
    Weapon = 1,
    Carcass = 2,
    Chassis = 3,
    Captain = 4,
}
