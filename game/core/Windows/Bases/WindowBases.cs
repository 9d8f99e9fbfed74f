using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>A list a row can be taken out of (a shop whose item was bought).</summary>
public interface IRemovable<in T>
{
    void Remove(T row);
}

/// <summary>
/// A window listing upgrade rows drawn from a pool (training base, mines, ship, stat mines). The
/// subclass sets <see cref="data"/>, cleans and refills the rows, then calls <see cref="Open(TData)"/>.
/// </summary>
public abstract class AUpgradeListWindow<TView, TData, TRow> : AWindow
    where TView : AUpgradeView<TRow>, IPoolable
{
    public TData? data;
    [Authored] public TView? upgradeTemplate;
    [Authored] public RectTransform? upgradesRoot;
    public List<TView> views = null!;
    public Pool<TView>? pool;

    public override void OnCreate()
    {
        base.OnCreate();
        views = new List<TView>();
        if (upgradeTemplate is not null) pool = new Pool<TView>(upgradeTemplate);
    }

    public virtual void Open(TData shown) => base.Open();

    /// <summary>Returns every row to the pool.</summary>
    public virtual void CleanView()
    {
        if (views.Count == 0) return;
        foreach (var v in views) pool?.Reclaim(v);
        views.Clear();
    }

    /// <summary>A row from the pool under <see cref="upgradesRoot"/>, initialised and listed.</summary>
    protected TView AddRow(TRow row)
    {
        var view = pool!.Get(upgradesRoot?.Transform ?? Transform);
        view.Init(row);
        views.Add(view);
        return view;
    }
}

/// <summary>One row of an item shop.</summary>
public class ShopItemViewBase<TItem> : Behaviour where TItem : Item
{
    public TItem? item;

    public virtual void Refresh() { }
}

/// <summary>
/// One row of an item shop with its rarity background, icon, price, stat rows and buy button; its
/// open-page button hands the row to the shop's buy page (wired by each derived row).
/// </summary>
public class ShopItemView<TItem, TSelf> : ShopItemViewBase<TItem>
    where TItem : Item
    where TSelf : ShopItemView<TItem, TSelf>
{
    [Authored] public StatView? statViewTemplate;
    [Authored] public Image? background;
    [Authored] public Button? openItemPage;
    [Authored] public Button? buy;
    [Authored] public Image? icon;
    [Authored] public Text? price;
    [Authored] public RectTransform? statRoot;
    public Player? player;
    public Cost cost = new();
    public int count;
    public IRemovable<TSelf>? source;

    private readonly List<StatView> _statViews = new();
    private Action? _buy;

    /// <summary>
    /// Fills the row. A row filled again (a shop refreshing its stock) replaces its stat rows and its buy
    /// listener, so one tap buys once and no stat row is left behind.
    /// </summary>
    public virtual void Init(TItem shown, UiData uiData, Action<TSelf> openPage, Player hero, IRemovable<TSelf> list)
    {
        player = hero;
        item = shown;
        source = list;
        if (background is not null) background.color = uiData.GetRarity(shown.rarity).color;
        if (icon is not null) icon.sprite = shown.icon;
        if (buy is not null)
        {
            _buy ??= Buy;
            buy.onClick.RemoveAllListeners();
            buy.onClick.AddListener(_buy);
        }
        if (price is not null) price.text = cost.ToString();

        foreach (var v in _statViews) if (v.IsAlive) Destroy(v.GameObject);
        _statViews.Clear();
        if (statViewTemplate is null || hero.playerStats is null) return;
        foreach (var mod in shown.stats)
        {
            if (hero.playerStats[mod.statType] is not { showed: true }) continue;
            var row = Instantiate(statViewTemplate, statRoot?.Transform ?? Transform);
            row.GameObject.SetActive(true);
            row.Init(mod, hero.playerStats.statsData);
            _statViews.Add(row);
        }
    }

    public IReadOnlyList<StatView> StatViews => _statViews;

    public virtual void Buy() { }
}

