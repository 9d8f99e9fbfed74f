using Dornak.Features.Attribution;
using Dornak.Features.Hero;
using Dornak.Features.Impressions;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped game booted headless and played for a few minutes, with a level gained and a rewarded ad
/// watched: what the analytics and attribution logs in its state folder then hold.
/// </summary>
public sealed class IslandAnalyticsRunTests : IDisposable
{
    private readonly BootedGame _game;
    private GameApp App => _game.App;

    public IslandAnalyticsRunTests()
    {
        _game = new BootedGame("island-analytics", new BootOptions { Seed = 5, Named = false, Clock = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc)) });
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    /// <summary>Every line of a log file (and of the files it was rotated into), oldest first.</summary>
    private List<JObject> LogLines(string file)
    {
        var stem = Path.GetFileNameWithoutExtension(file);
        var files = Directory.GetFiles(App.StateDir, stem + "*.jsonl").OrderByDescending(f => f == Path.Combine(App.StateDir, file) ? "" : f, StringComparer.Ordinal);
        var lines = new List<JObject>();
        foreach (var f in files)
        {
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
                if (line.Length > 0) lines.Add(JObject.Parse(line));
        }
        return lines;
    }

    private static IEnumerable<JToken?> Data(IEnumerable<JObject> lines, string service, string what) =>
        lines.Where(l => (string?)l["service"] == service && (string?)l["event"] == what).Select(l => l["data"]);

    [Fact]
    public void A_few_played_minutes_leave_per_minute_milestone_and_attribution_lines_in_the_logs()
    {
        Assert.Null(App.Boot());
        var engine = App.Engine;
        Assert.True(engine.RunUntil(() => engine.Scenes.GetSceneByName("Home")?.IsLoaded == true, 600));
        // The island's components take their first frame after the scene is in.
        engine.RunFrames(2);
        var services = OutsideServices.Of(engine);
        // The start-up's ad-mediation step starts attribution and the ad SDK; where it has not yet, the run does.
        if (!services.Attribution.IsStarted) services.Attribution.Start(services.Settings.GetString("attributionAppToken"), AttributionEnvironment.Sandbox);
        if (!services.Ads.IsInitialized) services.Ads.InitializeSdk();
        Assert.True(engine.RunUntil(() => services.Ads.IsInitialized, 120));

        var hero = Service<Player>.Get()!;
        hero.GiveExp(hero.needExp);
        Assert.Equal(2, hero.level.Value);

        var unit = services.Settings.GetString("rewardedAdUnit");
        services.Ads.LoadAd(AdFormat.Rewarded, unit);
        Assert.True(engine.RunUntil(() => services.Ads.IsAdReady(AdFormat.Rewarded, unit), 120));
        services.Ads.ShowAd(AdFormat.Rewarded, unit, "Island");

        // Six played minutes: the reports count played time, not frames, so quarter-second frames do.
        engine.RunFrames(4 * 60 * 6 + 4, 0.25f);
        Assert.Null(engine.ContentError);

        var analytics = LogLines(ServiceLog.AnalyticsFile);
        var perMinute = Data(analytics, "analytics", "PlaytimeParameters").ToList();
        Assert.Equal(["1", "2", "3", "4", "5", "6"], perMinute.Select(d => ((JObject)d!["FpsData"]!).Properties().Single().Name));
        // The hero stands at the village on the home island.
        Assert.All(perMinute, d => Assert.NotNull(d!["AtVillage"]));
        Assert.Equal(6, Data(analytics, "analytics", "CohortData").Count(d => d!["0"]?["PlaytimeParameters"] is not null));
        Assert.Equal(6, Data(analytics, "analytics.profile", "number").Count(d => d!["FPS avg"] is not null));

        // The authored milestones: five minutes played, the first impression.
        Assert.Equal(["{\"minutes\":\"5\"}"], Data(analytics, "analytics", "PlaytimeMilestone").Select(d => d!.ToString(Newtonsoft.Json.Formatting.None)));
        Assert.Single(Data(analytics, "analytics2", "PlaytimeMilestone"));
        Assert.Equal(["{\"impressions\":\"1\"}"], Data(analytics, "analytics", "AdsMilestone").Select(d => d!.ToString(Newtonsoft.Json.Formatting.None)));
        Assert.Single(Data(analytics, "analytics2", "first_ad_impression"));
        var local = (JObject)Data(analytics, "analytics", "User Local Impression Data").Single()!;
        Assert.Equal(1, (int)local["userRewardedImpressions"]!);
        Assert.Single(Data(analytics, "analytics2", "ad_impression"));
        Assert.Single(Data(analytics, "analytics", "ad_revenue"));

        var attribution = LogLines(ServiceLog.AttributionFile);
        var tokens = Data(attribution, "attribution", "event").Select(d => (string)d!["token"]!).ToList();
        var settings = (JObject)services.Settings.Get("attributionEvents")!;
        Assert.Equal(1, tokens.Count(t => t == (string)settings["levels"]!["2"]!));
        Assert.Equal(1, tokens.Count(t => t == (string)settings["rewardedClosed"]!));
        Assert.Equal(1, tokens.Count(t => t == (string)settings["adRevenue"]!));
        Assert.Single(Data(attribution, "attribution", "ad_revenue"));
        Assert.Empty(Data(attribution, "attribution", "dropped_before_start"));
        Assert.Equal((string)settings["levels"]!["2"]! + ";", AttributionExtraEvents.SentEvents);
    }
}
