using Dornak.Features.Ads;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.ExpeditionStore;

/// <summary>The app-open ad: loaded once the mediation is ready and again after each close, never shown by the game.</summary>
public sealed class AppOpenAdLoaderTests : IDisposable
{
    private readonly StoreWorld _w = new(loadStore: false);

    public void Dispose() => _w.Dispose();

    private IAdMediationSdk Ads => _w.Services.Ads;

    [Fact]
    public void The_ad_is_loaded_at_start_reported_when_paid_and_closed_and_loaded_again_after_each_close()
    {
        new GameObject("App Open").AddComponent<AppOpenAdLoader>();
        Assert.True(_w.T.Engine.RunUntil(() => Ads.IsAdReady(AdFormat.AppOpen, AppOpenAdManager.Unit), 600));
        _w.Seconds(30);
        Assert.Empty(_w.Reports(AppOpenAdLoader.ClosedEvent));   // loaded, never shown

        // The counts go 1, then 2. The readiness wait that ends the first round is what allows the
        // second ShowAd, and proves the reload.
        for (var shown = 1; shown <= 2; shown++)
        {
            Ads.ShowAd(AdFormat.AppOpen, AppOpenAdManager.Unit);
            _w.Seconds(8);
            Assert.Equal(shown, _w.Reports(AppOpenAdLoader.ClosedEvent).Count);
            Assert.Equal(shown, _w.Reports(AppOpenAdLoader.PaidEvent).Count);
            Assert.True(_w.T.Engine.RunUntil(() => Ads.IsAdReady(AdFormat.AppOpen, AppOpenAdManager.Unit), 600));
        }
    }

    [Fact]
    public void A_rewarded_ad_closing_is_not_an_app_open_close()
    {
        new GameObject("App Open").AddComponent<AppOpenAdLoader>();
        _w.T.Frames(30);
        // The loader is already present when an ad of another format plays, so it has to tell
        // formats apart before it reports.
        Ads.ShowAd(AdFormat.Rewarded, AdsSdkWrapper.rewardedAdUnit);
        _w.Seconds(8);
        Assert.Empty(_w.Reports(AppOpenAdLoader.ClosedEvent));
        Assert.Empty(_w.Reports(AppOpenAdLoader.PaidEvent));
    }
}
