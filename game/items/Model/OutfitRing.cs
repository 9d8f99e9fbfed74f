namespace Dornak.Features.Equipment.Scripts;

/// <summary>A ring the hero wears; its stats are its whole identity.</summary>
public class OutfitRing : Item
{
}
