/*
 * Checks what changes hands when a shop listing is bought, and how a press blocks shop buttons for
 * a short time. The purchase tests refresh a listing with a seeded draw, fund the wallet with
 * crystals, buy, and then inspect the inventory, the wallet and the spend counter. The hold tests
 * step the engine in frames of 0.05 seconds and read whether the button's Image takes raycasts.
 * The constructor must register the item config as a service before the listings are used, and all
 * tests share the wallet and inventory of their own instance.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>What a purchase hands over, and the half-second hold a press puts on a shop button, on a manual clock.</summary>
public sealed class CrystalShopPurchaseTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Inventory _inventory = new() { itemConfig = ItemFixture.Config() };

    public CrystalShopPurchaseTests()
    {
        _w.AddFacade();
        // Inventory and service lookup share one config instance, so both see the same item data.
        Service<ItemConfig>.Set(_inventory.itemConfig);
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.Wallet;

    [Fact]
    public void Two_units_of_one_equipment_listing_are_two_items_of_their_own()
    {
        var listing = new SpendCrystallsButton("two-items") { isEquip = true, rarity = Rarity.Rare, cost = 10f, maxCount = 2 };
        listing.Refresh((int)ItemType.Armor, new RandomSource(3));
        Wallet.Add(ResourceType.Crystal, 100f, "test");
        // Bought directly on the listing, without CrystalShopRules. Two units at 10 crystals fit
        // both the 100 crystals and the stock of 2.
        Assert.True(listing.ConfirmSpending(0, Wallet, _inventory));
        Assert.True(listing.ConfirmSpending(1, Wallet, _inventory));
        Assert.Equal(2, _inventory.eItems.Count);
        Assert.NotSame(_inventory.eItems[0], _inventory.eItems[1]);
        Assert.NotEqual(_inventory.eItems[0].identifier, _inventory.eItems[1].identifier);
        // The item on the listing serves as a pattern: the player gets separate objects that agree
        // with it in type, rarity and level, so changing an owned item cannot alter the offer.
        Assert.All(_inventory.eItems, i => Assert.NotSame(listing.item, i));
        Assert.All(_inventory.eItems, i => Assert.Equal((ItemType.Armor, Rarity.Rare, 14), (i.itemType, i.rarity, i.level)));
    }

    [Fact]
    public void Two_rings_of_one_ring_listing_are_two_rings_of_their_own()
    {
        var listing = new BuyPetButton("two-rings") { Rarity = Rarity.Uncommon, MaxCount = 2 };
        listing.Refresh(new RandomSource(8));
        Wallet.Add(ResourceType.Crystal, 1000f, "test");
        var first = listing.Buy(Wallet, _inventory);
        var second = listing.Buy(Wallet, _inventory);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, _inventory.petRings.Count);
        Assert.NotEqual(_inventory.petRings[0].identifier, _inventory.petRings[1].identifier);
        // The refusal comes from the stock of 2, not from the price: two rings at 50 crystals, or
        // 100 for a hero ring, leave most of the 1000 unspent.
        Assert.Null(listing.Buy(Wallet, _inventory));
        Assert.Equal(2, _inventory.petRings.Count);
    }

    /// <summary>
    /// The 0.45 and 0.55 cases sit one frame of 0.05 to either side of the half second.
    /// </summary>
    [Theory]
    // seconds after the press, and whether touches reach the button again
    [InlineData(0.1f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.55f, true)]
    [InlineData(2f, true)]
    public void A_press_holds_the_button_for_half_a_second_of_unscaled_time(float after, bool open)
    {
        var button = new GameObject("Buy").AddComponent<Button>();
        var image = button.GameObject.AddComponent<Image>();
        var guard = new TapGuard(button);
        // The hold acts at once, before any frame, by switching off raycasts on the Image beside
        // the button.
        guard.Hold();
        Assert.False(guard.Open);
        Assert.False(image.raycastTarget);
        // Unscaled: a paused game (time scale 0) does not keep the button held.
        Time.TimeScale = 0f;
        // The time scale is static, so it is restored even if a frame throws; otherwise later
        // tests would run paused.
        try
        {
            for (var t = 0f; t < after; t += 0.05f) _w.T.Engine.Frame(0.05f);
        }
        finally { Time.TimeScale = 1f; }
        Assert.Equal(open, guard.Open);
        Assert.Equal(open, image.raycastTarget);
    }

    /// <summary>
    /// Eight frames are 0.4 seconds. After the second eight, 0.8 seconds have passed since the
    /// first hold but only 0.4 since the second, so the guard is still closed; three more frames
    /// make 0.55 and open it.
    /// </summary>
    [Fact]
    public void A_second_hold_restarts_the_half_second()
    {
        var button = new GameObject("Buy").AddComponent<Button>();
        button.GameObject.AddComponent<Image>();
        var guard = new TapGuard(button);
        guard.Hold();
        for (var i = 0; i < 8; i++) _w.T.Engine.Frame(0.05f);
        guard.Hold();
        for (var i = 0; i < 8; i++) _w.T.Engine.Frame(0.05f);
        Assert.False(guard.Open);
        for (var i = 0; i < 3; i++) _w.T.Engine.Frame(0.05f);
        Assert.True(guard.Open);
    }

    [Fact]
    public void A_gold_purchase_press_holds_every_gold_purchase_button_for_half_a_second()
    {
        GoldPurchaseButton Make(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<Image>();
            var b = go.AddComponent<GoldPurchaseButton>();
            b.btn = go.AddComponent<Button>();
            return b;
        }
        var first = Make("First");
        var second = Make("Second");
        _w.T.Frame();
        GoldPurchaseButton? pressed = null;
        // Kept in a variable so that the very same delegate can be taken off the static event
        // afterwards.
        Action<GoldPurchaseButton> seen = b => pressed = b;
        GoldPurchaseButton.OnGoldPurchaseButton += seen;
        try
        {
            first.btn!.Click();
            Assert.Same(first, pressed);
            Assert.All(new[] { first, second }, b => Assert.False(b.GetComponent<Image>()!.raycastTarget));
            // Eleven frames of 0.05 are 0.55 seconds, just past the hold.
            for (var i = 0; i < 11; i++) _w.T.Engine.Frame(0.05f);
            Assert.All(new[] { first, second }, b => Assert.True(b.GetComponent<Image>()!.raycastTarget));
        }
        finally { GoldPurchaseButton.OnGoldPurchaseButton -= seen; }
    }

    /// <summary>
    /// At cost 100 and discount 0.3 the price is 70, so a sale leaves 430 of the 500 crystals. A
    /// changed offer must leave the crystals, the counter and the inventory untouched.
    /// </summary>
    [Theory]
    // what changes between the dialog and its confirm: nothing, the discount (a refresh), or the item (a refresh)
    [InlineData(false, "nothing", ListingOutcome.Bought)]
    [InlineData(false, "discount", ListingOutcome.OfferChanged)]
    [InlineData(true, "nothing", ListingOutcome.Bought)]
    [InlineData(true, "item", ListingOutcome.OfferChanged)]
    [InlineData(true, "discount", ListingOutcome.OfferChanged)]
    public void A_confirm_sells_only_what_its_dialog_showed(bool equip, string change, ListingOutcome outcome)
    {
        var shop = new CrystalShopRules(new RandomSource(2));
        var listing = equip
            ? new SpendCrystallsButton("shown-equip") { isEquip = true, rarity = Rarity.Rare, cost = 100f }
            : new SpendCrystallsButton("shown-res") { cost = 100f, rewardRes = ResourceType.Gold, amount = 50f };
        shop.Add(listing);
        listing.Refresh(equip ? (int)ItemType.Armor : -1, new RandomSource(5));
        // Set by hand after the refresh, so the price does not depend on the draw.
        listing.discount.Value = 0.3f;
        Wallet.Add(ResourceType.Crystal, 500f, "test");
        // Taken before the change below; Confirm compares the listing with this snapshot.
        var shown = ShownOffer.Of(listing);
        switch (change)
        {
            case "discount": listing.discount.Value = 0f; break;
            // Cost and discount stay as shown, so here the refusal has to come from the item
            // itself.
            case "item": listing.item = listing.GenerateItem((int)ItemType.Armor, new RandomSource(9)); break;
        }
        // Read just before the confirm, so the check is on the step of one and not on an absolute
        // count.
        var counter = CrystalSpendCounter.Peek;

        Assert.Equal(outcome, shop.Confirm(listing, Wallet, _inventory, shown));

        var bought = outcome == ListingOutcome.Bought;
        Assert.Equal(bought ? 430f : 500f, Wallet[ResourceType.Crystal], 3);
        Assert.Equal(bought ? counter + 1 : counter, CrystalSpendCounter.Peek);
        Assert.Equal(bought && equip ? 1 : 0, _inventory.eItems.Count);
    }
}
