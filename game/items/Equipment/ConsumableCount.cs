using Dornak.Features.Equipment.Scripts;

/// <summary>A count range of a rarity.</summary>
public sealed class ConsumableCount
{
    public Rarity rarity;
    public int min;
    public int max;
}
