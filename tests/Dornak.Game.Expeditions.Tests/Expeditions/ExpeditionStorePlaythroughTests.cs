using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using static Dornak.Game.Tests.Expeditions.ZonePlay;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless, in zone 1: the HUD's store button opens the store; a player buys a resource and an item
/// listing with coins, buys a coin pack through the store's dialog and gets its coins once, watches an ad listing's ad
/// on the ad card and sees its cooldown, catches the sliding ad button, and sees the offer window open by itself when
/// the energy runs low.
/// </summary>
public sealed class ExpeditionStorePlaythroughTests
{
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static float Held(ResourceType type) => Wallet[type];
    private static ExpeditionsStoreWindow Store => Service<ExpeditionsStoreWindow>.Get()!;
    private static RewardPresentationWindow Presentation => Service<RewardPresentationWindow>.Get()!;
    private static T Named<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>Takes the presented reward away, as the player's "Next" does.</summary>
    private static void Dismiss(BootedGame game)
    {
        Assert.True(game.RunUntil(() => Presentation.IsVisible, 60), "the reward is presented");
        game.Click(Presentation.nextButton!, 30);
        Assert.False(Presentation.IsVisible);
    }

    [Fact]
    public void A_player_buys_watches_and_catches_the_stores_offers_in_a_zone()
    {
        using var game = Boot("expedition-store", 91);
        EnterZone(game);
        Wallet.Add(ResourceType.ExpeditionsCoinSilver, 500, "test");

        // The HUD's store button opens the store.
        Assert.False(Store.IsVisible);
        game.Click(Named<Button>("Store Button"), 30);
        Assert.True(Store.IsVisible);

        // A resource listing paid with coins: 50 energy for 120 silver, presented once.
        var energy = Held(ResourceType.ExpeditionsEnergy);
        game.Click(Named<Button>("Energy Small"), 5);
        Assert.Equal(energy + 50, Held(ResourceType.ExpeditionsEnergy));
        Assert.Equal(380f, Held(ResourceType.ExpeditionsCoinSilver));
        Dismiss(game);

        // An item listing: its page shows the price; the page's Buy pays 300 silver for the item.
        var items = Service<Inventory>.Get()!.eItems.Count;
        var item = Named<StoreLot>("Item").SoldItem!;
        game.Click(Named<Button>("Item"), 5);
        var page = Named<ExpeditionsStoreItemPage>("Item Page");
        Assert.True(page.IsShown);
        Assert.Equal("<sprite=\"ExpeditionsCoinSilver\" index=0> 300", page.PriceShown);
        game.Click(page.buyButton!, 5);
        Assert.False(page.IsShown);
        Assert.Equal(80f, Held(ResourceType.ExpeditionsCoinSilver));
        Assert.Equal(items + 1, Service<Inventory>.Get()!.eItems.Count);
        Assert.Contains(Service<Inventory>.Get()!.eItems, i => i.name == item.name && i.rarity == item.rarity);
        Dismiss(game);

        // Not enough left for it again: nothing paid, the box says so until the next press.
        game.Click(Named<Button>("Item"), 5);
        game.Click(page.buyButton!, 5);
        Assert.True(Named<StoreLot>("Item").failureMessageBox!.ActiveSelf);
        Assert.Equal(80f, Held(ResourceType.ExpeditionsCoinSilver));

        // A coin pack through the store's dialog: its coins once, also after the purchase service's retries.
        var gold = Held(ResourceType.ExpeditionsCoinGold);
        game.Click(Named<Button>("Coins 2"), 5);
        Assert.True(game.RunUntil(() => Held(ResourceType.ExpeditionsCoinGold) > gold, 600), "the pack is granted");
        Dismiss(game);
        game.RunFrames(SampleIAPManager.RetryFrames * 2);
        Assert.Equal(gold + 350, Held(ResourceType.ExpeditionsCoinGold));
        Assert.False(game.Services.Store.IsPending("zql.expcoinspack.2"));

        // The ad listing's ad on the ad card: its energy once, then the cooldown panel counting up and the button deaf.
        energy = Held(ResourceType.ExpeditionsEnergy);
        var free = Named<AdvertisingStoreLot>("Free Energy");
        game.Click(free.Button!, 5);
        Assert.True(game.RunUntil(() => Held(ResourceType.ExpeditionsEnergy) > energy, 900), "the watched ad pays");
        Assert.Equal(energy + 30, Held(ResourceType.ExpeditionsEnergy));
        Dismiss(game);
        game.RunFrames(31);
        Assert.True(free.Locked);
        Assert.False(free.Button!.interactable);
        Assert.StartsWith(" 00:", free.timerText!.text, StringComparison.Ordinal);
        game.Click(free.Button, 5);
        game.RunFrames(600);
        Assert.Equal(energy + 30, Held(ResourceType.ExpeditionsEnergy));

        // Closing the store; the sliding button comes in from the edge within 30 s of game time and its ad pays.
        game.Press(Key.Escape);
        Assert.False(Store.IsVisible);
        var slider = Named<ExpeditionsRewardedAdButton>("ExpeditionsRewardedAdButton");
        Assert.True(game.RunUntil(() => slider.IsShowing, 60 * 32), "the ad button slides in");
        game.RunFrames(40);   // its slide
        energy = Held(ResourceType.ExpeditionsEnergy);
        game.Click(slider.button!, 5);
        Assert.False(slider.IsShowing);
        Assert.True(game.RunUntil(() => Held(ResourceType.ExpeditionsEnergy) > energy, 900), "the button's ad pays");
        Assert.Equal(energy + slider.currentReward!.GetData().amount, Held(ResourceType.ExpeditionsEnergy));
        Dismiss(game);

        // Energy falling to a fifth of the maximum: the offer window opens by itself 5 s later.
        var offer = Service<AdvertisingOfferWindow>.Get()!;
        game.Console("Spend energy to the offer's threshold", 5);
        Assert.True(Held(ResourceType.ExpeditionsEnergy) <= 30f);
        Assert.False(offer.IsVisible);
        Assert.True(game.RunUntil(() => offer.IsVisible, 60 * 6), "the offer opens by itself");
    }

