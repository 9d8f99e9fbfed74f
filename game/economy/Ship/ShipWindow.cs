using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Markers;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Newtonsoft.Json;
using TamberloGames.Qbx;

namespace Dornak.Features.Buildings;

public enum ShipTab
{
    Undefined = 0,
    Upgrades = 1,
    Items = 2,
    Port = 3,
}

/// <summary>
/// The ship's window: the capacity row and the stew to collect, the radius row and a market of bullets and plates
/// sold for stew. The market is drawn afresh at every boundary of the daily grid (and at once for crystals, at a
/// price that climbs through the day); its lots are saved, so a restart shows the same ones.
/// </summary>
public class ShipWindow : AUpgradeListWindow<UpgradableStatModifierView, Ship, UpgradableStatModifier>, IProcessable, IRemovable<ConsumableShopItemView>
{
    public const string SavedItemsKey = "savedShipItems";
    public const string LastRefreshKey = "lastShipItemsRefresh";
    public const string RefreshCountKey = "refreshShipCount";
    public const string RefreshReason = "ShipRefreshBuy|{0}";
    public const string BuyReason = "ShipItemBuy|";

    [Authored] public ConsumableGenerationConfig? consumableGenerationConfig;
    [Authored] public ItemConfig? itemConfig;
    [Authored] public long refreshFrequency = 86400;
    [Authored] public Button? upgradesButton;
    [Authored] public Button? itemsButton;
    [Authored] public Button? portButton;
    [Authored] public Button? refreshButton;
    [Authored] public Button? collectButton;
    [Authored] public UpgradableStatModifierView? shipUpgrade;
    [Authored] public UpgradableStatModifierView? radiusUpgrade;
    [Authored] public Image? peopleProgress;
    [Authored] public ConsumableShopItemView? consumableShopItemView;
    [Authored] public GameObject? holdRoot;
    [Authored] public GameObject? itemsRoot;
    [Authored] public RectTransform? itemsListRoot;
    /// <summary>Where the window makes its two upgrade rows from the row template, when the scene gives none.</summary>
    [Authored] public RectTransform? shipRowRoot;
    [Authored] public RectTransform? radiusRowRoot;
    [Authored] public FormulaFloatList refreshPrice = new("10 + n * 10");

    public readonly List<ConsumableEquipableItem> items = new();
    public SavableString savedItems = null!;
    public SavableLong lastRefresh = null!;
    public SavableInt refreshCount = null!;
    public readonly List<ConsumableShopItemView> shipItemViews = new();
    public ShipTab shipTab = ShipTab.Undefined;
    public Player? player;
    public UiData? uiData;

