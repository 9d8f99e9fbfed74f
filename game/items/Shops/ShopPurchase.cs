using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// What every shop purchase shares: a price that asks for nothing is never sold (a stock item with no price is
/// a content fault, not a gift), the wallet pays once, and the item goes to the inventory in the same frame,
/// so the end-of-frame commit keeps both or neither.
/// </summary>
public static class ShopPurchase
{
    /// <summary>A price with at least one positive amount.</summary>
    public static bool IsPriced(Cost cost)
    {
        foreach (var (_, amount) in cost.GetResources())
            if (amount > 0) return true;
        return false;
    }

    /// <summary>The hero's wallet covers a real price.</summary>
    public static bool CanPay(Player? hero, Cost cost) => IsPriced(cost) && ResourcesData.Of(hero) is { } wallet && wallet >= cost;

    /// <summary>Pays the price; false, with nothing taken, when it is empty or the wallet does not cover it.</summary>
    public static bool TryPay(Player? hero, Cost cost, string reason) => Pay(ResourcesData.Of(hero), cost, reason).Paid;

    /// <summary>Pays a real price from <paramref name="wallet"/> once; an empty price is a content fault and is not sold.</summary>
    public static Payment Pay(ResourcesData? wallet, Cost cost, string reason)
    {
        if (!IsPriced(cost))
        {
            Log.Warning($"Shop: '{reason}' has no price and is not sold");
            return Payment.Refused(PaymentRefusal.Unpriced);
        }
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        return wallet.TrySub(cost, reason);
    }

    public static Inventory? InventoryOf(Player? hero) => LootRules.InventoryOf(hero);

    /// <summary>The reason and analytics text of an equipable: rarity, config type and class names.</summary>
    public static string Names(EquipableItem item) => item.rarity + "_" + item.configType + "_" + item.itemClassType;
}
