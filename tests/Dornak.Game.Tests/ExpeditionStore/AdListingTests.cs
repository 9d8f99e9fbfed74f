/*
 * Tests the ad-driven parts of the expeditions store in two layers. The first class feeds plain
 * numbers to ExpeditionsStoreRules and SlidingAdClock, so the time limits are checked without a
 * scene. The other two build a StoreWorld, move its clock and frames, press buttons and read back
 * balances, lock states and analytics payloads. Reward times are stored as seconds and compared
 * with the current time, so a test can age a cooldown either by writing an earlier time or by
 * advancing the clock.
 */
using Dornak.Features.Ads;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.ExpeditionStore;

/// <summary>The texts and clocks of the ad listings and the sliding button, apart from any scene.</summary>
public sealed class AdTimingRuleTests
{
    /// <summary>
    /// Minutes do not roll over into hours: 4000 s is 66 * 60 + 40 and reads 66: 40. A negative
    /// span is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, " 00: 00")]
    [InlineData(5, " 00: 05")]
    [InlineData(307, " 05: 07")]
    [InlineData(1199, " 19: 59")]
    [InlineData(4000, " 66: 40")]
    [InlineData(-30, " 00: 00")]   // a clock set back before the reward
    public void The_cooldown_text_counts_minutes_and_seconds_since_the_reward(long seconds, string text) =>
        Assert.Equal(text, ExpeditionsStoreRules.ElapsedText(seconds));

    /// <summary>
    /// The lock ends at exactly the timeout: 1199 s is locked, 1200 s is free. A reward time that
    /// lies in the future still counts as locked.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1199, true)]
    [InlineData(1200, false)]
    [InlineData(5000, false)]
    [InlineData(-60, true)]
    public void A_listing_is_locked_for_its_timeout_after_the_reward(long elapsed, bool locked) =>
        Assert.Equal(locked, ExpeditionsStoreRules.IsLocked(1_800_000_000 + elapsed, 1_800_000_000, 1200));

    /// <summary>
    /// The energy limit is inclusive and the time limit is not: 0.2 * 150 = 30, so 30 is due and 31
    /// is not, while 600 s is too early and 601 s is enough.
    /// </summary>
    [Theory]
    // energy held, maximum, seconds since the last scheduling -> due
    [InlineData(30, 150, 601, true)]
    [InlineData(31, 150, 601, false)]
    [InlineData(0, 150, 601, true)]
    [InlineData(30, 150, 600, false)]    // strictly more than the timeout
    [InlineData(20, 100, 10_000, true)]
    [InlineData(21, 100, 10_000, false)]
    public void The_offer_is_due_at_a_fifth_of_the_maximum_and_after_its_timeout(float energy, int max, long since, bool due) =>
        Assert.Equal(due, ExpeditionsStoreRules.OfferDue(1_800_000_000 + since, 1_800_000_000, 600, energy, max, 0.2f));

    /// <summary>
    /// The period is timeout plus show time. With 20 and 10 the showings start at 20, 50 and 80,
    /// each lasting 10 s.
    /// </summary>
    [Theory]
    // timeout, show time -> seconds of game time at which the button slides in and out, over the first 100 s
    [InlineData(20f, 10f, "in 20, out 30, in 50, out 60, in 80, out 90")]
    [InlineData(5f, 5f, "in 5, out 10, in 15, out 20, in 25, out 30, in 35, out 40, in 45, out 50, in 55, out 60, in 65, out 70, in 75, out 80, in 85, out 90, in 95, out 100")]
    public void The_sliding_button_first_comes_after_its_timeout_and_each_showing_starts_a_period_after_the_last(float timeout, float showTime, string expected)
    {
        var clock = new SlidingAdClock();
        clock.Start(timeout, showTime);
        var steps = new List<string>();
        // Whole seconds in steps of a quarter, so the sums are exact.
        for (var i = 1; i <= 400; i++)
        {
            var step = clock.Step(0.25f);
            // Four steps make a second, so i / 4 is the second reached: i = 80 gives 20. The
            // integer division would hide a change that came up to three steps late.
            if (step != SlideStep.None) steps.Add((step == SlideStep.Show ? "in " : "out ") + (i / 4));
        }
        Assert.Equal(expected, string.Join(", ", steps));
    }

