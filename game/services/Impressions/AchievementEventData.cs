namespace Dornak.Features.Impressions;

/// <summary>The event a milestone sends through the senders of one kind, in place of its default event.</summary>
public class AchievementEventData
{
    public AnalyticType analyticType;
    public string eventName = "";
    public string parameterName = "";
    public string parameterValue = "";
}
