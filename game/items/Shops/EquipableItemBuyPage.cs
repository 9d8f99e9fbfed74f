/*
 * Presents one of the trader's items in detail and sells it from there. The page registers itself
 * as a service in OnCreate; Open takes a shop row, works out the price from the item's rarity,
 * fills the texts and effect variables and then opens the window. Buy pays that stored price,
 * takes the row out of its source list, hands the item to the inventory and the pop-up, destroys
 * the row and closes the page.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>The trader's buy page: the item's details, its effect and the buy button.</summary>
public class EquipableItemBuyPage : ItemBuyPage<EquipableItem, EquipableShopItemView>
{
    /// <summary>The item's name.</summary>
    [Authored] public Text? title;
    /// <summary>The text of the item's attack effect.</summary>
    [Authored] public Text? abilityText;
    private bool _sold;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<EquipableItemBuyPage>.Set(this);
    }

    protected override void OnDestroy()
    {
        // Unregisters only itself: if another page has taken the service slot since, that one
        // stays registered.
        if (ReferenceEquals(Service<EquipableItemBuyPage>.Get(), this)) Service<EquipableItemBuyPage>.Set(null);
    }

    public override void Open(EquipableShopItemView row, IRemovable<EquipableShopItemView> list)
    {
        // Set before the base call, so whatever the base does with cost already sees this item's
        // price.
        cost = Items.GetTraidersItemCost(row.item!.rarity);
        base.Open(row, list);
        // The page can be opened again for another row, so the mark of the last sale is cleared.
        _sold = false;
        var item = row.item!;
        if (icon is not null) icon.sprite = item.icon;
        if (title is not null) title.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(ItemInfo.NameKey(item));
        if (rarity is not null) rarity.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString("rarity_" + item.rarity);
        classBackground?.SetActive(item.itemClassType != ItemClassType.None);
        var wallet = ResourcesData.Of(player ?? Service<Player>.Get());
        if (itemCost is not null && wallet is not null) itemCost.text = cost.ToColoredCost(wallet, true, false);
        if (buy is not null) buy.interactable = ShopPurchase.IsPriced(cost);
        if (item.modifier is { } effect)
        {
            abilityPlain?.SetActive(true);
            if (abilityText is not null) abilityText.text = effect.ToString() ?? "";
            if (styleContext is not null)
            {
                // A style variable is declared the first time and only set afterwards, as the page
                // may show several items in turn.
                if (styleContext.HasVariable("modifier")) styleContext.SetVariable("modifier", effect.ToString() ?? "");
                else styleContext.DeclareVariable("modifier", effect.ToString() ?? "");
                foreach (var (k, v) in effect.GetParameterMap())
                    if (styleContext.HasVariable(k)) styleContext.SetVariable(k, v);
                    else styleContext.DeclareVariable(k, v);
                styleContext.ApplyStyle("Default");
            }
        }
        else abilityPlain?.SetActive(false);
        entityProvider ??= GetComponent<EntityProvider>();
        // With a live entity the opening is requested through a component on it; base.Open() is
        // called directly only when there is none.
        if (entityProvider is { } provider && provider.Entity.IsAlive)
            provider.Entity.Replace(new OpenWindowComponent { type = WindowType.ItemBuyPage, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });
        else base.Open();
    }

    public override void Buy()
    {
        var row = itemView;
        // Row and item are held in locals, so the steps after payment can still use them once the
        // row is removed and the page closed.
        var item = row?.item;
        if (_sold || item is null) return;
        if (!ShopPurchase.TryPay(player ?? Service<Player>.Get(), cost, "ItemBuy|" + ShopPurchase.Names(item)))
        {
            (source as SmithTraiderWindow)?.SayNotEnough();
            return;
        }
        // Reached only after a successful payment, so a refused purchase can be tried again.
        _sold = true;
        source?.Remove(row!);
        var inventory = ShopPurchase.InventoryOf(player ?? Service<Player>.Get());
        inventory?.Add(item, inventory.eItems);
        LootChain.ShowItem(newItem ?? Service<NewItem>.Get(), item);
        if (row!.IsAlive) Destroy(row.GameObject);
        Close();
        VardelosAnalytics.Report("PlayerBehaviour", new Dictionary<string, object?> { ["SpendLucky"] = item.rarity + "_" + item.itemClassType + "_" + item.itemType });
    }
}
