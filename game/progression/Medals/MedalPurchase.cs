using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Medals;

/// <summary>
/// Buying a random medal of a tier: the tier's ingot price, which grows with the tier's purchase counter, pays for
/// one level of one medal of the tier drawn at random. Only medals below their top level are drawn, so a
/// purchase always raises something; a tier whose medals are all at the top is no longer sold.
/// </summary>
public static class MedalPurchase
{
    public const string ReasonFormat = "MedalsShop|{0}_{1}|{2}";

    /// <summary>The reason of a purchase that raised <paramref name="medal"/> to <paramref name="level"/>: "MedalsShop|Bronze_Attack|3".</summary>
    public static string Reason(MedalType tier, Medal medal, int level) =>
        string.Format(CultureInfo.InvariantCulture, ReasonFormat, tier, medal.StatType, level);

    /// <summary>The price of the next purchase of the tier.</summary>
    public static Cost Price(MedalType tier, SavableInt counter) => Utils.Balance.Medals.GetCost(tier, counter.Value);

    /// <summary>
    /// Pays the tier's price, counts the purchase and raises a medal drawn among those that can still rise.
    /// Refused, with nothing changed: no wallet, a price the wallet does not cover, or every medal at its top.
    /// </summary>
    public static Payment Buy(ResourcesData? wallet, IReadOnlyList<Medal> medals, MedalType tier, SavableInt counter, IRandomSource random, out Medal? raised)
    {
        raised = null;
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        var price = Price(tier, counter);
        if (!(wallet >= price)) return Payment.Refused(PaymentRefusal.Short);
        var medal = Draw(medals, random);
        if (medal is null) return Payment.Refused(PaymentRefusal.NotOffered);
        var paid = wallet.TrySub(price, Reason(tier, medal, medal.Level + 1));
        if (!paid.Paid) return paid;
        counter.Value = counter.Value + 1;
        medal.AddLevel();
        raised = medal;
        return paid;
    }

    /// <summary>The debug console's simulation of a purchase: counted and raised as bought, nothing paid.</summary>
    public static Medal? FreeBuy(IReadOnlyList<Medal> medals, SavableInt counter, IRandomSource random)
    {
        var medal = Draw(medals, random);
        if (medal is null) return null;
        counter.Value = counter.Value + 1;
        medal.AddLevel();
        return medal;
    }

    /// <summary>One of the medals below their top level, each as likely; none when all are at the top.</summary>
    public static Medal? Draw(IReadOnlyList<Medal> medals, IRandomSource random)
    {
        var open = 0;
        foreach (var m in medals)
            if (m.CanUpgrade()) open++;
        if (open == 0) return null;
        var pick = random.Range(0, open);
        foreach (var m in medals)
        {
            if (!m.CanUpgrade()) continue;
            if (pick-- == 0) return m;
        }
        return null;
    }

    /// <summary>Whether every medal of the list is at its top level.</summary>
    public static bool AllAtTop(IReadOnlyList<Medal> medals)
    {
        foreach (var m in medals)
            if (m.CanUpgrade()) return false;
        return true;
    }
}
