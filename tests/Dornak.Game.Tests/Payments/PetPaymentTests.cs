/*
 * Checks how the pet-ring shop takes payment for rings, shop levels and recruits, and how a refill
 * adds scrolls. The tests call PetRingPurchase and PetJewelryPayment with the wallet of a
 * PayWorld, and read the outcome from the balance, the spends and the change texts. Gold payments
 * appear both as spends and as changes, whereas scrolls used for recruiting appear only as
 * changes.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Payments;

/// <summary>The pet-ring shop's paying rules, without the window: rings, shop levels, refills and recruiting.</summary>
public class PetPaymentTests : IDisposable
{
    private readonly PayWorld _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Builds a ring with stat types only, in the order given, which is all the reason texts need.
    /// </summary>
    private static PetRing Ring(params StatType[] stats)
    {
        var ring = new PetRing();
        foreach (var s in stats) ring.stats.Add(new StatModifier { statType = s });
        return ring;
    }

    [Fact]
    public void The_ring_reasons_name_the_first_stat_for_a_row_and_every_stat_for_the_page()
    {
        var ring = Ring(StatType.Attack, StatType.Crit);
        // The row takes only the first stat, while the page joins them all with an underscore.
        Assert.Equal(("RingShopBuy|Attack", "RingBuy|Attack_Crit"), (PetRingPurchase.RowReason(ring), PetRingPurchase.PageReason(ring)));
        Assert.Equal(("RingShopBuy|", "RingBuy|"), (PetRingPurchase.RowReason(Ring()), PetRingPurchase.PageReason(Ring())));
    }

    [Fact]
    public void A_ring_is_paid_once_with_its_reason_reaching_the_spend_and_the_report()
    {
        _p.Hold(ResourceType.Gold, 500);

        var paid = PetRingPurchase.Pay(_p.Wallet, new Cost(ResourceType.Gold, 300), "RingShopBuy|Attack");

        Assert.True(paid.Paid);
        Assert.Equal(200f, _p[ResourceType.Gold]);
        Assert.Equal([(ResourceType.Gold, 300f)], _p.Spent);
        // The reason contains a bar of its own, so the stat sits between the reason's name and the
        // amount.
        Assert.Equal(["Gold RingShopBuy|Attack|-300|total_200"], _p.Changes);
    }

    /// <summary>
    /// With 300 gold held, 301 is Short. Zero, infinity and NaN are Unpriced instead, so a price is
    /// checked for being usable before it is compared with the balance.
    /// </summary>
    [Theory]
    [InlineData(301f, PaymentRefusal.Short)]
    [InlineData(0f, PaymentRefusal.Unpriced)]
    [InlineData(float.PositiveInfinity, PaymentRefusal.Unpriced)]
    [InlineData(float.NaN, PaymentRefusal.Unpriced)]
    public void A_ring_the_wallet_cannot_or_may_not_pay_changes_nothing(float price, PaymentRefusal why)
    {
        _p.Hold(ResourceType.Gold, 300);

        Assert.Equal(why, PetRingPurchase.Pay(_p.Wallet, new Cost(ResourceType.Gold, price), "RingBuy|").Refusal);

        Assert.Equal(300f, _p[ResourceType.Gold]);
        Assert.Empty(_p.Spent);
        Assert.Empty(_p.Changes);
    }

    [Fact]
    public void Without_a_wallet_nothing_is_paid()
    {
        Assert.Equal(PaymentRefusal.NoWallet, PetRingPurchase.Pay(null, new Cost(ResourceType.Gold, 1), "RingBuy|").Refusal);
        Assert.Equal(PaymentRefusal.NoWallet, PetJewelryPayment.UpgradeLevel(null, 0).Refusal);
        Assert.Equal(PaymentRefusal.NoWallet, PetJewelryPayment.Recruit(null, false, 0).Refusal);
    }

    [Fact]
    public void A_shop_level_is_paid_at_the_level_before_and_brings_one_mercenary_scroll()
    {
        // The cost is asked for level 2, the level before the upgrade, and the same 2 appears in
        // the gold reason.
        var price = PetJewelryWindow.GetCostUpgrade(2)[ResourceType.Gold];
        _p.Hold(ResourceType.Gold, price + 5);

        Assert.True(PetJewelryPayment.UpgradeLevel(_p.Wallet, 2).Paid);

        Assert.Equal((5f, 1f), (_p[ResourceType.Gold], _p[ResourceType.PetScrollMercentary]));
        Assert.Equal([(ResourceType.Gold, price)], _p.Spent);
        // The order matters: the gold leaves first and the scroll follows under its own reason. G7
        // writes the price with up to seven significant digits, as the report does.
        Assert.Equal(["Gold JewelryUpgrade|2|-" + price.ToString("G7", System.Globalization.CultureInfo.InvariantCulture) + "|total_5", "PetScrollMercentary PetJewelryUpgrade|1|total_1"], _p.Changes);
    }

    [Fact]
    public void A_shop_level_the_wallet_is_short_of_brings_no_scroll()
    {
        // One gold below the price of the first upgrade, so the scroll must not be given either.
        _p.Hold(ResourceType.Gold, PetJewelryWindow.GetCostUpgrade(0)[ResourceType.Gold] - 1);

        Assert.Equal(PaymentRefusal.Short, PetJewelryPayment.UpgradeLevel(_p.Wallet, 0).Refusal);

        Assert.Equal(0f, _p[ResourceType.PetScrollMercentary]);
        Assert.Empty(_p.Changes);
    }

    /// <summary>
    /// At shop level 2 the targets are 3 mercenary scrolls and 1 hero scroll: 1 rises to 3 and 0.5
    /// to 1, while 9 and 4 stay, because a refill does not cut a larger stock.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 1f)]
    [InlineData(1f, 0.5f, 3f, 1f)]
    [InlineData(9f, 4f, 9f, 4f)]
    public void The_refill_tops_scrolls_up_to_the_shop_level_plus_one_and_one_hero_scroll(float merc, float hero, float mercAfter, float heroAfter)
    {
        _p.Hold(ResourceType.PetScrollMercentary, merc).Hold(ResourceType.PetScrollHero, hero);

        PetJewelryPayment.Refill(_p.Wallet, shopLevel: 2);

        Assert.Equal((mercAfter, heroAfter), (_p[ResourceType.PetScrollMercentary], _p[ResourceType.PetScrollHero]));
        // Assert.All also passes on an empty list, which suits the row where nothing needs topping
        // up.
        Assert.All(_p.Changes, c => Assert.Contains(" JewelryRefresh|", c));
    }

    /// <summary>
    /// A hero is offered from HeroLevel on; one level below is refused although a scroll is held.
    /// Half a scroll is Short, since a recruit costs a whole one.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1f, PaymentRefusal.None, "PetScrollMercentary BuyMercentary|-1|total_0")]
    [InlineData(true, PetJewelryWindow.HeroLevel, 1f, PaymentRefusal.None, "PetScrollHero BuyHero|-1|total_0")]
    [InlineData(true, PetJewelryWindow.HeroLevel - 1, 1f, PaymentRefusal.NotOffered, null)]
    [InlineData(false, 0, 0.5f, PaymentRefusal.Short, null)]
    public void Recruiting_spends_one_scroll_of_its_kind_and_is_not_counted_as_a_spend(bool isHero, int shopLevel, float scrolls, PaymentRefusal why, string? change)
    {
        // Only the scroll of the wanted kind is held, so spending the other kind could not
        // succeed.
        _p.Hold(isHero ? ResourceType.PetScrollHero : ResourceType.PetScrollMercentary, scrolls);

        Assert.Equal(why, PetJewelryPayment.Recruit(_p.Wallet, isHero, shopLevel).Refusal);

        Assert.Empty(_p.Spent);
        // A null change in the data means that no change text may have been reported.
        Assert.Equal(change is null ? [] : [change], _p.Changes);
    }
}
