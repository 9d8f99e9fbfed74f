/*
 * Shows one consumable in a shop list and sells it for stew. Init fills the row from the item and
 * prepares the price, stat lines and button; Buy then works from the player, item, source and cost
 * that Init stored, so Init has to run first. A sale keeps a fixed order: payment through
 * ShopPurchase, removal from the source list, the item into the inventory's consumables, the
 * pop-up, and last the row's own destruction.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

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
    /// <summary>
    /// Set once a payment succeeds and cleared by Init, so a further click on a sold row cannot pay
    /// again.
    /// </summary>
    private bool _sold;
    private readonly List<StatView> _rows = new();

    public IReadOnlyList<StatView> Rows => _rows;

    public override void Init(ConsumableEquipableItem shown, UiData ui, Action<ConsumableShopItemView> openPage, Player hero, IRemovable<ConsumableShopItemView> list)
    {
        // The base Init is not called here, so the fields Buy depends on are filled by hand.
        player = hero;
        item = shown;
        source = list;
        _sold = false;
        count = shown.count;
        // Without a config the price is 0: IsPriced is then false, the buy button is not
        // interactable and the disabled root is shown.
        var stew = config is null ? 0 : config.PriceOf(shown.rarity);
        cost = new Cost(ResourceType.Stew, stew);
        var colour = ui.GetRarity(shown.rarity).color;
        if (background is not null) background.color = colour;
        if (classBackground is not null) classBackground.color = colour;
        var classed = shown.configType != ItemConfigType.Plate;
        if (classImage is not null) classImage.Enabled = classed;
        if (classBackground is not null) classBackground.Enabled = classed;
        if (openItemPage is not null)
        {
            openItemPage.onClick.RemoveAllListeners();
            openItemPage.onClick.AddListener(() => openPage(this));
        }
        // Init may run again on the same row, so the stat lines of the earlier item go first.
        foreach (var r in _rows) if (r.IsAlive) Destroy(r.GameObject);
        _rows.Clear();
        if (statViewTemplate is not null && hero.playerStats is not null)
            foreach (var mod in shown.stats)
            {
                // A stat whose lookup gives null, or one not marked showed, gets no line.
                if (hero.playerStats[mod.statType] is not { showed: true }) continue;
                var row = Instantiate(statViewTemplate, statRoot?.Transform ?? Transform);
                row.GameObject.SetActive(true);
                row.Init(mod, hero.playerStats.statsData);
                _rows.Add(row);
            }
        if (buy is not null)
        {
            buy.onClick.RemoveAllListeners();
            buy.onClick.AddListener(Buy);
            buy.interactable = ShopPurchase.IsPriced(cost);
        }
        if (price is not null) price.text = cost.ToString();
        if (countTMP is not null) countTMP.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (icon is not null) icon.sprite = shown.icon;
        // Affordability only picks which root is visible; a priced item the wallet cannot cover
        // keeps its button interactable, and Buy then stops at TryPay.
        var affordable = ShopPurchase.CanPay(hero, cost);
        if (availableButtonRoot is not null && availableButtonRoot.ActiveSelf != affordable) availableButtonRoot.SetActive(affordable);
        if (disabledButtonRoot is not null && disabledButtonRoot.ActiveSelf == affordable) disabledButtonRoot.SetActive(!affordable);
        style?.ApplyStyle("Default");
    }

    public override void Buy()
    {
        if (_sold || item is null) return;
        var first = item.stats.Count > 0 ? item.stats[0].statType.ToString() : "";
        if (!ShopPurchase.TryPay(player, cost, "ShipShopBuy|" + first)) return;
        _sold = true;
        source?.Remove(this);
        var inventory = ShopPurchase.InventoryOf(player);
        inventory?.Add(item, inventory.eConsumableItems);
        LootChain.ShowItem(Service<NewItem>.Get(), item);
        Destroy(GameObject);
    }
}
