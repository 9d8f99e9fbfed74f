using Dornak.Features.Ads;
using Dornak.Features.Rewards;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.Ads;

public class RewardedAdsTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly RewardedAdButton _ads;
    private readonly UnPauseOnClick _unPause;
    private readonly List<(ResourceType, float)> _events = new();
    private readonly Action<ResourceType, float> _onReward;

    /// <summary>
    /// A lake that only records: tries can be set by a test and read back after the ad, and Shown
    /// counts how often the lake window was asked for.
    /// </summary>
    private sealed class Lake : IFishingLake
    {
        public int tries { get; set; }
        public int Shown;
        public void ShowInLakeWindow() => Shown++;
    }

    public RewardedAdsTests()
    {
        var go = new GameObject("Ads");
        var up = new GameObject("UnPause");
        // The unpause control is placed under the ads object before RewardedAdButton is added, so
        // the button starts with its child in place.
        up.Transform.SetParent(go.Transform);
        up.AddComponent<Dornak.Platform.UI.Button>();
        _unPause = up.AddComponent<UnPauseOnClick>();
        _ads = go.AddComponent<RewardedAdButton>();
        _ads.offer = AdsOffer.RandomResource;
        _onReward = (t, a) => _events.Add((t, a));
        // The event belongs to the type and outlives this test, so the handler is kept in a field
        // and Dispose can remove that same delegate.
        RewardedAdButton.OnPlayerGetAdReward += _onReward;
        // Gives the first ad time to load; without it a request would find none ready.
        _w.Seconds(0.5f);
    }

    public void Dispose()
    {
        RewardedAdButton.OnPlayerGetAdReward -= _onReward;
        _w.Dispose();
    }

    private OutsideServices Services => OutsideServices.Of(Engine.Current);
    private AutoDialogs Dialogs => (AutoDialogs)Services.Dialogs;
    /// <summary>
    /// Reads the count from storage by name, so it shows what was saved. A resource that was never
    /// counted reads 0.
    /// </summary>
    private int Counter(string name) => new Dornak.Features.Savables.SavableInt(RewardedAdButton.CounterPrefix + name) { LocalOnly = true }.Value;

    /// <summary>
    /// The window must already be open. The waits let it become ready for the claim and then let
    /// the claim take effect before the wallet is read.
    /// </summary>
    private void Collect()
    {
        Assert.True(_w.Window.isShowed);
        _w.Seconds(1f);
        _w.Claim.onClick.Invoke();
        _w.Seconds(0.5f);
    }

    [Fact]
    public void A_watched_ad_pauses_the_game_with_the_unpause_control_and_pays_its_offer_once()
    {
        _ads.rewardRes = ResourceType.Gold;
        _ads.rewardAmont = 12f;
        _ads.ShowRewardedAds(AdsOffer.RandomResource);
        Assert.True(_ads.IsShowingAd);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_unPause.GameObject.ActiveSelf);
        _w.Seconds(8f);
        Assert.False(_ads.IsShowingAd);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_unPause.GameObject.ActiveSelf);
        Collect();
        Assert.Equal(12f, _w.Gold);
        Assert.Equal(1, Counter("Gold"));
        Assert.Equal([(ResourceType.Gold, 12f)], _events);
        // More time passes after the claim to show that the same reward is not paid again.
        _w.Seconds(3f);
        Assert.Equal(12f, _w.Gold);
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_with_no_ad_ready_a_request_does_nothing()
    {
        Dialogs.WatchAds = false;
        // The ad loaded at set-up is the last one: every later load fails.
        Services.Ads.Behaviour.Mode = StandInMode.Fail;
        _ads.ShowRewardedAds(AdsOffer.AdsCrystalLot);
        _w.Seconds(8f);
        Assert.False(_w.Window.isShowed);
        Assert.Equal(0f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(1f, Time.TimeScale);

        Dialogs.WatchAds = true;
        // The first request used up the only loaded ad, so this one must return without pausing,
        // although the dialog would now watch an ad to its end.
        _ads.ShowRewardedAds(AdsOffer.AdsCrystalLot);
        Assert.False(_ads.IsShowingAd);
        Assert.Equal(1f, Time.TimeScale);
        _w.Seconds(8f);
        Assert.Equal(0f, _w.Wallet[ResourceType.Crystal]);
    }

    [Fact]
    public void The_fishing_ad_pays_its_own_lake_even_when_another_offer_is_asked_during_it()
    {
        var lake = new Lake { tries = 1 };
        _ads.ShowRewardedAds(AdsOffer.AddFishingTry, lake);
        // Ignored while the fishing ad runs; it must not turn that ad's pay-out into its own grant.
        _ads.ShowRewardedAds(AdsOffer.RandomResource);
        _w.Seconds(8f);
        // The ad adds two tries to the one the lake had, and the claim then pays two tickets. The
        // count goes under the resource's name, not the offer's.
        Assert.Equal(3, lake.tries);
        Assert.Equal(1, lake.Shown);
        Collect();
        Assert.Equal(2f, _w.Wallet[ResourceType.FishingTicket]);
        Assert.Equal(1, Counter("FishingTicket"));
        Assert.Equal(0, Counter(nameof(AdsOffer.AddFishingTry)));
    }

    [Fact]
    public void The_hang_guard_counts_real_seconds_so_a_clock_jump_during_an_ad_pays_nothing()
    {
        // The ad never reports an end, so only the guard can finish the show.
        Dialogs.NeverAnswer = true;
        _ads.rewardRes = ResourceType.Gold;
        _ads.rewardAmont = 5f;
        _ads.ShowRewardedAds(AdsOffer.RandomResource);
        Assert.True(_ads.IsShowingAd);
        // Three hours pass on the clock but only two seconds of play, and the ad must still count
        // as running.
        _w.Win.W.T.Clock.Advance(TimeSpan.FromHours(3));
        _w.Seconds(2f);
        Assert.True(_ads.IsShowingAd);
        Assert.False(_w.Window.isShowed);

        // By now the guard has run out. It ends the show, restores the time scale and still grants
        // the offer.
        _w.Seconds(60f);
        Assert.False(_ads.IsShowingAd);
        Assert.Equal(1f, Time.TimeScale);
        Collect();
        Assert.Equal(5f, _w.Gold);
    }

    [Fact]
    public void With_no_ads_owned_every_offer_pays_at_once_without_counting()
    {
        // With the ad-free week owned, the reward window opens without an ad or a pause. The
        // reward event is still raised, but the counter stays at 0 because no ad was watched.
        NoAdsState.Current.Grant("zql.noads.week");
        _ads.ShowRewardedAds(AdsOffer.AdsCrystalLot);
        Assert.False(_ads.IsShowingAd);
        Assert.Equal(1f, Time.TimeScale);
        Collect();
        Assert.Equal(8f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal([(ResourceType.Crystal, 8f)], _events);
        Assert.Equal(0, Counter("Crystal"));
    }

    [Fact]
    public void A_reward_that_throws_still_ends_the_show_and_unpauses()
    {
        var ran = 0;
        // Calls the wrapper's routine directly with a reward that throws, so the button's own
        // payment is not involved. The reward must run once, and the exception must not leave
        // IsShowing set or the game paused.
        _ads.StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(() => { ran++; throw new InvalidOperationException("boom"); }, "Gold", null));
        Assert.True(AdsSdkWrapper.IsShowing);
        _w.Seconds(8f);
        Assert.Equal(1, ran);
        Assert.False(AdsSdkWrapper.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
    }
}
