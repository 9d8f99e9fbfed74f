using Dornak.Features.Ads;
using Dornak.Features.CrystalShop;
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

    private ShopListingRow InView(ShopListingRow row)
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

    [Fact]
    public void A_player_buys_takes_watches_and_is_refused_in_the_shop_and_buys_crystal_packs_through_the_store()
    {
        Wallet.Add(ResourceType.Crystal, 5000f, "test");
        OpenShop();

        // A resource listing, confirmed in the dialog.
        var res = Shop.Rules.GoldButtons.First(l => !l.isEquip);
        var gold = Wallet[res.rewardRes];
        var crystals = Crystals;
        var price = res.CurrentCost;
        _game.Click(Row(l => l == res).button!, 5);
        ConfirmDialog();
        Assert.Equal(crystals - price, Crystals, 2);
        Assert.Equal(gold + res.amount, Wallet[res.rewardRes], 2);

        // An equipment listing: the item goes into the inventory, and the listing of one sells out and refuses.
        var inventory = Service<Player>.Get()!.Inventory!;
        var items = inventory.eItems.Count;
        var equip = Shop.Rules.GoldButtons.First(l => l.isEquip && l.maxCount == 1);
        crystals = Crystals;
        price = equip.CurrentCost;
        var equipRow = Row(l => l == equip);
        _game.Click(equipRow.button!, 5);
        ConfirmDialog();
        Assert.Equal(items + 1, inventory.eItems.Count);
        Assert.Equal(crystals - price, Crystals, 2);
        Assert.True(equipRow.soldPanel!.GameObject.ActiveInHierarchy);
        crystals = Crystals;
        Shop.OnRowPressed(equip, null);
        _game.RunFrames(5);
        Assert.False(Shop.confirmPanel!.GameObject.ActiveInHierarchy);
        Assert.Equal(items + 1, inventory.eItems.Count);
        Assert.Equal(crystals, Crystals);

        // A free listing is taken at once.
        var free = Shop.Rules.FreeButtons.First(l => !l.isAdButton && l.rewardRes != ResourceType.Crystal);
        var before = Wallet[free.rewardRes];
        _game.Click(Row(l => l == free).button!, 5);
        Assert.Equal(before + free.amount, Wallet[free.rewardRes], 2);
        Assert.True(free.SoldOut);

        // A ring at its shown price.
        var (ringRow, _, ring) = Shop.rows.First(r => r.Pet is not null);
        InView(ringRow);
        var rings = inventory.petRings.Count;
        crystals = Crystals;
        price = ring!.currentCost;
        Assert.Contains(price.Format(), ringRow.price!.text);
        _game.Click(ringRow.button!, 5);
        ConfirmDialog();
        Assert.Equal(rings + 1, inventory.petRings.Count);
        Assert.Equal(crystals - price, Crystals, 2);

        // The ad listing closes the shop; its ad pays 8 crystals and counts it.
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        var ad = Shop.Rules.FreeButtons.First(l => l.isAdButton);
        var left = ad.count.Value;
        crystals = Crystals;
        _game.Click(Row(l => l == ad).button!, 30);
        Assert.True(_game.RunUntil(() => !Shop.IsVisible, 60));
        var reward = Service<RewardLootWindow>.Get()!;
        Assert.True(_game.RunUntil(() => reward.isShowed, 60 * 15));
        _game.RunFrames(90);
        reward.btn!.onClick.Invoke();
        _game.RunFrames(30);
        Assert.Equal(crystals + 8f, Crystals, 2);
        Assert.Equal(left - 1, ad.count.Value);

        // Crystal packs through the store's dialog: the welcoming promotion doubles the first, then is over.
        OpenShop();
        Assert.True(Shop.promotionPanel!.GameObject.ActiveInHierarchy, "promotion shown");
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
        _game.Click(Row(l => l == other).button!, 5);
        Assert.True(Shop.confirmPanel!.GameObject.ActiveInHierarchy);
    }
}
