namespace Dornak.Features.Mate.Scripts;

/// <summary>How hard the companion hits and from how far.</summary>
public sealed class MateStats
{
    public float damage = 5f;
    public float attackRadius = 1.3f;

    public MateStats Copy() => (MateStats)MemberwiseClone();
}
