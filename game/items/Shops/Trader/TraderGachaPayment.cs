using Dornak.Features.Utils;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The trader's gacha in money: a play pays its gold price once (an equal amount is enough; a play without a
/// price is not sold), and collecting a play credits its lucky coins.
/// </summary>
public static class TraderGachaPayment
{
    public static Payment PayPlay(ResourcesData? wallet, Cost price)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (!ShopPurchase.IsPriced(price)) return Payment.Refused(PaymentRefusal.Unpriced);
        return wallet.TrySub(price, SmithTraiderWindow.GachaReason);
    }

    public static void CreditCoins(ResourcesData? wallet, int coins) =>
        wallet?.Add(ResourceType.LuckyCoin, coins, SmithTraiderWindow.RewardReason);
}
