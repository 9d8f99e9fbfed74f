using Dornak.Features.Ads;
using Dornak.Features.CrystalShop;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.PushNotifications;
using Dornak.Platform.Ecs;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Hero;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Shops;

/// <summary>
/// The crystal shop in the shipped game: opened from the HUD's crystal button, a resource, an equipment and a ring
/// listing are bought for crystals, a free listing is taken, the ad listing's ad pays 8 crystals, a sold-out listing
/// refuses, and crystal packs are bought through the store's dialog with the welcoming promotion and then without.
/// </summary>
public sealed class CrystalShopPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("crystal-shop", new BootOptions
    {
        Seed = 17,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public CrystalShopPlaythroughTests()
    {
        _game.BootUntil(_game.HomeLoaded, 600);
        Assert.True(_game.RunUntil(() => Service<IAPShopUIManager>.Get() is not null && SampleIAPManager.IsInitialized, 600));
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;
    private static IAPShopUIManager Shop => Service<IAPShopUIManager>.Get()!;
    private static float Crystals => Wallet[ResourceType.Crystal];

    /// <summary>The listing's row, scrolled into view as a player would.</summary>
    private ShopListingRow Row(Func<SpendCrystallsButton, bool> which) => InView(Shop.rows.First(r => r.Lot is { } l && which(l)).Row);

    private T InView<T>(T row) where T : Component
    {
        var parent = row.Transform.Parent!;
        var index = 0;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == row.Transform) index = i;
        Shop.set(1f - index / (float)Math.Max(1, parent.ChildCount - 1));
        _game.RunFrames(2);
        return row;
    }

    private void OpenShop()
    {
        _game.Click("Crystal Shop Button", 30);
        Assert.True(Shop.IsVisible, "shop open");
    }

    private void ConfirmDialog()
    {
        Assert.True(Shop.confirmPanel!.GameObject.ActiveInHierarchy, "confirmation asked");
        _game.Click(Shop.bntGoldPurchaseConfirmed!, 10);
        Assert.False(Shop.confirmPanel.GameObject.ActiveInHierarchy);
    }

    /// <summary>The shop answers a press a moment later: not at once, and within a quarter of a second.</summary>
    private void AnswerArrives(RectTransform panel)
    {
        Assert.False(panel.GameObject.ActiveInHierarchy, "answered before its moment");
        _game.RunFrames(15);
        Assert.True(panel.GameObject.ActiveInHierarchy, "answered");
    }

    private static void CloseNewItem()
    {
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible, "the new item shown");
        popup.button!.onClick.Invoke();
    }

    private static int StoreNotificationSeconds()
    {
        foreach (var e in EcsWorld.Default.Filter<PushNotificationComponent>().End())
        {
            var d = e.Get<PushNotificationComponent>();
            if (d.name == IAPShopUIManager.StoreNotification) return d.time;
        }
        return -1;
    }

    [Fact]
    public void A_player_buys_takes_watches_and_is_refused_in_the_shop_and_buys_crystal_packs_through_the_store()
    {
        Wallet.Add(ResourceType.Crystal, 5000f, "test");
        var presses = 0;
        Action<SpendCrystallsButton> count = _ => presses++;
        SpendCrystallsButton.OnSpendCristallsButtonPressed += count;
        // A new player has free listings waiting: the crystal button shows its dot.
        Assert.True(CrystalShopBadge.Shown, "badge of the free listings");
        OpenShop();

        // A resource listing: a double tap presses once, and the dialog follows a moment later.
        var res = Shop.Rules.GoldButtons.First(l => !l.isEquip);
        var gold = Wallet[res.rewardRes];
        var crystals = Crystals;
        var price = res.CurrentCost;
        var resRow = Row(l => l == res);
        _game.Click(resRow.button!, 1);
        _game.Click(resRow.button!, 1);
        Assert.Equal(1, presses);
        AnswerArrives(Shop.confirmPanel!);
        ConfirmDialog();
        Assert.Equal(crystals - price, Crystals, 2);
        Assert.Equal(gold + res.amount, Wallet[res.rewardRes], 2);
        _game.RunFrames(30);
        _game.Click(resRow.button!, 1);
        Assert.Equal(2, presses);
        _game.RunFrames(15);
        _game.Click(Shop.cancelButton!, 5);

        // An equipment listing: its page, then the dialog; the item goes into the inventory and the shop closes for
        // the new-item window. The listing of one is sold out afterwards and refuses.
        var inventory = Service<Player>.Get()!.Inventory!;
        var items = inventory.eItems.Count;
        var equip = Shop.Rules.GoldButtons.First(l => l.isEquip && l.maxCount == 1);
        crystals = Crystals;
        price = equip.CurrentCost;
        var equipRow = Row(l => l == equip);
        _game.Click(equipRow.button!, 10);
        var page = Service<ItemGemBuyPage>.Get()!;
        Assert.True(page.IsVisible, "the item page");
        Assert.Same(equip, page.listing);
        Assert.Contains(price.Format(), page.itemCost!.text);
        Assert.False(string.IsNullOrEmpty(page.stats!.text));
        _game.Click(page.buy!, 1);
        Assert.False(page.IsVisible);
        AnswerArrives(Shop.confirmPanel!);
        ConfirmDialog();
        Assert.Equal(items + 1, inventory.eItems.Count);
        Assert.Equal(crystals - price, Crystals, 2);
        Assert.True(_game.RunUntil(() => !Shop.IsVisible, 30), "the shop closes for the new item");
        CloseNewItem();
        _game.RunFrames(30);
        OpenShop();
        Assert.True(equipRow.soldPanel!.GameObject.ActiveInHierarchy);
        crystals = Crystals;
        equip.Press();
        _game.RunFrames(20);
        Assert.False(page.IsVisible);
        Assert.False(Shop.confirmPanel!.GameObject.ActiveInHierarchy);
        Assert.Equal(items + 1, inventory.eItems.Count);
        Assert.Equal(crystals, Crystals);

        // A free listing is taken at once; the "Store" notice is armed while free listings wait.
        var free = Shop.Rules.FreeButtons.First(l => !l.isAdButton && l.rewardRes != ResourceType.Crystal);
        var before = Wallet[free.rewardRes];
        _game.Click(Row(l => l == free).button!, 5);
        Assert.Equal(before + free.amount, Wallet[free.rewardRes], 2);
        Assert.True(free.SoldOut);
        Assert.True(CrystalShopBadge.Shown);
        Assert.Equal((int)Shop.Rules.freeFrequency, StoreNotificationSeconds());

        // A ring through the ring shop's page, at the listing's price in crystals.
        var (ringRow, _, ring) = Shop.rows.First(r => r.Pet is not null);
        InView(ringRow);
        var rings = inventory.petRings.Count;
        var left = ring!.Count.Value;
        crystals = Crystals;
        price = ring.currentCost;
        Assert.Contains(price.Format(), ringRow.price!.text);
        _game.Click(ringRow.button!, 10);
        var ringPage = Service<PetRingItemBuyPage>.Get()!;
        Assert.True(ringPage.IsVisible, "the ring page");
        Assert.Equal(price, ringPage.cost[ResourceType.Crystal], 2);
        _game.Click(ringPage.buy!, 10);
        Assert.Equal(rings + 1, inventory.petRings.Count);
        Assert.Equal(crystals - price, Crystals, 2);
        Assert.Equal(left - 1, ring.Count.Value);
        Assert.True(Shop.IsVisible, "the shop stays under the ring page");
        CloseNewItem();
        _game.RunFrames(30);

        // The ad listing closes the shop; its ad pays 8 crystals and counts it.
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        var ad = Shop.Rules.FreeButtons.First(l => l.isAdButton);
        var adsLeft = ad.count.Value;
        crystals = Crystals;
        _game.Click(Row(l => l == ad).button!, 30);
        Assert.True(_game.RunUntil(() => !Shop.IsVisible, 60));
        var reward = Service<RewardLootWindow>.Get()!;
        Assert.True(_game.RunUntil(() => reward.isShowed, 60 * 15));
        _game.RunFrames(90);
        reward.btn!.onClick.Invoke();
        _game.RunFrames(30);
        Assert.Equal(crystals + 8f, Crystals, 2);
        Assert.Equal(adsLeft - 1, ad.count.Value);

        // Crystal packs through the store's dialog: the welcoming promotion, in its own dress, doubles the first,
        // then is over.
        OpenShop();
        Assert.True(Shop.promotionPanel!.GameObject.ActiveInHierarchy, "promotion shown");
        Assert.Equal("Welcoming", Shop.PromotionStyleShown);
        Assert.Equal(LocalizeTextStyle.GetLocalizedString("shop_promotion_welcoming"), Shop.promotionDescription!.text);
        var pack = Shop.gems.First(g => g.standardAmount == 550f);
        Shop.set(1f);
        _game.RunFrames(2);
        Assert.True(pack.promotionalAmount!.GameObject.ActiveInHierarchy);
        Assert.Equal("1100", pack.promotionalAmount.text);
        crystals = Crystals;
        _game.Click(pack.GetComponent<SampleIAPProductButton>()!.button!, 60);
        Assert.Equal(crystals + 1100f, Crystals, 2);
        _game.RunFrames(61);
        Assert.False(Shop.promotionPanel.GameObject.ActiveInHierarchy, "promotion over");
        Assert.Null(Shop.PromotionStyleShown);
        Assert.False(pack.promotionalAmount.GameObject.ActiveInHierarchy);
        crystals = Crystals;
        _game.Click(pack.GetComponent<SampleIAPProductButton>()!.button!, 60);
        Assert.Equal(crystals + 550f, Crystals, 2);

        // Escape closes the shop; opened again it is on screen and answers.
        _game.Press(Key.Escape);
        Assert.False(Shop.IsVisible);
        OpenShop();
        Assert.True(WindowOrder.Topmost() == Shop);
        var other = Shop.Rules.GoldButtons.First(l => !l.isEquip && l != res && !l.SoldOut);
        _game.Click(Row(l => l == other).button!, 1);
        AnswerArrives(Shop.confirmPanel!);
        _game.Click(Shop.cancelButton!, 5);

        // The timed listing: after its ad only its store purchase shows, with the hour counting down.
        var timed = GameObject.FindObjectsOfType<AdvertisingIapButton>(includeInactive: true).Single();
        Assert.True(timed.AdFace);
        InView(timed.GetComponent<RectTransform>()!);
        gold = Wallet[ResourceType.Gold];
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        _game.Click(timed.adButton!, 5);
        Assert.True(_game.RunUntil(() => !timed.AdFace, 60 * 15), "the purchase face after the ad");
        Assert.True(Wallet[ResourceType.Gold] > gold);
        Assert.Equal("01:00:00", timed.timerText!.text);
        _game.Wait(5, 31);
        Assert.StartsWith("00:59:5", timed.timerText.text);
        Assert.True(timed.iapButton!.GameObject.ActiveInHierarchy);

        // The no-ads products: shown while the shop is; bought, the week shows its time left instead of its price.
        Assert.Equal(2, Shop.noAds.Count);
        Assert.All(Shop.noAds, n => Assert.True(n.isShowed));
        var week = Shop.noAds.Single(n => n.week);
        InView(week.GetComponent<RectTransform>()!);
        Assert.True(week.buy!.GameObject.ActiveInHierarchy);
        _game.Click(week.buy.button!, 60);
        Assert.True(NoAdsState.IsOwned, "no-ads bought");
        Assert.True(_game.RunUntil(() => week.timer!.GameObject.ActiveInHierarchy, 60));
        Assert.False(week.buy.GameObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(week.timer!.text));
        _game.Press(Key.Escape);
        Assert.All(Shop.noAds, n => Assert.False(n.isShowed));
        SpendCrystallsButton.OnSpendCristallsButtonPressed -= count;
    }

    [Fact]
    public void Short_of_crystals_the_shop_says_so_and_other_windows_open_it_where_they_need()
    {
        Wallet.TryTake(ResourceType.Crystal, Crystals, "test");
        OpenShop();

        // A resource listing the player cannot pay: the not-enough note a moment later, nothing taken.
        var res = Shop.Rules.GoldButtons.First(l => !l.isEquip && l.CurrentCost > 0);
        var gold = Wallet[res.rewardRes];
        _game.Click(Row(l => l == res).button!, 1);
        AnswerArrives(Shop.notEnoughPanel!);
        Assert.False(Shop.confirmPanel!.GameObject.ActiveInHierarchy);
        Assert.Equal(gold, Wallet[res.rewardRes]);

        // A ring: its page closes and the shop's note follows a moment later; stock and crystals stay.
        var (ringRow, _, ring) = Shop.rows.First(r => r.Pet is not null);
        InView(ringRow);
        var left = ring!.Count.Value;
        _game.Click(ringRow.button!, 10);
        var ringPage = Service<PetRingItemBuyPage>.Get()!;
        Assert.True(ringPage.IsVisible);
        _game.Click(ringPage.buy!, 1);
        Assert.False(Shop.notEnoughPanel!.GameObject.ActiveInHierarchy);
        _game.RunFrames(20);
        Assert.False(ringPage.IsVisible);
        Assert.True(Shop.notEnoughPanel.GameObject.ActiveInHierarchy, "not enough for the ring");
        Assert.Equal((left, 0f), (ring.Count.Value, Crystals));

        // A refresh while the ring page is up: the page's ring and price are no longer the offer, and nothing is sold.
        Wallet.Add(ResourceType.Crystal, 5000f, "test");
        // The note scrolled the list up to the crystal packs.
        InView(ringRow);
        _game.Click(ringRow.button!, 10);
        Assert.True(ringPage.IsVisible, "the ring page again");
        ring.Refresh(new RandomSource(3));
        var rings = Service<Player>.Get()!.Inventory!.petRings.Count;
        _game.Click(ringPage.buy!, 10);
        Assert.False(ringPage.IsVisible);
        Assert.Equal((5000f, rings), (Crystals, Service<Player>.Get()!.Inventory!.petRings.Count));
        _game.Press(Key.Escape);
        Assert.False(Shop.IsVisible);

        // The ring shop, out of hero scrolls, opens the crystal shop near its rings.
        var jewelry = Service<PetJewelryWindow>.Get()!;
        jewelry.ShopLevel = PetJewelryWindow.HeroLevel;
        Wallet.TryTake(ResourceType.PetScrollHero, Wallet[ResourceType.PetScrollHero], "test");
        jewelry.TryBuyMerc(true);
        Assert.True(_game.RunUntil(() => Shop.IsVisible, 30), "shop opened by the ring shop");
        _game.RunFrames(2);
        Assert.Equal(PetJewelryWindow.HeroScrollShopPosition, Shop.scrollRect!.verticalNormalizedPosition, 2);
        _game.Press(Key.Escape);

        // The ad-coin shop's button opens it at the top, at its crystal packs.
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.CinemaWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
        _game.RunFrames(30);
        var openShop = GameObject.FindObjectsOfType<OpenShopButton>(includeInactive: true).Single();
        _game.Click(openShop.button!, 30);
        Assert.True(Shop.IsVisible, "shop opened by the ad-coin shop");
        Assert.Equal(openShop.position, Shop.scrollRect!.verticalNormalizedPosition, 2);
    }
}