/// <summary>
/// The detail page of an item offered in a shop: rarity colours, price against the wallet, one stat
/// row per shown stat and a buy button. Derived pages call <see cref="Open(TRow, IRemovable{TRow})"/>
/// first, then complete the page (price, icons) and post their open request.
/// </summary>
public class ItemBuyPage<TItem, TRow> : AWindow
    where TItem : Item
    where TRow : ShopItemViewBase<TItem>
{
    [Authored] public Image? icon;
    [Authored] public Image? frame;
    [Authored] public Image? levelFrame;
    [Authored] public Image? typeFrame;
    [Authored] public Image? abilityIcon;
    [Authored] public Image? typeIcon;
    [Authored] public Button? buy;
    [Authored] public Text? itemCost;
    [Authored] public Text? rarity;
    [Authored] public RectTransform? statsRoot;
    [Authored] public StatView? itemStatViewTemplate;
    [Authored] public EntityProvider? entityProvider;
    [Authored] public GameObject? abilityPlain;
    [Authored] public GameObject? classBackground;
    public TRow? itemView;
    public Player? player;
    public UiData? uiData;
    public List<StatView>? statViews;
    public Pool<StatView>? pool;
    public Cost cost = new();
    public PetJewelryWindow? jewelry;
    public NewItem? newItem;
    public IRemovable<TRow>? source;

    private Action? _buy;

    public override void OnEditorValidate()
    {
        base.OnEditorValidate();
        entityProvider ??= GetComponent<EntityProvider>();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        if (itemStatViewTemplate is not null) pool = new Pool<StatView>(itemStatViewTemplate);
        statViews ??= new List<StatView>();
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        uiData = Service<UiData>.Get();
        jewelry = Service<PetJewelryWindow>.Get();
        newItem = Service<NewItem>.Get();
    }

    /// <summary>Fills the page from a shop row; does not show it.</summary>
    public virtual void Open(TRow row, IRemovable<TRow> list)
    {
        buy?.onClick.RemoveAllListeners();
        statViews ??= new List<StatView>();
        // A page opened again before it was closed starts from no stat rows, not the last item's.
        ReturnStatRows();
        source = list;
        itemView = row;
        var item = row.item!;
        if (styleContext is null) Log.Error(GameObject.Name);
        SetVariable("name", item.configType.ToString());
        SetVariable("rarity", item.rarity.ToString());
        var colour = (uiData ?? Service<UiData>.Get())?.GetRarity(item.rarity).color ?? Color.White;
        if (frame is not null) frame.color = colour;
        if (levelFrame is not null) levelFrame.color = colour;
        if (typeFrame is not null) typeFrame.color = colour;
        if (rarity is not null) rarity.color = colour;
        _buy ??= Buy;
        buy?.onClick.AddListener(_buy);
        var wallet = ResourcesData.Of(player);
        if (itemCost is not null && wallet is not null) itemCost.text = cost.ToColoredCost(wallet, true, false);
        foreach (var mod in item.stats) AddStat(mod);
        RefreshView();
    }

    /// <summary>A stat row for the modifier, when the hero shows that stat.</summary>
    protected void AddStat(StatModifier mod)
    {
        var stats = player?.playerStats;
        if (pool is null || stats?[mod.statType] is not { showed: true }) return;
        var row = pool.Get(statsRoot?.Transform ?? Transform);
        row.Init(mod, stats.statsData);
        Place(row);
    }

    /// <summary>An empty stat row.</summary>
    protected void AddStat()
    {
        if (pool is null || (uiData ?? Service<UiData>.Get()) is not { } ui) return;
        var row = pool.Get(statsRoot?.Transform ?? Transform);
        row.Init(ui);
        Place(row);
    }

    private void Place(StatView row)
    {
        statViews!.Add(row);
        row.Transform.SetSiblingIndex(statViews.Count - 1);
    }

    public override void RefreshView()
    {
        if (statViews is not null) foreach (var v in statViews) v.UpdateValue(0, false);
        itemView?.Refresh();
        if (itemView?.item is { } item) SetVariable("level", item.level + "/" + item.maxLevel);
        styleContext?.ApplyStyle("Default");
    }

    public override void Close()
    {
        base.Close();
        ReturnStatRows();
    }

    /// <summary>Each derived page pays and grants its item.</summary>
    public virtual void Buy() { }

    private void ReturnStatRows()
    {
        if (statViews is null) return;
        foreach (var v in statViews) pool?.Reclaim(v);
        statViews.Clear();
    }

    private void SetVariable(string name, string value)
    {
        if (styleContext is null) return;
        if (styleContext.HasVariable(name)) styleContext.SetVariable(name, value);
        else styleContext.DeclareVariable(name, value);
    }
}
