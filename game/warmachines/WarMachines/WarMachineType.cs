namespace Dornak.Features.WarMachines;

/// <summary>The three vehicles; persisted and reported by name and by number.</summary>
public enum WarMachineType
{
    APC = 0,
    Jeep = 1,
    Tank = 2,
}

/// <summary>Machine-item slots; there is no slot 0.</summary>
public enum WMSlotType
{
    Weapon = 1,
    Carcass = 2,
    Chassis = 3,
    Captain = 4,
}

/// <summary>Which enemy spawners a war-machine stage switches on.</summary>
[Flags]
public enum SpawnProperties
{
    None = 0,
    MainEnemies = 1,
    GlobalEnemies = 2,
}
