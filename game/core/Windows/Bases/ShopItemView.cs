using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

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
