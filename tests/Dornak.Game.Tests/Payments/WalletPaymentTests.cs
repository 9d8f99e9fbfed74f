/*
 * Tests the wallet's balance changes: a price of several types, a take of one type, a top-up and a
 * signed credit. They differ in what they record: TrySub raises a spend event per entry, while the
 * other operations leave Spent empty or are not checked for it. A change of balance adds a line to
 * Changes, and a refusal adds none.
 */
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Payments;

/// <summary>The wallet's own operations that the paying rules go through.</summary>
public class WalletPaymentTests : IDisposable
{
    private readonly PayWorld _p = new();

    public void Dispose() => _p.Dispose();

    [Fact]
    public void A_covered_price_is_paid_once_per_entry_with_its_spend_event_and_reason()
    {
        _p.Hold(ResourceType.Gold, 100).Hold(ResourceType.Wood, 10);
        // The wood price equals the wood held, so a holding that just matches must count as enough
        // and may end at 0.
        var price = new Cost(ResourceType.Gold, 60) { [ResourceType.Wood] = 10 };

        Assert.True(_p.Wallet.TrySub(price, "Shop|x").Paid);

        Assert.Equal((40f, 0f), (_p[ResourceType.Gold], _p[ResourceType.Wood]));
        Assert.Equal([(ResourceType.Gold, 60f), (ResourceType.Wood, 10f)], _p.Spent);
        Assert.Equal(["Gold Shop|x|-60|total_40", "Wood Shop|x|-10|total_0"], _p.Changes);
    }

    [Fact]
    public void A_price_one_entry_short_is_refused_whole_and_changes_nothing()
    {
        _p.Hold(ResourceType.Gold, 100).Hold(ResourceType.Wood, 9);
        // Gold is covered but wood is one short. Gold must still read 100 afterwards, so the whole
        // price has to be checked before any entry is taken.
        var price = new Cost(ResourceType.Gold, 60) { [ResourceType.Wood] = 10 };

        Assert.Equal(PaymentRefusal.Short, _p.Wallet.TrySub(price, "Shop").Refusal);

        Assert.Equal((100f, 9f), (_p[ResourceType.Gold], _p[ResourceType.Wood]));
        Assert.Empty(_p.Spent);
        Assert.Empty(_p.Changes);
    }

    [Theory]
    [InlineData(5f, 5f, true, 0f)]
    [InlineData(5f, 4f, true, 1f)]
    [InlineData(4f, 5f, false, 4f)]
    public void Taking_one_type_needs_the_whole_amount_and_is_not_counted_as_a_spend(float held, float take, bool paid, float left)
    {
        _p.Hold(ResourceType.Crystal, held);

        Assert.Equal(paid, _p.Wallet.TryTake(ResourceType.Crystal, take, "LootboxPayment").Paid);

        Assert.Equal(left, _p[ResourceType.Crystal]);
        Assert.Empty(_p.Spent);
        Assert.Equal(paid ? 1 : 0, _p.Changes.Count);
    }

    [Theory]
    [InlineData(0f, 3f, 3f)]
    [InlineData(2.5f, 3f, 3f)]
    [InlineData(3f, 3f, 3f)]
    [InlineData(7f, 3f, 7f)]
    public void A_top_up_raises_a_holding_to_its_least_and_never_lowers_one(float held, float least, float after)
    {
        _p.Hold(ResourceType.PetScrollHero, held);

        _p.Wallet.TopUp(ResourceType.PetScrollHero, least, "JewelryRefresh");

        Assert.Equal(after, _p[ResourceType.PetScrollHero]);
        // Raising 2.5 to 3 writes one line; a holding already at 3 or at 7 writes none, so a
        // top-up that changes nothing stays out of the report.
        Assert.Equal(after > held ? 1 : 0, _p.Changes.Count);
    }

    [Fact]
    public void A_one_type_change_credits_or_takes_back_with_its_reason_and_no_spend_event()
    {
        _p.Hold(ResourceType.Gold, 10);

        // Unlike TrySub, Add does not check the holding: 10 + 2.5 = 12.5, then 12.5 - 20 = -7.5, a
        // balance below zero.
        _p.Wallet.Add(ResourceType.Gold, 2.5f, "PlayerPassiveIncome").Add(ResourceType.Gold, -20, "Cheats");

        Assert.Equal(-7.5f, _p[ResourceType.Gold]);
        Assert.Empty(_p.Spent);
        Assert.Equal(["Gold PlayerPassiveIncome|2.5|total_12.5", "Gold Cheats|-20|total_-7.5"], _p.Changes);
    }
}
