namespace Dornak.Features.Equipment.Scripts;

/// <summary>The kind of a hit. It travels with every damage call: the hero picks its resistance by it, enemies the look of their numbers.</summary>
public enum DamageType
{
    Normal = 0,
    Fire = 1,
    Poison = 2,
    Shock = 3,
    Range = 4,
    Bomb = 5,
    PetMelee = 6,
    PetRange = 7,
}
