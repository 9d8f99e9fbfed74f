using System.Globalization;
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// What the pet-ring shop takes and gives besides the rings: the shop level bought with gold (with one mercenary
/// scroll), the scroll refill and the scrolls spent on recruiting. Scrolls spent are not counted as spends.
/// </summary>
public static class PetJewelryPayment
{
    public const string UpgradeScrollReason = "PetJewelryUpgrade";
    public const string RefillReason = "JewelryRefresh";

    /// <summary>The reason of a level bought at <paramref name="level"/>: "JewelryUpgrade|" and the level before.</summary>
    public static string UpgradeReason(int level) => string.Format(CultureInfo.InvariantCulture, "JewelryUpgrade|{0}", level);

    /// <summary>Pays the next shop level from <paramref name="level"/> and credits its mercenary scroll; short, changes nothing.</summary>
    public static Payment UpgradeLevel(ResourcesData? wallet, int level)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        var paid = wallet.TrySub(PetJewelryWindow.GetCostUpgrade(level), UpgradeReason(level));
        if (paid.Paid) wallet.Add(ResourceType.PetScrollMercentary, 1, UpgradeScrollReason);
        return paid;
    }

    /// <summary>The refill: mercenary scrolls up to the shop level plus one, hero scrolls up to one; more held stays.</summary>
    public static void Refill(ResourcesData wallet, int shopLevel)
    {
        wallet.TopUp(ResourceType.PetScrollMercentary, shopLevel + 1, RefillReason);
        wallet.TopUp(ResourceType.PetScrollHero, 1, RefillReason);
    }

    /// <summary>Spends one scroll of the kind to recruit; hero recruiting waits for <see cref="PetJewelryWindow.HeroLevel"/>.</summary>
    public static Payment Recruit(ResourcesData? wallet, bool isHero, int shopLevel)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (isHero && shopLevel < PetJewelryWindow.HeroLevel) return Payment.Refused(PaymentRefusal.NotOffered);
        var type = isHero ? ResourceType.PetScrollHero : ResourceType.PetScrollMercentary;
        return wallet.TryTake(type, 1, isHero ? "BuyHero" : "BuyMercentary");
    }
}