    [Fact]
    public void A_press_while_in_hides_the_button_and_the_next_showing_keeps_to_the_period()
    {
        var clock = new SlidingAdClock();
        clock.Start(20f, 10f);
        for (var i = 0; i < 80; i++) clock.Step(0.25f);   // 20 s: in
        Assert.True(clock.IsShowing);
        clock.Step(1f);
        Assert.Equal(9f, clock.Remaining);
        clock.HideNow();
        // The step that answers Show is not added. At 21 s the next showing, due at 50 s, is 29 s
        // away, so the sum stops one quarter short at 28.75.
        var next = 0f;
        while (clock.Step(0.25f) != SlideStep.Show) next += 0.25f;
        Assert.Equal(28.75f, next);   // 30 s after the last showing began
    }
}

/// <summary>The ad listings in a store: their cooldown panel, the second reward, the reports.</summary>
public sealed class AdListingTests : IDisposable
{
    /// <summary>
    /// Each test builds its own world because the constructor arguments differ; the field stays
    /// null if that construction throws, which Dispose allows for.
    /// </summary>
    private StoreWorld? _w;

    public void Dispose() => _w?.Dispose();

    [Fact]
    public void A_listing_rewarded_5_s_ago_shows_its_panel_within_30_frames_and_is_free_again_1200_s_after()
    {
        _w = new StoreWorld();
        _w.Ad.lastRewarded.Value = StoreWorld.Now - 5;
        _w.OpenStore();
        _w.T.Frames(30);
        Assert.True(_w.Ad.Locked);
        Assert.False(_w.Ad.Button!.interactable);
        Assert.Equal(" 00: 05", _w.Ad.timerText!.text);

        // The edge in a live scene: 5 + 1194 = 1199 s is still locked, and one more second frees
        // the listing. The frames after each jump give it time to re-check.
        _w.T.Clock.AdvanceSeconds(1194);
        _w.T.Frames(30);
        Assert.True(_w.Ad.Locked);
        _w.T.Clock.AdvanceSeconds(1);
        _w.T.Frames(30);
        Assert.False(_w.Ad.Locked);
        Assert.True(_w.Ad.Button.interactable);
    }

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 40f)]
    public void A_watched_ad_pays_the_listing_once_locks_it_and_keys_the_cooldown_by_the_first_reward(int cohort, float paid)
    {
        _w = new StoreWorld(adsRewardCohort: cohort);
        var energy = _w[ResourceType.ExpeditionsEnergy];
        // Cohort 0 pays the scene's lootable of 20, cohort 1 its lootableB of 40.
        Assert.Equal(paid, _w.Ad.Lootable!.GetData().amount);
        _w.OpenStore();
        _w.Ad.Button!.onClick.Invoke();
        Assert.True(AdsSdkWrapper.IsShowing);
        _w.Seconds(8);   // the stand-in's ad runs its seconds and pays
        Assert.False(AdsSdkWrapper.IsShowing);
        Assert.Equal(energy + paid, _w[ResourceType.ExpeditionsEnergy]);
        Assert.True(_w.Ad.Locked);
        // The stored key carries the resource name and is the same in both cohorts. The range of
        // 10 s leaves room for the 8 s spent waiting on the ad.
        Assert.InRange(StoreWorld.Now - new SavableLong("Expeditions_Store_ExpeditionsEnergy_LastRewarded").Value, 0, 10);

        _w.Ad.Button.onClick.Invoke();   // locked: no second ad
        _w.Seconds(8);
        Assert.Equal(energy + paid, _w[ResourceType.ExpeditionsEnergy]);
        Assert.Contains("{\"Advertising\":\"Special Offer\"}", _w.Reports());
        // Comparing the whole list, not just looking for an entry, also proves that the refused
        // second press reported no reward.
        Assert.Equal(["{\"ExpeditionsEnergy\":\"" + paid.Format() + "\"}"], _w.Reports("RewardedAdUserGetReward"));
    }

    [Fact]
    public void Two_ad_listings_of_one_reward_share_their_cooldown()
    {
        // The twin names the same resource as the scene's own ad listing but has a separate panel,
        // so nothing but the cooldown is shared.
        const string twin = """
            ,{ "name": "Ad Twin", "components": [ { "type": "Button" }, { "type": "AdvertisingStoreLot", "timerPanel": { "ref": "twinPanel" },
                "lootable": { "type": "ResourcesLoot", "resourceType": "ExpeditionsEnergy", "amount": 20 } } ],
              "children": [ { "name": "Panel", "id": "twinPanel", "active": false } ] }
            """;
        _w = new StoreWorld(extraListings: twin);
        _w.OpenStore();
        // The reward goes to the first listing directly, without an ad, so the twin can learn of
        // it just through the stored time.
        _w.Ad.OnRewardedCompleted();
        _w.T.Frames(30);
        Assert.True(StoreWorld.Find<AdvertisingStoreLot>("Ad Twin").Locked);
    }

    [Fact]
    public void The_ad_or_purchase_listing_reads_minutes_and_seconds_while_locked_and_is_free_after_20_minutes()
    {
        _w = new StoreWorld();
        Assert.Equal("2.99USD", _w.AdOrPack.priceText!.text);
        // 5 * 60 + 7 = 307 s ago, shown as 05: 07. The 15 minutes added below bring it to 1207 s,
        // past the 1200 s lock.
        _w.AdOrPack.lastRewarded.Value = StoreWorld.Now - (5 * 60 + 7);
        _w.OpenStore();
        _w.T.Frames(30);
        Assert.True(_w.AdOrPack.Locked);
        Assert.Equal(" 05: 07", _w.AdOrPack.timerText!.text);
        Assert.False(_w.AdOrPack.adButton!.interactable);

        _w.T.Clock.AdvanceSeconds(15 * 60);
        _w.T.Frames(30);
        Assert.False(_w.AdOrPack.Locked);
        Assert.True(_w.AdOrPack.adButton.interactable);
    }

    [Fact]
    public void The_ad_or_purchase_listing_pays_its_ad_and_its_purchase_each_once()
    {
        _w = new StoreWorld();
        _w.OpenStore();
        _w.AdOrPack.adButton!.onClick.Invoke();
        _w.Seconds(8);
        Assert.Equal(250f, _w[ResourceType.ExpeditionsCoinSilver]);
        Assert.True(_w.AdOrPack.Locked);

        _w.AdOrPack.Button!.onClick.Invoke();   // the purchase is never locked
        Assert.True(_w.T.Engine.RunUntil(() => _w[ResourceType.ExpeditionsCoinSilver] > 250f, 600));
        // The extra seconds give a repeated grant time to show: 250 from the ad and 250 from the
        // purchase must stay at 500.
        _w.Seconds(6);
        Assert.Equal(500f, _w[ResourceType.ExpeditionsCoinSilver]);
        Assert.Contains("{\"IapStore\":{\"IapLot\":\"zql.expcoinspack.2\"}}", _w.Reports());
        Assert.Contains("{\"Advertising\":\"Special Offer\"}", _w.Reports());
    }

    [Fact]
    public void A_closed_store_leaves_its_listings_panels_alone_until_it_opens()
    {
        _w = new StoreWorld();
        _w.Ad.lastRewarded.Value = StoreWorld.Now - 5;
        _w.T.Frames(90);
        // Locked is state that the listing refreshes, not a value worked out on reading: the
        // reward is 5 s old, yet the flag stays false while the window is closed.
        Assert.False(_w.Ad.Locked);
        _w.Window.Open();
        Assert.True(_w.Ad.Locked);   // brought up to date as the window opens
    }
}

