/*
 * Drives the stat-mine window through its buttons and checks what it shows and which mine it
 * changes. The constructor puts four mines under one site, builds the window by hand and then
 * builds the site for free, so the mines are open for work. Pressing a tab switches the window's
 * data to another mine and refills the same two rows from a pool. Amount and fill are refreshed
 * per frame while the window is open, so those checks run a frame first.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.StatMines;

/// <summary>The stat-mine window on a small world: its tabs, its reused rows, its amount and fill.</summary>
public sealed class StatMineWindowTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly StatsMineBuilding _site;
    private readonly StatsMineWindow _window;

    /// <summary>
    /// Ties each mine resource to its own income and capacity stats. The constructor makes one mine
    /// per entry, and the tab test walks the list to see that the other mines stayed untouched.
    /// </summary>
    private static readonly (ResourceType Type, StatType Income, StatType Capacity)[] Kinds =
    [
        (ResourceType.MineAttack, StatType.AttackMineIncome, StatType.AttackMineCapacity),
        (ResourceType.MineHealth, StatType.HealthMineIncome, StatType.HealthMineCapacity),
        (ResourceType.MineRegen, StatType.RegenMineIncome, StatType.RegenMineCapacity),
        (ResourceType.MineDefence, StatType.DefenceMineIncome, StatType.DefenceMineCapacity),
    ];

    public StatMineWindowTests()
    {
        _w.AddHero();
        _w.AddFacade();
        var siteGo = new GameObject("StatsMineSite");
        // Site and mines are switched on together once the last mine is attached, so the site can
        // find its children when it wakes and fill the mines lookup that Mine reads.
        siteGo.SetActive(false);
        _site = siteGo.AddComponent<StatsMineBuilding>();
        _site.buildingData = new BuildingData { name = "StatsMine" };
        foreach (var (type, income, capacity) in Kinds)
        {
            var go = new GameObject(type.ToString());
            go.Transform.SetParent(siteGo.Transform, false);
            var m = go.AddComponent<StatsMine>();
            m.buildingData = new BuildingData { name = type.ToString() };
            m.building = _site;
            m.resourceType = type;
            m.incomeType = income;
            m.capacityType = capacity;
        }
        siteGo.SetActive(true);
        _window = Window();
        _w.T.Frame();
        // Building comes after the frame, when the site has had its chance to start.
        _site.BuildFree();
    }

    public void Dispose() => _w.Dispose();

    private static Button Tab(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Wires up by hand what a prefab would supply: the row template, four tabs, the collect
    /// button, the amount text and the fill image. The window stays inactive until the last
    /// reference is set, because it may use them as soon as it wakes.
    /// </summary>
    private static StatsMineWindow Window()
    {
        var go = new GameObject("StatsMineWindow");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        var window = go.AddComponent<StatsMineWindow>();
        var template = new GameObject("Row template");
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var rowView = template.AddComponent<UpgradableStatModifierView>();
        rowView.upgradeButton = template.AddComponent<Button>();
        window.upgradeTemplate = rowView;
        window.btnOpenAttack = Tab(go.Transform, "Attack");
        window.btnOpenHealth = Tab(go.Transform, "Health");
        window.btnOpenRegen = Tab(go.Transform, "Regen");
        window.btnOpenDefence = Tab(go.Transform, "Defence");
        window.collect = Tab(go.Transform, "Collect");
        var amount = new GameObject("Amount");
        amount.Transform.SetParent(go.Transform, false);
        window.amount = amount.AddComponent<Text>();
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(go.Transform, false);
        window.sliderImage = fill.AddComponent<Image>();
        go.SetActive(true);
        return window;
    }

    /// <summary>
    /// Throws if the site did not register a mine for this type, so a broken setup shows up here.
    /// </summary>
    private StatsMine Mine(ResourceType type) => _site.mines[type];

    /// <summary>
    /// The window opens on the attack mine and greys the tab of the mine being shown. After a walk
    /// over the tabs that ends on health, income must be the first row and capacity the second.
    /// </summary>
    [Fact]
    public void Each_tab_shows_its_mine_on_the_same_two_rows_and_a_press_or_collect_acts_on_the_shown_mine_only()
    {
        _window.Open();
        Assert.Same(Mine(ResourceType.MineAttack), _window.data);
        Assert.False(_window.btnOpenAttack!.interactable);
        var rows = _window.views.ToList();

        _window.btnOpenHealth!.onClick.Invoke();
        _window.btnOpenRegen!.onClick.Invoke();
        _window.btnOpenDefence!.onClick.Invoke();
        _window.btnOpenHealth.onClick.Invoke();

        var health = Mine(ResourceType.MineHealth);
        Assert.Same(health, _window.data);
        Assert.Equal([health.IncomeUpgrade, health.CapacityUpgrade], _window.views.Select(r => r.data));
        // Compared as sets, because rows coming back from the pool may change places. Active and
        // cached rows must still add up to two, so switching tabs made no new ones.
        Assert.True(rows.ToHashSet().SetEquals(_window.views));
        Assert.Equal(2, _window.pool!.activeObjects.Count + _window.pool.cachedObjects.Count);
        Assert.Equal([true, false, true, true],
            new[] { _window.btnOpenAttack, _window.btnOpenHealth, _window.btnOpenRegen, _window.btnOpenDefence }.Select(b => b!.interactable));

        _w.Wallet.Add(ResourceType.Sushi, 1000, "Test");
        // Row 1 is the capacity upgrade of the health mine. The wallet holds ample sushi, so the
        // price cannot be what stops the press.
        _window.views[1].upgradeButton!.onClick.Invoke();
        Assert.Equal(1, health.CapacityUpgrade.level.Value);
        foreach (var (type, _, _) in Kinds)
            if (type != ResourceType.MineHealth) Assert.Equal(0, Mine(type).CapacityUpgrade.level.Value);

        // Two mines hold stock, 3 and 5, so a collect that reached beyond the shown mine would be
        // noticed: health gains its 3, while attack keeps its 5 uncollected.
        health.minedResources.Value = 3f;
        Mine(ResourceType.MineAttack).minedResources.Value = 5f;
        _window.collect!.onClick.Invoke();
        Assert.Equal(3f, health.modifierValue.Value);
        Assert.Equal(0f, Mine(ResourceType.MineAttack).modifierValue.Value);
        Assert.Equal(5f, Mine(ResourceType.MineAttack).minedResources.Value);
    }

    /// <summary>
    /// At level 0 the share would be 0 / 0, which is NaN in floating point, so the window has to
    /// answer an empty bar itself. With a quarter of the capacity in stock, the bar must stand at
    /// 0.25.
    /// </summary>
    [Fact]
    public void A_capacity_of_0_shows_an_empty_bar_and_a_stock_fills_it_by_its_share()
    {
        _window.Open();
        _w.T.Frame();
        Assert.Equal("0 / 0", _window.amount!.text);
        Assert.Equal(0f, _window.sliderImage!.fillAmount);
        Assert.False(float.IsNaN(_window.sliderImage.fillAmount));

        var attack = Mine(ResourceType.MineAttack);
        _w.Wallet.Add(ResourceType.Sushi, 1000, "Test");
        attack.CapacityUpgrade.TryUpgrade(_w.Wallet);
        var capacity = attack.CapacityUpgrade.value;
        attack.minedResources.Value = capacity / 4f;
        _w.T.Frame();
        Assert.Equal(0.25f, _window.sliderImage.fillAmount, 4);
    }

    /// <summary>
    /// Stock changes behind the closed window and a frame runs. The old amount text must remain,
    /// since a disabled component gets no update.
    /// </summary>
    [Fact]
    public void A_closed_window_does_no_per_frame_work()
    {
        _window.Open();
        _window.Close();
        Assert.False(_window.Enabled);
        var before = _window.amount!.text;
        Mine(ResourceType.MineAttack).minedResources.Value = 7f;
        _w.T.Frame();
        Assert.Equal(before, _window.amount.text);
    }
}
