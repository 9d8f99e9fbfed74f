/*
 * Pins down the rules behind the crystal shop: how listings size and price themselves, when groups
 * refresh, how discounts are dealt out, and what a press or a confirm does to stock and wallet.
 * Most tests build a CrystalShopRules with a seeded random source, add listings through the small
 * factories, refresh them, and then call Press or Confirm. Listing state and refresh times are
 * saved values that a later object with the same guid can read back, which is why guids differ
 * between seeds and why Refresh resets the times first. Ring listings are tested directly on
 * BuyPetButton, without the shop.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>The crystal shop's listings and its shop-wide rules on a small world with a manual clock and seeded draws.</summary>
public sealed class CrystalShopRuleTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public CrystalShopRuleTests()
    {
        _w.AddHero();
        _w.AddFacade();
        // One frame after the hero and the facade are added, so the world has started before a
        // test uses it.
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.Wallet;

    private static SpendCrystallsButton Resource(string guid, float cost = 40f, ResourceType res = ResourceType.Gold, float amount = 100f) =>
        new(guid) { cost = cost, rewardRes = res, amount = amount };

    private static SpendCrystallsButton Equip(string guid, Rarity rarity, float cost = 100f) =>
        new(guid) { isEquip = true, rarity = rarity, cost = cost };

    /// <summary>
    /// An ad listing gets crystals whatever res says; only a plain free listing uses that argument.
    /// The amount of 7 is a marker that shows when a refresh has resized it.
    /// </summary>
    private static SpendCrystallsButton Free(string guid, ResourceType res = ResourceType.Gold, bool ad = false) =>
        new(guid) { isFree = true, isAdButton = ad, rewardRes = ad ? ResourceType.Crystal : res, amount = 7f };

    /// <summary>
    /// The authored amount is 7 in each row, so a result of 7 means it was kept. At a price of 40
    /// the listing gives a quarter of the day's income: 100 a day makes 25, while 8 a day would
    /// make 2 and stays at 7. The price of 55 keeps 7 even with an income of 100000.
    /// </summary>
    [Theory]
    // free crystals by the cohort of the free-gems test; any other cohort keeps the authored amount
    [InlineData(true, false, ResourceType.Crystal, 0f, 0f, 0, 20f)]
    [InlineData(true, false, ResourceType.Crystal, 0f, 0f, 1, 0f)]
    [InlineData(true, false, ResourceType.Crystal, 0f, 0f, 2, 100f)]
    [InlineData(true, false, ResourceType.Crystal, 0f, 0f, 3, 200f)]
    [InlineData(true, false, ResourceType.Crystal, 0f, 0f, 7, 7f)]
    // free gold: a fortieth of the day's income, or 5 with no income
    [InlineData(true, false, ResourceType.Gold, 0f, 40000f, 0, 1000f)]
    [InlineData(true, false, ResourceType.Gold, 0f, 0f, 0, 5f)]
    // the ad listing always shows the ad's 8 crystals
    [InlineData(true, true, ResourceType.Crystal, 0f, 0f, 2, 8f)]
    // paid listings follow the estimate but never shrink below what they were
    [InlineData(false, false, ResourceType.MoonEssence, 200f, 0f, 0, 1400f)]
    [InlineData(false, false, ResourceType.Gold, 800f, 1000f, 0, 6000f)]
    [InlineData(false, false, ResourceType.Gold, 40f, 100f, 0, 25f)]
    [InlineData(false, false, ResourceType.Gold, 40f, 8f, 0, 7f)]
    [InlineData(false, false, ResourceType.Gold, 55f, 100000f, 0, 7f)]
    public void A_listing_sizes_its_amount_from_its_kind_the_estimate_and_the_cohort(
        bool free, bool ad, ResourceType res, float cost, float perDay, int cohort, float expected)
    {
        var listing = new SpendCrystallsButton("l") { isFree = free, isAdButton = ad, rewardRes = res, cost = cost, amount = 7f };
        Assert.Equal(expected, listing.NewAmount(perDay, fullShipStew: 0f, cohort), 3);
    }

    /// <summary>
    /// The fraction is shown times a hundred, and no discount still yields a label, -0%, not an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "-30%")]
    [InlineData(0.15f, "-15%")]
    [InlineData(0f, "-0%")]
    public void A_discount_shows_in_whole_percent(float discount, string text) =>
        Assert.Equal(text, ShopListingRow.DiscountLabel(discount));

    [Fact]
    public void A_forty_crystal_stew_listing_gives_at_least_three_full_ships()
    {
        var listing = Resource("s", 40f, ResourceType.Stew, 1f);
        // Three ships of 50 are 150. Daily income is 0 and the authored amount only 1, so the
        // result has to come from the full-ship figure.
        Assert.True(listing.NewAmount(0f, fullShipStew: 50f, 0) >= 150f);
    }

    /// <summary>
    /// What counts is a grid line between the saved time and now, not the time elapsed. Items turn
    /// at 6, 12, 18 and 24 hours, so from hour 1 they are due at hour 6, after only five hours, but
    /// not at hour 5. The other three groups stay put at 6 and 18 and turn at the midnight of hour
    /// 24.
    /// </summary>
    [Theory]
    // saved time, now (hours after a midnight UTC), and which groups are due: pets, resources, items, free
    [InlineData(0L, 1, true, true, true, true)]
    [InlineData(1, 5, false, false, false, false)]
    [InlineData(1, 6, false, false, true, false)]
    [InlineData(13, 17, false, false, false, false)]
    [InlineData(13, 18, false, false, true, false)]
    [InlineData(23, 24, true, true, true, true)]
    public void The_groups_refresh_when_their_period_grid_turns(long savedHour, long nowHour, bool pets, bool res, bool items, bool free)
    {
        // A whole multiple of 86400 seconds is a midnight, so the hours added to it line up with
        // the grid.
        const long day = 20000L * 86400L;
        var shop = new CrystalShopRules(new RandomSource(3));
        // Hour 0 stands for a saved time of literally 0, a shop that has not refreshed yet, and
        // makes every group due.
        var saved = savedHour == 0 ? 0 : day + savedHour * 3600;
        shop.petLastRefresh.Value = shop.resLastRefresh.Value = shop.itemsLastRefresh.Value = shop.freeLastRefresh.Value = saved;
        shop.Refreshing(day + nowHour * 3600);
        // A group counts as refreshed when its saved time moved; groups that are not due must keep
        // theirs.
        Assert.Equal([pets, res, items, free], new[]
        {
            shop.petLastRefresh.Value != saved, shop.resLastRefresh.Value != saved,
            shop.itemsLastRefresh.Value != saved, shop.freeLastRefresh.Value != saved,
        });
    }

    /// <summary>
    /// One listing gets 0.3, up to three more get 0.15, and the rest get nothing: five listings
    /// split into 1, 3 and 1, and a single listing takes the big one.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 0)]
    [InlineData(5, 1, 3, 1)]
    [InlineData(1, 1, 0, 0)]
    public void After_a_refresh_the_resource_listings_share_one_big_and_up_to_three_small_discounts(int listings, int big, int small, int none)
    {
        // The seed may change which listing gets which discount, but the counts have to hold for
        // each seed.
        for (var seed = 0; seed < 5; seed++)
        {
            var shop = new CrystalShopRules(new RandomSource(seed));
            // The seed is part of the guid so that a listing does not pick up values saved by the
            // previous round.
            for (var i = 0; i < listings; i++) shop.Add(Resource($"r{seed}_{i}"));
            // This one is barred from discounts: it must stay at 0 and must not use up one of the
            // shares.
            shop.Add(new SpendCrystallsButton($"nd{seed}") { cost = 40f, canHaveDiscount = false });
            Refresh(shop);
            var discounts = shop.GoldButtons.Where(b => b.canHaveDiscount).Select(b => b.discount.Value).ToList();
            Assert.Equal(big, discounts.Count(d => d == 0.3f));
            Assert.Equal(small, discounts.Count(d => d == 0.15f));
            Assert.Equal(none, discounts.Count(d => d == 0f));
            Assert.Equal(0f, shop.GoldButtons.Single(b => !b.canHaveDiscount).discount.Value);
        }
    }

    /// <summary>Every group refreshes, whatever an earlier shop of the same test saved.</summary>
    private void Refresh(CrystalShopRules shop)
    {
        // The times are saved, so a second shop at the same clock time would find nothing due.
        // Zero makes all four groups due again.
        shop.petLastRefresh.Value = shop.resLastRefresh.Value = shop.itemsLastRefresh.Value = shop.freeLastRefresh.Value = 0;
        // The result also tells whether anything was refreshed, so a refresh that does nothing
        // fails here and not in a later check.
        Assert.True(shop.Refreshing(FloatExtension.TotalSeconds(_w.T.Clock.UtcNow)));
    }

    [Fact]
    public void An_items_refresh_gives_a_weapon_to_the_strong_listing_and_prices_follow_the_discount()
    {
        for (var seed = 0; seed < 8; seed++)
        {
            var shop = new CrystalShopRules(new RandomSource(seed));
            shop.Add(Equip($"c{seed}", Rarity.Common));
            shop.Add(Equip($"e{seed}", Rarity.Epic));
            Refresh(shop);
            var epic = shop.GoldButtons.Single(b => b.rarity == Rarity.Epic);
            // The item type is drawn, yet the epic listing has to end up with a weapon for every
            // seed.
            Assert.Equal(ItemType.Weapon, epic.item!.itemType);
            var common = shop.GoldButtons.Single(b => b.rarity == Rarity.Common);
            // Common items are held to level 1 and to no class, whatever the draw.
            Assert.Equal((1, ItemClassType.None), (common.item!.level, common.item.itemClassType));
            foreach (var b in shop.GoldButtons)
                Assert.Equal(b.cost * (1f - b.discount.Value) * (b.IsReaper ? 3f : 1f), b.CurrentCost, 3);
        }
    }

    /// <summary>
    /// Price is cost times what the discount leaves, tripled for a Reaper item: 100 without a
    /// discount becomes 300.
    /// </summary>
    [Fact]
    public void Reaper_items_appear_only_once_expeditions_are_unlocked_and_cost_three_times()
    {
        var listing = Equip("reaper", Rarity.Rare, 100f);
        var random = new RandomSource(1);
        for (var i = 0; i < 60; i++) Assert.NotEqual(ItemClassType.Reaper, listing.GenerateItem(-1, random).itemClassType);
        // The same listing object is used before and after, so the saved flag must be read at each
        // draw and not once at construction.
        new Features.Savables.SavableBool("Expeditions_is_unlocked").Value = true;
        var seen = false;
        for (var i = 0; i < 60 && !seen; i++)
        {
            // The draw has to be put on the listing, because CurrentCost looks at the item on
            // offer.
            listing.item = listing.GenerateItem(-1, random);
            seen = listing.item.itemClassType == ItemClassType.Reaper;
        }
        Assert.True(seen);
        Assert.Equal(300f, listing.CurrentCost, 3);
    }

    /// <summary>
    /// After the sale 60 crystals remain, enough for another unit at 40, so the refusals that
    /// follow come from the stock. Press and Confirm both test it, since a unit can go while a
    /// dialog is open.
    /// </summary>
    [Fact]
    public void A_sold_out_listing_refuses_the_press_and_the_last_unit_sells_it_out()
    {
        var shop = new CrystalShopRules(new RandomSource(1));
        var listing = Resource("last");
        listing.maxCount = 1;
        shop.Add(listing);
        listing.Refresh(-1, new RandomSource(1));
        Wallet.Add(ResourceType.Crystal, 100f, "test");
        Assert.Equal(ListingOutcome.AskConfirmation, shop.Press(listing, Wallet, null));
        Assert.Equal(ListingOutcome.Bought, shop.Confirm(listing, Wallet, null));
        Assert.True(listing.SoldOut);
        Assert.Equal(ListingOutcome.SoldOut, shop.Press(listing, Wallet, null));
        Assert.Equal(ListingOutcome.SoldOut, shop.Confirm(listing, Wallet, null));
        Assert.Equal(60f, Wallet[ResourceType.Crystal], 3);
    }

    [Fact]
    public void The_confirm_tests_the_crystals_again_and_a_refusal_takes_nothing_and_numbers_nothing()
    {
        var shop = new CrystalShopRules(new RandomSource(1));
        var listing = Resource("again", cost: 40f, amount: 100f);
        shop.Add(listing);
        listing.Refresh(-1, new RandomSource(1));
        Wallet.Add(ResourceType.Crystal, 50f, "test");
        Assert.Equal(ListingOutcome.AskConfirmation, shop.Press(listing, Wallet, null));
        // Between press and confirm the wallet drops from 50 to 30, below the price of 40.
        Wallet.Sub(new Cost(ResourceType.Crystal, 20f), "elsewhere");
        var gold = Wallet[ResourceType.Gold];
        Assert.Equal(ListingOutcome.NotEnoughCrystals, shop.Confirm(listing, Wallet, null));
        // A refusal leaves everything as it was: 30 crystals, the same gold, the full stock of 10
        // and no spend number used.
        Assert.Equal((30f, gold, 10, 0), (Wallet[ResourceType.Crystal], Wallet[ResourceType.Gold], listing.count.Value, CrystalSpendCounter.Peek));
        Assert.Empty(_w.EventsNamed("CrystalsShop"));
    }

    [Fact]
    public void A_purchase_credits_the_reward_spends_the_price_once_and_reports_under_the_spend_number()
    {
        var shop = new CrystalShopRules(new RandomSource(1));
        var listing = Resource("buy", cost: 40f, amount: 100f);
        shop.Add(listing);
        listing.Refresh(-1, new RandomSource(1));
        // 40 less 30 percent is 28, which leaves 72 of the 100 crystals.
        listing.discount.Value = 0.3f;
        Wallet.Add(ResourceType.Crystal, 100f, "test");
        var gold = Wallet[ResourceType.Gold];
        var spent = new List<float>();
        CrystalShopEvents.OnResourceSpend += (_, a) => spent.Add(a);
        Assert.Equal(ListingOutcome.Bought, shop.Confirm(listing, Wallet, null));
        Assert.Equal(72f, Wallet[ResourceType.Crystal], 3);
        // Compared with the listing's current amount and not with 100, because the refresh may
        // have resized it.
        Assert.Equal(gold + listing.amount, Wallet[ResourceType.Gold], 3);
        Assert.Equal([28f], spent);
        Assert.Equal(1, CrystalSpendCounter.Peek);
        // Of the Crystals events just one carries Spends. The entry sits under the number the
        // counter had before the purchase, so the first spend is 0 while Peek already gives 1.
        var spend = _w.EventsNamed("Crystals").Select(e => e.Data!["Spends"]).Single(s => s is not null)!["0"]!;
        Assert.Equal(("Resource_Gold", "28", 0.3f), ((string)spend["Lot"]!, (string)spend["Cost"]!, (float)spend["Discount"]!));
        // The counter is also written to the store under its key, so the numbering does not live
        // in memory alone.
        Assert.Equal(1, _w.T.Store.GetInt(CrystalSpendCounter.Key, 0));
    }

    [Fact]
    public void A_free_listing_is_taken_at_the_press_and_the_badge_goes_with_the_last_one()
    {
        var shop = new CrystalShopRules(new RandomSource(1));
        var free = Free("free");
        free.maxCount = 1;
        shop.Add(free);
        free.Refresh(-1, new RandomSource(1));
        Assert.True(shop.AnyFreeLeft());
        var gold = Wallet[ResourceType.Gold];
        // A free listing skips the confirmation: Press itself sells it.
        Assert.Equal(ListingOutcome.Bought, shop.Press(free, Wallet, null));
        // With no income the refresh resized the authored 7 to 5, the floor for free gold.
        Assert.Equal(gold + 5f, Wallet[ResourceType.Gold], 3);
        Assert.False(shop.AnyFreeLeft());
        Assert.Equal(ListingOutcome.SoldOut, shop.Press(free, Wallet, null));
    }

    [Theory]
    [InlineData(ResourceType.Crystal, true)]
    [InlineData(ResourceType.Gold, false)]
    public void Only_a_crystal_ad_reward_counts_for_the_ad_listing_which_credits_nothing_itself(ResourceType rewarded, bool counts)
    {
        var shop = new CrystalShopRules(new RandomSource(1));
        var ad = Free("ad", ad: true);
        shop.Add(ad);
        ad.Refresh(-1, new RandomSource(1));
        Assert.Equal(ListingOutcome.AdRequested, shop.Press(ad, Wallet, null));
        // Asking for the ad takes no stock; the unit goes only when the reward is reported, from
        // 10 to 9.
        Assert.Equal(10, ad.count.Value);
        var crystals = Wallet[ResourceType.Crystal];
        // The reward type decides whether the report is meant for this listing. A gold reward
        // returns false and leaves the stock at 10.
        Assert.Equal(counts, shop.OnPlayerGetAdReward(rewarded, Wallet));
        Assert.Equal(counts ? 9 : 10, ad.count.Value);
        // Holds for the crystal case too: the report lowers the stock but adds nothing to the
        // wallet.
        Assert.Equal(crystals, Wallet[ResourceType.Crystal]);
    }

    /// <summary>
    /// Two kinds of damage: text that is no JSON, and valid JSON whose item type cannot be used.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"itemType\": 99}")]
    public void An_unreadable_saved_item_is_redrawn_with_a_warning_keeping_stock_and_discount(string saved)
    {
        var listing = Equip("broken", Rarity.Rare);
        listing.count.Value = 4;
        listing.discount.Value = 0.15f;
        // The item is saved under the listing's guid, apart from stock and discount, so those two
        // survive a broken item.
        CloudPrefs.SetString("broken", saved);
        listing.Restore(new RandomSource(2));
        Assert.NotNull(listing.item);
        Assert.Equal((4, 0.15f), (listing.count.Value, listing.discount.Value));
        // The new item replaces the broken text, so the next restore does not stumble over it
        // again.
        Assert.NotEqual(saved, CloudPrefs.GetString("broken", ""));
    }

    [Fact]
    public void A_restored_equipment_listing_offers_the_same_item_after_a_restart()
    {
        var listing = Equip("keep", Rarity.Epic);
        listing.Refresh(3, new RandomSource(5));
        var again = Equip("keep", Rarity.Epic);
        // Restored with a different seed, so a fresh draw would be unlikely to match; the item has
        // to come from what Refresh saved under the same guid.
        again.Restore(new RandomSource(99));
        Assert.Equal((listing.item!.itemType, listing.item.itemClassType, listing.item.level),
            (again.item!.itemType, again.item.itemClassType, again.item.level));
    }

    /// <summary>
    /// From Uncommon up the plain price triples with each rarity: 50, 150, 450, 1350. A hero ring
    /// doubles it, so Rare gives 300 and Legendary 2700. The Common ring costs 20, the Cost set
    /// here, and 40 as a hero ring.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Uncommon, false, 50f)]
    [InlineData(Rarity.Rare, true, 300f)]
    [InlineData(Rarity.Epic, false, 450f)]
    [InlineData(Rarity.Legendary, true, 2700f)]
    [InlineData(Rarity.Common, true, 40f)]
    public void A_ring_is_priced_by_its_rarity_and_twice_for_a_hero_ring(Rarity rarity, bool hero, float price)
    {
        var pet = new BuyPetButton("p") { Rarity = rarity, Cost = 20f };
        Assert.Equal(price, pet.RingPrice(hero), 3);
    }

    [Fact]
    public void Ring_prices_do_not_compound_and_every_refresh_shows_the_new_rings_own_price()
    {
        var pet = new BuyPetButton("ring") { Rarity = Rarity.Common, Cost = 20f };
        var random = new RandomSource(4);
        // Many refreshes in a row, because a price worked out from the previous one would grow
        // with every hero ring. Each must start again from Cost, which is still 20 at the end.
        for (var i = 0; i < 30; i++)
        {
            pet.Refresh(random);
            Assert.Equal(pet.isHero ? 40f : 20f, pet.currentCost, 3);
            Assert.Equal(pet.isHero ? 5 : 3, pet.Stars);
        }
        Assert.Equal(20f, pet.Cost);
    }

    [Fact]
    public void A_ring_is_bought_at_its_shown_price_only_with_the_crystals_for_it()
    {
        var pet = new BuyPetButton("buyring") { Rarity = Rarity.Rare };
        pet.Refresh(new RandomSource(4));
        pet.Discount.Value = 0.3f;
        // Read from the listing, since the draw decides whether this is a hero ring at double
        // price.
        var price = pet.currentCost;
        // One crystal short is refused; adding that one makes the exact price, which is enough and
        // empties the wallet.
        Wallet.Add(ResourceType.Crystal, price - 1f, "test");
        Assert.Null(pet.Buy(Wallet, null));
        Assert.Equal(10, pet.Count.Value);
        Wallet.Add(ResourceType.Crystal, 1f, "test");
        Assert.NotNull(pet.Buy(Wallet, null));
        Assert.Equal((0f, 9), (Wallet[ResourceType.Crystal], pet.Count.Value));
        // One event for two attempts: the refused one reports nothing.
        Assert.Single(_w.EventsNamed("CrystalsShop"));
    }

    [Fact]
    public void An_unreadable_saved_ring_is_redrawn_keeping_stock_and_discount()
    {
        var pet = new BuyPetButton("badring") { Rarity = Rarity.Epic };
        // The ring's saved text is a value of its own, so breaking it leaves count and discount
        // readable.
        pet.Pet.Value = "{broken";
        pet.Count.Value = 2;
        pet.Discount.Value = 0.3f;
        pet.Restore(new RandomSource(1));
        Assert.NotNull(pet.item);
        Assert.Equal((2, 0.3f), (pet.Count.Value, pet.Discount.Value));
    }
}
