using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Shops;

/// <summary>The one way a shop ring is sold: paid once from the wallet, out of the stock, into the inventory, shown in the pop-up.</summary>
public static class JewelrySale
{
    /// <summary>
    /// Sells the row's ring for its price. A row without a price, or one the wallet cannot afford, says so (when it
    /// has a message line) and changes nothing.
    /// </summary>
    public static bool Sell(OutfitRingShopItemView row, string reason, Text? message, Action bought)
    {
        if (row.item is not { } ring || !row.IsAlive) return false;
        var paid = OutfitJewelryPayment.BuyRing(ResourcesData.Of(row.player), ring, reason);
        if (paid.Refusal == PaymentRefusal.Unpriced)
        {
            Log.Warning("Outfit jewelry: a ring without a price is not sold");
            return false;
        }
        if (!paid.Paid)
        {
            if (message is not null) message.text = LocalizeTextStyle.GetLocalizedString("not_enough_resources");
            return false;
        }
        row.source?.Remove(row);
        var inventory = (row.player ?? Service<Player>.Get())?.Inventory ?? Service<Inventory>.Get();
        inventory?.Add(ring);
        LootChain.ShowItem(Service<NewItem>.Get(), ring);
        bought();
        EngineObject.Destroy(row.GameObject);
        return true;
    }
}
