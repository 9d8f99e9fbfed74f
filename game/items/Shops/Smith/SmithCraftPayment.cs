using Dornak.Features.Savables;
using Dornak.Features.Utils;

namespace Dornak.Features.Shops;

/// <summary>
/// Paying one smith craft: the price is paid once with the reason "SmithCraft" and the craft chain counted in the
/// same frame (the next price grows from it); a price the wallet does not cover changes neither.
/// </summary>
public static class SmithCraftPayment
{
    public static Payment Pay(ResourcesData? wallet, Cost price, SavableInt tries)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        var paid = wallet.TrySub(price, SmithWindow.Reason);
        if (paid.Paid) tries.Value = tries.Value + 1;
        return paid;
    }
}
