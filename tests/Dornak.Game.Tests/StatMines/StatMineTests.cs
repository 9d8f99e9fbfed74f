/*
 * Runs a stat mine through its whole cycle: time passes, stock builds up to the capacity, and
 * collecting turns the stock into a lasting bonus on the hero. Tests make a site with NewSite,
 * move the manual clock and call Process with Now, so no real time is involved. Restart replaces
 * the site while the world and its saved values live on, which is how persistence is checked. The
 * later tests cover the resource-to-stat mapping, the saved keys and the periodic report.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Game.Tests.Balance;
using Dornak.Platform;
using MineBalance = Dornak.Features.Utils.Balance.Mines;

namespace Dornak.Game.Tests.StatMines;

/// <summary>The stat mines on a small world and the manual clock: the site gates production, collecting feeds the hero.</summary>
public sealed class StatMineTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    public StatMineTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Process takes whole seconds of the manual clock, so the clock must be advanced before this
    /// is read again.
    /// </summary>
    private long Now => _w.T.Clock.UtcNow.TotalSeconds();

    /// <summary>
    /// Builds an inactive site with one child mine and activates them together, so both wake with
    /// their names, types and links set. The names matter because the saved keys are made from
    /// them. The frame afterwards lets the components start before the caller uses them.
    /// </summary>
    private (StatsMineBuilding Site, StatsMine Mine) NewSite(ResourceType type = ResourceType.MineHealth, StatType income = StatType.HealthMineIncome,
        StatType capacity = StatType.HealthMineCapacity, bool inHour = true)
    {
        var siteGo = new GameObject("StatsMineSite");
        siteGo.SetActive(false);
        var site = siteGo.AddComponent<StatsMineBuilding>();
        site.buildingData = new BuildingData { name = "StatsMine" };
        var mineGo = new GameObject(type.ToString());
        mineGo.Transform.SetParent(siteGo.Transform, false);
        var mine = mineGo.AddComponent<StatsMine>();
        mine.buildingData = new BuildingData { name = type.ToString() };
        mine.building = site;
        mine.resourceType = type;
        mine.incomeType = income;
        mine.capacityType = capacity;
        mine.inHour = inHour;
        siteGo.SetActive(true);
        _w.T.Frame();
        return (site, mine);
    }

    /// <summary>
    /// Destroys the site, lets a frame complete the removal, then builds a new one that reads the
    /// saved values. NewSite is called with its defaults, so this stands for a restart of the
    /// health mine alone.
    /// </summary>
    private StatsMine Restart(StatsMineBuilding site)
    {
        GameObject.Destroy(site.GameObject);
        _w.T.Frame();
        var (_, mine) = NewSite();
        return mine;
    }

    private float HeroHealth => _hero.GetStatValue(StatType.Health);

    /// <summary>
    /// Pays for each level with exactly its current price. The price is read again on each turn
    /// because an upgrade changes it. The closing check compares the level with the number bought,
    /// so the upgrade must start at level 0.
    /// </summary>
    private void Buy(StatsMine mine, UpgradableStatModifier upgrade, int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            _w.Wallet.Add(upgrade.cost!, "Test");
            upgrade.TryUpgrade(_w.Wallet);
        }
        Assert.Equal(levels, upgrade.level.Value);
    }

    /// <summary>
    /// Follows one mine from an unbuilt site to a restart. Before building, a whole day yields
    /// nothing, yet lastRefresh still moves to now; otherwise that day would be paid out as soon as
    /// the site is built.
    /// </summary>
    [Fact]
    public void An_unbuilt_site_mines_nothing_however_long_then_builds_and_the_collected_bonus_stays_on_the_hero_after_a_restart()
    {
        var (site, mine) = NewSite();
        mine.Process(Now);
        Buy(mine, mine.CapacityUpgrade, 3);
        Buy(mine, mine.IncomeUpgrade, 3);
        _w.T.Clock.AdvanceSeconds(86400);
        mine.Process(Now);
        Assert.Equal(0f, mine.minedResources.Value);
        Assert.Equal(Now, mine.lastRefresh.Value);

        site.BuildFree();
        var baseHealth = HeroHealth;
        // The mine's income is per hour here, so 3600 seconds yield exactly one income, cut off at
        // the capacity.
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        // The stats round their value; the balance gives the level's figure.
        var income = mine.Income.Value;
        var capacity = mine.Capacity.Value;
        Close.Equal(MineBalance.GetValue(ResourceType.MineHealth, StatType.HealthMineIncome, 3, 1), income, 1e-3);
        Close.Equal(MineBalance.GetValue(ResourceType.MineHealth, StatType.HealthMineCapacity, 3, 1), capacity, 1e-3);
        Close.Equal(Math.Min(income, capacity), mine.minedResources.Value);

        // Four hundred days far exceed the capacity, so the stock stops there and the mine reports
        // itself full.
        _w.T.Clock.AdvanceSeconds(86400 * 400);
        mine.Process(Now);
        Close.Equal(capacity, mine.minedResources.Value);
        Assert.True(mine.isFull);

        Close.Equal(capacity, mine.Collect());
        Assert.Equal(0f, mine.minedResources.Value);
        Assert.False(mine.isFull);
        Close.Equal(baseHealth + capacity, HeroHealth);

        // The hero outlives the restart, so an unchanged health shows that the saved bonus is
        // neither lost nor added a second time.
        Restart(site);
        Close.Equal(baseHealth + capacity, HeroHealth);
    }

    /// <summary>
    /// Stock is written directly, which leaves clock, income and capacity out of it. The 12.5 must
    /// reach the hero unrounded and be read back by the new mine from its saved value.
    /// </summary>
    [Fact]
    public void Collecting_twelve_and_a_half_from_the_health_mine_raises_health_by_that_also_after_a_restart()
    {
        var (site, mine) = NewSite();
        site.BuildFree();
        var baseHealth = HeroHealth;
        mine.minedResources.Value = 12.5f;
        mine.Collect();
        Close.Equal(baseHealth + 12.5f, HeroHealth);
        var again = Restart(site);
        Close.Equal(baseHealth + 12.5f, HeroHealth);
        Close.Equal(12.5f, again.modifierValue.Value);
    }

    /// <summary>
    /// At level 0 both income and capacity are 0, so an hour yields nothing. With income at level 1
    /// the stock is still held at 0 by the capacity, and the mine counts as full while empty.
    /// Buying capacity clears that state at once, without another Process.
    /// </summary>
    [Fact]
    public void A_fresh_mine_holds_nothing_and_a_capacity_upgrade_clears_the_full_state()
    {
        var (site, mine) = NewSite();
        site.BuildFree();
        mine.Process(Now);
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        Assert.Equal(0f, mine.minedResources.Value);
        Buy(mine, mine.IncomeUpgrade, 1);
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        Assert.Equal(0f, mine.minedResources.Value);
        Assert.True(mine.isFull);
        Buy(mine, mine.CapacityUpgrade, 1);
        Assert.False(mine.isFull);
    }

    public static TheoryData<ResourceType, StatType> MainStats => new()
    {
        { ResourceType.MineAttack, StatType.Attack },
        { ResourceType.MineHealth, StatType.Health },
        { ResourceType.MineRegen, StatType.Regen },
        { ResourceType.MineDefence, StatType.Defense },
    };

    [Theory]
    [MemberData(nameof(MainStats))]
    public void Each_stat_mine_feeds_its_own_hero_stat(ResourceType type, StatType stat) => Assert.Equal(stat, StatsMine.MainStat(type));

    [Theory]
    [InlineData(ResourceType.Wood)]
    [InlineData(ResourceType.Gold)]
    [InlineData(ResourceType.Sushi)]
    public void Another_resource_is_no_stat_mine(ResourceType type) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => StatsMine.MainStat(type));

    /// <summary>
    /// These strings are the keys under which progress is saved, so changing their pattern would
    /// cut players off from their stored values. Stock and refresh time are keyed by the resource,
    /// the collected bonus by the site's name and the hero stat.
    /// </summary>
    [Fact]
    public void The_saved_keys_follow_the_resource_and_the_site()
    {
        var (_, mine) = NewSite();
        Assert.Equal("statsMine_MineHealth_minedResources", mine.minedResources.name);
        Assert.Equal("statsMine_MineHealth_lastRefresh", mine.lastRefresh.name);
        Assert.Equal("statsMine_StatsMine_Health_value", mine.modifierValue.name);
        Assert.Equal(50, mine.IncomeUpgrade.maxLevel);
        Assert.Equal(ResourceType.Sushi, MineBalance.GetCost(ResourceType.MineHealth, StatType.HealthMineIncome, 0, 1).GetResources().Keys.Single());
    }

    /// <summary>
    /// With a pause of 1, the 150 frames run past two reports and stop short of a third. The timer
    /// is then below half a pause, which shows that it restarted after the last report. The first
    /// report carries the 2 collected beforehand.
    /// </summary>
    [Fact]
    public void The_built_site_reports_every_period_and_starts_each_period_anew()
    {
        var (site, mine) = NewSite();
        site.reportPause = 1f;
        site.BuildFree();
        mine.minedResources.Value = 2f;
        mine.Collect();
        _w.T.Frames(150);
        var reports = _w.EventsNamed(StatsMineBuilding.ReportEvent).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Equal(2f, (float)reports[0].Data!["StatsMine"]!["0"]!["MineHealth"]!);
        Assert.InRange(site.timerReport, 0f, 0.5f);
    }
}
