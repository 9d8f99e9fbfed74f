namespace Dornak.Features.Mate.Components;

/// <summary>Marks the companion's entity.</summary>
public struct MateComponent
{
    public Scripts.Mate mate;
}
