using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>One listing row of the crystal shop: icon, amount or level, stock, discount, price and the sold panel.</summary>
public sealed class ShopListingRow : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Text? title, count, discountText, price;
    [Authored] public RectTransform? discountPanel, soldPanel;
    [Authored] public Button? button;

    public const string CrystalSprite = "<sprite=\"Crystal\" index=0>";

    public SpendCrystallsButton? Lot { get; private set; }
    public BuyPetButton? Pet { get; private set; }
    private TapGuard? _guard;
    private Action? _pressed;
    private PetRingShopItemView? _ringView;

    /// <summary>Ties the row to its listing; a press holds the row for a moment, then goes to the listing.</summary>
    public void Bind(SpendCrystallsButton? lot, BuyPetButton? pet)
    {
        Lot = lot;
        Pet = pet;
        _guard = new TapGuard(button);
        _pressed ??= Pressed;
        button?.onClick.RemoveListener(_pressed);
        button?.onClick.AddListener(_pressed);
    }

    /// <summary>The row's press, as a tap makes it.</summary>
    public void Pressed()
    {
        if (_guard is { Open: false }) return;
        _guard?.Hold();
        if (Lot is not null) Lot.Press();
        else if (Pet is { SoldOut: false, item: { } ring } pet)
        {
            // The ring shop's buy page shows a ring through its row view; this row lends it one.
            _ringView ??= GameObject.AddComponent<PetRingShopItemView>();
            _ringView.item = ring;
            if (Service<IAPShopUIManager>.Get() is { IsAlive: true } shop) shop.OpenRingPage(pet, _ringView);
            else pet.OpenItemPage(_ringView);
        }
    }

    /// <summary>A discount as its panel shows it: "-30%" (whole percent, rounded down).</summary>
    public static string DiscountLabel(float discount) =>
        "-" + ((int)MathF.Floor(discount * 100f + 1e-4f)).ToString(CultureInfo.InvariantCulture) + "%";

    public void Show(SpendCrystallsButton lot, ResourcesData? wallet)
    {
        if (icon is not null) icon.sprite = lot.isEquip ? lot.item?.icon ?? "" : wallet?.GetIcon(lot.rewardRes) ?? "";
        if (title is not null)
            title.text = lot.isEquip
                ? "Lv " + (lot.item?.level ?? 0).ToString(CultureInfo.InvariantCulture)
                : "x" + MathF.Round(lot.amount, MidpointRounding.ToEven).Format();
        var priceText = lot.isAdButton ? LocalizeTextStyle.GetLocalizedString("shop_watch")
            : lot.isFree ? LocalizeTextStyle.GetLocalizedString("shop_free")
            : CrystalSprite + lot.CurrentCost.Format();
        Draw(lot.maxCount > 1 ? lot.count.Value : -1, lot.discount.Value, lot.DiscountText, priceText, lot.SoldOut);
    }

    public void Show(BuyPetButton pet)
    {
        if (icon is not null) icon.sprite = pet.item?.icon ?? "";
        if (title is not null) title.text = new string('*', pet.Stars);
        Draw(pet.MaxCount > 1 ? pet.Count.Value : -1, pet.Discount.Value, pet.DiscountText, CrystalSprite + pet.currentCost.Format(), pet.SoldOut);
    }

    private void Draw(int stock, float discount, string discountLabel, string priceText, bool sold)
    {
        if (count is not null) count.text = stock >= 0 ? Math.Max(0, stock).ToString(CultureInfo.InvariantCulture) : "";
        discountPanel?.GameObject.SetActive(discount > 0f && !sold);
        if (discountText is not null) discountText.text = discountLabel;
        if (price is not null) price.text = priceText;
        soldPanel?.GameObject.SetActive(sold);
        if (button is not null) button.interactable = !sold;
    }
}
