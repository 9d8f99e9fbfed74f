using System.Globalization;
using Dornak.Features.ABTests;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.ABTests;

/// <summary>Objects gated by a cohort, and the clock probe that reports a device clock a day off.</summary>
public sealed class ABObjectToggleAndProbeTests : IDisposable
{
    private readonly ABTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void StartWithStoredCohorts(string extra, params (string Test, int Cohort)[] cohorts)
    {
        foreach (var (test, cohort) in cohorts) _w.SetStoredCohort(test, cohort);
        _w.Store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
        _w.Store.SetString("configWasAlreadyLoaded", "True");
        _w.Start(extra: extra);
        _w.T.Frame();
        Assert.True(ABTestingSystem.isReady);
    }

    private static string Toggled(string name, ABTestVariant variant, bool toggle, bool exact, bool active = true, string parentActive = "") =>
        $$"""
        { "name": "{{name}} Parent", "active": {{(parentActive == "off" ? "false" : "true")}}, "children": [
          { "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": [
            { "type": "ABObjectToggle", "test": "{{variant}}", "toggle": {{(toggle ? "true" : "false")}}, "exactStateForCohorB": {{(exact ? "true" : "false")}} } ] } ] }
        """;

    private static GameObject Find(string name)
    {
        var scene = Engine.Current.Scenes.GetSceneByName("Start")!;
        return scene.Roots.SelectMany(r => r.Transform.Children.Select(c => c.GameObject).Prepend(r)).Single(g => g.Name == name);
    }

    [Theory]
    // variant, stored cohort of its test, toggle, exactStateForCohorB, authored active, expected active, applied
    [InlineData(ABTestVariant.NoAds, 1, false, true, false, true, true)]
    [InlineData(ABTestVariant.NoAds, 0, false, true, true, false, true)]
    [InlineData(ABTestVariant.NoAds, 1, false, false, true, false, true)]
    [InlineData(ABTestVariant.NoAds, 0, false, false, false, true, true)]
    [InlineData(ABTestVariant.NoAds, 1, true, false, true, false, true)]
    [InlineData(ABTestVariant.NoAds, 1, true, false, false, true, true)]
    [InlineData(ABTestVariant.NoAds, 0, true, false, true, true, false)]
    [InlineData(ABTestVariant.WarMachines, 1, false, true, true, false, true)]
    public void A_toggle_shows_hides_or_flips_its_object_by_the_cohort(ABTestVariant variant, int cohort, bool toggle, bool exact, bool authored, bool expected, bool applied)
    {
        var test = variant == ABTestVariant.WarMachines ? "WarMachines" : "NoAds";
        StartWithStoredCohorts(Toggled("Gated", variant, toggle, exact, authored), (test, cohort));
        var gated = Find("Gated");
        Assert.Equal(expected, gated.ActiveSelf);
        Assert.Equal(applied, gated.GetComponent<ABObjectToggle>()!.bInited);
    }

    [Theory]
    [InlineData(0, ABTestVariant.NewDailyQuests1, true)]
    [InlineData(1, ABTestVariant.NewDailyQuests1, true)]
    [InlineData(2, ABTestVariant.NewDailyQuests1, false)]
    [InlineData(2, ABTestVariant.NewDailyQuests2, true)]
    [InlineData(1, ABTestVariant.DailyQuests, true)]
    [InlineData(0, ABTestVariant.DailyQuests, false)]
    [InlineData(2, ABTestVariant.DailySuperReward, true)]
    [InlineData(2, (ABTestVariant)99, false)]
    public void Daily_quest_variants_follow_the_new_daily_quests_cohort_and_unknown_variants_are_false(int newDailyQuests, ABTestVariant variant, bool condition)
    {
        NewHub();
        _w.SetStoredCohort("NewDailyQuests", newDailyQuests);
        Assert.Equal(condition, ABObjectToggle.Condition(variant));
    }

    private static void NewHub() => new GameObject("Hub").AddComponent<ABTestingSystem>();

    [Fact]
    public void A_flip_under_a_hidden_parent_hides_the_object_it_was_meant_to_hide()
    {
        StartWithStoredCohorts(Toggled("Under Hidden", ABTestVariant.NoAds, toggle: true, exact: false, active: true, parentActive: "off"), ("NoAds", 1));
        Assert.False(Find("Under Hidden").ActiveSelf);
    }

    [Fact]
    public void A_flip_whose_condition_fails_is_tried_again_and_flips_once_it_holds()
    {
        StartWithStoredCohorts(Toggled("Later", ABTestVariant.NoAds, toggle: true, exact: false), ("NoAds", 0));
        var toggle = Find("Later").GetComponent<ABObjectToggle>()!;
        Assert.True(toggle.GameObject.ActiveSelf);
        _w.SetStoredCohort("NoAds", 1);
        toggle.Apply();
        Assert.False(toggle.GameObject.ActiveSelf);
        toggle.Apply();
        Assert.False(toggle.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_toggle_made_after_readiness_applies_at_once()
    {
        StartWithStoredCohorts("", ("Ship", 1));
        var go = new GameObject("Ship Offer");
        var toggle = go.AddComponent<ABObjectToggle>();
        Assert.True(toggle.bInited); // the default fields: show exactly when the condition is false
        go.SetActive(true);
    }

    public static TheoryData<double, bool> Offsets => new()
    {
        { 86401, true }, { -86401, true }, { 86400, false }, { -86400, false }, { 3600, false },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_probe_reports_a_device_clock_more_than_a_day_off(double offsetSeconds, bool reported)
    {
        var server = _w.T.Clock.UtcNow.AddSeconds(offsetSeconds);
        _w.Web.Answer = _ => FakeWeb.WithDate(server.ToString("r", CultureInfo.InvariantCulture));
        _w.Start();
        _w.T.Frames(3);
        Assert.Equal(["http://time.test/"], _w.Web.Requested);
        Assert.Equal(reported ? 1 : 0, _w.EventsNamed("TimeCheater").Count());
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unreadable_or_failed_probe_reports_nothing(string? date)
    {
        _w.Web.Answer = _ => date is null
            ? new Dornak.Platform.Services.WebResponse(false, 0, "", new Dictionary<string, string>(), "offline")
            : FakeWeb.WithDate(date);
        _w.Start();
        _w.T.Frames(3);
        Assert.Empty(_w.EventsNamed("TimeCheater"));
    }

    [Theory]
    [InlineData("Sun, 06 Nov 1994 08:49:37 GMT")]
    [InlineData("Sunday, 06-Nov-94 08:49:37 GMT")]
    [InlineData("Sun Nov  6 08:49:37 1994")]
    public void Http_dates_read_the_same_instant_under_any_culture(string header)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "de-DE", "fr-FR", "ar-SA", "ja-JP", "en-US" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.True(HttpDate.TryParse(header, out var utc), culture);
                Assert.Equal(new DateTime(1994, 11, 6, 8, 49, 37, DateTimeKind.Utc), utc);
                Assert.Equal(DateTimeKind.Utc, utc.Kind);
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("06.11.1994 08:49:37")]
    [InlineData("Mon, 06 Nov 1994 08:49:37 GMT")] // the sixth was a Sunday
    [InlineData("Sun, 06 Nov 1994 25:49:37 GMT")]
    [InlineData("  ")]
    public void Anything_else_is_not_an_http_date(string header) => Assert.False(HttpDate.TryParse(header, out _));
}
