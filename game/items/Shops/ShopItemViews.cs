/*
 * Holds the payment rules for shop purchases together with the rows and the buy page that use
 * them. Each view stores its item, price and source list when it is filled, and its Buy goes
 * through ShopPurchase.TryPay before anything else changes hands. After payment the order is the
 * same in each: mark as sold, remove the row from its source, add the item to the inventory, show
 * the pop-up, destroy the row. A refused payment returns before those steps, so the item stays in
 * stock and can be tried again.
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

/// <summary>
/// What every shop purchase shares: a price that asks for nothing is never sold (a stock item with no price is
/// a content fault, not a gift), the wallet pays once, and the item goes to the inventory in the same frame,
/// so the end-of-frame commit keeps both or neither.
/// </summary>
public static class ShopPurchase
{
    /// <summary>A price with at least one positive amount.</summary>
    public static bool IsPriced(Cost cost)
    {
        // One positive amount is enough: amounts of 0 and 5 count as priced, while a single 0, or
        // a cost with no resources at all, does not.
        foreach (var (_, amount) in cost.GetResources())
            if (amount > 0) return true;
        return false;
    }

    /// <summary>The hero's wallet covers a real price.</summary>
    public static bool CanPay(Player? hero, Cost cost) => IsPriced(cost) && ResourcesData.Of(hero) is { } wallet && wallet >= cost;

    /// <summary>Pays the price; false, with nothing taken, when it is empty or the wallet does not cover it.</summary>
    public static bool TryPay(Player? hero, Cost cost, string reason) => Pay(ResourcesData.Of(hero), cost, reason).Paid;

    /// <summary>Pays a real price from <paramref name="wallet"/> once; an empty price is a content fault and is not sold.</summary>
    public static Payment Pay(ResourcesData? wallet, Cost cost, string reason)
    {
        // Checked before the wallet, so an item without a price is refused as Unpriced even when
        // there is no wallet either.
        if (!IsPriced(cost))
        {
            Log.Warning($"Shop: '{reason}' has no price and is not sold");
            return Payment.Refused(PaymentRefusal.Unpriced);
        }
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        // Whether the wallet covers the cost is left to TrySub; callers learn the outcome from the
        // Payment's Paid.
        return wallet.TrySub(cost, reason);
    }

    /// <summary>
    /// The result can be null, which is why the Buy methods reach it through a null-conditional
    /// call.
    /// </summary>
    public static Inventory? InventoryOf(Player? hero) => LootRules.InventoryOf(hero);

    /// <summary>The reason and analytics text of an equipable: rarity, config type and class names.</summary>
    public static string Names(EquipableItem item) => item.rarity + "_" + item.configType + "_" + item.itemClassType;
}

/// <summary>The trader's row: an equipable for lucky coins.</summary>
public class EquipableShopItemView : ShopItemView<EquipableItem, EquipableShopItemView>
{
    [Authored] public StyleContext? style;
    public UiData? uiData;
    /// <summary>
    /// Guards against a second payment by the same row; Init clears it when the row gets an item.
    /// </summary>
    private bool _sold;

    public override void Init(EquipableItem shown, UiData ui, Action<EquipableShopItemView> openPage, Player hero, IRemovable<EquipableShopItemView> list)
    {
        // The base fills the row first; the click handler and price set below then replace
        // whatever it left in openItemPage and cost.
        base.Init(shown, ui, openPage, hero, list);
        _sold = false;
        uiData = ui;
        if (openItemPage is not null)
        {
            // Listeners add up, so without this a row filled twice would call openPage twice for
            // one click.
            openItemPage.onClick.RemoveAllListeners();
            openItemPage.onClick.AddListener(() => openPage(this));
        }
        // The price depends on rarity alone, and this stored cost is what Buy later charges.
        cost = Items.GetTraidersItemCost(shown.rarity);
        if (price is not null) price.text = cost.ToString();
        // No trader price (legendary and above): the row shows the item but cannot sell it.
        if (buy is not null) buy.interactable = ShopPurchase.IsPriced(cost);
        style?.ApplyStyle("Default");
    }

    public override void Buy()
    {
        // Runs ahead of the guard, so the base's Buy is called even when the row turns out to be
        // sold or empty.
        base.Buy();
        if (_sold || item is null) return;
        // The reason joins a fixed prefix with the item's rarity, config type and class. On
        // refusal only a SmithTraiderWindow source is told; with another source the method just
        // returns.
        if (!ShopPurchase.TryPay(player, cost, "ItemShopBuy|" + ShopPurchase.Names(item)))
        {
            (source as SmithTraiderWindow)?.SayNotEnough();
            return;
        }
        // Set after payment and before the hand-over, so a repeated call from here on stops at the
        // guard.
        _sold = true;
        source?.Remove(this);
        var inventory = ShopPurchase.InventoryOf(player);
        inventory?.Add(item, inventory.eItems);
        LootChain.ShowItem(Service<NewItem>.Get(), item);
        Destroy(GameObject);
    }
}

/// <summary>The ship market's row: bullets or a plate for stew.</summary>
public class ConsumableShopItemView : ShopItemView<ConsumableEquipableItem, ConsumableShopItemView>
{
    [Authored] public StyleContext? style;
    [Authored] public GameObject? availableButtonRoot;
    [Authored] public GameObject? disabledButtonRoot;
    [Authored] public Text? countTMP;
    [Authored] public Image? classBackground;
    [Authored] public Image? classImage;
    [Authored] public ConsumableGenerationConfig? config;
    private bool _sold;
    /// <summary>
    /// The stat lines created by the last Init, kept so that the next one can destroy them.
    /// </summary>
    private readonly List<StatView> _rows = new();

    /// <summary>
    /// Exposes the row's own list, not a copy, so its content changes with the next Init.
    /// </summary>
    public IReadOnlyList<StatView> Rows => _rows;

    public override void Init(ConsumableEquipableItem shown, UiData ui, Action<ConsumableShopItemView> openPage, Player hero, IRemovable<ConsumableShopItemView> list)
    {
        // Player, item, source, count and cost are assigned directly because this override does
        // not call the base Init.
        player = hero;
        item = shown;
        source = list;
        _sold = false;
        count = shown.count;
        // A missing config gives 0 stew, which IsPriced rejects; the row still shows its item, but
        // the button is off and CanPay is false.
        var stew = config is null ? 0 : config.PriceOf(shown.rarity);
        cost = new Cost(ResourceType.Stew, stew);
        var colour = ui.GetRarity(shown.rarity).color;
        if (background is not null) background.color = colour;
        if (classBackground is not null) classBackground.color = colour;
        // A plate shows no class picture or class background; other config types show both.
        var classed = shown.configType != ItemConfigType.Plate;
        if (classImage is not null) classImage.Enabled = classed;
        if (classBackground is not null) classBackground.Enabled = classed;
        if (openItemPage is not null)
        {
            openItemPage.onClick.RemoveAllListeners();
            openItemPage.onClick.AddListener(() => openPage(this));
        }
        // Lines already destroyed elsewhere are skipped, and the list is then emptied so that it
        // holds only lines of the new item.
        foreach (var r in _rows) if (r.IsAlive) Destroy(r.GameObject);
        _rows.Clear();
        if (statViewTemplate is not null && hero.playerStats is not null)
            foreach (var mod in shown.stats)
            {
                // The pattern also fails on null, so a stat unknown to the hero is passed over
                // just like one that is not shown.
                if (hero.playerStats[mod.statType] is not { showed: true }) continue;
                // Without a statRoot the line is placed directly under this row.
                var row = Instantiate(statViewTemplate, statRoot?.Transform ?? Transform);
                row.GameObject.SetActive(true);
                row.Init(mod, hero.playerStats.statsData);
                _rows.Add(row);
            }
        if (buy is not null)
        {
            // Cleared before adding, so a refilled row keeps a single Buy handler.
            buy.onClick.RemoveAllListeners();
            buy.onClick.AddListener(Buy);
            buy.interactable = ShopPurchase.IsPriced(cost);
        }
        if (price is not null) price.text = cost.ToString();
        if (countTMP is not null) countTMP.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (icon is not null) icon.sprite = shown.icon;
        // The button depends on having a price, the two roots on the wallet. For a price of 10 and
        // a wallet of 4 the button stays interactable while the disabled root is shown. The wallet
        // is read at this moment only, so a later change shows after the next Init.
        var affordable = ShopPurchase.CanPay(hero, cost);
        // Each root is switched only when its state differs from the wanted one; the two are left
        // opposite to each other.
        if (availableButtonRoot is not null && availableButtonRoot.ActiveSelf != affordable) availableButtonRoot.SetActive(affordable);
        if (disabledButtonRoot is not null && disabledButtonRoot.ActiveSelf == affordable) disabledButtonRoot.SetActive(!affordable);
        style?.ApplyStyle("Default");
    }

    public override void Buy()
    {
        if (_sold || item is null) return;
        // The payment reason names the item's first stat; an item without stats leaves nothing
        // after the bar.
        var first = item.stats.Count > 0 ? item.stats[0].statType.ToString() : "";
        // A refusal ends here without a message, and the row stays in the list.
        if (!ShopPurchase.TryPay(player, cost, "ShipShopBuy|" + first)) return;
        _sold = true;
        source?.Remove(this);
        var inventory = ShopPurchase.InventoryOf(player);
        // Consumables go to their own inventory list, unlike the equipables, which use eItems.
        inventory?.Add(item, inventory.eConsumableItems);
        LootChain.ShowItem(Service<NewItem>.Get(), item);
        Destroy(GameObject);
    }
}

/// <summary>The trader's buy page: the item's details, its effect and the buy button.</summary>
public class EquipableItemBuyPage : ItemBuyPage<EquipableItem, EquipableShopItemView>
{
    /// <summary>The item's name.</summary>
    [Authored] public Text? title;
    /// <summary>The text of the item's attack effect.</summary>
    [Authored] public Text? abilityText;
    /// <summary>
    /// Belongs to the current opening of the page: Open clears it, a paid Buy sets it.
    /// </summary>
    private bool _sold;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<EquipableItemBuyPage>.Set(this);
    }

    protected override void OnDestroy()
    {
        // The check keeps a page that is being destroyed from clearing the registration of another
        // one.
        if (ReferenceEquals(Service<EquipableItemBuyPage>.Get(), this)) Service<EquipableItemBuyPage>.Set(null);
    }

    public override void Open(EquipableShopItemView row, IRemovable<EquipableShopItemView> list)
    {
        // The row must hold an item, since its rarity is read before any check. The price is
        // stored ahead of the base call, so the base already works with it.
        cost = Items.GetTraidersItemCost(row.item!.rarity);
        base.Open(row, list);
        _sold = false;
        var item = row.item!;
        if (icon is not null) icon.sprite = item.icon;
        if (title is not null) title.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(ItemInfo.NameKey(item));
        if (rarity is not null) rarity.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString("rarity_" + item.rarity);
        classBackground?.SetActive(item.itemClassType != ItemClassType.None);
        // The page's own player comes first and the registered one is the fallback; with no wallet
        // the cost text is left as it was.
        var wallet = ResourcesData.Of(player ?? Service<Player>.Get());
        if (itemCost is not null && wallet is not null) itemCost.text = cost.ToColoredCost(wallet, true, false);
        if (buy is not null) buy.interactable = ShopPurchase.IsPriced(cost);
        // An item without a modifier only hides the ability block; its text and style variables
        // are not touched.
        if (item.modifier is { } effect)
        {
            abilityPlain?.SetActive(true);
            if (abilityText is not null) abilityText.text = effect.ToString() ?? "";
            if (styleContext is not null)
            {
                // Set and declare are separate calls, so each name is looked up first; the
                // effect's own parameters below are handled the same way.
                if (styleContext.HasVariable("modifier")) styleContext.SetVariable("modifier", effect.ToString() ?? "");
                else styleContext.DeclareVariable("modifier", effect.ToString() ?? "");
                foreach (var (k, v) in effect.GetParameterMap())
                    if (styleContext.HasVariable(k)) styleContext.SetVariable(k, v);
                    else styleContext.DeclareVariable(k, v);
                // Applied after the variables are in place, so the style is drawn with this item's
                // values.
                styleContext.ApplyStyle("Default");
            }
        }
        else abilityPlain?.SetActive(false);
        // Looked up on the first opening and kept for later ones.
        entityProvider ??= GetComponent<EntityProvider>();
        // A live entity gets the opening as a component, additive to other windows; otherwise the
        // window is opened directly.
        if (entityProvider is { } provider && provider.Entity.IsAlive)
            provider.Entity.Replace(new OpenWindowComponent { type = WindowType.ItemBuyPage, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });
        else base.Open();
    }

    public override void Buy()
    {
        var row = itemView;
        // Null when no row was opened or the row has no item; the guard below covers both, which
        // is why row is used without a check after it.
        var item = row?.item;
        if (_sold || item is null) return;
        if (!ShopPurchase.TryPay(player ?? Service<Player>.Get(), cost, "ItemBuy|" + ShopPurchase.Names(item)))
        {
            (source as SmithTraiderWindow)?.SayNotEnough();
            return;
        }
        _sold = true;
        source?.Remove(row!);
        var inventory = ShopPurchase.InventoryOf(player ?? Service<Player>.Get());
        inventory?.Add(item, inventory.eItems);
        LootChain.ShowItem(newItem ?? Service<NewItem>.Get(), item);
        // The row may already be gone after its removal from the source, so it is destroyed only
        // while alive.
        if (row!.IsAlive) Destroy(row.GameObject);
        Close();
        // Sent last, so only completed purchases are reported; it uses the local item, not the
        // closed page.
        VardelosAnalytics.Report("PlayerBehaviour", new Dictionary<string, object?> { ["SpendLucky"] = item.rarity + "_" + item.itemClassType + "_" + item.itemType });
    }
}
