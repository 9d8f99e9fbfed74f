using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Shops;

/// <summary>
/// What the outfit jewelry takes: the next shop level and the rings of its stock, both in gold. A ring without a
/// price is not sold; a price the wallet does not cover takes nothing.
/// </summary>
public static class OutfitJewelryPayment
{
    /// <summary>The reason of a level bought at <paramref name="level"/>: "JewelryUpgrade|" and the level before.</summary>
    public static string UpgradeReason(int level) => string.Format(CultureInfo.InvariantCulture, "JewelryUpgrade|{0}", level);

    public static Payment UpgradeLevel(ResourcesData? wallet, Cost price, int level) =>
        wallet is null ? Payment.Refused(PaymentRefusal.NoWallet) : wallet.TrySub(price, UpgradeReason(level));

    /// <summary>Pays the ring's gold price with <paramref name="reason"/>.</summary>
    public static Payment BuyRing(ResourcesData? wallet, OutfitRing ring, string reason)
    {
        if (!OutfitJewelryWindow.HasPrice(ring)) return Payment.Refused(PaymentRefusal.Unpriced);
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        return wallet.TrySub(new Cost(ResourceType.Gold, ring.ringCost), reason);
    }
}
