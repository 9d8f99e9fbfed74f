using Dornak.Features.Equipment.Scripts;

/// <summary>A class's count factor.</summary>
public sealed class CountMultiplier
{
    public ItemClassType classType;
    public float multiplier;
}