    [Fact]
    public void A_coin_pack_bought_on_the_island_waits_paid_and_is_granted_once_in_the_zones_store()
    {
        using var game = Boot("expedition-store-pending", 92);
        Assert.True(game.RunUntil(() => SampleIAPManager.IsInitialized, 600));
        var gold = Held(ResourceType.ExpeditionsCoinGold);
        SampleIAPManager.BuyProductID("zql.expcoinspack.3");
        game.RunFrames(SampleIAPManager.RetryFrames * 2);
        Assert.Equal(gold, Held(ResourceType.ExpeditionsCoinGold));
        Assert.True(game.Services.Store.IsPending("zql.expcoinspack.3"), "paid, and kept with the store");

        EnterZone(game);
        Assert.True(game.RunUntil(() => Held(ResourceType.ExpeditionsCoinGold) > gold, 600), "granted once its listing loads");
        game.RunFrames(SampleIAPManager.RetryFrames * 2);
        Assert.Equal(gold + 650, Held(ResourceType.ExpeditionsCoinGold));
        Assert.False(game.Services.Store.IsPending("zql.expcoinspack.3"));

        game.Console("Load location Main", 5);
        Assert.True(game.RunUntil(game.HomeLoaded, 600));
        EnterZone(game);
        game.RunFrames(SampleIAPManager.RetryFrames * 2);
        Assert.Equal(gold + 650, Held(ResourceType.ExpeditionsCoinGold));
    }

    [Fact]
    public void The_app_open_ad_is_loaded_at_start_up_and_never_shown()
    {
        using var game = Boot("app-open-ad", 93);
        var ads = game.Services.Ads;
        Assert.True(game.RunUntil(() => ads.IsAdReady(Dornak.Platform.Services.AdFormat.AppOpen, Dornak.Features.Ads.AppOpenAdManager.Unit), 1200));
        game.RunFrames(600);
        Assert.DoesNotContain(game.Services.Analytics.Events, e => e.Name == Dornak.Features.Ads.AppOpenAdLoader.ClosedEvent);
    }

    [Fact]
    public void Steady_frames_with_the_store_open_or_the_ad_button_in_allocate_next_to_nothing()
    {
        using var game = Boot("expedition-store-frames", 94);
        EnterZone(game);
        var free = Named<AdvertisingStoreLot>("Free Energy");
        free.lastRewarded.Value = FloatExtension.UtcNowSeconds() - 5;   // its cooldown panel counts while the store is open
        var slider = Named<ExpeditionsRewardedAdButton>("ExpeditionsRewardedAdButton");
        foreach (var what in new[] { "the store open", "the ad button in" })
        {
            if (what == "the store open") game.Click(Named<Button>("Store Button"), 60);
            else
            {
                game.Press(Key.Escape);
                Assert.True(game.RunUntil(() => slider.IsShowing, 60 * 32));
            }
            game.RunFrames(30);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.RunFrames(300);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
            // What remains is the play time's once-a-second save and each new second's text, made once.
            Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per steady frame ({what})");
        }
        Assert.True(free.Locked);
    }
}
