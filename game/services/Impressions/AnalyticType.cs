namespace Dornak.Features.Impressions;

/// <summary>The kind of a milestone sender. 2, 4 and 5 stand for services this game has no sender for.</summary>
public enum AnalyticType
{
    UNDEFINED = 0,
    PRIMARY_ANALYTICS = 1,
    RESERVED_2 = 2,
    SECONDARY_ANALYTICS = 3,
    RESERVED_4 = 4,
    RESERVED_5 = 5,
}
