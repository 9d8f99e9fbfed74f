using Dornak.Platform;

namespace Dornak.Features.Impressions;

/// <summary>The ad-revenue tracker's milestones, their default senders and the impression source, authored as an asset.</summary>
public class AchievementsModel : Asset
{
    /// <summary>In index order: the index keys each milestone's sent flag.</summary>
    [Authored] public List<AchievementModel> achievements = new();
    [Authored] public List<AnalyticsModel> androidSenders = new();
    /// <summary>Senders for another platform; not read.</summary>
    [Authored] public List<AnalyticsModel> iosSenders = new();
    [Authored] public ImpressionSource? androidSource;
    /// <summary>Source for another platform; not read.</summary>
    [Authored] public ImpressionSource? iosSource;
    /// <summary>The source in use, set by <see cref="Init"/>.</summary>
    public ImpressionSource? impressionSource;

    public void Init()
    {
        impressionSource = androidSource;
        foreach (var a in achievements) a.Init(androidSenders);
    }

    public IDisposable Subscribe(Action<ImpressionData> onImpression) =>
        impressionSource?.Subscribe(onImpression) ?? NoSubscription.Instance;

    private sealed class NoSubscription : IDisposable
    {
        public static readonly NoSubscription Instance = new();
        public void Dispose() { }
    }
}
