/*
 * Runs the HUD ad offer from its first delay through countdown, click, ad, reward window and
 * payment, checking the card, the wallet, the events and the weights on the way. A test sets
 * cohorts and facts, builds the entry with Offer, steps simulated time through the shared
 * RewardWorld and then acts on the button. UntilShown waits for the card and Collect claims what
 * an ad earned. Whatever shapes the first offer has to be set before UntilShown runs. xUnit builds
 * a new instance for each case, so the constructor and Dispose surround every one.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.AdOffer;

/// <summary>The HUD offer on a small island: a card laid out as the home's, the entry, the reward window and set facts.</summary>
public class AdOfferCycleTests : IDisposable
{
    /// <summary>
    /// The offer's waits and countdowns advance as a test calls Seconds on this world, so no test
    /// sleeps in real time.
    /// </summary>
    private readonly RewardWorld _w = new();
    private readonly FakeOfferFacts _facts = new();
    private readonly ABTestingSystem _hub;
    private RewardedAdButton _ads = null!;
    private RectTransform _card = null!;

    /// <summary>
    /// Counts its openings, so that a click which went to the wheel can be told from one which
    /// started an ad.
    /// </summary>
    private sealed class Wheel : IAdWheelOpener
    {
        public int Opened;
        public void Open() => Opened++;
    }

    /// <summary>
    /// The baseline is cohort 0 everywhere, which gives the single-resource variant without a
    /// random draw. The gold estimate of 250 makes that reward 12: a twentieth is 12.5, which
    /// rounds to the even neighbour.
    /// </summary>
    public AdOfferCycleTests()
    {
        _w.Win.W.AddFacade();
        _hub = new GameObject("Hub").AddComponent<ABTestingSystem>();
        Cohorts(offers: 0, multi: 0);
        _facts.Estimates[ResourceType.Gold] = 250f;
    }

    public void Dispose()
    {
        // The opener is registered per type and not per test instance, so it is cleared here lest
        // a later test find a wheel it did not set up.
        Service<IAdWheelOpener>.Set(null);
        _w.Dispose();
    }

    /// <summary>
    /// Writes each of these six cohorts on every call, so an argument left out resets its cohort to
    /// 0. The double-rewards cohort stays at 0, which leaves the variant to the first two arguments
    /// alone. The cohort for intervals by bridges is not touched here; its own test sets it.
    /// </summary>
    private void Cohorts(int offers, int multi, bool recalc = false, bool icon = false, bool noButton = false)
    {
        _hub.adsOffers.CurrentCohort = offers;
        _hub.adsOffersMultiRewards.CurrentCohort = multi;
        _hub.adsOffersDoubleRewards.CurrentCohort = 0;
        _hub.adsRewardRecalc.CurrentCohort = recalc ? 1 : 0;
        _hub.adsRewardRecalcIcon.CurrentCohort = icon ? 1 : 0;
        _hub.noRewardedAdButton.CurrentCohort = noButton ? 1 : 0;
    }

    /// <summary>
    /// The active state is set before the component is added, so a child asked for as inactive has
    /// not been active with T on it.
    /// </summary>
    private static T Child<T>(GameObject parent, string name, bool active = true) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go.AddComponent<T>();
    }

    /// <summary>The entry with its card; <paramref name="later"/>: a set-up after the first ever.</summary>
    private RewardedAdButton Offer(bool later, params ResourceType[] rewards)
    {
        // Stored before the component exists, so its set-up already finds the value. With it the
        // first offer is due after 30 s, without it after 200 s.
        if (later) new SavableInt(RewardedAdButton.FirstSessionKey) { LocalOnly = true }.Value = 0;
        var cardGo = new GameObject("Card");
        _card = cardGo.AddComponent<RectTransform>();
        // This is the card's resting place off the screen. Sliding in takes X from -176 to 24, and
        // sliding out must bring it back to exactly this value.
        _card.anchoredPosition = new System.Numerics.Vector2(-176f, 80f);
        var button = cardGo.AddComponent<Button>();
        var slider = Child<Slider>(cardGo, "Countdown");
        slider.maxValue = 12f;
        var go = new GameObject("Ads");
        var up = new GameObject("UnPause");
        up.Transform.SetParent(go.Transform);
        up.AddComponent<Button>();
        up.AddComponent<UnPauseOnClick>();
        _ads = go.AddComponent<RewardedAdButton>();
        // The references are wired after AddComponent but before the first simulated frame at the
        // end of this method; a new reference belongs in the same stretch.
        _ads.facts = _facts;
        _ads.offerCard = _card;
        _ads.btn = button;
        _ads.sld = slider;
        _ads.sldTimeText = Child<Text>(slider.GameObject, "Seconds");
        _ads.btnDescriptionText = Child<Text>(cardGo, "Reward");
        _ads.icon = Child<Image>(cardGo, "Picture");
        // The lines start hidden, so a test can tell which ones the offer switched on. Seven is
        // enough for the default list, which has seven types besides the wheel ticket.
        for (var i = 0; i < 7; i++) _ads.listTxt.Add(Child<Text>(cardGo, "Line " + i, active: false));
        // With no types passed the component keeps its own list, which the test of the defaults
        // relies on.
        if (rewards.Length > 0) _ads.possibleRewards = rewards.ToList();
        // This half second already counts towards the first delay, so tests that time the first
        // offer have to allow for it.
        _w.Seconds(0.5f);
        return _ads;
    }

    private int Events(string name) => _w.Win.W.EventsNamed(name).Count();

    /// <summary>Runs until the offer is on screen (at most <paramref name="seconds"/>); the seconds it took.</summary>
    private float UntilShown(float seconds)
    {
        var t = 0f;
        // Time advances in steps of 0.1 s, so the result is only that exact, and it is 0 when the
        // offer is already up. Running out of time ends the loop without failing, so a caller that
        // needs the card must check isBtnActive itself.
        while (!_ads.isBtnActive && t < seconds)
        {
            _w.Seconds(0.1f);
            t += 0.1f;
        }
        return t;
    }

    private void Collect()
    {
        // The ad has to be over by now, since the claim button is used only once the reward window
        // is up. The second that follows gives the window time before the click, and the half
        // second after it lets the payment land.
        Assert.True(_w.Window.isShowed);
        _w.Seconds(1f);
        _w.Claim.onClick.Invoke();
        _w.Seconds(0.5f);
    }

    [Fact]
    public void A_new_entry_offers_the_default_types_on_the_default_timings()
    {
        // No reward types are passed, so the list, the timings and the initial reward all come
        // from the component itself.
        var ads = Offer(true);
        Assert.Equal(FakeOfferFacts.DefaultRewards, ads.possibleRewards);
        Assert.Equal((15f, 12f, 30f, 200f), (ads.showUpIntervalSeconds, ads.activeTimeSeconds, ads.timeToFirstInSessionActivationSeconds, ads.firstSessionDelaySeconds));
        Assert.Equal((ResourceType.SmithWheelTicket, 1f), (ads.rewardRes, ads.rewardAmont));
    }

    [Fact]
    public void Waiting_and_counting_down_allocate_nothing_a_frame()
    {
        Offer(true, ResourceType.Gold);
        // Two seconds of warm-up keep one-time allocations out of the count. The ten measured
        // seconds then lie well inside the 30 s wait, so no offer can appear among them.
        _w.Seconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.Seconds(10f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        UntilShown(40f);
        // The first second covers the card's arrival. With the eight measured after it that makes
        // nine of the twelve seconds on screen, so only the countdown is measured.
        _w.Seconds(1f);
        before = GC.GetAllocatedBytesForCurrentThread();
        _w.Seconds(8f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false, 200f)]
    [InlineData(true, 30f)]
    public void The_first_offer_comes_after_its_delay_and_then_after_every_interval(bool later, float delay)
    {
        Offer(later, ResourceType.Gold);
        Assert.False(_ads.btn!.interactable);
        // The limit lies 5 s past the delay, so an offer that comes late fails on the range below
        // and one that never comes fails on isBtnActive.
        var took = UntilShown(delay + 5f);
        Assert.True(_ads.isBtnActive);
        // Adds back the half second that Offer had already run. The margins absorb the 0.1 s steps
        // and the frames around the delay.
        Assert.InRange(took + 0.5f, delay - 0.1f, delay + 1.7f);
        Assert.Equal(24f, _card.anchoredPosition.X, 3);
        Assert.True(_ads.btn.interactable);
        Assert.InRange(_ads.sld!.value, 11.8f, 12f);
        // The text drops the fraction: between 11.8 and 12 seconds left it reads 11, not 12.
        Assert.Equal("11", _ads.sldTimeText!.text);
        Assert.Equal(1, Events("RewardedAdOffered"));
        Assert.Contains("12", _ads.btnDescriptionText!.text);
        Assert.Equal(new Cost(_ads.rewardRes, _ads.rewardAmont).ToStringCost(true), _ads.btnDescriptionText.text);

        // Left alone it counts down, slides out and is reported skipped.
        _w.Seconds(6.2f);
        // 12 − 6.2 leaves at most 5.8 s, shown as 5.
        Assert.Equal("5", _ads.sldTimeText.text);
        // In total 12.2 s have now passed, just over the active time of 12 s.
        _w.Seconds(6f);
        Assert.False(_ads.isBtnActive);
        Assert.False(_ads.btn.interactable);
        Assert.Equal(1, Events("RewardedAdOfferSkipped"));
        Assert.NotNull(_w.Win.W.EventsNamed("RewardedAdOfferSkipped").Single().Data?["Gold"]);
        _w.Seconds(0.5f);
        Assert.Equal(-176f, _card.anchoredPosition.X, 3);

        // Back after the interval of 15 s.
        took = UntilShown(20f);
        Assert.True(_ads.isBtnActive);
        Assert.InRange(took, 14.5f, 16.7f);
        Assert.Equal(2, Events("RewardedAdOffered"));
    }

    [Fact]
    public void A_click_plays_the_ad_and_pays_the_offered_resource_once()
    {
        Offer(true, ResourceType.Gold);
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Single, _ads.variant);
        Assert.Equal((ResourceType.Gold, 12f), (_ads.rewardRes, _ads.rewardAmont));
        // Single demands exactly one Replay event with an entry for this offer. The key joins the
        // type and the amount, so a different reward size would not be found.
        var shown = _w.Win.W.EventsNamed("Replay").Select(e => e.Data?["AdOffers"]?["Show"]?["Gold|12"]).Single(e => e is not null)!;
        Assert.NotNull(shown["Playtime"]);
        Assert.StartsWith("(", (string?)shown["Position"]);
        _ads.btn!.onClick.Invoke();
        Assert.True(_ads.IsShowingAd);
        Assert.False(_ads.isBtnActive);
        _w.Seconds(8f);
        Collect();
        Assert.Equal(12f, _w.Gold);
        // Five idle seconds after the claim would reveal a second payment, yet they are too short
        // for the next offer, which needs 15 s.
        _w.Seconds(5f);
        Assert.Equal(12f, _w.Gold);
        // Taken, not skipped.
        Assert.Equal(0, Events("RewardedAdOfferSkipped"));
    }

    [Fact]
    public void The_two_resource_variant_pays_both_halves_and_with_one_type_offers_it_alone()
    {
        // Multi cohort 2 always picks the double variant, so the test does not depend on chance.
        // The ticket in the list is no candidate, which leaves gold and wood as the only pair.
        Cohorts(offers: 0, multi: 2);
        _facts.Choice[ResourceType.Gold] = 12f;
        _facts.Choice[ResourceType.Wood] = 7f;
        Offer(true, ResourceType.Gold, ResourceType.Wood, ResourceType.SmithWheelTicket);
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Double, _ads.variant);
        Assert.Equal(2, _ads.btnDescriptionText!.text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        _ads.btn!.onClick.Invoke();
        _w.Seconds(8f);
        Collect();
        // Each half is rounded up: 12 gives 6, and 7 gives 3.5 and so 4.
        Assert.Equal(6f, _w.Gold);
        Assert.Equal(4f, _w.Wallet[ResourceType.Wood]);

        // The next offer has a single type to draw: it offers that one instead of failing on a second.
        _facts.Choice.Remove(ResourceType.Wood);
        UntilShown(20f);
        Assert.Equal(AdOfferVariant.Single, _ads.variant);
        // RandomResource shows that the fallback also switched the kind of offer, not just the
        // variant.
        Assert.Equal(AdsOffer.RandomResource, _ads.offer);
    }

    [Theory]
    [InlineData(new[] { 10f, 9f, 5f, 1f }, 0, new[] { "3", "3", "2", "1" })]
    [InlineData(new[] { 10f, 9f, 5f }, 2, new[] { "4", "3", "2" })]
    public void The_five_resource_variant_writes_a_line_per_type_and_hides_them_when_it_leaves(float[] amounts, int first, string[] shown)
    {
        Cohorts(offers: 0, multi: 3);
        ResourceType[] types = [ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Rune];
        // With three amounts the rune keeps a choice amount of 0 and drops out, so the same four
        // types serve both cases.
        for (var i = 0; i < amounts.Length; i++) _facts.Choice[types[i]] = amounts[i];
        Offer(true, types);
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Five, _ads.variant);
        var active = _ads.listTxt.Select((t, i) => (t, i)).Where(p => p.t.GameObject.ActiveSelf).ToList();
        Assert.Equal(Enumerable.Range(first, amounts.Length), active.Select(p => p.i));
        Assert.Equal(shown, active.Select(p => p.t.text.Trim().Split(' ').Last()));
        Assert.Equal("", _ads.btnDescriptionText!.text);

        _ads.btn!.onClick.Invoke();
        // The card leaves once the ad has let the game go on.
        _w.Seconds(8f);
        Assert.All(_ads.listTxt, t => Assert.False(t.GameObject.ActiveSelf));
        Collect();
        // Gold's 10 is shared by the number of types and rounded up: 10 / 4 gives 3, and 10 / 3
        // gives 4.
        Assert.Equal(3f + (amounts.Length == 3 ? 1f : 0f), _w.Gold);
    }

    [Fact]
    public void A_five_resource_list_shorter_than_its_types_shows_what_fits_and_with_no_type_the_single_offer_stands_in()
    {
        Cohorts(offers: 0, multi: 3);
        ResourceType[] types = [ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Rune];
        foreach (var t in types) _facts.Choice[t] = 8f;
        Offer(true, types);
        // The surplus lines are destroyed and also taken off the list, which leaves two lines for
        // four types.
        foreach (var line in _ads.listTxt.Skip(2)) EngineObject.Destroy(line.GameObject);
        _ads.listTxt.RemoveRange(2, _ads.listTxt.Count - 2);
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Five, _ads.variant);
        Assert.All(_ads.listTxt, t => Assert.True(t.GameObject.ActiveSelf));
        // Only the display is cut short: the reward still holds all four types.
        Assert.Equal(4, _ads.fiveResourceReward.Count);
        // Thirteen seconds outlast the twelve on screen, so this offer lapses before the facts
        // change for the next one.
        _w.Seconds(13f);

        // Nothing to share out: the reward would be empty, so the single resource is offered.
        _facts.Choice.Clear();
        UntilShown(20f);
        Assert.Equal(AdOfferVariant.Single, _ads.variant);
        Assert.Equal(AdsOffer.RandomResource, _ads.offer);
    }

    [Fact]
    public void The_wheel_variant_opens_the_wheel_and_without_one_offers_a_single_resource()
    {
        Cohorts(offers: 1, multi: 0);
        Offer(true, ResourceType.Gold);
        // No wheel is registered yet, so the wheel cohort has to fall back to a single resource.
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Single, _ads.variant);
        _w.Seconds(13f);

        var wheel = new Wheel();
        Service<IAdWheelOpener>.Set(wheel);
        UntilShown(20f);
        Assert.Equal(AdOfferVariant.Wheel, _ads.variant);
        // The expected picture is the wheel's own if UiData supplies one; otherwise the icon's
        // present sprite is taken.
        Assert.Equal(Service<UiData>.Get()?.addWheelBtn ?? _ads.icon!.sprite, _ads.icon!.sprite);
        _ads.btn!.onClick.Invoke();
        Assert.Equal(1, wheel.Opened);
        Assert.False(_ads.IsShowingAd);
    }

    [Fact]
    public void The_icon_cohort_shows_the_resource_and_the_no_button_cohort_shows_nothing()
    {
        Cohorts(offers: 0, multi: 0, icon: true);
        Offer(true, ResourceType.Gold);
        UntilShown(40f);
        Assert.Equal(_w.Wallet.GetIcon(ResourceType.Gold), _ads.icon!.sprite);
        _w.Seconds(13f);

        // Changed while the entry is already running: the cohort has to be honoured for the next
        // offer, not just at set-up. The 60 s that follow would be room for several intervals of
        // 15 s.
        _hub.noRewardedAdButton.CurrentCohort = 1;
        UntilShown(60f);
        Assert.False(_ads.isBtnActive);
    }

    [Fact]
    public void The_offer_waits_while_another_slide_of_the_shared_tween_id_runs()
    {
        Offer(true, ResourceType.Gold);
        var other = new GameObject("Install offer").AddComponent<RectTransform>();
        // The slide lasts 60 s, longer than the 45 s watched below, so it holds the shared id
        // throughout. Without it the offer would have come after about 30 s.
        Tweens.To(() => other.anchoredPosition, v => other.anchoredPosition = v, new System.Numerics.Vector2(500f, 0f), 60f).SetId(HudSlideTween.Id);
        UntilShown(45f);
        Assert.False(_ads.isBtnActive);
        // Its waiting stood still meanwhile: the whole first delay is still ahead.
        Tweens.Kill(HudSlideTween.Id);
        var took = UntilShown(40f);
        Assert.True(_ads.isBtnActive);
        // A little less than 30 s is allowed, because half a second of the delay passed in Offer
        // before the other slide began.
        Assert.InRange(took, 28.5f, 32f);
    }

    [Fact]
    public void A_request_from_elsewhere_hides_the_offer_but_a_building_skip_leaves_it()
    {
        Offer(true, ResourceType.Gold);
        UntilShown(40f);
        _ads.ShowRewardedAds(AdsOffer.SkipBuilding);
        Assert.True(_ads.isBtnActive);
        // Eight seconds let the skip's ad finish, and are still fewer than the twelve the offer
        // stays up.
        _w.Seconds(8f);
        _ads.ShowRewardedAds(AdsOffer.AdsCrystalLot);
        Assert.False(_ads.isBtnActive);
        // Being hidden by another request is not the player's refusal, so no skip may be reported.
        Assert.Equal(0, Events("RewardedAdOfferSkipped"));
    }

    [Fact]
    public void In_the_weighting_cohort_a_skip_lowers_the_drawn_type_and_a_take_raises_it()
    {
        Cohorts(offers: 0, multi: 0, recalc: true);
        // The weighting is created before the entry, so it is there when the first offer is drawn.
        // Gold's estimate of 250 is over the threshold of 20, so its weight starts at 1.
        var weighting = new GameObject("Weighting").AddComponent<TestOffers>();
        Offer(true, ResourceType.Gold);
        UntilShown(40f);
        Assert.Equal([1f], weighting.weights.Value);
        // Letting the offer lapse counts as a skip: the weight goes from 1 to 0.9 and the count
        // stays 0.
        _w.Seconds(13f);
        Assert.Equal(0.9f, weighting.weights.Value[0], 4);
        Assert.Equal(0, weighting.countLastOffer.Value[0]);

        UntilShown(20f);
        _ads.btn!.onClick.Invoke();
        _w.Seconds(8f);
        Collect();
        // Taking the offer adds a whole 1 to the 0.9 left by the skip.
        Assert.Equal(1.9f, weighting.weights.Value[0], 4);
        Assert.Equal(1, weighting.countLastOffer.Value[0]);
    }

    [Fact]
    public void The_weighted_choice_never_freezes_on_essences_the_player_never_had()
    {
        Cohorts(offers: 0, multi: 0, recalc: true);
        new GameObject("Weighting").AddComponent<TestOffers>();
        // Both essences have estimates but were never topped up, so every draw is rejected. The
        // choice then settles on gold, although gold is not in this list, and sizes it from the
        // estimate of 250.
        _facts.Estimates[ResourceType.MoonEssence] = 100f;
        _facts.Estimates[ResourceType.Rune] = 100f;
        Offer(true, ResourceType.MoonEssence, ResourceType.Rune);
        UntilShown(40f);
        Assert.True(_ads.isBtnActive);
        Assert.Equal(ResourceType.Gold, _ads.rewardRes);
        Assert.Equal(12f, _ads.rewardAmont);
    }

    [Fact]
    public void A_crystal_lot_ad_says_nothing_of_the_weighted_offer()
    {
        Cohorts(offers: 0, multi: 0, recalc: true);
        var weighting = new GameObject("Weighting").AddComponent<TestOffers>();
        Offer(true, ResourceType.Gold);
        UntilShown(40f);
        // This request hides an offer that was on screen. The weight must stay at 1, since the
        // offer was neither skipped nor taken.
        _ads.ShowRewardedAds(AdsOffer.AdsCrystalLot);
        _w.Seconds(8f);
        Collect();
        Assert.Equal(8f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal([1f], weighting.weights.Value);
    }

    [Fact]
    public void No_ads_bought_spaces_offers_a_minute_apart_and_its_end_brings_back_the_default()
    {
        Offer(true, ResourceType.Gold);
        NoAdsState.Current.Grant("zql.noads.week");
        // The interval is read after a little more than a second, both here and after the expiry,
        // and not at the moment of the change.
        _w.Seconds(1.1f);
        Assert.Equal(RewardedAdButton.NoAdsShowUpInterval, _ads.showUpIntervalSeconds);
        // Only the clock moves, by enough for the grant to run out; no frames are simulated for
        // those eight days.
        _w.Win.W.T.Clock.Advance(TimeSpan.FromDays(8));
        _w.Seconds(1.1f);
        Assert.False(NoAdsState.IsOwned);
        Assert.Equal(RewardedAdButton.DefaultShowUpInterval, _ads.showUpIntervalSeconds);
    }

    [Theory]
    [InlineData(0, 300f)]
    [InlineData(3, 180f)]
    [InlineData(7, 20f)]
    [InlineData(12, 20f)]
    public void In_its_cohort_the_interval_follows_the_built_bridges(int bridges, float interval)
    {
        // Set directly on the hub and before Offer, as Cohorts does not cover it.
        _hub.showUpIntervalByBridges.CurrentCohort = 1;
        _facts.BuiltBridges = bridges;
        Offer(false, ResourceType.Gold);
        _ads.ApplyIntervalByBridges(true);
        // The expected values fit 300 s less 40 s a bridge: three give 180 and seven give 20.
        // Twelve would go below zero, so 20 is the floor. The first-session delay takes the same
        // value.
        Assert.Equal(interval, _ads.showUpIntervalSeconds);
        Assert.Equal(interval, _ads.firstSessionDelaySeconds);
    }
}
