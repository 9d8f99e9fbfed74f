/*
 * Covers the impression tracker: how it counts rewarded and interstitial ads, works out revenue
 * and eCPM, and sends milestones for revenue, play time and authored goals. Tests create a tracker
 * in an ImpressionWorld, feed it impressions or played minutes, and read back the logs, the
 * attribution events and the store. Milestones already sent and the first open time live in the
 * store, so a second tracker on the same world acts as a later run once the first is destroyed.
 * MilestoneTests at the end checks the unlock rule and the choice of senders alone, without a
 * tracker.
 */
using Dornak.Features.Attribution;
using Dornak.Features.Impressions;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using static Dornak.Game.Tests.Impressions.ImpressionWorld;

namespace Dornak.Game.Tests.Impressions;

public class ImpressionAchivementsTests : IDisposable
{
    private readonly ImpressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Milestones are matched by the token from the settings, as attribution events carry tokens
    /// and not names.
    /// </summary>
    private string Token(string key, string name) => (string)_w.S.Services.Settings.Get("attributionEvents")![key]![name]!;

    /// <summary>
    /// Each record must hold one property, its name and number; Single throws on any other shape.
    /// The log's order is kept, so callers can compare sequences.
    /// </summary>
    private List<(string Name, double Value)> ProfileNumbers() =>
        _w.S.Analytics("analytics.profile", "number").Select(d => ((JObject)d!).Properties().Single()).Select(p => (p.Name, (double)p.Value)).ToList();

