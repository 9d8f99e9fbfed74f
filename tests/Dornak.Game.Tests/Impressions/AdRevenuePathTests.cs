/*
 * Follows ad revenue from the ad SDK to attribution, both analytics services and the tracker's own
 * counters. WatchRewardedAd initialises, loads and shows an ad in that order, waiting for the
 * engine between steps; the tracker must exist before it, since it is what listens for the
 * revenue. The reports are written on another thread, while the counting comes back to the main
 * one, so tests run frames before they read counters. All of it happens under a German culture, to
 * show that number texts don't depend on the device.
 */
using System.Globalization;
using Dornak.Features.Impressions;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Impressions;

/// <summary>A rewarded ad shown through the ad stand-in, its revenue reported on a thread of the SDK's own, on a decimal-comma device.</summary>
public class AdRevenuePathTests : IDisposable
{
    private readonly ImpressionWorld _w = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the cultures from before
    /// the switch to German.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo? _threadDefault = CultureInfo.DefaultThreadCurrentCulture;

    public AdRevenuePathTests()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.CurrentCulture = german;
        // Threads that set no culture of their own take this one, so the SDK's thread also formats
        // with a decimal comma.
        CultureInfo.DefaultThreadCurrentCulture = german;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // The default is shared by the whole process and would leak into other tests. It may have
        // been null, which gives new threads the system culture again.
        CultureInfo.DefaultThreadCurrentCulture = _threadDefault;
        _w.Dispose();
    }

    /// <summary>
    /// Single makes this a check as well as a lookup: it throws when the event is missing or was
    /// sent twice.
    /// </summary>
    private JObject Line(string service, string what) =>
        _w.S.Services.Log.Lines.Single(l => (string?)l["service"] == service && (string?)l["event"] == what);

    private void WatchRewardedAd()
    {
        var ads = _w.S.Services.Ads;
        ads.RevenuePerAd = 0.0151;
        if (!ads.IsInitialized) ads.InitializeSdk();
        Assert.True(_w.S.Engine.RunUntil(() => ads.IsInitialized, 120));
        ads.LoadAd(AdFormat.Rewarded, "rewarded-unit");
        // ShowAd needs a loaded ad, and loading takes engine time, so the helper waits here before
        // showing it.
        Assert.True(_w.S.Engine.RunUntil(() => ads.IsAdReady(AdFormat.Rewarded, "rewarded-unit"), 120));
        ads.ShowAd(AdFormat.Rewarded, "rewarded-unit", "Shop");
    }

    [Fact]
    public void A_paid_rewarded_ad_reaches_attribution_both_analytics_and_the_counters()
    {
        var t = _w.Tracker();
        WatchRewardedAd();
        // Waiting for the counter also covers the reports, which are made before the impression is
        // counted on the main thread.
        Assert.True(_w.S.Engine.RunUntil(() => t.RewardedImpressions() == 1, 600));

        var mainThread = Environment.CurrentManagedThreadId;
        var record = Line("attribution", "ad_revenue");
        Assert.NotEqual(mainThread, (int)record["thread"]!);
        Assert.Equal(0.0151, (double)record["data"]!["revenue"]!);
        Assert.Equal(["AdFormat", "NetworkName", "NetworkPlacement", "Placement", "CreativeIdentifier"], ((JObject)record["data"]!["partner"]!).Properties().Select(p => p.Name));
        Assert.Equal(("REWARDED", "Shop"), ((string)record["data"]!["partner"]!["AdFormat"]!, (string)record["data"]!["partner"]!["Placement"]!));

        var adRevenueToken = (string)_w.S.Services.Settings.Get("attributionEvents")!["adRevenue"]!;
        // Chosen by token, because closing the ad sends an attribution event of its own.
        var perRevenue = _w.S.AttributionEvents().Single(e => e.Token == adRevenueToken);
        // The same text on every device, whatever its number format.
        Assert.Equal(new JObject { ["value"] = "0.02", ["currency"] = "USD" }, perRevenue.Partner, JToken.EqualityComparer);

        Assert.Equal(0.0151, (double)Line("analytics", "ad_revenue")["data"]!["revenue"]!);
        var impression = (JObject)Line("analytics2", "ad_impression")["data"]!;
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.Properties().Select(p => p.Name));
        Assert.Equal(("LocalNetwork", "rewarded-unit", 0.0151, "USD"),
            ((string)impression["ad_source"]!, (string)impression["ad_unit_name"]!, (double)impression["value"]!, (string)impression["currency"]!));

        // The impression came back to the main thread: counted, and the rewarded ad's close sent its own event.
        Assert.Equal(0.0151f, t.userRewardedAdRevenue.Value);
        var closed = (string)_w.S.Services.Settings.Get("attributionEvents")!["rewardedClosed"]!;
        Assert.Contains(closed, _w.S.AttributionTokens());
        Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
    }

    [Fact]
    public void A_paid_interstitial_is_reported_but_only_rewarded_ads_are_counted_as_impressions()
    {
        var t = _w.Tracker();
        // Calls the handler directly, so the reports are there at once, with no ad to load or
        // frame to run.
        t.AdRevenuePaidHandler("inter-unit", new AdInfo("inter-unit", AdFormat.Interstitial, "LocalNetwork", "Level end", 0.005, "exact"));
        Assert.Equal("NON-REWARDED FULLSCREEN", (string)Line("analytics2", "ad_impression")["data"]!["ad_format"]!);
        Assert.Equal("0.01", (string)_w.S.AttributionEvents().Single().Partner!["value"]!);
        // Gives work queued for the main thread the chance to run; without it the zero counts
        // would prove nothing.
        _w.S.Frames(2);
        Assert.Equal((0, 0), (t.RewardedImpressions(), t.InterImpressions()));
    }

    [Fact]
    public void A_destroyed_tracker_no_longer_hears_the_ad_sdk()
    {
        var t = _w.Tracker();
        Dornak.Platform.EngineObject.DestroyImmediate(t.GameObject);
        WatchRewardedAd();
        // As long as the limit in the rewarded test above, so a report that was merely late would
        // still be caught.
        _w.S.Frames(600);
        Assert.Empty(_w.S.AttributionEvents());
        Assert.Empty(_w.S.Analytics("analytics2", "ad_impression"));
        Assert.Equal(0, _w.Store.GetInt("userRewardedImpressions"));
    }
}
