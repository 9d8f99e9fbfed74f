using Dornak.Features.Impressions;
using Dornak.Game.Tests.Attribution;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Impressions;

/// <summary>The senders' world with the analytics facade, and a tracker made on request from a milestone list.</summary>
public sealed class ImpressionWorld : IDisposable
{
    public SendersWorld S { get; } = new();

    public ImpressionWorld()
    {
        S.W.AddFacade();
    }

    public Dornak.Game.Tests.CoreSupport.RecordingPreferenceStore Store => S.W.T.Store;

    /// <summary>A tracker with these milestones (sent through one primary and one secondary sender), after its first frame.</summary>
    public ImpressionAchivements Tracker(params AchievementModel[] milestones)
    {
        var model = new AchievementsModel
        {
            androidSenders = [new PrimaryAnalyticsModel(), new SecondaryAnalyticsModel()],
            androidSource = new MediationSourceModel(),
            achievements = milestones.ToList(),
        };
        return Tracker(model);
    }

    public ImpressionAchivements Tracker(AchievementsModel model)
    {
        var go = new GameObject("Ad Milestones");
        go.SetActive(false);
        var tracker = go.AddComponent<ImpressionAchivements>();
        tracker.achievementsModel = model;
        go.SetActive(true);
        S.Frame();
        return tracker;
    }

    public static AchievementModel Milestone(AchievementType type, float target, string value, params Condition[] conditions) => new()
    {
        achievementType = type, targetValue = target, eventName = "AdsMilestone", parameterName = type.ToString(), parameterValue = value,
        specialConditions = conditions.ToList(),
    };

    public static ImpressionData Impression(double revenue, string placement = "REWARDED", double ltv = 0) =>
        new() { Revenue = revenue, Placement = placement, AdNetwork = "LocalNetwork", AdUnit = "unit-1", Ltv = ltv };

    /// <summary>The payloads of the main analytics SDK's events of that name (for the facade's reports, the first copy, not the cohort one).</summary>
    public List<JObject> Reports(string name) => S.Analytics("analytics", name).Select(d => (JObject)d!).ToList();

    public void Dispose()
    {
        S.Dispose();
    }
}
