namespace Dornak.Features.Equipment.Scripts;

/// <summary>The item classes; written into analytics texts by name, stored by number.</summary>
public enum ItemClassType
{
    None = 0,
    Fire = 1,
    Poison = 2,
    Electro = 3,
    Reaper = 4,
    Katana = 5,
    ChainSaw = 6,
}
