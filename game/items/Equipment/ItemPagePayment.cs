using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// What the item pages pay and are paid: a level up at the item's price, a sale at its sell value, and a pet
/// ring's reroll for crystals. An item held by a running merge is not offered, a price the wallet does not cover
/// takes nothing, and a worn item comes off the hero and goes on again around the change so the hero's stats
/// follow it.
/// </summary>
public static class ItemPagePayment
{
    public const string SellReason = "SellItem";
    public const string RerollReason = "PetStatsReroll";

    /// <summary>What selling the item pays; nothing for the kinds that cannot be sold.</summary>
    public static Cost SellPrice(Item item) => item is Chest or QuestItem or ConsumableEquipableItem ? new Cost() : item.GetSellCost();

    /// <summary>A ring's sale reason: "RingSell|" and the first stat's name (empty without stats).</summary>
    public static string RingSellReason(Item item) => "RingSell|" + (item.stats.Count > 0 ? item.stats[0].statType.ToString() : "");

    /// <summary>What a pet ring's reroll costs at its rarity.</summary>
    public static Cost RerollPrice(PetRing ring) => PetRingBalance.GetRerollCost((int)ring.rarity);

    /// <summary>One level up at the item's price; at the maximum level, locked or short, nothing changes.</summary>
    public static Payment Upgrade(ResourcesData? wallet, Item item, Action<Item>? takeOff = null, Action<Item>? putOn = null)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (item.IsMaxLevel || ItemLocks.IsLocked(item)) return Payment.Refused(PaymentRefusal.NotOffered);
        if (!item.CanUpgrade(wallet)) return Payment.Refused(PaymentRefusal.Short);
        var worn = item.isEquiped;
        if (worn) takeOff?.Invoke(item);
        item.TryUpgrade(wallet);
        if (worn) putOn?.Invoke(item);
        return Payment.Done;
    }

    /// <summary>
    /// Credits the sell value with <paramref name="reason"/> after <paramref name="handOver"/> has taken the item
    /// away (off the hero, out of the inventory); an item without a sell value, or a locked one, stays.
    /// </summary>
    public static Payment Sell(ResourcesData? wallet, Item item, string reason, Action? handOver = null)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (ItemLocks.IsLocked(item)) return Payment.Refused(PaymentRefusal.NotOffered);
        var price = SellPrice(item);
        if (price.Count == 0) return Payment.Refused(PaymentRefusal.Unpriced);
        handOver?.Invoke();
        wallet.Add(price, reason);
        return Payment.Done;
    }

    /// <summary>
    /// New stats for a ring above Common, paid first; a worn ring's old bonuses come off the hero and the new ones
    /// go on. Without the item configuration to draw from, nothing is paid.
    /// </summary>
    public static Payment Reroll(ResourcesData? wallet, PetRing ring, IRandomSource random, ItemConfig? config,
        Action<Item>? takeOff = null, Action<Item>? putOn = null)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (ring.rarity == Rarity.Common || config is null || ItemLocks.IsLocked(ring)) return Payment.Refused(PaymentRefusal.NotOffered);
        var paid = wallet.TrySub(RerollPrice(ring), RerollReason);
        if (!paid.Paid) return paid;
        var worn = ring.isEquiped;
        if (worn) takeOff?.Invoke(ring);
        ring.RerollStats(random, config);
        if (worn) putOn?.Invoke(ring);
        return paid;
    }
}
