/*
 * Plays the HUD ad offer from its first delay to its payout, with a game booted inside each test
 * because the A/B cohorts and preferences must be set before boot. Boot picks the variant,
 * UntilShown measures the wait for the offer, and WatchAndClaim carries a click through the ad
 * card and the reward window. The payout tests read the wallet before the claim and compare it
 * afterwards. The dialogs object is shared between the test and its game, which is how a test sees
 * that an ad is showing.
 */
using Dornak.Features.Ads;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// The shipped island's HUD ad offer played through the window: it slides in after its first delay, runs out, comes
/// back after the interval, and a click plays the ad card and pays the offer once, in each variant's cohort.
/// </summary>
public sealed class AdOfferPlaythroughTests : IDisposable
{
    private readonly UiServiceDialogs _dialogs = new();
    /// <summary>
    /// Stays null until a test calls Boot, so Dispose must allow for a test that failed before
    /// then, and the helpers that use it may only run after Boot.
    /// </summary>
    private BootedGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The two cohort numbers decide the variant the tests expect: offers 0 gives Single with multi
    /// 0, Double with 2 and Five with 3, while offers 2 gives Choice. With laterSetUp the
    /// first-session key is stored as 0 before boot, and the tests then expect the first offer
    /// after about 30 seconds instead of about 200.
    /// </summary>
    private BootedGame Boot(bool laterSetUp, int offers, int multi)
    {
        _game = new BootedGame("ad-offer", new BootOptions
        {
            Seed = 11,
            Dialogs = () => _dialogs,
            Cohorts = new Dictionary<string, int> { ["AdsOffers"] = offers, ["AdsOffersMultiRewards"] = multi, ["AdsOffersDoubleRewards"] = 0 },
            Preferences = store =>
            {
                store.SetInt(DebugConsole.PreferenceKey, 1);
                if (laterSetUp) store.SetInt(RewardedAdButton.FirstSessionKey, 0);
            },
        });
        _game.BootUntil(_game.HomeLoaded, 600);
        return _game;
    }

    private static RewardedAdButton Ads => Service<RewardedAdButton>.Get()!;
    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;

    /// <summary>Plays frames until the offer is on screen; the seconds of play it took.</summary>
    private float UntilShown(float atMost)
    {
        // Each check of the condition counts as one frame at 60 a second, so an offer seen on
        // check 12000 gives 200 seconds.
        var frames = 0;
        Assert.True(_game!.RunUntil(() => { frames++; return Ads.isBtnActive; }, (int)(atMost * 60)), "the offer did not come");
        return frames / 60f;
    }

    /// <summary>
    /// The amounts are copied into a new dictionary at once, so later wallet changes do not alter
    /// this snapshot.
    /// </summary>
    private Dictionary<ResourceType, float> Held(Cost reward) => reward.resources.Keys.ToDictionary(t => t, t => Wallet[t]);

    /// <summary>Clicks the card (or the choice window's claim), watches the ad card to its end and claims the reward.</summary>
    private void WatchAndClaim(Action click)
    {
        click();
        _game!.RunFrames(10);
        Assert.True(_dialogs.IsShowing);
        Assert.Equal("Ad", _dialogs.ShowingName);
        // Game time stands still while the ad card is up, so the wait below is bounded in frames
        // (1200) and not in game seconds.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_game.RunUntil(() => !_dialogs.IsShowing, 60 * 20));
        var window = Service<RewardLootWindow>.Get()!;
        Assert.True(_game.RunUntil(() => window.isShowed, 60 * 5));
        // The claim is pressed only 90 frames after the window reports itself shown, and 60 more
        // are played so that the payout has landed before a caller reads the wallet.
        _game.RunFrames(90);
        window.btn!.onClick.Invoke();
        _game.RunFrames(60);
    }

    [Fact]
    public void The_offer_slides_in_after_its_delay_runs_out_comes_back_and_a_click_pays_it_once()
    {
        var game = Boot(laterSetUp: false, offers: 0, multi: 0);
        var card = Ads.offerCard!;
        // The resting position is kept as the base for both later checks: slid in, the card must
        // be SlideDistance further right, and once gone it must be back here.
        var hidden = card.anchoredPosition.X;
        Assert.True(card.ScreenRect.xMax <= 0f, "the card waits behind the edge");

        var took = UntilShown(210f);
        Assert.InRange(took, 198f, 202f);
        Assert.True(card.ScreenRect.xMin > 0f);
        Assert.Equal(hidden + RewardedAdButton.SlideDistance, card.anchoredPosition.X, 2);
        Assert.Equal(AdOfferVariant.Single, Ads.variant);

        // Left alone for its 12 seconds it leaves, and comes back after the interval.
        Assert.True(game.RunUntil(() => !Ads.isBtnActive, 60 * 13));
        // The offer turns inactive before the card's position is checked, so half a second is left
        // for it to slide out.
        game.RunFrames(30);
        Assert.Equal(hidden, card.anchoredPosition.X, 2);
        Assert.InRange(UntilShown(20f), 14f, 17f);

        // Type and amount are read before the click, so the expected sum does not depend on what
        // these fields hold after the payout.
        var (type, amount) = (Ads.rewardRes, Ads.rewardAmont);
        Assert.True(amount > 0f);
        var before = Wallet[type];
        WatchAndClaim(() => game.Click(card));
        Assert.Equal(before + amount, Wallet[type], 3);
        // Two more seconds are played and the same sum is checked again, which would catch a
        // second, late payment.
        game.RunFrames(120);
        Assert.Equal(before + amount, Wallet[type], 3);
        Assert.False(Ads.isBtnActive);
    }

