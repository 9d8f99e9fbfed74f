/*
 * Checks what a merge, its skip and its cashback do to the wallet. Each test calls MergePayment
 * and compares the balance, the recorded spends and the change texts of a fresh PayWorld, so a
 * payment counted twice or reported under a wrong reason shows up.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Payments;

/// <summary>The merge's paying rules, without the window.</summary>
public class MergePaymentTests : IDisposable
{
    private readonly PayWorld _p = new();

    public void Dispose() => _p.Dispose();

    [Fact]
    public void A_merge_price_is_paid_once_and_an_empty_one_is_free_even_without_a_wallet()
    {
        _p.Hold(ResourceType.Gold, 120);

        Assert.True(MergePayment.PayMerge(_p.Wallet, new Cost(ResourceType.Gold, 100)).Paid);
        // An empty cost is settled before the wallet is looked at; a price of 1 without a wallet
        // is refused as NoWallet in the next test.
        Assert.True(MergePayment.PayMerge(null, new Cost()).Paid);

        Assert.Equal(20f, _p[ResourceType.Gold]);
        Assert.Equal([(ResourceType.Gold, 100f)], _p.Spent);
        Assert.Equal(["Gold Merge|-100|total_20"], _p.Changes);
    }

    [Fact]
    public void A_merge_or_skip_the_wallet_is_short_of_changes_nothing()
    {
        // Each balance is one below its price: 99 of 100 gold and 2 of 3 crystals.
        _p.Hold(ResourceType.Gold, 99).Hold(ResourceType.Crystal, 2);

        Assert.Equal(PaymentRefusal.Short, MergePayment.PayMerge(_p.Wallet, new Cost(ResourceType.Gold, 100)).Refusal);
        Assert.Equal(PaymentRefusal.Short, MergePayment.PaySkip(_p.Wallet, new Cost(ResourceType.Crystal, 3)).Refusal);
        Assert.Equal(PaymentRefusal.NoWallet, MergePayment.PayMerge(null, new Cost(ResourceType.Gold, 1)).Refusal);

        Assert.Equal((99f, 2f), (_p[ResourceType.Gold], _p[ResourceType.Crystal]));
        Assert.Empty(_p.Spent);
        Assert.Empty(_p.Changes);
    }

    [Fact]
    public void The_skip_pays_its_crystals_with_its_own_reason()
    {
        _p.Hold(ResourceType.Crystal, 5);

        Assert.True(MergePayment.PaySkip(_p.Wallet, new Cost(ResourceType.Crystal, 3)).Paid);

        Assert.Equal([(ResourceType.Crystal, 3f)], _p.Spent);
        Assert.Equal(["Crystal Merge Skip|-3|total_2"], _p.Changes);
    }

    [Fact]
    public void The_cashback_credits_only_the_amounts_above_zero_and_is_no_spend()
    {
        // Wood at 0 and stone at -5 must be skipped, as crediting a negative amount would take
        // stone away.
        var cashback = new Cost(ResourceType.Gold, 40) { [ResourceType.Wood] = 0, [ResourceType.Stone] = -5 };

        var paid = MergePayment.PayCashback(_p.Wallet, cashback);

        // The returned cost lists only what was really credited.
        Assert.Equal([ResourceType.Gold], paid.GetResources().Keys);
        Assert.Equal((40f, 0f, 0f), (_p[ResourceType.Gold], _p[ResourceType.Wood], _p[ResourceType.Stone]));
        Assert.Empty(_p.Spent);
        Assert.Equal(["Gold MergeCashback|40|total_40"], _p.Changes);
    }
}
