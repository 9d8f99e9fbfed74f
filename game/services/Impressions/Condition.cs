namespace Dornak.Features.Impressions;

/// <summary>A further condition of a milestone: the value of its type must be strictly above the target (for <see cref="AchievementType.DATETIME"/>: the hours since the first open must be below it).</summary>
public class Condition
{
    public AchievementType achievementType;
    public float targetValue;
}
