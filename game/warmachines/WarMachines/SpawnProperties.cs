namespace Dornak.Features.WarMachines;

/// <summary>Which enemy spawners a war-machine stage switches on.</summary>
[Flags]
public enum SpawnProperties
{
    None = 0,
    MainEnemies = 1,
    GlobalEnemies = 2,
}
