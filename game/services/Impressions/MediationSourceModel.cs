using Dornak.Features.Attribution;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Impressions;

/// <summary>
/// Impressions from the ad mediation in use: the revenue of every rewarded ad. The mediation reports
/// revenue on a thread of its own; each report is posted to the main thread, where the game's state lives.
/// </summary>
public class MediationSourceModel : ImpressionSource
{
    public override ImpressionSourceType SourceType => ImpressionSourceType.MEDIATION;

    public override IDisposable Subscribe(Action<ImpressionData> onImpression)
    {
        base.Subscribe(onImpression);
        var ads = OnlineSdks.Ads;
        if (ads is null) return Unsubscriber.None;
        var main = Engine.Current.MainThread;
        Action<AdInfo> handler = info =>
        {
            if (info.Format != AdFormat.Rewarded) return;
            main.Post(_ => onImpression(From(info)), null);
        };
        ads.AdRevenuePaid += handler;
        return new Unsubscriber(() => ads.AdRevenuePaid -= handler);
    }

    internal static ImpressionData From(AdInfo info) => new()
    {
        Placement = ImpressionData.FormatText(info.Format),
        Revenue = info.Revenue,
        AdNetwork = info.NetworkName,
        AdUnit = info.AdUnitId,
    };
}
