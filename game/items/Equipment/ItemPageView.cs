using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Loot;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The base of the item pages, each a window of its own that opens over the inventory when the player taps a cell:
/// the item large in its rarity colours, its name, rarity, level and stat rows, and the buttons its kind has
/// (equip or unequip, upgrade with its price, sell). The page opens itself by a request of its window type and
/// hands equip, unequip and upgrade to the inventory window through <see cref="onEquip"/>, <see cref="onUnequip"/>
/// and <see cref="onUpgrade"/>. An upgrade the wallet cannot pay says so and changes nothing.
/// </summary>
public abstract class ItemPageView : AWindow
{
    /// <summary>Where the page builds its inside (the window's frame).</summary>
    [Authored] public RectTransform? body;
    /// <summary>The stat row template.</summary>
    [Authored] public StatView? itemStatViewPrefab;

    // The page's inside, written with the page's template (tools/scenes/make_item_pages.py).
    [Authored] public Image? frame;
    [Authored] public Image? icon;
    [Authored] public Image? light;
    [Authored] public Text? itemName;
    [Authored] public Text? rarity;
    [Authored] public Text? levelText;
    /// <summary>What the kind shows beside the stats: a count, a tier, a timer, how many are held.</summary>
    [Authored] public Text? info;
    [Authored] public Text? message;
    [Authored] public Text? upgradeCost;
    [Authored] public Button? equip;
    [Authored] public Button? upgrade;
    [Authored] public Image? upgradeImage;
    /// <summary>Sells the item where its kind has a sell value (the dismantle slot of the button row).</summary>
    [Authored] public Button? dismantle;
    [Authored] public Text? equipCaption;
    [Authored] public Text? upgradeCaption;
    [Authored] public Text? sellCaption;
    [Authored] public RectTransform? statsRoot;
    /// <summary>The area under the stats that each kind fills with its own parts.</summary>
    [Authored] public RectTransform? extraRoot;

    public Action<ItemView, List<SlotView>, ViewContainer> onEquip = static (_, _, _) => { };
    public Action<ItemView, ViewContainer> onUnequip = static (_, _) => { };
    public Action onUpgrade = static () => { };

    public ItemView? itemView;
    public Player? player;
    public EquipmentWindow? equipment;
    public readonly List<StatView> statViews = new();
    public Pool<StatView>? pool;
    /// <summary>Every caption the page fills with its key: they follow the chosen language.</summary>
    protected readonly List<(Text text, string key)> captions = new();
    private Action<SystemLanguage>? _onLanguage;

    /// <summary>The window type the page opens and closes itself by.</summary>
    public abstract WindowType PageType { get; }

    /// <summary>How many stat rows the page has room for.</summary>
    protected virtual int StatRows => 4;

    public override void OnCreate()
    {
        base.OnCreate();
        if (itemStatViewPrefab is not null) pool = new Pool<StatView>(itemStatViewPrefab);
        Register();
        if (sellCaption is not null) captions.Add((sellCaption, "sell"));
        BindExtra();
        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        Unregister();
    }

    /// <summary>Registers the page as the service of its own type.</summary>
    protected abstract void Register();

    protected abstract void Unregister();

    private Player? Hero => player is { IsAlive: true } ? player : player = Service<Player>.Get() is { IsAlive: true } p ? p : null;

    protected EquipmentWindow? Equipment => equipment is { IsAlive: true } ? equipment : equipment = Service<EquipmentWindow>.Get();

    protected static ResourcesData? Wallet => ResourcesData.Current;

    protected Inventory? Inventory => Hero?.Inventory ?? Service<Inventory>.Get();

    /// <summary>The shown item, while a cell is shown.</summary>
    public Item? ShownItem => itemView?.item;

