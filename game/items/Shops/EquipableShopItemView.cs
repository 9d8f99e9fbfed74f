/*
 * Sells one equipable straight from the trader's list. Init sets the price from the item's rarity
 * and wires the click that opens the buy page; Buy pays through ShopPurchase, then removes the row
 * from its source, stores the item, shows it and destroys the row.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>The trader's row: an equipable for lucky coins.</summary>
public class EquipableShopItemView : ShopItemView<EquipableItem, EquipableShopItemView>
{
    [Authored] public StyleContext? style;
    public UiData? uiData;
    private bool _sold;

    public override void Init(EquipableItem shown, UiData ui, Action<EquipableShopItemView> openPage, Player hero, IRemovable<EquipableShopItemView> list)
    {
        base.Init(shown, ui, openPage, hero, list);
        _sold = false;
        uiData = ui;
        if (openItemPage is not null)
        {
            openItemPage.onClick.RemoveAllListeners();
            // Earlier listeners are cleared first, so a repeated Init does not open the page twice
            // per click.
            openItemPage.onClick.AddListener(() => openPage(this));
        }
        // Comes after base.Init, so this trader price is the one left in cost for Buy.
        cost = Items.GetTraidersItemCost(shown.rarity);
        if (price is not null) price.text = cost.ToString();
        // No trader price (legendary and above): the row shows the item but cannot sell it.
        if (buy is not null) buy.interactable = ShopPurchase.IsPriced(cost);
        style?.ApplyStyle("Default");
    }

    public override void Buy()
    {
        base.Buy();
        if (_sold || item is null) return;
        // A refusal leaves the row unsold and is announced only if the source is a
        // SmithTraiderWindow.
        if (!ShopPurchase.TryPay(player, cost, "ItemShopBuy|" + ShopPurchase.Names(item)))
        {
            (source as SmithTraiderWindow)?.SayNotEnough();
            return;
        }
        _sold = true;
        source?.Remove(this);
        var inventory = ShopPurchase.InventoryOf(player);
        inventory?.Add(item, inventory.eItems);
        LootChain.ShowItem(Service<NewItem>.Get(), item);
        Destroy(GameObject);
    }
}