    [Fact]
    public void A_first_rewarded_impression_counts_and_reports_its_figures()
    {
        var t = _w.Tracker();
        t.ImpressionSuccessEvent(Impression(0.02));

        // eCPM is revenue per thousand impressions: 0.02 / 1 * 1000 = 20.
        Assert.Equal((1, 0.02f, 20f), (t.RewardedImpressions(), t.userRewardedAdRevenue.Value, t.userRewardedECPM.Value));
        Assert.Equal(0, t.InterImpressions());
        Assert.Equal([("Rewarded Impressions", 1.0), ("Rewarded eCPM", 20.0)], ProfileNumbers());
        var local = _w.Reports("User Local Impression Data").Single();
        // Names and order are compared as they are sent, so renaming or moving a field in the
        // report breaks this test.
        Assert.Equal(["Is Active Subscription", "IcrementRevenu", "userRewardedImpressions", "userRewardedAdRevenue", "userRewardedECPM",
                      "userInterImpressions", "userInterAdRevenue", "userInterECPM", "totalECPM"], local.Properties().Select(p => p.Name));
        Assert.Equal(20f, (float)local["totalECPM"]!);
        Assert.False((bool)local["Is Active Subscription"]!);
        var mediation = (JObject)_w.S.Analytics("analytics2", "ad_impression_mediation").Single()!;
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], mediation.Properties().Select(p => p.Name));
        Assert.Equal(("LocalNetwork", "REWARDED", "usd", 0.02), ((string)mediation["ad_source"]!, (string)mediation["ad_format"]!, (string)mediation["currency"]!, (double)mediation["value"]!));
        Assert.Single(_w.S.Analytics("analytics", "flush"));
        // The counters must be in the store after the first impression, or they would be lost with
        // the session.
        Assert.Equal(["userRewardedImpressions", "userRewardedAdRevenue", "userRewardedECPM"],
            new[] { "userRewardedImpressions", "userRewardedAdRevenue", "userRewardedECPM" }.Where(k => _w.Store.HasKey(k)));
    }

    /// <summary>
    /// The match is exact and case-sensitive: "rewarded" in small letters counts for neither
    /// format, and an impression that isn't counted sends no profile numbers.
    /// </summary>
    [Theory]
    [InlineData("REWARDED", 1, 0)]
    [InlineData("DefaultRewardedVideo", 1, 0)]
    [InlineData("DefaultInterstitial", 0, 1)]
    [InlineData("NON-REWARDED FULLSCREEN", 0, 1)]
    [InlineData("rewarded", 0, 0)]
    [InlineData("BANNER", 0, 0)]
    public void The_placement_decides_which_format_counts(string placement, int rewarded, int inter)
    {
        var t = _w.Tracker();
        t.ImpressionSuccessEvent(Impression(0.05, placement));
        Assert.Equal((rewarded, inter), (t.RewardedImpressions(), t.InterImpressions()));
        Assert.Equal(inter == 1 ? ["Intestitial Impressions", "Intestitial eCPM"] : rewarded == 1 ? ["Rewarded Impressions", "Rewarded eCPM"] : new string[0],
            ProfileNumbers().Select(p => p.Name));
    }

    [Fact]
    public void With_no_impression_counted_the_total_ecpm_is_reported_as_zero_and_unlocks_nothing()
    {
        // With a value of 0 the eCPM goal of -1 would unlock, so its staying locked shows that no
        // eCPM is offered to the milestones while nothing is counted. The banner's 0.05 isn't
        // counted either, which keeps the revenue goal shut.
        var t = _w.Tracker(Milestone(AchievementType.ECPM, -1f, "any"), Milestone(AchievementType.REVENUE, 0.01f, "r"));
        t.ImpressionSuccessEvent(Impression(0.05, "BANNER"));
        Assert.Equal(0f, (float)_w.Reports("User Local Impression Data").Single()["totalECPM"]!);
        Assert.Equal([0, 0], t.impressionAchivements);
        // Every line of the log is JSON that reads back.
        Assert.All(_w.S.Services.Log.Lines, l => JObject.Parse(l.ToString(Formatting.None)));
    }

    [Fact]
    public void A_lifetime_value_below_the_counted_revenue_restarts_the_format()
    {
        var t = _w.Tracker();
        t.ImpressionSuccessEvent(Impression(0.01, ltv: 0.01));
        Assert.Equal((1, 0.01f), (t.RewardedImpressions(), t.userRewardedAdRevenue.Value));
        // 0.02 is above the 0.01 counted so far but below the 0.04 this impression would make. The
        // counters therefore start over and hold this impression alone: 1, 0.03 and an eCPM of 30.
        t.ImpressionSuccessEvent(Impression(0.03, ltv: 0.02));
        Assert.Equal((1, 0.03f, 30f), (t.RewardedImpressions(), t.userRewardedAdRevenue.Value, t.userRewardedECPM.Value));
        var counters = _w.S.Analytics("analytics.profile", "counter").Select(d => ((JObject)d!).Properties().Single().Name).ToList();
        // The reset is reported between the two lifetime value entries, so the log shows which
        // impression caused it.
        Assert.Equal(["Tracked Ads LTV", "Revarded Impressions and Revenu was reset", "Tracked Ads LTV"], counters);
        Assert.Contains(("Total Ads LTV", 0.02), ProfileNumbers());
    }

    [Fact]
    public void Revenue_milestones_fire_once_each_in_order_with_their_value_text()
    {
        var t = _w.Tracker();
        t.ImpressionSuccessEvent(Impression(0.4));
        Assert.Empty(_w.S.AttributionEvents());
        // The total goes from 0.4 to 2.5 and passes 0.5, 1 and 2 in one call, so all three must be
        // sent, lowest first. The next 0.01 passes nothing and must not repeat them.
        t.ImpressionSuccessEvent(Impression(2.1));
        t.ImpressionSuccessEvent(Impression(0.01));
        Assert.Equal([Token("revenueMilestones", "0.5"), Token("revenueMilestones", "1"), Token("revenueMilestones", "2")], _w.S.AttributionTokens());
        Assert.Equal(["0.5", "1", "2"], _w.S.AttributionEvents().Select(e => (string)e.Partner!["value"]!));
        // 2.51 in all: exactly 3 is not above 3.
        t.ImpressionSuccessEvent(Impression(0.49));
        Assert.Equal(3, _w.S.AttributionEvents().Count);
        // The total of 4.5 now lies above both 3 and 4.
        t.ImpressionSuccessEvent(Impression(1.5));
        Assert.Equal(["0.5", "1", "2", "3", "4"], _w.S.AttributionEvents().Select(e => (string)e.Partner!["value"]!));
    }

    /// <summary>
    /// Each case gives the hours since the first open, the played minutes reported in turn and the
    /// events expected. 100 minutes count for both the 24 and the 48 hour window, while 150 and 200
    /// have only the longer one. At 30 hours just the 48 hour events are left, and at 50 none. One
    /// jump to 210 minutes sends every 48 hour event it has passed.
    /// </summary>
    public static TheoryData<int, int[], string[]> PlayTimeCases => new()
    {
        { 5, [99], [] },
        { 5, [100, 101, 150, 200, 250], ["100_min_playtime_in_24_hours", "100_min_playtime_in_48_hours", "150_min_playtime_in_48_hours", "200_min_playtime_in_48_hours"] },
        { 23, [100], ["100_min_playtime_in_24_hours", "100_min_playtime_in_48_hours"] },
        { 30, [100, 160], ["100_min_playtime_in_48_hours", "150_min_playtime_in_48_hours"] },
        { 47, [210], ["100_min_playtime_in_48_hours", "150_min_playtime_in_48_hours", "200_min_playtime_in_48_hours"] },
        { 50, [100, 150, 200], [] },
    };

    [Theory]
    [MemberData(nameof(PlayTimeCases))]
    public void Play_time_milestones_depend_on_the_hours_since_the_first_open(int hours, int[] minutes, string[] sent)
    {
        var t = _w.Tracker();
        // The extra half hour puts the time inside the hour, so 23 means 23.5 hours and still lies
        // within the first 24.
        _w.S.W.T.Clock.AdvanceSeconds(hours * 3600 + 1800);
        foreach (var m in minutes) t.CheckPlayTime(m);

        var plain = _w.S.Services.Log.Lines.Where(l => (string?)l["service"] == "analytics2").Select(l => (string)l["event"]!).ToList();
        // Four outputs must agree on names and order: analytics, attribution, the game event and,
        // for the 24 hour milestone, its saved flag.
        Assert.Equal(sent, plain);
        Assert.Equal(sent.Select(n => Token("playTimeMilestones", n)), _w.S.AttributionTokens());
        Assert.All(_w.S.AttributionEvents(), e => Assert.Null(e.Partner));
        Assert.Equal(sent, _w.S.W.EventsNamed("AdsTargetEvent").Select(e => (string)e.Data!));
        // Sent flags travel with the cloud save.
        Assert.Equal(sent.Contains("100_min_playtime_in_24_hours"), t.adsTargetEvent100minIn24h.Value);
    }

    [Fact]
    public void The_24_hour_milestone_missed_can_never_be_sent_later()
    {
        var t = _w.Tracker();
        _w.S.W.T.Clock.AdvanceSeconds(30 * 3600);
        t.CheckPlayTime(100);
        Assert.Equal([Token("playTimeMilestones", "100_min_playtime_in_48_hours")], _w.S.AttributionTokens());
        // The first call already sent the 48 hour event and the 24 hour window closed 6 hours ago,
        // so another minute adds nothing.
        t.CheckPlayTime(101);
        Assert.Single(_w.S.AttributionTokens());
        Assert.False(t.adsTargetEvent100minIn24h.Value);
    }

    [Fact]
    public void Authored_milestones_are_sent_once_through_each_sender_with_special_events_by_kind()
    {
        // A goal must be exceeded, so a target of 0 means the first impression.
        var first = Milestone(AchievementType.IMPRESSION, 0f, "1");
        first.specialEventData.Add(new AchievementEventData { analyticType = AnalyticType.SECONDARY_ANALYTICS, eventName = "first_ad", parameterName = "" });
        var revenue = Milestone(AchievementType.REVENUE, 0.1f, "0.1");
        // A sender of its own replaces the default one, so this milestone goes to the second
        // analytics service and is missing from the default reports checked below.
        revenue.androidSenders.Add(new SecondaryAnalyticsModel());
        var t = _w.Tracker(first, revenue);

        t.ImpressionSuccessEvent(Impression(0.06));
        // Revenue reaches 0.12 here and passes the 0.1 goal; the third impression is there to show
        // that neither milestone is sent again.
        t.ImpressionSuccessEvent(Impression(0.06));
        t.ImpressionSuccessEvent(Impression(0.06));

        Assert.Equal([1, 1], t.impressionAchivements);
        Assert.Equal(["{\"IMPRESSION\":\"1\"}"], _w.Reports("AdsMilestone").Select(r => r.ToString(Formatting.None)));
        Assert.Equal([JValue.CreateNull().ToString(), "{\"currency\":\"REVENUE\",\"value\":\"0.1\"}"],
            new[] { "first_ad", "AdsMilestone" }.Select(n => _w.S.Analytics("analytics2", n).Single()?.ToString(Formatting.None) ?? ""));
        // Sent marks are stored by position in the list, so reordering the authored milestones
        // would attach old marks to other goals.
        Assert.Equal((1, 1), (_w.Store.GetInt("impressionAchivement_0"), _w.Store.GetInt("impressionAchivement_1")));
        Assert.DoesNotContain("impressionAchivement_0", Korvel.CloudSaves.CloudVariables.DeclaredInts);
    }

    [Fact]
    public void Played_minutes_unlock_play_time_milestones_and_a_first_day_condition_closes_after_it()
    {
        var t = _w.Tracker(Milestone(AchievementType.PLAYTIME, 4f, "5"),
                           Milestone(AchievementType.PLAYTIME, 29f, "30", new Condition { achievementType = AchievementType.DATETIME, targetValue = 24 }));
        // 4 is not above the target of 4, so the milestone waits for the fifth minute.
        t.CheckPlayTime(4);
        Assert.Equal([0, 0], t.impressionAchivements);
        t.CheckPlayTime(5);
        Assert.Equal([1, 0], t.impressionAchivements);
        _w.S.W.T.Clock.AdvanceSeconds(24 * 3600);
        // 40 minutes exceed the target of 29, but the condition holds only while fewer than 24
        // hours have passed, and now it is exactly 24.
        t.CheckPlayTime(40);
        Assert.Equal([1, 0], t.impressionAchivements);
    }

    [Fact]
    public void A_first_run_writes_the_first_open_time_and_a_later_run_reads_it_back()
    {
        // Day 18 can't be read as a month, so the stored text shows that the month comes first.
        _w.S.W.T.Clock.UtcNow = new DateTime(2026, 12, 18, 1, 52, 18, DateTimeKind.Utc);
        var first = _w.Tracker(Milestone(AchievementType.IMPRESSION, 0f, "1"));
        Assert.Equal("12/18/2026 01:52:18", _w.Store.GetString(ImpressionAchivements.FirstOpenKey));
        // The default of -1 tells a stored 0 apart from a missing key: the first run must write
        // the mark even though nothing is unlocked.
        Assert.Equal(0, _w.Store.GetInt("impressionAchivement_0", -1));
        first.ImpressionSuccessEvent(Impression(0.2));
        // The old tracker has to go first, because a second one destroys itself while an instance
        // exists.
        EngineObject.DestroyImmediate(first.GameObject);

        _w.S.W.T.Clock.AdvanceSeconds(5 * 3600);
        var later = _w.Tracker(Milestone(AchievementType.IMPRESSION, 0f, "1"));
        Assert.Equal(new DateTime(2026, 12, 18, 1, 52, 18, DateTimeKind.Utc), later.firstOpenTime);
        Assert.Equal(DateTimeKind.Utc, later.firstOpenTime.Kind);
        Assert.Equal(5, later.HoursSinceFirstOpen());
        Assert.Equal([1], later.impressionAchivements);
        // The later run works from the saved counters: 0.2 over one impression gives 200.
        Assert.Equal(200.0, ProfileNumbers().Last(p => p.Name == "ECPM avg").Value, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("2026-12-18 01:52:18")]
    [InlineData("13/18/2026 01:52:18")]
    public void A_first_open_text_that_does_not_read_is_replaced_by_now(string text)
    {
        // The saved mark makes this a later run, which reads the stored time. It also lets the end
        // of the test show that an unreadable time costs no milestone progress.
        _w.Store.SetInt("impressionAchivement_0", 1);
        _w.Store.SetString(ImpressionAchivements.FirstOpenKey, text);
        _w.S.W.T.Clock.UtcNow = new DateTime(2026, 3, 4, 17, 5, 6, DateTimeKind.Utc);
        var t = _w.Tracker(Milestone(AchievementType.IMPRESSION, 0f, "1"));
        Assert.Equal(_w.S.W.T.Clock.UtcNow, t.firstOpenTime);
        Assert.Equal("03/04/2026 17:05:06", _w.Store.GetString(ImpressionAchivements.FirstOpenKey));
        Assert.Equal([1], t.impressionAchivements);
    }

    [Fact]
    public void With_an_empty_milestone_list_every_start_is_a_first_run()
    {
        _w.Tracker();
        EngineObject.DestroyImmediate(ImpressionAchivements.instance!.GameObject);
        _w.S.W.T.Clock.AdvanceSeconds(3600);
        var second = _w.Tracker();
        // Without milestones no mark is stored to tell a later run by, so the first open time
        // moves an hour ahead to the second start.
        Assert.Equal(_w.S.W.T.Clock.UtcNow, second.firstOpenTime);
    }

    [Fact]
    public void A_second_tracker_destroys_itself_and_subscribes_nothing()
    {
        var first = _w.Tracker();
        var second = _w.Tracker(Milestone(AchievementType.PLAYTIME, 0f, "1"));
        Assert.Same(first, ImpressionAchivements.instance);
        Assert.False(second.IsAlive);
        // Only the component goes; the object it sits on may carry others and must stay.
        Assert.True(second.GameObject.IsAlive);
        // One minute would satisfy the second tracker's target of 0, so a report here would mean
        // that its milestone is still being served.
        first.CheckPlayTime(1);
        Assert.Empty(_w.Reports("AdsMilestone"));
    }

    [Fact]
    public void The_debug_actions_add_to_the_rewarded_counters()
    {
        var t = _w.Tracker(Milestone(AchievementType.IMPRESSION, 0f, "1"), Milestone(AchievementType.ECPM, 0f, "e"));
        var console = DebugConsole.Of(_w.S.Engine);
        Assert.True(console.Run("Add Rewarded Revenue 0.1"));
        // Revenue without impressions has no eCPM to unlock.
        Assert.Equal([0, 0], t.impressionAchivements);
        // The impression meets the first goal, and together with the 0.1 of revenue added before
        // it gives an eCPM above 0, which unlocks the second.
        Assert.True(console.Run("Impress Rewarded"));
        Assert.Equal((1, 0), (t.RewardedImpressions(), t.InterImpressions()));
        Assert.Equal([1, 1], t.impressionAchivements);
    }

    [Fact]
    public void A_raw_impression_record_is_reported_and_one_that_does_not_read_is_skipped()
    {
        var t = _w.Tracker();
        t.ImpressionSuccessEvent(new ImpressionData { Placement = "REWARDED", Revenue = 0.01, AllData = "{\"network\":\"x\",\"ecpm\":1.5}" });
        // A record that isn't JSON loses only its raw report; the impression itself is still
        // counted, hence 2 below.
        t.ImpressionSuccessEvent(new ImpressionData { Placement = "REWARDED", Revenue = 0.01, AllData = "{not json" });
        Assert.Equal(["{\"network\":\"x\",\"ecpm\":1.5}"], _w.Reports("Raw Impression Data").Select(r => r.ToString(Formatting.None)));
        Assert.Equal(2, t.RewardedImpressions());
    }
}

