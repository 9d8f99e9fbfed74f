using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// What a merge costs and gives back: the merge price (a merge without one is free), the crystals that skip the
/// wait, and the inputs' sell value paid back when the merge is collected.
/// </summary>
public static class MergePayment
{
    public const string MergeReason = "Merge";
    public const string SkipReason = "Merge Skip";
    public const string CashbackReason = "MergeCashback";

    /// <summary>Pays the merge price once; an empty price is free and paid at once, a short wallet changes nothing.</summary>
    public static Payment PayMerge(ResourcesData? wallet, Cost price)
    {
        if (price.Count == 0) return Payment.Done;
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        return wallet.TrySub(price, MergeReason);
    }

    /// <summary>Pays the crystals that end the wait; a short wallet changes nothing.</summary>
    public static Payment PaySkip(ResourcesData? wallet, Cost price) =>
        wallet is null ? Payment.Refused(PaymentRefusal.NoWallet) : wallet.TrySub(price, SkipReason);

    /// <summary>Credits the amounts above zero; returns what was credited (nothing without a wallet is still what the pop-up shows).</summary>
    public static Cost PayCashback(ResourcesData? wallet, Cost cashback)
    {
        var paid = new Cost(cashback.GetResources().Where(r => r.Value > 0));
        if (paid.Count > 0) wallet?.Add(paid, CashbackReason);
        return paid;
    }
}
