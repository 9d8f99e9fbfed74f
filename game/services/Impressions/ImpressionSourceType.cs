namespace Dornak.Features.Impressions;

/// <summary>Where impression data comes from: the ad mediation in use, or another one this game does not have.</summary>
public enum ImpressionSourceType
{
    MEDIATION = 0,
    OTHER_MEDIATION = 1,
}
