namespace Dornak.Features.Impressions;

/// <summary>
/// One milestone: the value of <see cref="achievementType"/> must be strictly above <see cref="targetValue"/>
/// and every special condition must hold; it is then sent once per installation through its senders.
/// </summary>
public class AchievementModel
{
    public AchievementType achievementType;
    public float targetValue;
    /// <summary>The default event, sent by a sender that has no special event of its kind.</summary>
    public string eventName = "";
    public string parameterName = "";
    public string parameterValue = "";
    /// <summary>The milestone's own senders; when empty, the milestone list's default senders.</summary>
    public List<AnalyticsModel> androidSenders = new();
    /// <summary>Senders for another platform; not read.</summary>
    public List<AnalyticsModel> iosSenders = new();
    public List<AchievementEventData> specialEventData = new();
    public List<Condition> specialConditions = new();

    /// <summary>The senders in use, set by <see cref="Init"/>.</summary>
    public readonly List<AnalyticsModel> senders = new();

    public void Init(List<AnalyticsModel> defaultSenders)
    {
        senders.Clear();
        senders.AddRange(androidSenders.Count > 0 ? androidSenders : defaultSenders);
    }

    /// <param name="values">The values at hand, by type.</param>
    /// <param name="hoursSinceFirstOpen">Whole hours since the first open, for <see cref="AchievementType.DATETIME"/> conditions.</param>
    public bool IsUnlocked(IReadOnlyDictionary<AchievementType, float> values, int hoursSinceFirstOpen)
    {
        if (!values.TryGetValue(achievementType, out var own)) return false;
        foreach (var c in specialConditions)
        {
            var holds = c.achievementType == AchievementType.DATETIME
                ? c.targetValue > hoursSinceFirstOpen
                : values.TryGetValue(c.achievementType, out var v) && v > c.targetValue;
            if (!holds) return false;
        }
        return own > targetValue;
    }

    public void SendAnalytics()
    {
        foreach (var sender in senders)
        {
            var matched = false;
            foreach (var special in specialEventData)
            {
                if (special.analyticType != sender.AnalyticType) continue;
                matched = true;
                sender.Send(special.eventName, special.parameterName, special.parameterValue);
            }
            if (!matched) sender.Send(eventName, parameterName, parameterValue);
        }
    }
}
