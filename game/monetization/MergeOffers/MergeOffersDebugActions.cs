/*
 * Registers the merge-offer actions of the debug console in Start. WearPair puts a suitable pair
 * into the inventory, MakeOffers asks EquipOfferManager to update and save its offers, and the
 * other actions open, end or log what the manager's list holds, or compare the two readings of a
 * chosen weight.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.MergeOffers;

/// <summary>Debug console group "Merge offers": a pair to be offered the third of, the offer step now, the offers' end, the window.</summary>
public sealed class MergeOffersDebugActions : Behaviour
{
    public const string Group = "Merge offers";

    /// <summary>
    /// Assigned in Start before the action that reads it is added.
    /// </summary>
    private DebugNumber _weight = null!;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Wear a pair of rare fire swords", WearPair, Group);
        console.AddAction("Make merge offers now", MakeOffers, Group);
        console.AddAction("End the merge offers", EndOffers, Group);
        console.AddAction("Open the first merge offer", OpenFirst, Group);
        console.AddAction("Log merge offers", LogOffers, Group);
        // The starting 18 is 2 × 3^2, a pair of rare pieces: its digits 0000200 read as the offer
        // [2, 3], rare to epic. The range goes past 2187, from where a weight makes no offer.
        _weight = console.AddNumber("Merge-offer weight", 18, 0, 3000, 1);
        console.AddAction("Log both readings of that weight", () => EquipOfferManager.TestOffer((int)_weight.Value), Group);
    }

    /// <summary>A rare fire sword worn and a second one beside it: the weight of an offer for the third.</summary>
    public static void WearPair()
    {
        if (Service<Inventory>.Get() is not { } inventory) return;
        // Takes off the worn weapon so that the new sword can be the worn one; ToList copies the
        // matches first, so the loop doesn't depend on what Unequip does to the list.
        foreach (var worn in inventory.eItems.Where(i => i.isEquiped && i.itemType == ItemType.Weapon).ToList()) inventory.Unequip(worn);
        EquipableItem Sword() => new() { itemType = ItemType.Weapon, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, rarity = Rarity.Rare, level = 1 };
        var first = Sword();
        inventory.Add(first, inventory.eItems);
        // Add may have put the sword on already, hence the check.
        if (!first.isEquiped) inventory.Equip(first, true);
        inventory.Add(Sword(), inventory.eItems);
        inventory.Save();
    }

    public static void MakeOffers()
    {
        if (EquipOfferManager.Current is not { IsLoaded: true } manager)
        {
            Log.Info("Merge offers: none are made in this player's cohort");
            return;
        }
        manager.UpdateOffers();
        manager.Save();
    }

    public static void EndOffers()
    {
        if (EquipOfferManager.Current is not { } manager) return;
        // Goes through a copy, so the loop holds even if ending an offer changes the list.
        foreach (var offer in manager.offers.Where(o => o.itemOfferState == ItemOfferState.Active).ToList()) manager.OffActiveOffer(offer);
    }

    public static void OpenFirst()
    {
        if (EquipOfferManager.Current?.offers.FirstOrDefault(o => o.itemOfferState == ItemOfferState.Active) is not { } offer
            || Service<ItemOfferWindow>.Get() is not { } window) return;
        window.InitView(offer);
        if (!window.isShowed) window.Open();
    }

    public static void LogOffers()
    {
        if (EquipOfferManager.Current is not { } manager) return;
        foreach (var o in manager.offers) Log.Info("Merge offer " + o.ToJson());
    }
}
