using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// Buying a stocked pet ring for its gold price, from its row or from its buy page: a row without a real price
/// sells nothing, a price the wallet does not cover takes nothing, and the price is paid once with the ring's
/// stats in the reason.
/// </summary>
public static class PetRingPurchase
{
    /// <summary>The row's reason: "RingShopBuy|" and the first stat's name (empty without stats).</summary>
    public static string RowReason(PetRing ring) => "RingShopBuy|" + (ring.stats.Count > 0 ? ring.stats[0].statType.ToString() : "");

    /// <summary>The buy page's reason: "RingBuy|" and every stat's name, joined with "_".</summary>
    public static string PageReason(PetRing ring) => "RingBuy|" + string.Join("_", ring.stats.Select(s => s.statType.ToString()));

    /// <summary>Pays <paramref name="price"/> with <paramref name="reason"/>, or refuses and changes nothing.</summary>
    public static Payment Pay(ResourcesData? wallet, Cost price, string reason)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (!PetRingLook.HasPrice(price)) return Payment.Refused(PaymentRefusal.Unpriced);
        return wallet.TrySub(price, reason);
    }
}
