using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Tools.Scripts;

/// <summary>
/// Buying a tool ladder's place: a place already bought, or one without a full price, sells nothing; a price the
/// wallet does not cover takes nothing; a paid place is marked bought in the same frame, so it is paid once.
/// </summary>
public static class ToolPurchase
{
    /// <summary>"ToolBuy|" and the tool's rarity, config type and class names.</summary>
    public static string Reason(Tool tool) =>
        string.Format(CultureInfo.InvariantCulture, ToolsWindow.ReasonFormat, tool.rarity, tool.configType, tool.itemClassType);

    public static Payment Buy(ResourcesData? wallet, ToolEntry entry)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (entry.isBought.Value) return Payment.Refused(PaymentRefusal.NotOffered);
        if (!entry.HasPrice) return Payment.Refused(PaymentRefusal.Unpriced);
        var paid = wallet.TrySub(entry.cost, Reason(entry.item));
        if (paid.Paid) entry.isBought.Value = true;
        return paid;
    }
}
