/*
 * Checks that a level up, a sale or a ring reroll either goes through whole or leaves the wallet
 * and the item as they were. A test fills the wallet with Hold, calls ItemPagePayment and then
 * compares the result with the balance, the spends and the change texts of PayWorld. TakeOff and
 * PutOn are handed in as callbacks and write to a shared log, which shows whether and in which
 * order the hero was touched. Hold has to come before the call under test, since it clears the
 * recorded spends and changes.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;

namespace Dornak.Game.Tests.Payments;

/// <summary>The item pages' paying rules, without the pages: level ups, sales and pet ring rerolls.</summary>
public class ItemPagePaymentTests : IDisposable
{
    private readonly PayWorld _p = new();
    private readonly ItemConfig _config = ItemFixture.Config();
    private readonly List<string> _worn = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Logs the level and the worn flag as they are at the moment of the call, so "off 10 True"
    /// proves the item came off before its level rose.
    /// </summary>
    private void TakeOff(Item item) => _worn.Add("off " + item.level + " " + item.isEquiped);

    private void PutOn(Item item) => _worn.Add("on " + item.level);

    private EquipableItem Weapon(int level, bool equipped = false)
    {
        var weapon = ItemFixture.Weapon(ItemClassType.Fire, Rarity.Rare, level);
        // The id 42 comes back as "id_42" in the change text of a level up.
        weapon.Init(_config, 42);
        weapon.isEquiped = equipped;
        return weapon;
    }

    private PetRing Ring(Rarity rarity, bool equipped = false)
    {
        // The fixed seed gives the same ring for the same rarity on each run.
        var ring = PetRingGenerator.GenerateRing(0, true, rarity, -1, _config, new RandomSource(3));
        ring.isEquiped = equipped;
        return ring;
    }

    [Fact]
    public void A_level_up_pays_the_item_price_once_and_a_worn_item_comes_off_and_goes_on_around_it()
    {
        var weapon = Weapon(10, equipped: true);
        // Read before the upgrade, so the checks below use the price at level 10 even if the cost
        // moves with the level.
        var price = weapon.cost[ResourceType.Gold];
        _p.Hold(ResourceType.Gold, 1000).Hold(ResourceType.MoonEssence, 100);

        Assert.True(ItemPagePayment.Upgrade(_p.Wallet, weapon, TakeOff, PutOn).Paid);

        Assert.Equal(11, weapon.level);
        Assert.Equal(1000 - price, _p[ResourceType.Gold]);
        // Contains is used because the price may take other resources besides gold, and those
        // spends may stand in the list too.
        Assert.Contains((ResourceType.Gold, price), _p.Spent);
        // The text names the level reached, 11, and not the one paid from. The delta and total
        // after it are not compared.
        Assert.Contains(_p.Changes, c => c.StartsWith("Gold ItemLevelUpgrade|id_42|Rare_Weapon|11|", StringComparison.Ordinal));
        // Taken off at the old level, put on at the new one.
        Assert.Equal(["off 10 True", "on 11"], _worn);
    }

    [Fact]
    public void An_item_not_worn_is_upgraded_without_touching_the_hero()
    {
        var weapon = Weapon(3);
        _p.Hold(ResourceType.Gold, 1000).Hold(ResourceType.MoonEssence, 100);

        Assert.True(ItemPagePayment.Upgrade(_p.Wallet, weapon, TakeOff, PutOn).Paid);

        Assert.Equal(4, weapon.level);
        Assert.Empty(_worn);
    }

    /// <summary>
    /// A level of -1 stands for "at the maximum". That row holds a million gold, so the refusal
    /// cannot come from a lack of money.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, PaymentRefusal.Short)]
    [InlineData(-1, 1_000_000f, PaymentRefusal.NotOffered)]
    public void A_level_up_the_wallet_cannot_pay_or_past_the_maximum_changes_nothing(int level, float gold, PaymentRefusal why)
    {
        var weapon = Weapon(level < 0 ? 1 : level, equipped: true);
        // The maximum is read from a built weapon, so it is made at level 1 first and raised
        // afterwards.
        if (level < 0) weapon.level = weapon.maxLevel;
        var before = weapon.level;
        _p.Hold(ResourceType.Gold, gold);

        Assert.Equal(why, ItemPagePayment.Upgrade(_p.Wallet, weapon, TakeOff, PutOn).Refusal);

        Assert.Equal(before, weapon.level);
        Assert.Equal(gold, _p[ResourceType.Gold]);
        Assert.Empty(_p.Changes);
        Assert.Empty(_worn);
    }

    [Fact]
    public void A_sale_hands_the_item_over_first_then_credits_its_sell_value_with_the_reason()
    {
        var weapon = Weapon(3);
        var value = ItemPagePayment.SellPrice(weapon)[ResourceType.Gold];
        Assert.True(value > 0);
        // Stays null until the hand-over runs, so the comparison with 0 also fails if the callback
        // was not called.
        float? heldWhenHanded = null;

        Assert.True(ItemPagePayment.Sell(_p.Wallet, weapon, ItemPagePayment.SellReason, () => heldWhenHanded = _p[ResourceType.Gold]).Paid);

        // The item was gone before the money came.
        Assert.Equal(0f, heldWhenHanded);
        Assert.Equal(value, _p[ResourceType.Gold]);
        Assert.Contains(_p.Changes, c => c.StartsWith("Gold SellItem|", StringComparison.Ordinal));
        // A sale is income, not a spend.
        Assert.Empty(_p.Spent);
    }

    /// <summary>
    /// The bullets have a count of 5, so their refusal cannot be put down to an empty stack.
    /// </summary>
    public static TheoryData<Item> Unsold => new()
    {
        new Chest(), new QuestItem(), new ConsumableEquipableItem { configType = ItemConfigType.Bullets, count = 5 },
    };

    [Theory, MemberData(nameof(Unsold))]
    public void Chests_quest_items_and_consumables_are_not_sold_and_stay_where_they_are(Item item)
    {
        var handed = false;

        // The refusal must come before the callback runs, or the player would lose the item and
        // get nothing for it.
        Assert.Equal(PaymentRefusal.Unpriced, ItemPagePayment.Sell(_p.Wallet, item, ItemPagePayment.SellReason, () => handed = true).Refusal);

        Assert.False(handed);
        Assert.Empty(_p.Changes);
    }

    [Fact]
    public void A_first_level_item_has_no_sell_value_and_is_kept()
    {
        var handed = false;
        // Level 1 is refused as Unpriced, while the same weapon at level 3 sells for more than
        // zero in the test above.
        Assert.Equal(PaymentRefusal.Unpriced, ItemPagePayment.Sell(_p.Wallet, Weapon(1), ItemPagePayment.SellReason, () => handed = true).Refusal);
        Assert.False(handed);
    }

    [Fact]
    public void A_ring_sale_names_its_first_stat()
    {
        var ring = new OutfitRing();
        // A ring without stats keeps the separator, so the reason has the same shape in both
        // cases.
        Assert.Equal("RingSell|", ItemPagePayment.RingSellReason(ring));
        ring.stats.Add(new StatModifier { statType = StatType.Crit });
        Assert.Equal("RingSell|Crit", ItemPagePayment.RingSellReason(ring));
    }

    [Fact]
    public void A_reroll_pays_its_crystals_first_then_a_worn_ring_comes_off_gets_new_stats_and_goes_on()
    {
        var ring = Ring(Rarity.Epic, equipped: true);
        var price = ItemPagePayment.RerollPrice(ring)[ResourceType.Crystal];
        var level = ring.level;
        // Holds what a reroll must leave alone, including the number of stats; the stats
        // themselves are drawn anew and so are left out.
        var kept = (ring.classType, ring.rarity, ring.isHero, ring.stats.Count);
        // Four crystals above the price, which is why the balance and the report both end at 4.
        _p.Hold(ResourceType.Crystal, price + 4);

        Assert.True(ItemPagePayment.Reroll(_p.Wallet, ring, new RandomSource(99), _config, TakeOff, PutOn).Paid);

        Assert.Equal(4f, _p[ResourceType.Crystal]);
        Assert.Equal([(ResourceType.Crystal, price)], _p.Spent);
        Assert.Equal(["Crystal PetStatsReroll|-" + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|total_4"], _p.Changes);
        // A reroll does not change the level, so both entries show the same one.
        Assert.Equal(["off " + level + " True", "on " + level], _worn);
        Assert.Equal(kept, (ring.classType, ring.rarity, ring.isHero, ring.stats.Count));
    }

    [Fact]
    public void A_reroll_of_a_common_ring_one_the_wallet_is_short_of_or_without_the_configuration_changes_nothing()
    {
        var common = Ring(Rarity.Common, equipped: true);
        var epic = Ring(Rarity.Epic, equipped: true);
        var price = ItemPagePayment.RerollPrice(epic)[ResourceType.Crystal];
        _p.Hold(ResourceType.Crystal, 1000);
        // A copy, since comparing the ring's own list with itself would pass whatever happened to
        // it.
        var commonStats = common.wrappers.ToList();

        Assert.Equal(PaymentRefusal.NotOffered, ItemPagePayment.Reroll(_p.Wallet, common, new RandomSource(1), _config, TakeOff, PutOn).Refusal);
        // The wallet could pay here; the missing configuration alone makes the reroll refused,
        // before any crystals are taken.
        Assert.Equal(PaymentRefusal.NotOffered, ItemPagePayment.Reroll(_p.Wallet, epic, new RandomSource(1), null, TakeOff, PutOn).Refusal);
        // Adding a negative amount leaves exactly one crystal too few: at a price of 10 it adds
        // -991 to 1000 and leaves 9.
        _p.Hold(ResourceType.Crystal, -(1000 - price + 1));
        Assert.Equal(PaymentRefusal.Short, ItemPagePayment.Reroll(_p.Wallet, epic, new RandomSource(1), _config, TakeOff, PutOn).Refusal);

        Assert.Equal(commonStats, common.wrappers);
        Assert.Equal(price - 1, _p[ResourceType.Crystal]);
        Assert.Empty(_p.Changes);
        Assert.Empty(_worn);
    }

    [Fact]
    public void Without_a_wallet_nothing_is_paid_or_changed()
    {
        var weapon = Weapon(3, equipped: true);
        Assert.Equal(PaymentRefusal.NoWallet, ItemPagePayment.Upgrade(null, weapon, TakeOff, PutOn).Refusal);
        Assert.Equal(PaymentRefusal.NoWallet, ItemPagePayment.Sell(null, weapon, ItemPagePayment.SellReason, () => _worn.Add("handed")).Refusal);
        // The two hero callbacks are optional for a reroll and are left out here.
        Assert.Equal(PaymentRefusal.NoWallet, ItemPagePayment.Reroll(null, Ring(Rarity.Epic), new RandomSource(1), _config).Refusal);
        Assert.Equal(3, weapon.level);
        Assert.Empty(_worn);
    }
}
