namespace Dornak.Features.Medals;

/// <summary>Medal tiers; part of persisted keys by name.</summary>
public enum MedalType
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
}
