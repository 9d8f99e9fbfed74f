using Dornak.Features.Utils;

namespace Dornak.Features.Chests.Scripts;

/// <summary>Paying the crystals that end a chest's wait: an empty price skips nothing, a short wallet takes nothing.</summary>
public static class ChestSkipPayment
{
    public static Payment Pay(ResourcesData? wallet, Cost price)
    {
        if (price.Count == 0) return Payment.Refused(PaymentRefusal.Unpriced);
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        return wallet.TrySub(price, ChestBuildingWindow.SkipReason);
    }
}