    private bool _loaded;
    private Action? _collect;
    private Action? _addItems;
    private UpgradableStatModifier? _subscribed;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ShipWindow>.Set(this);
        _collect = Collect;
        _addItems = AddItems;
        if (upgradeTemplate is not null)
        {
            shipUpgrade ??= Row(shipRowRoot);
            radiusUpgrade ??= Row(radiusRowRoot);
        }
        if (Service<Ship>.Get() is { IsAlive: true } ship && data is null) data = ship;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<ShipWindow>.Get(), this)) Service<ShipWindow>.Set(null);
        base.OnDestroy();
    }

    public void SetData(Ship ship) => data = ship;

    private UpgradableStatModifierView? Row(RectTransform? root)
    {
        if (root is null || upgradeTemplate is null) return null;
        var row = Instantiate(upgradeTemplate, root.Transform);
        row.GameObject.SetActive(true);
        return row;
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        uiData = Service<UiData>.Get();
        Wire(upgradesButton, ShipTab.Upgrades);
        Wire(itemsButton, ShipTab.Items);
        Wire(portButton, ShipTab.Port);
        refreshButton?.onClick.RemoveAllListeners();
        refreshButton?.onClick.AddListener(() => RefreshItemInstantly());
        EnsureLoaded();
    }

    private void Wire(Button? button, ShipTab tab)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => { if (shipTab != tab) UpdateTab(tab); });
    }

    /// <summary>The savables and the saved lots, once, whichever of the first frame and a rule call comes first.</summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        savedItems = new SavableString(SavedItemsKey, "");
        lastRefresh = new SavableLong(LastRefreshKey, 0);
        refreshCount = new SavableInt(RefreshCountKey, 0);
        Load(savedItems.Value ?? "");
    }

    private ResourcesData? Wallet => ResourcesData.Of(player ?? Service<Player>.Get());

    private Ship? ShipData => data is { IsAlive: true } s ? s : (data = Service<Ship>.Get() is { IsAlive: true } found ? found : null);

    public override void Open(Ship ship)
    {
        data = ship;
        EnsureLoaded();
        base.Open(ship);
        // Sighting the fresh lots is what the arrow was for.
        ship.RemoveMarker();
        if (shipTab != ShipTab.Upgrades) UpdateTab(ShipTab.Upgrades);
        else InitViews(shipTab);
    }

    public void UpdateTab(ShipTab tab)
    {
        shipTab = tab;
        InitViews(tab);
    }

    public void InitViews(ShipTab tab)
    {
        CleanView();
        if (tab == ShipTab.Upgrades) InitUpgrades();
        else if (tab == ShipTab.Items) InitItems();
        RefreshRealtimeUI(true);
    }

    public override void RefreshView() => InitViews(shipTab);

    private void InitUpgrades()
    {
        if (ShipData is not { } ship) return;
        if (holdRoot is not null && !holdRoot.ActiveSelf) holdRoot.SetActive(true);
        if (itemsRoot is not null && itemsRoot.ActiveSelf) itemsRoot.SetActive(false);
        var capacity = ship.modifiers[StatType.ShipCapacity];
        if (shipUpgrade is not null)
        {
            shipUpgrade.upgradeButton?.onClick.RemoveAllListeners();
            var stat = ship.stats.TryGetValue(StatType.ShipCapacity, out var s) ? s : (player ?? Service<Player>.Get())?.GetStat(StatType.ShipCapacity);
            if (stat is not null) shipUpgrade.Init(stat, capacity, capacity.relativeModifiers);
        }
        capacity.OnUpgrade += _addItems!;
        _subscribed = capacity;
        if (collectButton is not null)
        {
            collectButton.interactable = ship.CanCollect;
            collectButton.onClick.AddListener(_collect!);
        }
    }

    private void InitItems()
    {
        if (ShipData is not { } ship) return;
        if (holdRoot is not null && holdRoot.ActiveSelf) holdRoot.SetActive(false);
        if (itemsRoot is not null && !itemsRoot.ActiveSelf) itemsRoot.SetActive(true);
        var hero = player ?? Service<Player>.Get();
        var attack = ship.modifiers[StatType.AttackRadius];
        if (radiusUpgrade is not null)
        {
            radiusUpgrade.upgradeButton?.onClick.RemoveAllListeners();
            if (hero?.GetStat(StatType.AttackRadius) is { } stat) radiusUpgrade.Init(stat, attack, attack.relativeModifiers);
        }
        var ui = uiData ??= Service<UiData>.Get();
        if (consumableShopItemView is null || hero is null || ui is null) return;
        foreach (var lot in items)
        {
            var row = Instantiate(consumableShopItemView, itemsListRoot?.Transform ?? upgradesRoot?.Transform ?? Transform);
            row.GameObject.SetActive(true);
            row.config ??= consumableGenerationConfig;
            row.Init(lot, ui, OpenItemPage, hero, this);
            // The row's own buy goes through the market's rule as well: one reason, the lot into the consumables first.
            if (row.buy is { } buy)
            {
                buy.onClick.RemoveAllListeners();
                buy.onClick.AddListener(() => BuyRow(row));
            }
            shipItemViews.Add(row);
        }
    }

    public override void CleanView()
    {
        if (_subscribed is not null && _addItems is not null) _subscribed.OnUpgrade -= _addItems;
        _subscribed = null;
        foreach (var row in shipItemViews)
            if (row.IsAlive) Destroy(row.GameObject);
        shipItemViews.Clear();
        if (collectButton is not null && _collect is not null) collectButton.onClick.RemoveListener(_collect);
        if (_loaded) Save();
        base.CleanView();
    }

    /// <summary>The collect button: the ship's stew into the wallet, then the figures again.</summary>
    public void Collect()
    {
        if (ShipData is not { CanCollect: true } ship) return;
        ship.Collect();
        RefreshView();
    }

    public Cost RefreshCost => new(ResourceType.Crystal, refreshPrice[Math.Max(0, refreshCount.Value)]);

    public bool CanRefresh => Wallet is { } w && w >= RefreshCost;

    /// <summary>A fresh market for crystals; each one of the day costs more.</summary>
    public bool RefreshItemInstantly()
    {
        EnsureLoaded();
        if (!CanRefresh || Wallet is not { } wallet) return false;
        var count = refreshCount.Value;
        wallet.Sub(RefreshCost, string.Format(CultureInfo.InvariantCulture, RefreshReason, count));
        refreshCount.Value = count + 1;
        RefreshItems();
        return true;
    }

    public void RefreshItems()
    {
        items.Clear();
        GenerateItems(ShipData?.ShipItemCount ?? 0);
    }

    /// <summary>Tops the market up to the lot count in force, keeping the lots on sale.</summary>
    public void AddItems() => GenerateItems((ShipData?.ShipItemCount ?? 0) - items.Count);

    public void GenerateItems(int n) => GenerateItems(n, Engine.Current.Random);

    public void GenerateItems(int n, IRandomSource random)
    {
        EnsureLoaded();
        if (n > 0 && consumableGenerationConfig is { } config)
        {
            var bullets = 0;
            for (var i = 0; i < n; i++)
                if (random.Value * 100f <= config.BulletProbability) bullets++;
            for (var i = 0; i < n - bullets; i++) AppendLot(ItemType.Plate, config, random);
            for (var i = 0; i < bullets; i++) AppendLot(ItemType.Bullets, config, random);
        }
        SortLots(items);
        Save();
        if (IsVisible) RefreshView();
    }

    private void AppendLot(ItemType type, ConsumableGenerationConfig config, IRandomSource random)
    {
        if (ConfigOf() is not { } itemConfig) return;
        try
        {
            items.Add(InitItem(type, config, itemConfig, random));
        }
        catch (ItemConfigException e)
        {
            Log.Warning("ShipWindow: a lot cannot be made and is left out: " + e.Message);
        }
    }

    /// <summary>By item type, then rarity, keeping the drawn order among equals.</summary>
    public static void SortLots(List<ConsumableEquipableItem> lots)
    {
        var sorted = lots.Select((l, i) => (l, i)).OrderBy(p => (int)p.l.itemType).ThenBy(p => (int)p.l.rarity).ThenBy(p => p.i).Select(p => p.l).ToList();
        lots.Clear();
        lots.AddRange(sorted);
    }

    private ItemConfig? ConfigOf() => itemConfig ?? Loot.LootRules.InventoryOf(player ?? Service<Player>.Get())?.itemConfig ?? Service<ItemConfig>.Get() ?? ItemConfig.Current;

    /// <summary>One lot of bullets or a plate: class and rarity drawn, a count for them, its main stat and, above common, one class stat.</summary>
    public static ConsumableEquipableItem InitItem(ItemType type, ConsumableGenerationConfig config, ItemConfig itemConfig, IRandomSource random)
    {
        var classType = type == ItemType.Plate ? ItemClassType.None : config.GetItemClass(type, random);
        var rarity = config.GetRarity(random);
        var item = new ConsumableEquipableItem
        {
            itemType = type,
            itemClassType = classType,
            configType = type == ItemType.Bullets ? ItemConfigType.Bullets : ItemConfigType.Plate,
            level = 1,
            rarity = rarity,
            count = config.GetCountByItem(rarity, classType, random),
            maxLevel = Items.GetMaxLevel(rarity),
        };
        var r = (int)rarity;
        var attributes = itemConfig.attributesConfig;
        if (attributes.defaultStats.TryGetValue(type, out var main))
            item.wrappers.Add(Wrap(main, main.order == -1 ? main.baseValue : main.baseValue * (r * r + 2) * 0.9f));
        if (rarity > Rarity.Common && attributes.attributes.TryGetValue(type, out var node)
            && node.stats.TryGetValue(classType, out var list) && list.statModifiers.Count > 0)
        {
            var template = list.statModifiers[random.Range(0, list.statModifiers.Count)];
            item.wrappers.Add(Wrap(template, template.order == -1 ? template.baseValue : template.baseValue * (r * r + 1) * 0.25f));
        }
        item.Init(itemConfig, 0, item.count);
        return item;
    }

    private static StatWrapper Wrap(StatModifier template, float value) => new(template.statType, template.type, value, template.suffix);

    /// <summary>The market's regeneration on the grid, and its live figures; only for a built ship.</summary>
    public void Process(float deltaTime)
    {
        if (ShipData is not { } ship || !ship.isBuilded.Value) return;
        EnsureLoaded();
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now)) RefreshOnGrid(ship, now);
        if (IsVisible && Engine.Current.Time.FrameCount % 30 == 0) RefreshRealtimeUI();
    }

    // Apart from the frame step: the marker's callback captures the ship, and a capture in the step itself would make
    // its closure on every frame, refresh or not.
    private void RefreshOnGrid(Ship ship, long now)
    {
        RefreshItems();
        refreshCount.Value = 0;
        lastRefresh.Value = now;
        ship.CreateMarker(MarkerType.Smith, () => ship.OnOpenBuilding());
    }

    // The figures last written, so a steady frame writes no text: only what changed is formatted again.
    private readonly float[] _shown = new float[VariableCount];
    private bool _shownValid;
    private bool? _capacityAffordable;
    private bool? _radiusAffordable;

    private const int VariableCount = 15;

    private static readonly string[] VariableNames =
    [
        "time", "current_people", "capacity", "stew_count", "stew_multiplier", "refresh_price", "stew_amount", "engine_amount",
        "radar_amount", "multiplier_1", "multiplier_2", "multiplier_3", "multiplier_4", "multiplier_5", "",
    ];

    /// <summary>The window's live figures and buttons; texts are made only for the figures that changed.</summary>
    public void RefreshRealtimeUI() => RefreshRealtimeUI(false);

    private void RefreshRealtimeUI(bool force)
    {
        if (ShipData is not { } ship) return;
        if (collectButton is not null) collectButton.interactable = ship.CanCollect;
        if (refreshButton is not null) refreshButton.interactable = CanRefresh;
        var wallet = Wallet;
        // The rows' buttons follow the wallet too (stew collected, resources gained while the window stands open).
        if (wallet is not null)
        {
            if (shipTab == ShipTab.Upgrades && shipUpgrade is { data: { } capacity } capacityRow
                && Changed(ref _capacityAffordable, capacity.CanUpgrade(wallet), force)) capacityRow.RefreshView();
            if (shipTab == ShipTab.Items && radiusUpgrade is { data: { } radius } radiusRow
                && Changed(ref _radiusAffordable, radius.CanUpgrade(wallet), force)) radiusRow.RefreshView();
        }
        if (styleContext is not null)
        {
            var now = FloatExtension.UtcNowSeconds();
            var boundary = refreshFrequency > 0 ? refreshFrequency * (lastRefresh.Value / refreshFrequency + 1) : now;
            var baseCoefficient = ship.stats[StatType.ShipPeopleCoefficient].baseValue;
            var any = false;
            float left = Math.Max(0, boundary - now);
            if (force || !_shownValid || _shown[0] != left)
            {
                _shown[0] = left;
                Set(VariableNames[0], LongExtension.CooldownStringAt(lastRefresh.Value, refreshFrequency, 3, now));
                any = true;
            }
            any |= Show(1, ship.PeopleCount, force);
            any |= Show(2, ship.Capacity, force);
            any |= Show(3, ship.CurrentStewAmount, force);
            any |= Show(4, baseCoefficient + ship.modifiers[StatType.ShipPeopleCoefficient].value, force);
            any |= Show(5, refreshPrice[Math.Max(0, refreshCount.Value)], force);
            any |= Show(6, wallet?[ResourceType.Stew] ?? 0, force);
            any |= Show(7, wallet?[ResourceType.Engine] ?? 0, force);
            any |= Show(8, wallet?[ResourceType.Radar] ?? 0, force);
            for (var i = 1; i <= 5; i++) any |= Show(8 + i, baseCoefficient + ship.PeopleCoefficientFormula[i], force);
            _shownValid = true;
            if (any) styleContext.ApplyStyle("Default");
        }
        if (peopleProgress is not null) peopleProgress.fillAmount = ship.Capacity > 0 ? (float)ship.PeopleCount / ship.Capacity : 0f;
    }

    private static bool Changed(ref bool? last, bool now, bool force)
    {
        if (!force && last == now) return false;
        last = now;
        return true;
    }

    private bool Show(int index, float value, bool force)
    {
        if (!force && _shownValid && _shown[index] == value) return false;
        _shown[index] = value;
        Set(VariableNames[index], Text(value));
        return true;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private void Set(string name, string value)
    {
        if (styleContext is null) return;
        if (styleContext.HasVariable(name)) styleContext.SetVariable(name, value);
        else styleContext.DeclareVariable(name, value);
    }

    /// <summary>A row's page button: the buy page on that lot, or (without a page) the lot bought at once.</summary>
    public void OpenItemPage(ConsumableShopItemView row)
    {
        if (Service<ShipItemBuyPage>.Get() is { IsAlive: true } page)
        {
            page.Open(row, this);
            return;
        }
        BuyRow(row);
    }

    /// <summary>A row's buy button: the lot bought through the market's own rule, and its row goes.</summary>
    public void BuyRow(ConsumableShopItemView row)
    {
        if (row.item is not { } lot || !Buy(lot)) return;
        shipItemViews.Remove(row);
        LootChain.ShowItem(Service<NewItem>.Get(), lot);
        if (row.IsAlive) Destroy(row.GameObject);
    }

    /// <summary>A lot bought from its row leaves the market, which is saved at once.</summary>
    public void Remove(ConsumableShopItemView row)
    {
        if (row.item is not null) items.Remove(row.item);
        shipItemViews.Remove(row);
        Save();
    }

    /// <summary>
    /// Buys one lot: paid in stew at its rarity's price, it leaves the market (saved) and joins the hero's consumables
    /// with its count. False, and nothing changes, when the wallet cannot cover it or the lot is not on sale.
    /// </summary>
    public bool Buy(ConsumableEquipableItem lot)
    {
        EnsureLoaded();
        if (!items.Contains(lot) || consumableGenerationConfig is not { } config) return false;
        var hero = player ?? Service<Player>.Get();
        var cost = new Cost(ResourceType.Stew, config.PriceOf(lot.rarity));
        // No inventory to take the lot: nothing is paid for it.
        if (hero?.Inventory is null || ResourcesData.Of(hero) is not { } wallet || !(wallet >= cost)) return false;
        // Into the inventory first: an inventory that refuses it leaves the stew and the market as they were.
        var inventory = hero.Inventory;
        inventory.Add(lot, inventory.eConsumableItems);
        wallet.Sub(cost, BuyReason + string.Join("_", lot.stats.Select(s => s.statType.ToString())));
        items.Remove(lot);
        Save();
        return true;
    }

    public void Save() => savedItems.Value = ToString();

    public override string ToString() => Inventory.FormatList(items);

    /// <summary>Reads the lots record by record: one that cannot be read is skipped with a warning, the rest loads.</summary>
    public void Load(string text)
    {
        items.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var config = ConfigOf();
        foreach (var piece in text.Split(Inventory.Separator))
        {
            try
            {
                var lot = Item.FromRecord<ConsumableEquipableItem>(piece);
                if (config is not null) lot.Init(config, 0, lot.count);
                items.Add(lot);
            }
            catch (Exception e) when (e is JsonException or ItemConfigException or ArgumentException or InvalidOperationException)
            {
                Log.Warning($"ShipWindow: a market record cannot be read and is skipped ({e.Message}): {piece}");
            }
        }
    }
}
