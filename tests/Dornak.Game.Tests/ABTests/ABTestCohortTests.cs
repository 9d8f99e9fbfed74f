using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Platform;

namespace Dornak.Game.Tests.ABTests;

/// <summary>One test's cohort rules, the test table and the getters' answers.</summary>
public sealed class ABTestCohortTests : IDisposable
{
    private readonly ABTestWorld _w = new();

    public ABTestCohortTests() => new GameObject("Analytics").AddComponent<VardelosAnalytics>();

    public void Dispose() => _w.Dispose();

    private static ABTestingSystem NewHub() => new GameObject("Hub").AddComponent<ABTestingSystem>();

    [Theory]
    // state, cohorts, stored before, stored after, event
    [InlineData(0, 2, 1, 1, null)]
    [InlineData(2, 2, 1, 1, null)]
    [InlineData(7, 4, 3, 3, null)]
    [InlineData(-1, 2, 1, 0, "ABTestInitializationConstantCohort")]
    [InlineData(-2, 2, 0, 1, "ABTestInitializationConstantCohort")]
    [InlineData(-3, 3, 0, 2, "ABTestInitializationConstantCohort")]
    // A fixed cohort the test does not have is refused and the stored one kept.
    [InlineData(-3, 2, 1, 1, null)]
    [InlineData(-5, 4, 2, 2, null)]
    [InlineData(int.MinValue, 2, 1, 1, null)]
    public void A_remote_value_keeps_or_fixes_the_cohort(int state, int cohorts, int before, int after, string? reported)
    {
        var test = new ABTest("Probe", cohorts) { state = state };
        test.CurrentCohort = before;
        using var log = new CaptureLogSink();
        test.InitCohort();
        Assert.Equal(after, test.CurrentCohort);
        Assert.Equal(after, _w.Store.GetInt("ABTest_Probe_CurrentCohort"));
        var events = _w.Services.Analytics.Events.Where(e => e.Name.StartsWith("ABTestInitialization", StringComparison.Ordinal)).ToList();
        if (reported is null) Assert.Empty(events);
        else
        {
            var e = Assert.Single(events);
            Assert.Equal(reported, e.Name);
            Assert.Equal(after.ToString(), (string?)e.Data!["Probe"]);
        }
        if (state < 0 && after == before && reported is null)
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Probe", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_of_one_draws_every_cohort_of_the_test_and_nothing_outside_it()
    {
        var test = new ABTest("Draw", 4) { state = 1 };
        var seen = new int[4];
        for (var i = 0; i < 400; i++)
        {
            test.InitCohort();
            seen[test.CurrentCohort]++;
        }
        Assert.All(seen, n => Assert.InRange(n, 60, 140));
        Assert.Equal(400, _w.EventsNamed("ABTestInitialization").Count());
    }

    [Fact]
    public void The_hub_registers_its_51_tests_in_table_order_and_a_later_hub_replaces_them()
    {
        var first = NewHub();
        Assert.Equal(51, ABTest.AllTests.Count);
        Assert.Equal(51, ABTest.AllTests.Select(t => t.name).Distinct().Count());
        Assert.Equal("FreeGemsABTest", ABTest.AllTests[0].name);
        Assert.Equal("Tutorial", ABTest.AllTests[23].name);
        Assert.Equal("RewardsPlatform", ABTest.AllTests[50].name);
        Assert.Equal(["Tutorial"], ABTest.AllTests.Where(t => t.withoutRemoteConfig).Select(t => t.name));
        Assert.Same(first.noAds, ABTest.AllTests[1]);

        var second = NewHub();
        Assert.Equal(51, ABTest.AllTests.Count);
        Assert.Same(second.noAds, ABTest.AllTests[1]);
        Assert.Same(first, ABTestingSystem.Instance); // the first hub keeps the slot while it lives
    }

    [Theory]
    [InlineData("FreeGemsABTest", 4)]
    [InlineData("BGMusic", 4)]
    [InlineData("AdsOffers", 5)]
    [InlineData("AdsOffersMultiRewards", 5)]
    [InlineData("SoundAndVibro", 3)]
    [InlineData("ItemOffer", 3)]
    [InlineData("AdsRewardRecalcKoefVariations", 4)]
    [InlineData("NewDailyQuests", 3)]
    [InlineData("WoodMinePack", 4)]
    [InlineData("DailyQuestsReworked", 3)]
    [InlineData("NoAds", 2)]
    public void Tests_split_into_their_cohort_counts(string name, int cohorts)
    {
        NewHub();
        Assert.Equal(cohorts, ABTest.AllTests.Single(t => t.name == name).countCohort);
    }

    public static TheoryData<string, string, int, object, object> Getters => new()
    {
        // getter, test, stored, with a hub, without one
        { nameof(ABTestingSystem.GetFreeGemsABCohort), "FreeGemsABTest", 1, true, false },
        { nameof(ABTestingSystem.GetFreeGemsABCohort), "FreeGemsABTest", 3, false, false },
        { nameof(ABTestingSystem.GetFreeGemsABCohortInt), "FreeGemsABTest", 3, 3, 0 },
        { nameof(ABTestingSystem.GetNoAdsCohort), "NoAds", 1, true, false },
        { nameof(ABTestingSystem.GetBGMusicCohort), "BGMusic", 2, 2, -1 },
        { nameof(ABTestingSystem.GetAdsOffersCohort), "AdsOffers", 4, 4, -1 },
        { nameof(ABTestingSystem.GetAdsOffersMultiRewardsCohort), "AdsOffersMultiRewards", 0, 0, -1 },
        { nameof(ABTestingSystem.GetSoundAndVibroCohort), "SoundAndVibro", 2, 2, -1 },
        { nameof(ABTestingSystem.GetItemOfferCohort), "ItemOffer", 1, 1, -1 },
        { nameof(ABTestingSystem.GetTutorialCohort), "Tutorial", 1, 1, -1 },
        { nameof(ABTestingSystem.GetWarMachinesCohort), "WarMachines", 1, false, false },
        { nameof(ABTestingSystem.GetAAdsRewardRecalcKoefVariation), "AdsRewardRecalcKoefVariations", 3, 3, 0 },
        { nameof(ABTestingSystem.GetAAdsRewardRecalcKoefVariation), "AdsRewardRecalcKoefVariations", 4, 0, 0 },
        { nameof(ABTestingSystem.GetNewDailyQuestsCohort), "NewDailyQuests", 2, 2, 0 },
        { nameof(ABTestingSystem.GetNewDailyQuestsCohort), "NewDailyQuests", 3, 0, 0 },
        { nameof(ABTestingSystem.GetWoodMinePackCohort), "WoodMinePack", 3, 3, 0 },
        { nameof(ABTestingSystem.GetWoodMinePackCohort), "WoodMinePack", -1, 0, 0 },
        { nameof(ABTestingSystem.GetDailyQuestsReworked), "DailyQuestsReworked", 1, 1, 0 },
        { nameof(ABTestingSystem.GetIntervalByBridgesCohort), "ShowUpIntervalByBridges", 1, true, false },
        { nameof(ABTestingSystem.GetRewardsPlatform), "RewardsPlatform", 1, true, false },
        { nameof(ABTestingSystem.GetExpeditionsCohort), "Expeditions", 1, true, false },
        { nameof(ABTestingSystem.GetStarterPackCohort), "StarterPacks", 1, true, false },
    };

    private static object Call(string getter) => typeof(ABTestingSystem).GetMethod(getter)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(Getters))]
    public void Getters_answer_from_the_stored_cohort_with_a_hub_and_their_defaults_without(string getter, string test, int stored, object withHub, object withoutHub)
    {
        _w.SetStoredCohort(test, stored);
        Assert.Equal(withoutHub, Call(getter));
        var hub = NewHub();
        Assert.Equal(withHub, Call(getter));
        EngineObject.DestroyImmediate(hub.GameObject);
        Assert.Equal(withoutHub, Call(getter));
    }

    [Fact]
    public void Every_getter_reads_the_store_afresh()
    {
        NewHub();
        _w.SetStoredCohort("Arena", 1);
        Assert.True(ABTestingSystem.GetArenaCohort());
        _w.SetStoredCohort("Arena", 0);
        Assert.False(ABTestingSystem.GetArenaCohort());
    }

    [Fact]
    public void Unlocked_expeditions_count_as_the_expeditions_cohort_even_without_a_hub()
    {
        _w.Store.SetString(ABTestingSystem.ExpeditionsUnlockedKey, "True");
        Assert.True(ABTestingSystem.GetExpeditionsCohort());
        NewHub();
        _w.SetStoredCohort("Expeditions", 0);
        Assert.True(ABTestingSystem.GetExpeditionsCohort());
    }

    [Fact]
    public void The_tutorial_cohort_is_written_only_through_a_hub()
    {
        ABTestingSystem.ApplyTutorialCohort(1);
        Assert.False(_w.Store.HasKey("ABTest_Tutorial_CurrentCohort"));
        NewHub();
        ABTestingSystem.ApplyTutorialCohort(1);
        Assert.Equal(1, ABTestingSystem.GetTutorialCohort());
    }

    [Fact]
    public void Cohorts_are_declared_for_the_cloud_copy()
    {
        var hub = NewHub();
        hub.ship.CurrentCohort = 1;
        _w.T.Frame();
        Assert.Contains("\"ABTest_Ship_CurrentCohort\"", _w.Store.GetString("__prefs_ints"));
    }
}