    /// <summary>The page fills itself from the cell and opens over the inventory.</summary>
    public virtual void Open(ItemView view)
    {
        ViewWorkAround();
        itemView = view;
        var item = view.item!;
        var color = ItemView.FrameColor(item);
        if (frame is not null) frame.color = color;
        if (light is not null) light.color = color with { A = 0.35f };
        if (icon is not null)
        {
            icon.sprite = string.IsNullOrEmpty(item.icon) ? null : item.icon;
            icon.color = string.IsNullOrEmpty(item.icon) ? new Color(1, 1, 1, 0) : Color.White;
        }
        if (itemName is not null) itemName.text = ItemInfo.L(ItemInfo.NameKey(item));
        if (rarity is not null)
        {
            rarity.text = ItemInfo.L("rarity_" + item.rarity);
            rarity.color = LootRules.RarityColor(item.rarity);
        }
        if (message is not null) message.text = "";
        if (upgrade is not null)
        {
            upgrade.onClick.AddListener(OnUpgrade);
            upgrade.GameObject.SetActive(CanLevel(item));
        }
        var sell = SellPrice(item);
        if (dismantle is not null)
        {
            dismantle.GameObject.SetActive(sell.Count > 0 && !item.IsUsingInQuest);
            dismantle.onClick.AddListener(OnSell);
        }
        SetEquipCaption(item);
        ReturnStatRows();
        foreach (var s in item.stats) CreateStatView(s);
        RefreshView();
        SpecialOpen(view);
        // An input of a running merge stays as it is until the merge is collected.
        if (ItemLocks.IsLocked(item))
        {
            Say(ItemLocks.MessageKey);
            if (equip is not null) equip.interactable = false;
            upgrade?.GameObject.SetActive(false);
            dismantle?.GameObject.SetActive(false);
        }
    }

    /// <summary>What the kind adds to the opening; the base posts the open request of the page's type.</summary>
    protected virtual void SpecialOpen(ItemView view) => Post(WindowButtonType.Open, WindowMode.Additive);

    /// <summary>Whether the page shows the upgrade button: items with levels to buy.</summary>
    protected virtual bool CanLevel(Item item) => false;

    /// <summary>What selling the item pays; nothing for the kinds that cannot be sold.</summary>
    public static Cost SellPrice(Item item) => ItemPagePayment.SellPrice(item);

    protected void SetEquipCaption(Item item)
    {
        if (equipCaption is not null) equipCaption.text = ItemInfo.L(item.isEquiped ? "unequip" : "equip");
    }

    /// <summary>Removes every listener of the page's buttons; each opening binds them again.</summary>
    public void ViewWorkAround()
    {
        equip?.onClick.RemoveAllListeners();
        upgrade?.onClick.RemoveAllListeners();
        dismantle?.onClick.RemoveAllListeners();
    }

    /// <summary>A row for a stat the hero shows; a stat the hero does not show gets none.</summary>
    public void CreateStatView(StatModifier modifier)
    {
        if (pool is null || statsRoot is null || statViews.Count >= StatRows) return;
        var stats = Hero?.PlayerStats ?? Service<PlayerStats>.Get();
        if (stats?[modifier.statType] is not { showed: true }) return;
        var row = pool.Get(statsRoot.Transform);
        row.Init(modifier, stats.statsData);
        statViews.Add(row);
        row.Transform.SetSiblingIndex(statViews.Count - 1);
    }

    private void ReturnStatRows()
    {
        if (pool is null) return;
        foreach (var v in statViews) pool.Reclaim(v);
        statViews.Clear();
    }

    /// <summary>The level, the upgrade price (or "Max") and the cell.</summary>
    public override void RefreshView()
    {
        var item = ShownItem;
        if (item is null) return;
        if (levelText is not null) levelText.text = ItemInfo.L("item_level") + " " + item.GetLevel();
        var max = item.IsMaxLevel;
        if (upgradeCaption is not null) upgradeCaption.text = ItemInfo.L(max ? "item_max" : "upgrade");
        // What the wallet holds against what the next level needs, one resource a line, red where short.
        if (upgradeCost is not null) upgradeCost.text = max || !CanLevel(item) || Wallet is not { } w ? "" : item.cost.ToColoredCost(w, true, true).Trim();
        if (upgrade is not null)
        {
            // A price the wallet cannot pay keeps the button pressable, dimmed: the press says what is missing.
            upgrade.interactable = !max;
            if (upgradeImage is not null) upgradeImage.color = max || Wallet is { } wallet && item.CanUpgrade(wallet) ? UpgradeColor : UpgradeShortColor;
        }
        foreach (var row in statViews) row.UpdateValue(item.level, ShowsNextLevel(item));
        itemView?.Refresh();
    }

    /// <summary>Whether the stat rows show the next level's values beside the current ones.</summary>
    protected virtual bool ShowsNextLevel(Item item) => !item.IsMaxLevel && CanLevel(item);

    public override void Close()
    {
        base.Close();
        ReturnStatRows();
    }