/// <summary>The sliding ad button and the offer that opens itself on low energy, in a store's scene.</summary>
public sealed class SlidingAndOfferTests : IDisposable
{
    private StoreWorld? _w;

    public void Dispose() => _w?.Dispose();

    [Theory]
    [InlineData(0, 15f)]
    [InlineData(1, 30f)]
    public void The_button_slides_in_after_20_s_of_game_time_and_a_watched_ad_pays_its_reward(int cohort, float paid)
    {
        _w = new StoreWorld(adsRewardCohort: cohort);
        var button = _w.Slider;
        // The resting position is taken before anything moves, since the later checks are relative
        // to it: the button slides 200 to the right and must return here.
        var rest = button.button!.GetComponent<Dornak.Platform.UI.RectTransform>()!.anchoredPosition.X;
        Assert.Equal("<sprite=\"ExpeditionsEnergy\" index=0>" + paid.Format(), button.valueText!.text);
        Assert.False(button.button.interactable);
        _w.Seconds(19.5);
        Assert.False(button.IsShowing);
        _w.Seconds(1);
        Assert.True(button.IsShowing);
        Assert.True(button.button.interactable);
        _w.Seconds(1);
        Assert.Equal(rest + 200f, button.button.GetComponent<Dornak.Platform.UI.RectTransform>()!.anchoredPosition.X, 1f);
        Assert.Equal("9", button.timerText!.text);

        var energy = _w[ResourceType.ExpeditionsEnergy];
        button.button.onClick.Invoke();
        // The button goes away at the press itself, before the ad has run or paid.
        Assert.False(button.IsShowing);
        _w.Seconds(8);
        Assert.Equal(energy + paid, _w[ResourceType.ExpeditionsEnergy]);
        Assert.Contains("{\"Advertising\":\"Button\"}", _w.Reports());
        Assert.Equal(rest, button.button.GetComponent<Dornak.Platform.UI.RectTransform>()!.anchoredPosition.X, 1f);
    }

