/*
 * Checks the conditions that decide whether an offer is listed and the texts that tell how to
 * unlock it. A test builds an ABTestWorld, starts the hub with chosen cohorts, writes the period's
 * unlock flag and start time under their stored keys, and then asks a condition or description for
 * its answer. The world has to exist before keys are written or the hub is started. The second
 * half loads small scenes in which a component names its condition and text by type, and checks
 * what the loader put into its fields.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Savables;
using Dornak.Features.ShowConditions;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ABTests;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.ShowConditions;

/// <summary>
/// The policies that list an offer or say how it unlocks: each answer comes from the hub, the stored period keys and
/// the clock at the call, so the same object answers differently as they change.
/// </summary>
public sealed class ShowConditionsTests
{
    /// <summary>
    /// Read afresh at each use, so a start time derived from it is relative to the moment it is
    /// written.
    /// </summary>
    private static long Now => FloatExtension.UtcNowSeconds();

    /// <summary>
    /// Starts the hub on a new world with the cohorts given by name. The defaults admit the player
    /// to expeditions, with the period length of duration cohort 0 and ad coins off. The caller
    /// disposes the world.
    /// </summary>
    private static ABTestWorld ReadyWorld(int expeditions = 1, int duration = 0, int adsCoins = 0)
    {
        var w = new ABTestWorld();
        StoredCohorts.StartHub(w.T, ("Expeditions", expeditions), ("ExpeditionsDuration", duration), ("AdsCoins", adsCoins));
        return w;
    }

    private static void StartPeriod(long secondsAgo) => new SavableLong(ExpeditionsPeriod.StartTimeKey).Value = Now - secondsAgo;

    private static void Unlock(bool unlocked) => new SavableBool(ExpeditionsPeriod.UnlockedKey).Value = unlocked;

    [Fact]
    public void Always_is_listed_with_or_without_a_hub() => Assert.True(new AlwaysShowCondition().Result);

    /// <summary>
    /// Duration cohort 0 gives a period of 168 hours and cohort 1 gives 336. The end is exclusive:
    /// 167 hours after the start the offer is listed, at 168 it is not, yet 200 hours still count
    /// under cohort 1.
    /// </summary>
    [Theory]
    // cohort of "Expeditions", unlocked, hours since the start (null: not started), cohort of "ExpeditionsDuration" -> listed
    [InlineData(1, true, null, 0, true)]
    [InlineData(1, true, 0, 0, true)]
    [InlineData(1, true, 167, 0, true)]
    [InlineData(1, true, 168, 0, false)]
    [InlineData(1, true, 400, 0, false)]
    [InlineData(1, true, 200, 1, true)]
    [InlineData(1, true, 336, 1, false)]
    [InlineData(1, false, null, 0, false)]   // admitted but not unlocked
    [InlineData(1, false, 10, 0, false)]
    [InlineData(0, true, 10, 0, true)]       // the unlock admits whatever the cohort
    public void The_expeditions_condition_lists_an_unlocked_player_until_the_period_ends(int cohort, bool unlocked, int? hoursAgo, int duration, bool listed)
    {
        using var w = ReadyWorld(cohort, duration);
        Unlock(unlocked);
        // With null the start key stays unwritten, which stands for an unlocked player whose
        // period has not begun; that player is still listed.
        if (hoursAgo is { } h) StartPeriod(h * 3600L);
        Assert.Equal(listed, new ExpeditionsPeriodShowCondition().Result);
    }

    [Fact]
    public void The_expeditions_condition_reads_the_keys_again_at_every_call()
    {
        using var w = ReadyWorld();
        var condition = new ExpeditionsPeriodShowCondition();
        Assert.False(condition.Result);

        // The keys are written as raw strings, past any value object the condition may hold, so an
        // answer remembered from the first call would fail here.
        w.Store.SetString(ExpeditionsPeriod.UnlockedKey, "True");           // written by another owner's value
        Assert.True(condition.Result);
        // 170 hours have passed, two more than the period's 168.
        w.Store.SetString(ExpeditionsPeriod.StartTimeKey, (Now - 170 * 3600L).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(condition.Result);

        // Three hours back leaves 167 hours elapsed, inside the period again, so the end is judged
        // from the clock and is not remembered once reached.
        w.T.Clock.AdvanceSeconds(-3 * 3600);                                 // the clock set back past the end
        Assert.True(condition.Result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Before_the_hub_is_ready_neither_the_ad_coins_nor_the_expeditions_condition_lists(int cohort)
    {
        using var w = new ABTestWorld();
        Unlock(true);
        // The hub is added by hand instead of through StartHub, so it is still not ready after one
        // frame. Cohorts and the unlock flag are already set; even cohort 1 must not list an offer
        // before readiness.
        var hub = new GameObject("A/B tests").AddComponent<ABTestingSystem>();
        hub.adsCoins.CurrentCohort = cohort;
        hub.expeditions.CurrentCohort = cohort;
        w.T.Frame();
        Assert.False(ABTestingSystem.isReady);
        Assert.False(new AdsCoinsShowCondition().Result);
        Assert.False(new ExpeditionsPeriodShowCondition().Result);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Once_the_hub_is_ready_the_ad_coins_condition_follows_its_cohort(int cohort, bool listed)
    {
        using var w = ReadyWorld(adsCoins: cohort);
        Assert.Equal(listed, new AdsCoinsShowCondition().Result);
    }

    /// <summary>
    /// The elapsed time is cut to whole hours, and one hour more is taken off the rest. After 10
    /// hours, 168 - 10 - 1 = 157 hours remain, which is 6 days and 13 hours; 3599 seconds later the
    /// text is the same. With 167 hours gone the result is already 0, and later starts stay there.
    /// </summary>
    [Theory]
    // seconds since the start (0 start: not started), period length -> text
    [InlineData(null, 168, "Unlock in expeditions")]
    [InlineData(10 * 3600L, 168, "Unlock in expeditions\n\n6D 13H left")]
    [InlineData(10 * 3600L + 3599, 168, "Unlock in expeditions\n\n6D 13H left")]
    [InlineData(0L, 168, "Unlock in expeditions\n\n6D 23H left")]
    [InlineData(167 * 3600L, 168, "Unlock in expeditions\n\n0D 0H left")]
    [InlineData(168 * 3600L, 168, "Unlock in expeditions\n\n0D 0H left")]    // over: never a negative remainder
    [InlineData(500 * 3600L, 168, "Unlock in expeditions\n\n0D 0H left")]
    [InlineData(10 * 3600L, 336, "Unlock in expeditions\n\n13D 13H left")]
    public void The_expeditions_unlock_text_counts_the_period_down_before_during_and_after_it(long? secondsAgo, int length, string text)
    {
        // A fixed time keeps the cases at exact seconds. A start of 0 means the period has not
        // begun, so the text carries no countdown.
        const long now = 1_800_000_000;
        Assert.Equal(text, ExpeditionsUnlockDescription.TextAt(secondsAgo is { } s ? now - s : 0, now, length));
    }

    [Theory]
    [InlineData(null, "Unlock in expeditions")]
    [InlineData(10, "Unlock in expeditions\n\n6D 13H left")]
    [InlineData(180, "Unlock in expeditions\n\n0D 0H left")]
    public void The_expeditions_unlock_text_reads_the_stored_start_and_the_cohorts_length(int? hoursAgo, string text)
    {
        using var w = ReadyWorld();
        // The description is made before the start is written, so GetText has to read the key when
        // it is called. The few moments between the write and the read do not matter, because 10
        // hours and some seconds still count as 10 whole hours.
        var description = new ExpeditionsUnlockDescription();
        if (hoursAgo is { } h) StartPeriod(h * 3600L);
        Assert.Equal(text, description.GetText());
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Reach level 10", "Reach level 10")]
    public void A_fixed_unlock_text_is_the_authored_text(string authored, string text)
    {
        var description = new TextUnlockDescription { unlockText = authored };
        // GetText needs no world, but the localized text is asked for after one is made.
        Assert.Equal(text, description.GetText());
        using var w = new ABTestWorld();
        Assert.Equal(text, description.GetLocalizedText());   // no table row: shown as written
    }
}

/// <summary>A component that configures an offer as skins do: a show condition and an unlock text chosen by type name.</summary>
public sealed class ConfiguredOffer : Behaviour
{
    /// <summary>
    /// The scene data uses these field names as its keys. The declared types are interfaces, so the
    /// "type" entry in the data decides which class is created.
    /// </summary>
    [Authored] public IShowCondition? showCondition;
    [Authored] public IUnlockDescription? unlockDescription;
}

/// <summary>Configuration data names the kinds by their type names, and their fields fill as authored.</summary>
public sealed class ShowConditionContentTests
{
    [Theory]
    [InlineData("AlwaysShowCondition", typeof(AlwaysShowCondition))]
    [InlineData("ExpeditionsPeriodShowCondition", typeof(ExpeditionsPeriodShowCondition))]
    [InlineData("AdsCoinsShowCondition", typeof(AdsCoinsShowCondition))]
    public void Scene_data_picks_the_condition_and_the_unlock_text_by_type_name(string condition, Type kind)
    {
        using var w = new ABTestWorld();
        // In this raw string only doubled braces insert a value; single ones are part of the JSON.
        w.T.WriteScene("Offer", $$"""
            { "objects": [ { "name": "Offer", "components": [ { "type": "ConfiguredOffer",
                "showCondition": { "type": "{{condition}}" },
                "unlockDescription": { "type": "TextUnlockDescription", "unlockText": "Reach the arena" } } ] } ] }
            """);
        w.T.Engine.Scenes.LoadScene("Offer");
        var offer = GameObject.Find("Offer")!.GetComponent<ConfiguredOffer>()!;
        // IsType demands the exact class, so a different condition that happens to give the same
        // answer would not pass.
        Assert.IsType(kind, offer.showCondition);
        Assert.Equal("Reach the arena", offer.unlockDescription!.GetText());
    }

    [Fact]
    public void The_expeditions_unlock_text_is_named_in_scene_data_too()
    {
        using var w = new ABTestWorld();
        w.T.WriteScene("Offer", """
            { "objects": [ { "name": "Offer", "components": [ { "type": "ConfiguredOffer", "unlockDescription": { "type": "ExpeditionsUnlockDescription" } } ] } ] }
            """);
        w.T.Engine.Scenes.LoadScene("Offer");
        // The new world holds no start time, so the text is the bare constant without a countdown.
        Assert.Equal(ExpeditionsUnlockDescription.Text, GameObject.Find("Offer")!.GetComponent<ConfiguredOffer>()!.unlockDescription!.GetText());
    }
}
