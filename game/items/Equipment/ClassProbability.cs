using Dornak.Features.Equipment.Scripts;

/// <summary>A class's chance, in percent.</summary>
public sealed class ClassProbability
{
    public ItemClassType classType;
    public float probability;
}
