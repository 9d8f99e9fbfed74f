namespace Dornak.Features.WarMachines;

/// <summary>The three vehicles; persisted and reported by name and by number.</summary>
public enum WarMachineType
{
    APC = 0,
    Jeep = 1,
    Tank = 2,
}