    [Theory]
    [InlineData(0, 2, AdOfferVariant.Double)]
    [InlineData(0, 3, AdOfferVariant.Five)]
    public void The_multi_resource_variants_pay_every_offered_resource_once(int offers, int multi, AdOfferVariant variant)
    {
        var game = Boot(laterSetUp: true, offers, multi);
        Assert.InRange(UntilShown(40f), 28f, 32f);
        Assert.Equal(variant, Ads.variant);
        var reward = variant == AdOfferVariant.Double ? Ads.doubleReward : Ads.fiveResourceReward;
        Assert.True(reward.Count >= 2);
        // Only lines visible on screen are counted here, so hidden parents matter. The last check
        // of the test looks at each line's own switch instead, which must be off whatever its
        // parents do.
        if (variant == AdOfferVariant.Five)
            Assert.Equal(reward.Count, Ads.listTxt.Count(t => t.GameObject.ActiveInHierarchy));
        var before = Held(reward);
        WatchAndClaim(() => game.Click(Ads.offerCard!));
        foreach (var (t, held) in before) Assert.Equal(held + reward[t], Wallet[t], 3);
        Assert.All(Ads.listTxt, t => Assert.False(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_choice_variant_opens_the_reward_choice_and_pays_the_pick_once()
    {
        var game = Boot(laterSetUp: true, offers: 2, multi: 0);
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Choice, Ads.variant);
        game.Click(Ads.offerCard!, 30);
        var choose = Service<ChooseRewardWindow>.Get()!;
        Assert.True(choose.IsVisible);
        var picked = choose.rewardItems[0];
        picked.btnActive!.onClick.Invoke();
        // The balance is read after the pick and before the claim, so the difference is what the
        // claim paid.
        var before = Wallet[picked.resourceType];
        WatchAndClaim(() => choose.btnClaim!.onClick.Invoke());
        Assert.Equal(before + picked.amount, Wallet[picked.resourceType], 3);
        Assert.False(Ads.isBtnActive);
    }

    [Fact]
    public void The_wheel_variant_opens_the_ad_wheel_whose_spin_plays_the_ad()
    {
        // Offers cohort 1 must win over multi cohort 3, which gives the Five variant when offers
        // is 0.
        var game = Boot(laterSetUp: true, offers: 1, multi: 3);
        UntilShown(40f);
        Assert.Equal(AdOfferVariant.Wheel, Ads.variant);
        game.Click(Ads.offerCard!, 30);
        var wheel = Service<Dornak.Features.AdWheel.AddWheelCanvas>.Get()!;
        Assert.True(game.RunUntil(() => wheel.IsVisible, 60));
        // Opening the wheel must not by itself start an ad.
        Assert.False(_dialogs.IsShowing);
    }

    [Fact]
    public void The_console_brings_the_offer_at_once_and_its_ab_group_every_variant()
    {
        var game = Boot(laterSetUp: true, offers: 0, multi: 0);
        game.Console(RewardedAdButton.OfferAction, 60);
        Assert.True(Ads.isBtnActive);
        Assert.NotNull(Service<IAdWheelOpener>.Get());
        // Matched to VariantCohorts by index, so both must keep the same order, and a sixth cohort
        // needs an entry here or the loop runs out of range.
        AdOfferVariant[] expected = [AdOfferVariant.Single, AdOfferVariant.Double, AdOfferVariant.Five, AdOfferVariant.Wheel, AdOfferVariant.Choice];
        for (var i = 0; i < RewardedAdButton.VariantCohorts.Length; i++)
        {
            var action = RewardedAdButton.VariantActionPrefix + RewardedAdButton.VariantCohorts[i].name;
            Assert.Contains(DebugConsole.Of(game.Engine).Actions, a => a.Name == action && a.Group == "A/B tests");
            game.Console(action, 30);
            // The previous offer may still be active, so the active flag alone could pass with the
            // old variant; the new one has three seconds to appear.
            Assert.True(game.RunUntil(() => Ads.isBtnActive && Ads.variant == expected[i], 180), action);
        }
    }

    [Fact]
    public void The_button_has_a_list_line_for_every_candidate_its_reward_list_can_give()
    {
        Boot(laterSetUp: true, offers: 0, multi: 0);
        // Spare lines are allowed, but too few would leave a candidate reward without a line to
        // show it.
        Assert.True(Ads.listTxt.Count >= AdOfferRules.ListLinesNeeded(Ads.possibleRewards));
        Assert.All(Ads.listTxt, t => Assert.NotNull(t));
    }
}
