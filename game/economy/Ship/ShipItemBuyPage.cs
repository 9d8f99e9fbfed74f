/*
 * Registers itself as the service that ShipWindow.OpenItemPage looks up, so a row's page button
 * leads here instead of buying at once. Open fills the view from the row, and Buy later acts on
 * that row and its source, so Open must come first. ShipWindow.Buy settles the payment and the
 * saved lots; this page only removes the row and closes.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The ship market's buy page: one lot with its count, class and stats, bought for stew through the market's own
/// rule (into the consumables first, then paid), then shown in the reward pop-up.
/// </summary>
public class ShipItemBuyPage : ItemBuyPage<ConsumableEquipableItem, ConsumableShopItemView>
{
    [Authored] public Image? mid;
    [Authored] public Text? countText;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ShipItemBuyPage>.Set(this);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this page, so a page registered later stays
        // reachable.
        if (ReferenceEquals(Service<ShipItemBuyPage>.Get(), this)) Service<ShipItemBuyPage>.Set(null);
    }

    public override void Open(ConsumableShopItemView row, IRemovable<ConsumableShopItemView> list)
    {
        cost = row.cost;
        var lot = row.item!;
        if (icon is not null) icon.sprite = lot.icon;
        if (countText is not null) countText.text = lot.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Plates are generated with class None, so the class icon, frame and background are hidden
        // for them.
        var plate = lot.configType == ItemConfigType.Plate;
        if (typeIcon is not null) typeIcon.Enabled = !plate;
        if (typeFrame is not null) typeFrame.Enabled = !plate;
        classBackground?.SetActive(!plate);
        base.Open(row, list);
        if (buy is not null) buy.interactable = ShopPurchase.IsPriced(cost);
        SetStyle("count", lot.count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetStyle("class", lot.itemClassType.ToString());
        styleContext?.ApplyStyle("Default");
        entityProvider ??= GetComponent<EntityProvider>();
        if (entityProvider is { } provider && provider.Entity.IsAlive)
            provider.Entity.Replace(new OpenWindowComponent { type = WindowType.ShipItemBuyPage, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });
        else base.Open();
    }

    private void SetStyle(string name, string value)
    {
        if (styleContext is null) return;
        if (styleContext.HasVariable(name)) styleContext.SetVariable(name, value);
        else styleContext.DeclareVariable(name, value);
    }

    public override void Buy()
    {
        var row = itemView;
        if (row?.item is not { } lot || source is not ShipWindow market) return;
        // False when the stew falls short or a market redraw has dropped the lot; the row and page
        // then stay as they are.
        if (!market.Buy(lot)) return;
        market.shipItemViews.Remove(row);
        LootChain.ShowItem(newItem ?? Service<NewItem>.Get(), lot);
        // A market redraw can destroy this row while its lot stays on sale.
        if (row.IsAlive) Destroy(row.GameObject);
        Close();
    }
}