    [Fact]
    public void Game_time_stands_still_for_the_button_while_the_game_is_paused()
    {
        _w = new StoreWorld();
        // Frames and clock still run for 30 s, longer than the 20 s timeout, but with a time scale
        // of 0 none of it counts towards the showing.
        Time.TimeScale = 0f;
        _w.Seconds(30);
        Assert.False(_w.Slider.IsShowing);
        Time.TimeScale = 1f;
        _w.Seconds(20.5);
        Assert.True(_w.Slider.IsShowing);
    }

    [Fact]
    public void Energy_falling_from_31_to_30_of_150_opens_the_offer_5_s_later_and_not_again_within_600_s()
    {
        _w = new StoreWorld();
        var energy = _w[ResourceType.ExpeditionsEnergy];
        // Adding the difference sets the balance to exactly 31 whatever the world started with.
        // That is one above the limit of 30, so nothing is scheduled.
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, 31 - energy, "test");
        _w.T.Frames(2);
        Assert.False(_w.Offer.IsScheduled);
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, -1, "test");
        // No frame runs between the change and this check, so scheduling must happen as the wallet
        // changes.
        Assert.True(_w.Offer.IsScheduled);
        _w.Seconds(4.9);
        Assert.False(_w.Offer.IsVisible);
        _w.Seconds(0.3);
        Assert.True(_w.Offer.IsVisible);

        _w.Offer.Close();
        // The balance drops to 20, well under the limit, but the offer was scheduled about 11 s
        // ago at the end of this wait, so the 600 s timeout holds it back.
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, -10, "test");
        _w.Seconds(6);
        Assert.False(_w.Offer.IsVisible);
        // The timeout is now past, and a further fall in energy brings the offer back after its
        // own delay of 5 s.
        _w.T.Clock.AdvanceSeconds(600);
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, -1, "test");
        _w.Seconds(6);
        Assert.True(_w.Offer.IsVisible);
    }
}
