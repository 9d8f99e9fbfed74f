using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Merge;

/// <summary>
/// The pet-ring shop played with the mouse in the shipped game: scrolls refill, a scroll recruits a ring into the
/// stock, gold buys it onto the hero's rings, and gold raises the shop level.
/// </summary>
public sealed class PetJewelryPlaythroughTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);
    private readonly ManualClock _clock = new(Start);
    private readonly BootedGame _g;

    public PetJewelryPlaythroughTests() => _g = MergeBoot.Boot(_clock, paid: false, timers: false);

    public void Dispose() => _g.Dispose();

    private static PetJewelryWindow Shop => Service<PetJewelryWindow>.Get()!;
    private static PetRingItemBuyPage BuyPage => Service<PetRingItemBuyPage>.Get()!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    [Fact]
    public void A_player_recruits_a_ring_with_a_free_scroll_buys_it_with_gold_and_upgrades_the_shop()
    {
        Assert.Equal(0, Wallet[ResourceType.PetScrollMercentary]);
        _g.OpenHouse("PetJewelry");
        Assert.True(Shop.IsVisible);
        Assert.True(Shop.recruitTab!.ActiveSelf);
        // The first opening refills at once: one scroll of each kind at shop level 0.
        Assert.Equal(1, Wallet[ResourceType.PetScrollMercentary]);
        Assert.Equal(1, Wallet[ResourceType.PetScrollHero]);
        Assert.Equal("<sprite=\"PetScrollMercentary\" index=0>1/1", Shop.textCostMerc!.text);
        Assert.False(Shop.btnHeroScroll!.interactable);
        Assert.True(Shop.lockPanel!.ActiveSelf);
        Assert.StartsWith("Free in ", Shop.textTimer!.text);

        _g.Click(Shop.btnMercScroll!);
        Assert.Equal(0, Wallet[ResourceType.PetScrollMercentary]);
        var ring = Assert.Single(Shop.rings);
        Assert.Equal((Rarity.Common, false, 1), (ring.rarity, ring.isHero, ring.level));
        Assert.InRange(ring.ringCost, 2800f, 4200f);
        Assert.Equal(Shop.ToString(), _g.Store.GetString(PetJewelryWindow.StockKey, ""));
        var row = Assert.Single(Shop.itemViews);
        Assert.False(Shop.btnMercScroll!.interactable);
        // A row whose price came out empty sells nothing, even to a player with no gold.
        var price = row.cost;
        row.cost = new Cost(ResourceType.Gold, 0);
        row.Buy();
        Assert.Single(Shop.rings);
        Assert.Empty(Inventory.petRings);
        row.cost = price;

        // Without the gold the buy page says so and nothing moves.
        _g.Click(row.stats!);
        Assert.True(BuyPage.IsVisible);
        Assert.Contains("Pet damage 25", BuyPage.damageText!.text);
        _g.Click(BuyPage.buy!);
        Assert.Equal("Not enough resources", BuyPage.message!.text);
        Assert.Single(Shop.rings);
        Assert.Empty(Inventory.petRings);

        // One gold over: the wallet adds and takes in floats, so price + 2000 - price can come out a hair under 2000.
        Wallet.GetResource(ResourceType.Gold).ChangeAmount(ring.ringCost + 2001, "Test");
        var gold = Wallet[ResourceType.Gold];
        _g.Click(BuyPage.buy!);
        Assert.False(BuyPage.IsVisible);
        Assert.Equal(gold - ring.ringCost, Wallet[ResourceType.Gold], 2);
        Assert.Same(ring, Assert.Single(Inventory.petRings));
        Assert.Empty(Shop.rings);
        Assert.Empty(Shop.itemViews);
        Assert.Equal("", _g.Store.GetString(PetJewelryWindow.StockKey, "x"));
        Assert.Equal(1, _g.Store.GetInt(PetJewelryWindow.MercsBoughtKey, 0));
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible);
        _g.Click(popup.button!);
        _g.Engine.RunFrames(30);

        // The shop upgrade: 2000 gold at level 0, with one mercenary scroll at once.
        Assert.True(Shop.buttonUpgrade!.interactable);
        _g.Click(Shop.buttonUpgrade);
        Assert.Equal(1, Shop.ShopLevel);
        Assert.Equal(gold - ring.ringCost - 2000, Wallet[ResourceType.Gold], 2);
        Assert.Equal(1, Wallet[ResourceType.PetScrollMercentary]);
        Assert.Equal("Shop level 1", Shop.levelText!.text);
        Assert.False(Shop.buttonUpgrade.interactable);
        Assert.Contains("#FF4444", Shop.costView!.text);
        Shop.UpgradeLevel();
        Assert.Equal(1, Shop.ShopLevel);
        Assert.Equal("Not enough resources", Shop.message!.text);

        // The merge tab is the other tab of the same window.
        _g.Click(Shop.mergeButton!);
        Assert.True(Shop.mergeTab!.GameObject.ActiveSelf);
        Assert.False(Shop.recruitTab.ActiveSelf);
        Assert.Single(Shop.mergeTab.board.itemViews);
        _g.Press(Key.Escape);
        Assert.False(Shop.IsVisible);
    }

    [Fact]
    public void Scrolls_refill_once_per_slot_of_the_grid_only_while_the_shop_is_open_and_never_take_scrolls_away()
    {
        _g.OpenHouse("PetJewelry");
        Wallet.GetResource(ResourceType.PetScrollMercentary).ChangeAmount(-1, "Test");
        _g.Engine.RunFrames(30);
        Assert.Equal(0, Wallet[ResourceType.PetScrollMercentary]);
        _g.Press(Key.Escape);
        _clock.AdvanceSeconds(Shop.refreshFrequency);
        _g.Engine.RunFrames(30);
        Assert.Equal(0, Wallet[ResourceType.PetScrollMercentary]);
        Wallet.GetResource(ResourceType.PetScrollHero).ChangeAmount(4, "Test");
        _g.OpenHouse("PetJewelry");
        Assert.Equal(1, Wallet[ResourceType.PetScrollMercentary]);
        Assert.Equal(5, Wallet[ResourceType.PetScrollHero]);
    }
}
