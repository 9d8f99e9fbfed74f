/*
 * Page for bullets and plates, registered as a service. Opening it writes the count line and binds
 * the equip button to the equipment window's consumable slots. A language change while the page is
 * visible rewrites only that line.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.UI.Scripts;

/// <summary>The page of bullets or a plate: the count and the class, equip or unequip into the consumable slots.</summary>
public class ConsumableItemPageView : ItemPageView
{
    public override WindowType PageType => WindowType.ConsumableItemPage;

    protected override int StatRows => 3;

    protected override void Register() => Service<ConsumableItemPageView>.Set(this);

    /// <summary>
    /// Clears the registration only if it is still this page, so a page registered later is kept.
    /// </summary>
    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ConsumableItemPageView>.Get(), this)) Service<ConsumableItemPageView>.Set(null);
    }

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        if (view.item is ConsumableEquipableItem item)
        {
            // Fifty bullets give the count label, 50 and the class name; a plate's line ends after
            // the number. SpecialOpenTexts builds the same text, so change both together.
            if (info is not null)
                info.text = ItemInfo.L("item_count") + " " + item.count.ToString(CultureInfo.InvariantCulture)
                    + (item.configType == ItemConfigType.Plate ? "" : "   " + ItemInfo.L("class_" + item.itemClassType));
            if (window is not null)
            {
                BindEquip(view, window.consumableSlotViews, window.ContainerOf(item));
                var inventory = Inventory;
                // A worn item can be taken off whatever the other checks say. Otherwise a missing
                // inventory disables the button, while an occupied slot still counts as available
                // if it is unlocked.
                if (equip is not null)
                {
                    equip.GameObject.SetActive(true);
                    // Bullets fit only the class of the worn weapons, a plate only over worn armour.
                    equip.interactable = item.isEquiped || (inventory is not null && item.CanEquipConsumable(inventory.eItems) && window.IsSlotAvailable(view));
                }
            }
        }
        base.SpecialOpen(view);
    }

    protected override void Relabel()
    {
        base.Relabel();
        if (IsVisible && itemView is not null) SpecialOpenTexts();
    }

    /// <summary>
    /// Leaves the equip binding alone, since a language change affects only the text.
    /// </summary>
    private void SpecialOpenTexts()
    {
        if (info is not null && ShownItem is ConsumableEquipableItem item)
            info.text = ItemInfo.L("item_count") + " " + item.count.ToString(CultureInfo.InvariantCulture)
                + (item.configType == ItemConfigType.Plate ? "" : "   " + ItemInfo.L("class_" + item.itemClassType));
    }
}
