using Dornak.Features.Equipment.Scripts;

/// <summary>A rarity's chance, in percent.</summary>
public sealed class RarityProbability
{
    public Rarity rarity;
    public float probability;
}
