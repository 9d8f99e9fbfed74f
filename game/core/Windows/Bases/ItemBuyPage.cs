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
