namespace Dornak.Features.Equipment.Scripts;

/// <summary>A ring worn by a pet (or, with <see cref="isHero"/>, by the hero), of a pet class.</summary>
public class PetRing : Item
{
    public ItemClassType classType;
    public bool isHero;
}
