namespace Dornak.Features.Equipment.Scripts;

/// <summary>The equipment slot kind of an item; persisted by number.</summary>
public enum ItemType
{
    Weapon = 0,
    Armor = 1,
    Helmet = 2,
    Wear = 3,
    Gloves = 4,
    Boots = 5,
    Bullets = 6,
    Plate = 7,
    Upgrade = 8,
    Ring = 9,
    None = 10,
    FishingRod = 11,
    FishingBait = 12,
}
