/*
 * Fills the item page for an outfit ring. SpecialOpen writes the ring's power and ties the equip
 * button to the equipment window's ring slots before it hands over to the base page, while the
 * sell rule comes from ItemPagePayment.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.UI.Scripts;

/// <summary>The page of an outfit ring: its power, level and upgrade, equip or unequip into the ring slots, sell.</summary>
public class OutfitRingItemPageView : ItemPageView
{
    public override WindowType PageType => WindowType.RingPage;

    protected override void Register() => Service<OutfitRingItemPageView>.Set(this);

    protected override void Unregister()
    {
        // Clears the registration only while it still points at this page, so a page registered
        // later is not dropped.
        if (ReferenceEquals(Service<OutfitRingItemPageView>.Get(), this)) Service<OutfitRingItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => item is OutfitRing;

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        if (view.item is OutfitRing ring)
        {
            if (info is not null) info.text = ItemInfo.L("items_power") + " " + ring.ringPower.ToString(CultureInfo.InvariantCulture);
            if (window is not null && equip is not null)
            {
                BindEquip(view, window.ringSlotViews, window.ContainerOf(ring));
                equip.GameObject.SetActive(true);
                // A worn ring keeps the button usable even when no slot is available, so it can
                // still come off.
                equip.interactable = ring.isEquiped || window.IsSlotAvailable(view);
            }
        }
        base.SpecialOpen(view);
    }

    protected override string SellReason(Item item) => ItemPagePayment.RingSellReason(item);
}
