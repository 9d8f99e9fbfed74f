namespace Dornak.Features.Impressions;

/// <summary>Which value a milestone watches. Stored by number in the milestone asset.</summary>
public enum AchievementType
{
    REVENUE = 0,
    IMPRESSION = 1,
    ECPM = 2,
    DATETIME = 3,
    PLAYTIME = 4,
}
