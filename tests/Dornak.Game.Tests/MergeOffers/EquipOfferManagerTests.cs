/*
 * Runs EquipOfferManager through its life: it weighs what the player wears, makes offers, ends
 * them with time, saves them, and grants what is bought for crystals or through the store. A test
 * first fills the inventory, then calls Start, which creates the manager and gives it a cohort: 0
 * for no offers, 1 for crystals, 2 for store products. After that, time moves only when a test
 * advances the manual clock and calls Process, mostly through Minute. Restart saves the inventory
 * and rebuilds the world over the same store, so whatever must survive has to be saved before it.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.MergeOffers;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;

namespace Dornak.Game.Tests.MergeOffers;

/// <summary>
/// The merge-offer manager on a small world with an inventory, the daily estimate and the A/B hub, on the manual clock:
/// which pieces make offers, how many stand at once, how long they last, their prices, and how they are bought.
/// </summary>
public sealed class EquipOfferManagerTests : IDisposable
{
    private readonly InventoryWorld _w = new();
    private readonly BotGPM _estimate;

    public EquipOfferManagerTests()
    {
        _estimate = new GameObject("Estimate").AddComponent<BotGPM>();
        // A crystal for every 10 gold and for every moon essence.
        _estimate.currentResourcePerDay[ResourceType.Gold].Value = 1600;
        // Both amounts stand for the same 160 crystals a day, 1600 / 10 and 160 / 1. They are set
        // before a manager exists because offers are priced from them as they are made.
        _estimate.currentResourcePerDay[ResourceType.MoonEssence].Value = 160;
        _w.W.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Read through the world on each use, since Restart replaces the inventory and a kept
    /// reference would point to the old one.
    /// </summary>
    private Inventory Inv => _w.Inventory;
    private ResourcesData Wallet => _w.W.Wallet;
    private long Now => FloatExtension.UtcNowSeconds();

    // The hub hands the manager its cohort once the tests are ready; here the test does.
    private EquipOfferManager Start(int cohort)
    {
        // The frames let the new component start before it gets a cohort. The check on isReady
        // makes sure the cohort comes from the call below and not from the hub. Offers are made
        // within that call, so the inventory must be complete by then.
        var manager = new GameObject("Offers").AddComponent<EquipOfferManager>();
        _w.W.T.Frames(2);
        Assert.False(ABTestingSystem.isReady);
        manager.ActiveABTest(cohort);
        return manager;
    }

    /// <summary>The same store at the next start: a fresh inventory, manager and hub.</summary>
    private EquipOfferManager Restart(EquipOfferManager old, int cohort)
    {
        // The inventory is saved first because the restarted world reads it anew; unsaved pieces
        // would be lost. The old manager then gets a frame to disappear before its successor is
        // created.
        Inv.Save();
        GameObject.Destroy(old.GameObject);
        _w.W.T.Frame();
        _w.Restart();
        var manager = new GameObject("Offers again").AddComponent<EquipOfferManager>();
        _w.W.T.Frames(2);
        manager.ActiveABTest(cohort);
        return manager;
    }

    private EquipableItem Wear(ItemType type, ItemClassType c, Rarity r, bool equipped, int level = 1)
    {
        // The cast by number needs ItemType and ItemConfigType to agree on the values used here.
        // Despite the method's name, the piece is a mere spare when equipped is false.
        var item = new EquipableItem { itemType = type, configType = (ItemConfigType)type, itemClassType = c, rarity = r, level = level, isEquiped = equipped };
        Inv.eItems.Add(item);
        return item;
    }

    // Three kinds worn, each with a spare: three offers could be made, two stand at once.
    private void WearThreeKindsWithSpares()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        Wear(ItemType.Armor, ItemClassType.Poison, Rarity.Epic, true);
        Wear(ItemType.Armor, ItemClassType.Poison, Rarity.Epic, false);
        Wear(ItemType.Boots, ItemClassType.Electro, Rarity.Uncommon, true);
        Wear(ItemType.Boots, ItemClassType.Electro, Rarity.Uncommon, false);
    }

    /// <summary>
    /// Rings go into a list of their own, and the hero flag is part of what makes two of them
    /// alike.
    /// </summary>
    private PetRing Ring(PetClassType c, bool hero, Rarity r, bool equipped)
    {
        var ring = new PetRing { classType = c, isHero = hero, rarity = r, level = 1, isEquiped = equipped };
        Inv.petRings.Add(ring);
        return ring;
    }

    private void Minute(EquipOfferManager m, long seconds = 60)
    {
        // A longer stretch is one jump followed by one Process call, not a run of minute steps.
        // What the manager does only at a later step therefore needs a further call.
        _w.W.T.Clock.AdvanceSeconds(seconds);
        m.Process(Now);
    }

    /// <summary>
    /// Builds a new list at each call, so a result kept from before does not follow later changes
    /// of state.
    /// </summary>
    private static List<ItemOffer> Active(EquipOfferManager m) => m.offers.Where(o => o.itemOfferState == ItemOfferState.Active).ToList();

    /// <summary>
    /// An offer is a pair of rarity numbers, the piece sold and the piece it leads to, with Common
    /// as 0; an empty array means no offer. Three alike merge into one of the next rarity, so two
    /// rares lack one rare: [2, 3]. With two epics and two rares, one more rare makes a third epic,
    /// and three epics make a legendary: [2, 4].
    /// </summary>
    public static TheoryData<string, ItemClassType, Rarity, Rarity[], Rarity[], int[]> Weights => new()
    {
        // name, class of the worn weapon, its rarity, spare weapons of its class, spare weapons of another class, offer
        { "a pair of rares", ItemClassType.Fire, Rarity.Rare, [Rarity.Rare], [], [2, 3] },
        { "three rares merge already", ItemClassType.Fire, Rarity.Rare, [Rarity.Rare, Rarity.Rare], [], [] },
        { "a pair of uncommons", ItemClassType.Katana, Rarity.Uncommon, [Rarity.Uncommon], [], [1, 2] },
        { "two epics and two rares", ItemClassType.Poison, Rarity.Epic, [Rarity.Epic, Rarity.Rare, Rarity.Rare], [], [2, 4] },
        { "a pair of commons", ItemClassType.Fire, Rarity.Common, [Rarity.Common], [], [] },
        { "spares of another class do not count", ItemClassType.Fire, Rarity.Rare, [], [Rarity.Rare], [] },
        { "a class-less worn piece is never weighed", ItemClassType.None, Rarity.Rare, [Rarity.Rare], [], [] },
        { "a reaper piece is never weighed", ItemClassType.Reaper, Rarity.Rare, [Rarity.Rare], [], [] },
        { "a pair of immortals is passed over", ItemClassType.Electro, Rarity.Immortal, [Rarity.Immortal], [], [] },
        { "three immortals weigh past seven digits", ItemClassType.Electro, Rarity.Immortal, [Rarity.Immortal, Rarity.Immortal, Rarity.Rare], [], [] },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void The_worn_piece_and_its_spares_of_one_type_and_class_make_the_offer_of_their_weight(
        string name, ItemClassType worn, Rarity rarity, Rarity[] spares, Rarity[] others, int[] offer)
    {
        Assert.NotNull(name);
        Wear(ItemType.Weapon, worn, rarity, equipped: true);
        foreach (var r in spares) Wear(ItemType.Weapon, worn, r, equipped: false);
        // The other class is Poison for a worn Fire piece and Fire for the remaining classes, so
        // it differs from the worn one in each row.
        foreach (var r in others) Wear(ItemType.Weapon, worn == ItemClassType.Fire ? ItemClassType.Poison : ItemClassType.Fire, r, equipped: false);
        // A spare of the same class but another type never counts either.
        Wear(ItemType.Armor, worn, rarity, equipped: false);
        var m = Start(1);
        if (offer.Length == 0) { Assert.Empty(m.offers); return; }
        var made = Assert.Single(m.offers);
        // Assert.Equal compares the two arrays element by element.
        Assert.Equal(offer, made.offerType);
        Assert.Equal(ItemOfferState.Active, made.itemOfferState);
        Assert.Equal((ItemType.Weapon, worn), (made.itemType, made.itemClassType));
        Assert.Equal("", made.productId);
    }

    [Fact]
    public void Worn_pet_rings_weigh_with_their_spares_of_one_class_and_hero_flag()
    {
        Ring(PetClassType.Doctor, hero: true, Rarity.Epic, equipped: true);
        Ring(PetClassType.Doctor, hero: true, Rarity.Epic, equipped: false);
        // Same class, other flag; other class, same flag: neither counts.
        Ring(PetClassType.Doctor, hero: false, Rarity.Epic, equipped: false);
        Ring(PetClassType.Scout, hero: true, Rarity.Epic, equipped: false);
        var m = Start(1);
        var made = Assert.Single(m.offers);
        Assert.True(made.isPetRing);
        Assert.True(made.isHero);
        Assert.Equal(PetClassType.Doctor, made.petClassType);
        Assert.Equal([3, 4], made.offerType);
        // Rings bring runes by their lower rarity instead of the upgrade resources.
        Assert.Equal([ResourceType.Rune], made.resForUpgrade.resources.Keys.ToArray());
        // The lower rarity of this offer is Epic, which brings 280 runes; a Rare one brings 120,
        // as the ring purchase further down shows.
        Assert.Equal(280f, made.resForUpgrade[ResourceType.Rune]);
        // The offer's name is the key nested inside the event, so it is taken from the last part
        // of the JSON path. Comparing whole lists also shows that one event was sent and no more.
        Assert.Equal(["MergeOfferCompanions_Hero_Doctor_From_Epic_To_Legendary"],
            _w.W.EventsNamed("MergeOffer").Select(e => e.Data!["OfferShowed"]!.First!.Path.Split('.').Last()));
    }

    [Fact]
    public void At_most_two_offers_stand_and_an_ended_one_frees_its_place_at_the_next_minute()
    {
        WearThreeKindsWithSpares();
        var m = Start(1);
        Assert.Equal(2, Active(m).Count);
        var first = Active(m)[0];
        // The end is counted from the moment the offer came up, so the clock is later set relative
        // to this value and not to the test's own start.
        var started = first.timeStartActive;
        Minute(m);
        Assert.Equal(2, Active(m).Count);

        // Active for 10800 s: still at 10799, ended at 10800, and the freed place is filled at the next minute step.
        _w.W.T.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(started + EquipOfferManager.timeLiveOffer - 1).UtcDateTime;
        m.Process(Now);
        Assert.Equal(ItemOfferState.Active, first.itemOfferState);
        _w.W.T.Clock.AdvanceSeconds(1);
        m.Process(Now);
        // Both came up together and end together.
        Assert.Empty(Active(m));
        Assert.Equal(Now, first.timeStartExpired);
        // Ended offers stay in the list, and the step that ends them does not yet bring up the
        // third kind.
        Assert.Equal(2, m.offers.Count);
        // The third kind gets a place at the next minute; the two that ended stay away.
        Minute(m);
        var third = Assert.Single(Active(m));
        Assert.Equal(3, m.offers.Count);
        // Compares kinds rather than objects: the newcomer must not repeat either of the ended
        // offers.
        Assert.All(m.offers.Where(o => !ReferenceEquals(o, third)), o => Assert.False(o.SameOffer(third)));
    }

    [Fact]
    public void Every_refresh_leaves_the_saved_list_equal_to_the_list_in_play_and_a_refresh_that_changes_nothing_writes_nothing()
    {
        WearThreeKindsWithSpares();
        var m = Start(1);
        string Saved() => _w.W.T.Store.GetString(EquipOfferManager.OffersKey, "");
        // The steps take the list through its changes: standing, ending, a newcomer, and the
        // removal of old entries. Each jump is long enough to cause its change in a single Process
        // call.
        var steps = new (string what, long seconds)[]
        {
            ("a quiet minute", 60),
            ("another quiet minute", 60),
            ("both offers end", EquipOfferManager.timeLiveOffer),
            ("the third kind comes up", 60),
            ("the ended ones leave the list and come up again", m.timeExpireOffer),
            ("a quiet minute after", 60),
        };
        foreach (var (what, seconds) in steps)
        {
            Minute(m, seconds);
            // The step's name is passed as the message, so a failure tells which change was not
            // saved.
            Assert.True(EquipOfferManager.WriteList(m.offers) == Saved(), what);
        }

        // Both offers standing and nothing ended: the refreshes leave the saved text as it is, not written anew.
        Assert.Equal(2, Active(m).Count);
        var kept = Saved();
        // Five minutes are far below the 10800 seconds an offer stands, so no change of state is
        // due in this loop.
        for (var i = 0; i < 5; i++) Minute(m);
        // Same compares references. A list written again would give an equal text in a new string,
        // which Equal would let through.
        Assert.Same(kept, Saved());
    }

    [Fact]
    public void An_ended_offer_keeps_an_equal_one_away_for_48_hours_then_leaves_the_list()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        var m = Start(1);
        var offer = Assert.Single(m.offers);
        // One jump of the full standing time ends the offer; the moment of that step is kept as
        // the start of its 48 hours.
        Minute(m, EquipOfferManager.timeLiveOffer);
        Assert.Equal(ItemOfferState.Expired, offer.itemOfferState);
        var ended = offer.timeStartExpired;
        Minute(m);
        // Single shows two things: the ended offer is still listed, and no equal one was made
        // beside it although the pieces for it are still there.
        Assert.Same(offer, Assert.Single(m.offers));

        _w.W.T.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(ended + m.timeExpireOffer - 30).UtcDateTime;
        m.Process(Now);
        Assert.Same(offer, Assert.Single(m.offers));
        // The clock stood 30 seconds before the end of the 48 hours, so this minute passes it by
        // 30. The same step drops the old offer and makes an equal but new one.
        Minute(m);
        var again = Assert.Single(m.offers);
        Assert.NotSame(offer, again);
        Assert.True(again.SameOffer(offer));
        Assert.Equal(ItemOfferState.Active, again.itemOfferState);
    }

    [Fact]
    public void The_price_adds_the_worth_of_five_upgrade_levels_at_the_days_income_and_a_zero_estimate_adds_nothing()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true, level: 3);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        var upgrade = MergeOfferRules.UpgradeResources(3);
        var m = Start(1);
        var offer = Assert.Single(m.offers);
        Assert.Equal(upgrade[ResourceType.Gold], offer.resForUpgrade[ResourceType.Gold]);
        Assert.Equal(upgrade[ResourceType.MoonEssence], offer.resForUpgrade[ResourceType.MoonEssence]);
        // A rare-to-epic offer starts at 150 crystals. Gold is worth a tenth of a crystal and moon
        // essence a whole one, and each part is rounded up by itself before it is added.
        var expected = 150f + MathF.Ceiling(upgrade[ResourceType.Gold] / 10f) + MathF.Ceiling(upgrade[ResourceType.MoonEssence]);
        Assert.Equal(expected, offer.CrystalPrice);

        // The estimate of moon essence is 0: that resource adds nothing and the price stays a plain number.
        _estimate.currentResourcePerDay[ResourceType.MoonEssence].Value = 0;
        // A new offer is built by hand because the one above was priced while the estimate was
        // still 160. CalcRes fills in its resources, from which the price follows. Dividing by a
        // daily income of 0 would make the price infinite.
        var probe = new ItemOffer(ItemType.Weapon, ItemClassType.Fire, "", [2, 3], 3, false);
        EquipOfferManager.CalcRes(probe, 3);
        Assert.Equal(150f + MathF.Ceiling(upgrade[ResourceType.Gold] / 10f), probe.CrystalPrice);
    }

    [Fact]
    public void Cohort_0_makes_no_offers_ever()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        var m = Start(0);
        Assert.Empty(m.offers);
        // The manager turns its own object off and does not even load a list.
        Assert.False(m.GameObject.ActiveSelf);
        Assert.False(m.IsLoaded);
    }

    [Fact]
    public void Cohort_2_sells_store_products_with_gold_to_make_up_and_stays_on_them_after_the_cohort_changes()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        var m = Start(2);
        // This saved mark, not the cohort, is what keeps the player on store products: the later
        // start passes cohort 1 and still gets a product id.
        Assert.Equal(1, _w.W.T.Store.GetInt(EquipOfferManager.ForRealKey, 0));
        var offer = Assert.Single(m.offers);
        Assert.Equal("zql.mergeoffer_rare", offer.productId);
        var upgrade = MergeOfferRules.UpgradeResources(1);
        // 1600 is the daily gold estimate set in the constructor. The make-up gold comes on top of
        // the five-level upgrade amount and depends on the offer's crystal price.
        Assert.Equal(upgrade[ResourceType.Gold] + MergeOfferRules.GoldCompensation(1600, 2, offer.CrystalPrice), offer.resForUpgrade[ResourceType.Gold]);

        Minute(m);
        // A kind worn only from the next start, when the player's cohort reads 1.
        Wear(ItemType.Armor, ItemClassType.Poison, Rarity.Epic, true);
        Wear(ItemType.Armor, ItemClassType.Poison, Rarity.Epic, false);
        var next = Restart(m, cohort: 1);
        // A start that finds saved offers only loads them; a newly worn kind gets its offer at the
        // next Process step.
        Assert.DoesNotContain(next.offers, o => o.itemType == ItemType.Armor);
        Minute(next);
        // The product follows the lower rarity of the offer, here Epic, whereas the weapon pair
        // gave the rare product.
        var armour = next.offers.Single(o => o.itemType == ItemType.Armor);
        Assert.Equal("zql.mergeoffer_epic", armour.productId);
    }

    [Fact]
    public void Offers_come_back_after_a_restart_as_they_were_saved()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        var m = Start(1);
        // A Process step leaves the saved list equal to the one in play, so the text taken next is
        // what the restart should read.
        Minute(m);
        var saved = Assert.Single(m.offers).ToJson();
        // The list stays on this device: it is not part of the cloud copy.
        Assert.DoesNotContain(EquipOfferManager.OffersKey, _w.W.T.Store.GetString("__prefs_strings", ""));
        // The panel has to exist before the restart, because the new manager puts the loaded offer
        // on one of its buttons while starting.
        var panel = ContentDatabase.For(_w.W.T.Engine).GetTemplate("ItemOfferPanel").Instantiate().GetComponent<ItemOfferPanel>()!;
        var next = Restart(m, 1);
        var loaded = Assert.Single(next.offers);
        Assert.Equal(saved, loaded.ToJson());
        // The active offer is back on its panel button.
        Assert.Same(loaded, Assert.Single(panel.btnsOffer, b => b.isActive).itemOffer);
    }

    /// <summary>
    /// In the refused row the last value is not used: the test then expects the wallet to hold
    /// price + beyond unchanged, one crystal short of the price.
    /// </summary>
    public static TheoryData<float, bool, float> CrystalBuys => new()
    {
        // crystals held beyond the price, bought, crystals left
        { 0f, true, 0f },
        { 25f, true, 25f },
        { -1f, false, -1f },
    };

    [Theory]
    [MemberData(nameof(CrystalBuys))]
    public void The_crystal_buy_asks_the_wallet_at_the_press_and_grants_the_piece_and_resources_once(float beyond, bool bought, float left)
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true, level: 2);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        var m = Start(1);
        var offer = Assert.Single(m.offers);
        var price = offer.CrystalPrice;
        // The wallet is filled after the offer was made, so the purchase has to check the balance
        // at the press and not one remembered from earlier.
        Wallet.Add(ResourceType.Crystal, price + beyond, "test");
        var gold = Wallet[ResourceType.Gold];
        var items = Inv.eItems.Count;

        Assert.Equal(bought, m.BuyWithCrystals(offer));
        Assert.Equal(bought ? left : price + beyond, Wallet[ResourceType.Crystal]);
        Assert.Equal(bought ? items + 1 : items, Inv.eItems.Count);
        // A refusal must leave the offer standing, so that the player can come back with enough
        // crystals.
        if (!bought) { Assert.Equal(ItemOfferState.Active, offer.itemOfferState); return; }
        var piece = Inv.eItems[^1];
        // The piece has the lower rarity of the offer and starts at level 1, although the worn
        // weapon is at level 2.
        Assert.Equal((ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, 1), (piece.itemType, piece.itemClassType, piece.rarity, piece.level));
        Assert.Equal(gold + offer.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.Equal(ItemOfferState.Expired, offer.itemOfferState);
        Assert.Empty(m.Unclaimed);
        // Only a purchase for real money is reported as bought.
        Assert.DoesNotContain(_w.W.EventsNamed("MergeOffer"), e => e.Data!["OfferBought"] is not null);

        // A second press on the ended offer buys nothing.
        Wallet.Add(ResourceType.Crystal, price, "test");
        // The wallet holds the full price again, so this refusal can only come from the offer
        // having ended.
        Assert.False(m.BuyWithCrystals(offer));
        Assert.Equal(items + 1, Inv.eItems.Count);
    }

    /// <summary>
    /// Both kinds are rare and so share one product id. The store answers with that id alone, which
    /// makes the pair the case where the manager must know which button was pressed.
    /// </summary>
    private (EquipOfferManager m, ItemOffer weapon, ItemOffer armour) TwoStoreOffers()
    {
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, true);
        Wear(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare, false);
        Wear(ItemType.Armor, ItemClassType.Poison, Rarity.Rare, true);
        Wear(ItemType.Armor, ItemClassType.Poison, Rarity.Rare, false);
        var m = Start(2);
        Assert.All(m.offers, o => Assert.Equal("zql.mergeoffer_rare", o.productId));
        return (m, m.offers.Single(o => o.itemType == ItemType.Weapon), m.offers.Single(o => o.itemType == ItemType.Armor));
    }

    /// <summary>
    /// New pieces are appended, so skipping the earlier count leaves what was granted; Single fails
    /// on none and on two.
    /// </summary>
    private EquipableItem Granted(int before) => Assert.Single(Inv.eItems.Skip(before));

    [Fact]
    public void A_store_purchase_grants_the_offer_whose_button_was_pressed_even_when_another_shows_or_it_has_ended()
    {
        var (m, weapon, armour) = TwoStoreOffers();
        var before = Inv.eItems.Count;
        m.RememberStorePurchase(armour);
        // The armour offer ends before the store answers; the weapon offer is the one active.
        m.OffActiveOffer(armour);
        // Only the remembered press can lead to the armour here: going by active offers with this
        // product would give the weapon.
        m.ClaimReward("zql.mergeoffer_rare");
        Assert.Equal(ItemType.Armor, Granted(before).itemType);
        Assert.Equal(ItemOfferState.Active, weapon.itemOfferState);
        // The remembered press is used up by the grant; if it stayed, a later answer for the same
        // product could be matched to it again.
        Assert.Empty(m.StorePending);
        Assert.Single(_w.W.EventsNamed("MergeOffer"), e => e.Data!["OfferBought"] is not null);
    }

    [Fact]
    public void A_store_purchase_delivered_at_the_next_start_still_reaches_the_offer_that_was_bought()
    {
        var (m, _, armour) = TwoStoreOffers();
        Minute(m);
        m.RememberStorePurchase(armour);
        // The remembered press has to survive the restart in the store, since the new manager
        // knows nothing of the old one's memory.
        var next = Restart(m, 2);
        // Counted after the restart, on the inventory the grant will go to.
        var before = Inv.eItems.Count;
        next.ClaimReward("zql.mergeoffer_rare");
        var piece = Granted(before);
        Assert.Equal((ItemType.Armor, ItemClassType.Poison, Rarity.Rare), (piece.itemType, piece.itemClassType, piece.rarity));
        var ended = next.offers.Single(o => o.itemType == ItemType.Armor);
        Assert.Equal(ItemOfferState.Expired, ended.itemOfferState);
        Assert.Equal(ItemOfferState.Active, next.offers.Single(o => o.itemType == ItemType.Weapon).itemOfferState);
    }

    [Fact]
    public void A_store_purchase_with_no_offer_waiting_for_it_fails_so_the_store_keeps_it_and_claims_no_other_product()
    {
        var (m, weapon, _) = TwoStoreOffers();
        var before = Inv.eItems.Count;
        // The epic product matches neither offer, as both sell as the rare one. The exception must
        // come before anything is granted, which the unchanged count confirms.
        Assert.Throws<InvalidOperationException>(() => m.ClaimReward("zql.mergeoffer_epic"));
        Assert.Equal(before, Inv.eItems.Count);
        // Without a pressed button, the active offer sold as the product is what the purchase was for.
        m.ClaimReward("zql.mergeoffer_rare");
        Assert.Single(Inv.eItems.Skip(before));
        // Nothing was pressed and both offers would fit, so the test asks only that exactly one of
        // them ended, not which.
        Assert.Equal(1, m.offers.Count(o => o.itemOfferState == ItemOfferState.Expired));
        Assert.NotNull(weapon);
    }

    [Fact]
    public void A_second_press_on_another_offer_of_the_same_product_replaces_the_first()
    {
        var (m, weapon, armour) = TwoStoreOffers();
        m.RememberStorePurchase(weapon);
        m.RememberStorePurchase(armour);
        // One press is remembered per product. SameInstance checks that it is this very offer,
        // which SameOffer, comparing kinds, would not tell.
        Assert.True(Assert.Single(m.StorePending).SameInstance(armour));
        var before = Inv.eItems.Count;
        m.ClaimReward("zql.mergeoffer_rare");
        Assert.Equal(ItemType.Armor, Granted(before).itemType);
        Assert.Equal(ItemOfferState.Active, weapon.itemOfferState);
    }

    [Fact]
    public void A_store_grant_delivered_before_the_offers_load_is_presented_once_and_credited_once()
    {
        var (m, _, armour) = TwoStoreOffers();
        Minute(m);
        m.RememberStorePurchase(armour);
        // These steps repeat Restart by hand because the store's answer has to fall between the
        // manager's start and its cohort, which the helper gives no room for.
        Inv.Save();
        GameObject.Destroy(m.GameObject);
        _w.W.T.Frame();
        _w.Restart();
        // The window is created before the claim so that the reward has a place to be shown.
        var reward = ContentDatabase.For(_w.W.T.Engine).GetTemplate("RewardLootWindow").Instantiate().GetComponent<Features.Rewards.RewardLootWindow>()!;
        var next = new GameObject("Offers again").AddComponent<EquipOfferManager>();
        _w.W.T.Frames(2);
        // The store answers at its start, before the cohort is known.
        next.ClaimReward("zql.mergeoffer_rare");
        Assert.True(reward.isShowed);
        next.ActiveABTest(2);
        // Loading the offers finds the same reward still uncollected; it must not be queued a
        // second time behind the one on screen.
        Assert.Equal(0, reward.WaitingCount);
        // Piece and gold are noted while the window is still open, since they are credited only
        // once the reward is claimed.
        var before = Inv.eItems.Count;
        var gold = Wallet[ResourceType.Gold];
        reward.Claim();
        _w.W.T.Frames(2);
        Assert.Equal(before + 1, Inv.eItems.Count);
        Assert.Equal(gold + armour.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.False(reward.HasPending);
        Assert.Empty(next.Unclaimed);
        Assert.Equal(ItemOfferState.Expired, next.offers.Single(o => o.itemType == ItemType.Armor).itemOfferState);
    }

    [Fact]
    public void A_ring_offer_bought_for_crystals_grants_a_new_ring_of_its_class_flag_and_lower_rarity_with_its_runes()
    {
        Ring(PetClassType.Soldier, hero: true, Rarity.Rare, equipped: true);
        Ring(PetClassType.Soldier, hero: true, Rarity.Rare, equipped: false);
        var m = Start(1);
        var offer = Assert.Single(m.offers);
        // The wallet gets exactly the price, so the crystals must end at 0.
        Wallet.Add(ResourceType.Crystal, offer.CrystalPrice, "test");
        var runes = Wallet[ResourceType.Rune];
        var rings = Inv.petRings.Count;
        Assert.True(m.BuyWithCrystals(offer));
        var ring = Assert.Single(Inv.petRings.Skip(rings));
        Assert.Equal((PetClassType.Soldier, true, Rarity.Rare, 1), (ring.classType, ring.isHero, ring.rarity, ring.level));
        // The ring must come with its wrappers filled in, not as a bare object with class and
        // rarity alone.
        Assert.NotEmpty(ring.wrappers);
        // 120 runes belong to the lower rarity, Rare.
        Assert.Equal(runes + 120f, Wallet[ResourceType.Rune]);
        Assert.Equal(0f, Wallet[ResourceType.Crystal]);
    }

    [Fact]
    public void A_reward_left_uncollected_is_still_given_when_the_players_cohort_has_turned_to_no_offers()
    {
        var (m, _, armour) = TwoStoreOffers();
        Minute(m);
        // What a game killed with the reward on screen leaves: the claimed offer, saved as not yet collected.
        armour.itemOfferState = ItemOfferState.Expired;
        // The saved list of unclaimed offers is written directly, which stands in for a game that
        // stopped between the claim and the collecting.
        _w.W.T.Store.SetString(EquipOfferManager.UnclaimedKey, EquipOfferManager.WriteList([armour]));
        // Counted before the restart: the saved inventory returns with the same pieces, so the
        // reward handed over during the start is the one beyond this count.
        var before = Inv.eItems.Count;
        var gold = Wallet[ResourceType.Gold];
        var next = Restart(m, cohort: 0);
        // The manager is off for this cohort, yet the reward has already been given, so the
        // unclaimed list must be dealt with before it switches itself off.
        Assert.False(next.GameObject.ActiveSelf);
        Assert.Equal(ItemType.Armor, Granted(before).itemType);
        Assert.Equal(gold + armour.resForUpgrade[ResourceType.Gold], Wallet[ResourceType.Gold]);
        Assert.Empty(next.Unclaimed);
    }
}
