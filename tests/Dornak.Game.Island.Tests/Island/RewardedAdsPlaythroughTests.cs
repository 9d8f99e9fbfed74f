using Dornak.Features.Ads;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped island and its rewarded ads played through: the reward choice's and the slot repair's ads pay once
/// each, an ad closed early pays nothing, and a bought week of no-ads pays every offer at once while it counts down.
/// </summary>
public sealed class RewardedAdsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("rewarded-ads", new BootOptions
    {
        Seed = 5,
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public RewardedAdsPlaythroughTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;
    private int Counter(string name) => _game.Store.GetInt(RewardedAdButton.CounterPrefix + name);

    private void ClaimReward(RewardLootWindow window)
    {
        Assert.True(_game.RunUntil(() => window.isShowed, 60 * 15));
        _game.RunFrames(90);
        window.btn!.onClick.Invoke();
        _game.RunFrames(30);
    }

    [Fact]
    public void Ads_pay_once_when_watched_nothing_when_closed_and_at_once_with_a_week_of_no_ads()
    {
        var engine = _game.App.Engine;
        var console = DebugConsole.Of(engine);
        var window = Service<RewardLootWindow>.Get()!;
        var ads = Service<RewardedAdButton>.Get()!;
        var unPause = GameObject.FindObjectOfType<UnPauseOnClick>(includeInactive: true)!;
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));

        // The reward choice's ad: the game waits paused with the resume control shown, then pays the choice once.
        console.RunWhenRegistered("Reward choice");
        engine.RunFrames(30);
        var choose = Service<ChooseRewardWindow>.Get()!;
        var picked = choose.rewardItems[0];
        var before = Wallet[picked.resourceType];
        picked.btnActive!.onClick.Invoke();
        choose.btnClaim!.onClick.Invoke();
        engine.RunFrames(5);
        Assert.True(ads.IsShowingAd);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(unPause.GameObject.ActiveInHierarchy);
        ClaimReward(window);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(unPause.GameObject.ActiveSelf);
        Assert.Equal(before + picked.amount, Wallet[picked.resourceType]);
        engine.RunFrames(300);
        Assert.Equal(before + picked.amount, Wallet[picked.resourceType]);

        // The slot repair's ad, counted once.
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        _game.Console("Ad " + AdsOffer.AdsSlotsRepair, 60 * 8);
        Assert.False(ads.IsShowingAd);
        Assert.Equal(1, Counter(nameof(AdsOffer.AdsSlotsRepair)));

        // Closed early: nothing.
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        var dialogs = (AutoDialogs)_game.Services.Dialogs;
        dialogs.WatchAds = false;
        var crystals = Wallet[ResourceType.Crystal];
        _game.Console("Ad " + AdsOffer.AdsCrystalLot, 60 * 8);
        Assert.False(ads.IsShowingAd);
        Assert.False(window.isShowed);
        Assert.Equal(crystals, Wallet[ResourceType.Crystal]);
        dialogs.WatchAds = true;

        // A week of no-ads, bought from its window in the More menu through the store's dialog.
        _game.OpenFromMore("No ads");
        var noAds = Service<NoAdsWindow>.Get()!;
        Assert.True(noAds.IsVisible);
        Assert.False(string.IsNullOrEmpty(noAds.weekPrice!.text));
        _game.Click(noAds.weekBuy!, 30);
        Assert.True(_game.RunUntil(() => NoAdsState.IsOwned, 600));
        engine.RunFrames(5);
        Assert.True(noAds.weekTimer!.GameObject.ActiveInHierarchy);
        Assert.Contains(noAds.weekTimer.text, new[] { "Time to reset 7d 00h 00m", "Time to reset 6d 23h 59m" });
        Assert.False(noAds.weekBuy!.GameObject.ActiveSelf);
        noAds.Close();
        engine.RunFrames(30);

        // Every reward at once, without an ad.
        _game.Console("Ad " + AdsOffer.AdsCrystalLot, 5);
        Assert.False(ads.IsShowingAd);
        ClaimReward(window);
        Assert.Equal(crystals + 8f, Wallet[ResourceType.Crystal]);

        // The week counts down.
        _game.Wait(3 * 3600, 5);
        _game.OpenFromMore("No ads");
        Assert.Contains(noAds.weekTimer.text, new[] { "Time to reset 6d 21h 00m", "Time to reset 6d 20h 59m" });
        _game.Wait(7 * 24 * 3600, 120);
        Assert.False(NoAdsState.IsOwned);
    }
}