    /// <summary>A window request of this page's type, on the page's own entity.</summary>
    protected void Post(WindowButtonType button, WindowMode mode)
    {
        var request = new OpenWindowComponent { type = PageType, buttonType = button, mode = mode };
        var entity = this.GetEntity();
        if (entity.IsAlive) entity.Replace(request);
        else EcsWorld.Default.Post(request);
    }

    /// <summary>Closes the page at once, and the window system stops counting it as opened.</summary>
    public void CloseNow()
    {
        if (!IsVisible) return;
        Close();
        var entity = this.GetEntity();
        if (entity.IsAlive) entity.Remove<OpenedMarker>();
    }

    /// <summary>Equip for an unequipped item, unequip for an equipped one; then the page closes.</summary>
    protected void BindEquip(ItemView view, List<SlotView> slots, ViewContainer container)
    {
        if (equip is null) return;
        equip.onClick.AddListener(() =>
        {
            if (view.item is null || RefusedLocked()) return;
            if (view.item.isEquiped) onUnequip(view, container);
            else onEquip(view, slots, container);
            Post(WindowButtonType.Close, WindowMode.Single);
        });
    }

    private void OnUpgrade()
    {
        var item = ShownItem;
        var wallet = Wallet;
        if (item is null || wallet is null || item.IsMaxLevel || RefusedLocked()) return;
        var hero = Hero;
        var paid = ItemPagePayment.Upgrade(wallet, item, hero is null ? null : hero.Unequip, hero is null ? null : hero.Equip);
        if (!paid.Paid)
        {
            // Nothing is paid and nothing changes, and the player is told what is missing.
            if (paid.Refusal == PaymentRefusal.Short) SayText(item.cost.NotEnoughText(wallet));
            return;
        }
        Inventory?.Save();
        Say(null);
        RefreshView();
        onUpgrade();
    }

    /// <summary>Asks to confirm with the price, then sells; without the confirmation window it sells at once.</summary>
    private void OnSell()
    {
        if (ShownItem is not { } item || RefusedLocked()) return;
        var price = SellPrice(item);
        if (price.Count == 0) return;
        if (Service<InfoWindow>.Get() is { IsAlive: true } confirm) confirm.Open("SellItem", price.ToStringCost(false).Trim(), Sell);
        else Sell();
    }

    /// <summary>Pays the sell value, takes the item off when worn, out of the inventory and its cell out of the window.</summary>
    public void Sell()
    {
        var item = ShownItem;
        var wallet = Wallet;
        var inventory = Inventory;
        if (item is null || wallet is null || inventory is null || RefusedLocked()) return;
        var window = Equipment;
        var sold = ItemPagePayment.Sell(wallet, item, SellReason(item), () =>
        {
            Post(WindowButtonType.Close, WindowMode.Single);
            if (item.isEquiped)
            {
                if (window is not null && itemView is not null) window.Unequip(itemView);
                else inventory.Unequip(item);
            }
            inventory.Remove(item);
        });
        if (sold.Paid && window is not null && itemView is not null) window.DestroyView(itemView);
    }

    /// <summary>The wallet reason of a sale.</summary>
    protected virtual string SellReason(Item item) => ItemPagePayment.SellReason;

    /// <summary>True, and the player is told why, when the shown item is held by a running merge.</summary>
    protected bool RefusedLocked()
    {
        if (!ItemLocks.IsLocked(ShownItem)) return false;
        Say(ItemLocks.MessageKey);
        return true;
    }

    protected void Say(string? key) => SayText(key is null ? "" : ItemInfo.L(key));

    protected void SayText(string text)
    {
        if (message is not null) message.text = text;
    }

    /// <summary>Every listed caption in the chosen language; an open page fills itself again.</summary>
    protected virtual void Relabel()
    {
        foreach (var (text, key) in captions) text.text = ItemInfo.L(key);
        if (IsVisible && itemView is { item: not null } shown)
        {
            if (itemName is not null) itemName.text = ItemInfo.L(ItemInfo.NameKey(shown.item));
            if (rarity is not null) rarity.text = ItemInfo.L("rarity_" + shown.item.rarity);
            SetEquipCaption(shown.item);
            RefreshView();
        }
    }

    private static readonly Color UpgradeColor = new(0.91f, 0.64f, 0.24f, 1f);
    private static readonly Color UpgradeShortColor = new(0.55f, 0.45f, 0.34f, 1f);

    /// <summary>What the kind does with its own parts of the template once the page exists (their captions).</summary>
    protected virtual void BindExtra() { }

    public static string Number(float n) => n.ToString(CultureInfo.InvariantCulture);
}
