/*
 * Plays merge offers in a booted game through clicks, a console command and a clock moved by hand,
 * then checks wallet, inventory, side panel and offer state. The helpers run in a fixed order,
 * BootWithOffers, OfferForTheThird, OpenFromPanel, a purchase, then Claim, because each relies on
 * the state the one before it left. The wallet and inventory helpers look their service up at
 * every access, so they also work after one game is disposed and a second one is booted on its
 * saved data.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.MergeOffers;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.MergeOffers;

/// <summary>
/// The shipped island's merge offers played through: a hero wearing a rare fire sword with a second one beside it sees
/// an offer for the third on the side panel, opens it there and buys it for crystals (cohort 1) or through the store's
/// dialog (cohort 2), and gets the sword and the resources once; a store purchase delivered only at the next start
/// still reaches the offer that was bought.
/// </summary>
public sealed class MergeOfferPlaythroughTests
{
    /// <summary>
    /// The fixed seed keeps runs repeatable. The ItemOffer cohort chooses how the offer is paid: 1
    /// gives a crystal price, 2 a store product. A data directory and a clock are passed where two
    /// games must share saves or time.
    /// </summary>
    private static BootOptions Options(int cohort, string? dataDir = null, ManualClock? clock = null) => new()
    {
        Seed = 21,
        DataDir = dataDir,
        Clock = clock,
        Cohorts = new Dictionary<string, int> { ["ItemOffer"] = cohort },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    };

    private static ResourcesData Wallet => ResourcesData.Current!;
    private static Inventory Inv => Service<Inventory>.Get()!;
    /// <summary>
    /// Worn swords count too: the pair is put on before the first count, which must give 2, and a
    /// granted offer must bring it to 3.
    /// </summary>
    private static int FireSwords => Inv.eItems.Count(i => i.itemType == ItemType.Weapon && i.itemClassType == ItemClassType.Fire && i.rarity == Rarity.Rare);

    private static void BootWithOffers(BootedGame game)
    {
        game.BootUntil(game.HomeLoaded, 600);
        Assert.True(game.RunUntil(() => EquipOfferManager.Current is { IsLoaded: true }, 900), "the offers are loaded");
        Assert.True(game.RunUntil(() => SampleIAPManager.IsInitialized, 600));
    }

    /// <summary>The pair is worn, and at the next minute of the wall clock the offer for the third comes up.</summary>
    private static ItemOffer OfferForTheThird(BootedGame game)
    {
        game.Console("Wear a pair of rare fire swords", 30);
        Assert.Equal(2, FireSwords);
        // Offers come up at a minute of the wall clock. Moving 61 seconds crosses such a boundary
        // whatever second the clock stands at, and the frames after it let the game notice.
        game.Clock.AdvanceSeconds(61);
        game.RunFrames(10);
        var offer = Assert.Single(EquipOfferManager.Current!.offers);
        Assert.Equal((ItemType.Weapon, ItemClassType.Fire, 2, 3), (offer.itemType, offer.itemClassType, offer.From, offer.To));
        return offer;
    }

    /// <summary>The offer's button on the side panel, with its time left; a press opens the offer in the window.</summary>
    private static ItemOfferWindow OpenFromPanel(BootedGame game, ItemOffer offer)
    {
        var window = Service<ItemOfferWindow>.Get()!;
        // A newly active offer opens itself once; the player closes it and comes back through the panel.
        Assert.True(window.isShowed);
        game.Press(Key.Escape, 30);
        Assert.False(window.isShowed);
        var panel = Service<ItemOfferPanel>.Get()!;
        var button = Assert.Single(panel.btnsOffer, b => b.isActive);
        Assert.Same(offer, button.itemOffer);
        Assert.True(button.GameObject.ActiveInHierarchy);
        // Accepts 02h or 03h with minutes 00 to 59, so "02h 59m" passes and "01h 59m" fails.
        Assert.Matches("^0[23]h [0-5][0-9]m$", button.txtTime!.text);
        game.Click(button.btn!, 30);
        Assert.True(window.isShowed);
        Assert.Same(offer, window.itemOffer);
        // The range counts both ends: for an offer from 2 to 3 the window shows 3 - 2 + 1 = 2
        // lines.
        Assert.Equal(offer.To - offer.From + 1, window.item!.lines.Count(l => l.GameObject.ActiveSelf));
        return window;
    }

    /// <summary>
    /// Takes the reward window that follows a purchase or, in a restarted game, comes up without
    /// one. It fails if the window is not up within 120 frames; the last 30 frames let the grant
    /// land before the caller checks it.
    /// </summary>
    private static void Claim(BootedGame game)
    {
        var reward = Service<RewardLootWindow>.Get()!;
        Assert.True(game.RunUntil(() => reward.isShowed, 120));
        game.RunFrames(90);
        reward.btn!.onClick.Invoke();
        game.RunFrames(30);
    }

    [Fact]
    public void A_merge_offer_for_crystals_is_bought_from_the_side_panel_and_gives_the_third_piece_and_its_resources_once()
    {
        using var game = new BootedGame("merge-offer-crystals", Options(cohort: 1));
        BootWithOffers(game);
        var offer = OfferForTheThird(game);
        Assert.Equal("", offer.productId);
        var window = OpenFromPanel(game, offer);
        var content = window.item!;
        Assert.True(content.btnBuy!.GameObject.ActiveInHierarchy);
        Assert.False(content.sampleIAPProductButton!.GameObject.ActiveInHierarchy);

        // Short of the price: the button is off, and a press that gets through anyway buys nothing.
        var price = offer.CrystalPrice;
        // Emptying the wallet first makes the balance exactly price - 1, so the single crystal
        // added later reaches the price with nothing to spare and the purchase must leave 0.
        Wallet.TryTake(ResourceType.Crystal, Wallet[ResourceType.Crystal], "test");
        Wallet.Add(ResourceType.Crystal, price - 1, "test");
        content.RefreshBuyButton();
        Assert.False(content.btnBuy.interactable);
        // Invoking the event skips the interactable flag, so the purchase code itself has to
        // refuse.
        content.btnBuy.onClick.Invoke();
        game.RunFrames(10);
        Assert.Equal(price - 1, Wallet[ResourceType.Crystal]);
        Assert.Equal(2, FireSwords);

        Wallet.Add(ResourceType.Crystal, 1, "test");
        window.InitView(offer);
        Assert.True(content.btnBuy.interactable);
        var gold = Wallet[ResourceType.Gold];
        var essence = Wallet[ResourceType.MoonEssence];
        game.Click(content.btnBuy, 30);
        Assert.Equal(0f, Wallet[ResourceType.Crystal]);
        Assert.False(window.isShowed);
        Claim(game);
        Assert.Equal(3, FireSwords);
        Assert.Equal(gold + offer.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.Equal(essence + offer.resForUpgrade[ResourceType.MoonEssence], Wallet[ResourceType.MoonEssence]);
        Assert.Equal(ItemOfferState.Expired, offer.itemOfferState);
        Assert.DoesNotContain(Service<ItemOfferPanel>.Get()!.btnsOffer, b => b.isActive);

        // Nothing more comes of it: no second grant, and the equal offer stays away.
        game.Clock.AdvanceSeconds(120);
        // Two more minute boundaries have passed, each a chance for an offer to come up again.
        game.RunFrames(60);
        Assert.Equal(3, FireSwords);
        Assert.Equal(gold + offer.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.Empty(EquipOfferManager.Current!.Unclaimed);
    }

    [Fact]
    public void A_merge_offer_for_a_store_product_is_bought_through_the_store_dialog_and_granted_once()
    {
        using var game = new BootedGame("merge-offer-store", Options(cohort: 2));
        BootWithOffers(game);
        var offer = OfferForTheThird(game);
        Assert.Equal("zql.mergeoffer_rare", offer.productId);
        var window = OpenFromPanel(game, offer);
        var store = window.item!.sampleIAPProductButton!;
        Assert.True(store.GameObject.ActiveInHierarchy);
        Assert.False(window.item.btnBuy!.GameObject.ActiveInHierarchy);
        Assert.Equal("zql.mergeoffer_rare", store.productId);
        Assert.NotEqual("", store.priceText!.text);

        var crystals = Wallet[ResourceType.Crystal];
        var gold = Wallet[ResourceType.Gold];
        game.Click(store.button!, 60);
        Claim(game);
        Assert.Equal(3, FireSwords);
        Assert.Equal(gold + offer.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.Equal(crystals, Wallet[ResourceType.Crystal]);
        Assert.Equal(ItemOfferState.Expired, offer.itemOfferState);
        Assert.False(game.Services.Store.IsPending("zql.mergeoffer_rare"));

        // Two full retry periods give a purchase left pending the time to be delivered again;
        // unchanged swords and gold show that it was not.
        game.RunFrames(SampleIAPManager.RetryFrames * 2);
        Assert.Equal(3, FireSwords);
        Assert.Equal(gold + offer.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.Empty(EquipOfferManager.Current!.StorePending);
    }

    [Fact]
    public void A_store_purchase_delivered_after_a_restart_still_reaches_the_offer_that_was_bought()
    {
        // Directory and clock are created outside both games, so that the second one finds the
        // first one's saves and a time that has moved on.
        var dataDir = BootedGame.NewDataDir("merge-offer-restart");
        var clock = new ManualClock(BootOptions.DefaultStart);
        try
        {
            // The start time identifies the offer across the restart, since the offer object
            // itself belongs to the first game.
            long started;
            using (var game = new BootedGame("merge-offer-restart", Options(2, dataDir, clock)))
            {
                BootWithOffers(game);
                var offer = OfferForTheThird(game);
                started = offer.timeStartActive;
                var window = OpenFromPanel(game, offer);
                // The game stops before the store's answer reaches it: the store keeps the paid purchase.
                game.Services.Store.Detach(GameObject.FindObjectOfType<SampleIAPManager>()!);
                // The purchase goes through at the store, but with the manager detached nothing is
                // granted: it stays pending and the swords stay at 2.
                game.Click(window.item!.sampleIAPProductButton!.button!, 60);
                Assert.True(game.Services.Store.IsPending("zql.mergeoffer_rare"));
                Assert.Equal(2, FireSwords);
            }
            // The offer ran out while the game was closed.
            clock.AdvanceSeconds(EquipOfferManager.timeLiveOffer + 600);
            // The clock now stands ten minutes past the offer's lifetime, so the purchase has to
            // be honoured for an offer that has run out.
            using (var again = new BootedGame("merge-offer-restart-again", Options(2, dataDir, clock)))
            {
                BootWithOffers(again);
                Claim(again);
                Assert.Equal(3, FireSwords);
                var bought = Assert.Single(EquipOfferManager.Current!.offers);
                // An equal start time shows that this is the bought offer restored from the save,
                // not a fresh one for the same pair.
                Assert.Equal(started, bought.timeStartActive);
                Assert.Equal(ItemOfferState.Expired, bought.itemOfferState);
                Assert.False(again.Services.Store.IsPending("zql.mergeoffer_rare"));
                Assert.Empty(EquipOfferManager.Current.StorePending);
                Assert.DoesNotContain(Service<ItemOfferPanel>.Get()!.btnsOffer, b => b.isActive);
            }
        }
        finally
        {
            // Cleanup is best effort: an IOException on deletion must not fail a passed test or
            // hide the real failure.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void A_reward_bought_but_not_yet_collected_when_the_game_is_killed_is_presented_again_at_the_next_start()
    {
        string killed;
        float price;
        using (var game = new BootedGame("merge-offer-killed", Options(cohort: 1)))
        {
            BootWithOffers(game);
            var offer = OfferForTheThird(game);
            var window = OpenFromPanel(game, offer);
            price = offer.CrystalPrice;
            Wallet.Add(ResourceType.Crystal, price, "test");
            window.InitView(offer);
            var crystals = Wallet[ResourceType.Crystal];
            game.Click(window.item!.btnBuy!, 30);
            Assert.Equal(crystals - price, Wallet[ResourceType.Crystal]);
            Assert.True(game.RunUntil(() => Service<RewardLootWindow>.Get()!.isShowed, 120));
            // Killed while the reward is on screen, before the player took it.
            game.RunFrames(5);
            // The copy is taken while the game still runs, so anything written when it is disposed
            // stays out of it, as after a kill.
            killed = game.CopyCommittedData();
        }
        try
        {
            // Disposed at the end of the try block, before the finally block deletes the directory
            // it runs on.
            using var again = new BootedGame("merge-offer-killed-again", Options(1, killed));
            BootWithOffers(again);
            // The price is already paid, yet the third sword is missing: it comes with the claim,
            // which must therefore be offered again.
            Assert.Equal(2, FireSwords);
            Claim(again);
            Assert.Equal(3, FireSwords);
            Assert.Empty(EquipOfferManager.Current!.Unclaimed);
            Assert.Equal(ItemOfferState.Expired, Assert.Single(EquipOfferManager.Current.offers).itemOfferState);
        }
        finally
        {
            try { Directory.Delete(killed, recursive: true); }
            catch (IOException) { }
        }
    }
}