/// <summary>
/// Tests the unlock rule on plain values, with the hours since the first open passed in as a
/// number.
/// </summary>
public class MilestoneTests
{
    /// <summary>
    /// ECPM and DATETIME are left out on purpose of the cases below: a type without a value must
    /// stay locked, even against a target of -100.
    /// </summary>
    private static readonly Dictionary<AchievementType, float> Values = new() { [AchievementType.IMPRESSION] = 5, [AchievementType.REVENUE] = 1f };

    /// <summary>
    /// Both the goal and its value conditions need a value strictly above the target, so 5 against
    /// 5 fails. A DATETIME condition works the other way round, as a limit in hours: 23 is within
    /// 24, and 24 is not.
    /// </summary>
    public static TheoryData<AchievementModel, int, bool> Cases => new()
    {
        { Milestone(AchievementType.IMPRESSION, 4f, ""), 0, true },
        { Milestone(AchievementType.IMPRESSION, 5f, ""), 0, false },
        { Milestone(AchievementType.ECPM, -100f, ""), 0, false },
        { Milestone(AchievementType.DATETIME, -100f, ""), 0, false },
        { Milestone(AchievementType.IMPRESSION, 0f, "", new Condition { achievementType = AchievementType.REVENUE, targetValue = 0.5f }), 0, true },
        { Milestone(AchievementType.IMPRESSION, 0f, "", new Condition { achievementType = AchievementType.REVENUE, targetValue = 1f }), 0, false },
        { Milestone(AchievementType.IMPRESSION, 0f, "", new Condition { achievementType = AchievementType.ECPM, targetValue = -1f }), 0, false },
        { Milestone(AchievementType.IMPRESSION, 0f, "", new Condition { achievementType = AchievementType.DATETIME, targetValue = 24 }), 23, true },
        { Milestone(AchievementType.IMPRESSION, 0f, "", new Condition { achievementType = AchievementType.DATETIME, targetValue = 24 }), 24, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_milestone_needs_its_own_value_strictly_above_target_and_every_condition(AchievementModel milestone, int hours, bool unlocked) =>
        Assert.Equal(unlocked, milestone.IsUnlocked(Values, hours));

    [Fact]
    public void A_milestone_without_senders_of_its_own_takes_the_defaults()
    {
        var defaults = new List<AnalyticsModel> { new PrimaryAnalyticsModel() };
        var own = Milestone(AchievementType.IMPRESSION, 0f, "");
        own.androidSenders.Add(new SecondaryAnalyticsModel());
        var plain = Milestone(AchievementType.IMPRESSION, 0f, "");
        // Init picks one list or the other and never joins them: own senders win when there are
        // some, and the defaults fill in only for an empty list.
        own.Init(defaults);
        plain.Init(defaults);
        Assert.IsType<SecondaryAnalyticsModel>(Assert.Single(own.senders));
        Assert.IsType<PrimaryAnalyticsModel>(Assert.Single(plain.senders));
    }
}
