using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// The page of a crystal-shop equipment listing: the item's name, rarity, level, stats and class effect, and its
/// price in crystals. Its buy button hands back to the shop, which tests the crystals and asks for confirmation.
/// </summary>
public class ItemGemBuyPage : AWindow
{
    [Authored] public Image? icon, frame;
    [Authored] public Text? title, rarity, stats, abilityText, itemCost;
    [Authored] public GameObject? abilityPlain;
    [Authored] public Button? buy;

    /// <summary>The listing the page shows; its buy acts on this one, whatever was pressed since.</summary>
    public SpendCrystallsButton? listing;
    public Cost cost = new();
    private ShownOffer _shown;

    private Action? _buy;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ItemGemBuyPage>.Set(this);
        _buy = OnBuy;
        buy?.onClick.AddListener(_buy);
    }

    protected override void OnDestroy()
    {
        if (_buy is not null) buy?.onClick.RemoveListener(_buy);
        if (ReferenceEquals(Service<ItemGemBuyPage>.Get(), this)) Service<ItemGemBuyPage>.Set(null);
    }

    /// <summary>Fills the page with a listing's item, priced in <paramref name="resource"/> at <paramref name="price"/>, and opens it over the shop.</summary>
    public void OpenBuyGem(SpendCrystallsButton shown, ResourceType resource, float price)
    {
        if (shown.item is not { } item) return;
        listing = shown;
        _shown = ShownOffer.Of(shown);
        cost = new Cost(resource, price);
        if (icon is not null) icon.sprite = item.icon;
        var colour = Service<UiData>.Get()?.GetRarity(item.rarity).color ?? Color.White;
        if (frame is not null) frame.color = colour;
        if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString(ItemInfo.NameKey(item));
        if (rarity is not null)
        {
            rarity.text = LocalizeTextStyle.GetLocalizedString("rarity_" + item.rarity) + " · " +
                          LocalizeTextStyle.GetLocalizedString("items_level") + " " + item.GetLevel();
            rarity.color = colour;
        }
        if (stats is not null) stats.text = StatLines(item);
        var effect = EquipableItemPageView.AbilityDescription(item);
        abilityPlain?.SetActive(effect.Length > 0);
        if (abilityText is not null) abilityText.text = effect;
        if (itemCost is not null) itemCost.text = ShopListingRow.CrystalSprite + price.Format();
        if (!IsVisible)
            Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.ItemGemBuyPage, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });
    }

    private static string StatLines(EquipableItem item)
    {
        var lines = new List<string>();
        foreach (var stat in item.stats)
            lines.Add(LocalizeTextStyle.GetLocalizedString(StatView.NameKey(stat.statType)) + " " + stat);
        return string.Join("\n", lines);
    }

    private void OnBuy()
    {
        var shown = listing;
        var offer = _shown;
        Close();
        // Refreshed while the page was up: the page's item is no longer for sale, and the shop shows the new one.
        if (shown is null || !offer.Matches(shown)) return;
        Service<IAPShopUIManager>.Get()?.OnPurchaseItemButtonClicked(shown);
    }

    public override void Close()
    {
        base.Close();
        listing = null;
    }
}
