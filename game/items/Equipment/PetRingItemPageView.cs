/*
 * Fills the item page for a pet ring and runs its paid reroll. SpecialOpen binds the equip button
 * and the reroll panel, and RefreshView writes the damage line. A click on reroll goes through
 * OnRerollClick, which asks for confirmation where it can, to Reroll, which pays through
 * ItemPagePayment, saves the inventory and reopens the page on the same cell.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The page of a pet ring: the pet's damage (with the next level's in green), level and upgrade, equip or unequip
/// into the ring slots, sell, and above Common a reroll of the ring's stats for crystals.
/// </summary>
public class PetRingItemPageView : ItemPageView
{
    [Authored] public GameObject? rerollPanel;
    [Authored] public Button? rerollButton;
    [Authored] public Text? rerollCost;
    [Authored] public Text? rerollCaption;
    public Text? selfDamageText;

    public override WindowType PageType => WindowType.PetsPage;

    protected override void Register() => Service<PetRingItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<PetRingItemPageView>.Get(), this)) Service<PetRingItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => item is PetRing;

    protected override void BindExtra()
    {
        if (rerollCaption is not null) captions.Add((rerollCaption, "pet_reroll"));
        rerollButton?.onClick.AddListener(OnRerollClick);
        // Both fields name the same text object, so the damage RefreshView writes to info also
        // shows through selfDamageText.
        selfDamageText = info;
    }

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        if (view.item is PetRing ring)
        {
            if (window is not null && equip is not null)
            {
                BindEquip(view, window.ringSlotViews, window.ContainerOf(ring));
                equip.GameObject.SetActive(true);
                equip.interactable = ring.isEquiped || window.IsSlotAvailable(view);
            }
            // A Common ring cannot be rerolled: the panel is hidden here, and both OnRerollClick
            // and Reroll refuse it as well.
            rerollPanel?.SetActive(ring.rarity != Rarity.Common);
            RefreshReroll(ring);
        }
        base.SpecialOpen(view);
    }

    public override void RefreshView()
    {
        // The base refresh runs first, so the damage line below is what info ends up showing.
        base.RefreshView();
        if (ShownItem is not PetRing ring) return;
        var damage = ItemInfo.L("items_pet_damage") + " " + ring.GetPetDamage(false).Format();
        // At the maximum level there is no next level to preview, so the green figure is left out.
        if (!ring.IsMaxLevel) damage += " <color=#00DD00>(" + ring.GetPetDamage(true).Format() + ")</color>";
        if (info is not null) info.text = damage;
    }

    private void RefreshReroll(PetRing ring)
    {
        var price = ItemPagePayment.RerollPrice(ring);
        if (rerollCost is not null) rerollCost.text = Wallet is { } w ? price.ToColoredCost(w, false, false).Trim() : price.ToStringCost(false).Trim();
        // A balance exactly equal to the price is enough. Without a wallet the button is disabled,
        // and the price above is written by the plain formatter.
        if (rerollButton is not null) rerollButton.interactable = Wallet is { } wallet && wallet >= price;
    }

    /// <summary>Asks to confirm with the price, then rerolls.</summary>
    public void OnRerollClick()
    {
        if (ShownItem is not PetRing ring || ring.rarity == Rarity.Common || RefusedLocked()) return;
        var price = ItemPagePayment.RerollPrice(ring);
        // With no living confirm window the reroll happens at once, without a question.
        if (Service<InfoWindow>.Get() is { IsAlive: true } confirm) confirm.Open("RerollConfirm", price.ToStringCost(false).Trim(), Reroll);
        else Reroll();
    }

    /// <summary>New stats for crystals; a worn ring's old bonuses come off the hero and the new ones go on.</summary>
    public void Reroll()
    {
        // The checks of OnRerollClick are repeated because the confirm window calls this later,
        // when the shown ring or its lock may have changed.
        if (ShownItem is not PetRing ring || Wallet is not { } wallet || ring.rarity == Rarity.Common || RefusedLocked()) return;
        var hero = Service<Player>.Get() is { IsAlive: true } p ? p : null;
        // Without a living hero both callbacks are null, as there is nobody to move bonuses off or
        // onto.
        var paid = ItemPagePayment.Reroll(wallet, ring, Engine.Current.Random, ItemConfig.Current, hero is null ? null : hero.Unequip, hero is null ? null : hero.Equip);
        if (!paid.Paid)
        {
            // Only a short balance is explained to the player; other refusals end here silently.
            // Nothing is saved after a refusal.
            if (paid.Refusal == PaymentRefusal.Short) SayText(ItemPagePayment.RerollPrice(ring).NotEnoughText(wallet));
            return;
        }
        Inventory?.Save();
        Say(null);
        // RefreshReroll is called only from SpecialOpen, so RefreshView alone would leave the
        // price and button as they were before the payment.
        if (itemView is not null) Open(itemView);
        onUpgrade();
    }

    protected override string SellReason(Item item) => ItemPagePayment.RingSellReason(item);
}
