/*
 * Two long scenarios check the buildings' own state against what their windows show. Start boots a
 * game on the test's data directory, WalkInAndBuild takes the hero through a building's zone and
 * build window, and ShownHealth reads a stat as the player sees it. The hero, the wallet and the
 * windows are reached through static lookups that carry no game instance, so a scenario that
 * restarts must dispose its first game before it calls Start again.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The stat-mine site and the laboratory on the shipped island, played headless on a manual clock: past the eleventh
/// bridge the hero builds the site, switches its tabs by click, buys a mine's capacity and income and collects it into
/// the hero's stat, which the stats window shows, also after a restart; with the stage raised from the console the
/// laboratory opens, is built, and its rows are bought with stars, every row greying when the stars run short.
/// </summary>
public sealed class StatMinesPlaythroughTests : IDisposable
{
    /// <summary>
    /// Shared by each Start within a test, which is how a second game finds what the first one
    /// saved.
    /// </summary>
    private readonly string _dir = BootedGame.NewDataDir("statmines");
    /// <summary>
    /// Holds the games still to be disposed; a test that disposes one itself takes it out, so that
    /// Dispose does not meet it again.
    /// </summary>
    private readonly List<BootedGame> _games = new();

    public void Dispose()
    {
        // Games go first, so that none is still running on the directory when it is deleted. A
        // failed delete raising IOException does not fail the test.
        foreach (var g in _games) g.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Start(ManualClock? clock = null)
    {
        // With the BuildingTimers cohort at 0 the build button finishes a building at once, and
        // the preference turns on the console that F6 and the console commands need.
        var game = new BootedGame("statmines", new BootOptions
        {
            DataDir = _dir,
            Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 },
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
            Clock = clock,
        });
        // Listed before the boot is asserted, so a game that fails to start is still disposed.
        _games.Add(game);
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    /// <summary>
    /// Looked up anew on each use, so after a restart it gives the new game's hero.
    /// </summary>
    private static Player Hero => Service<Player>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>The hero is put down south of the building and walks north into its zone; its build window opens.</summary>
    private static void WalkInAndBuild(BootedGame game, ABuilding building)
    {
        // North is towards greater Z, so 6 units less Z puts the hero south of the building, and W
        // then leads him in.
        Hero.WarpTo(building.Transform.Position - new Vector3(0, 0, 6f));
        game.RunFrames(5);
        Assert.True(game.Walk([Key.W], () => building.HeroInside, 300), $"the hero got to {Hero.Transform.Position}, the building stands at {building.Transform.Position}");
        game.RunFrames(40);
        var build = BuildWindow.Current!;
        Assert.True(build.IsVisible, "shown: " + string.Join(", ", Dornak.Features.Windows.AWindow.Visible.Select(w => w.GameObject.Name)));
        Assert.Same(building, build.building);
        // The console shortcut comes before the click, while the build window is already open.
        game.Press(Key.F6, 10);
        game.Click(build.buildButton!, 40);
        Assert.True(building.isBuilded.Value);
    }

    /// <summary>
    /// No frame runs between Open and the read, so this relies on Open filling the rows itself. The
    /// window is closed again before the caller goes on clicking.
    /// </summary>
    private static string ShownHealth()
    {
        var stats = Service<StatsWindow>.Get()!;
        stats.Open();
        var row = stats.statViews.Single(r => r.statView!.stat!.statType == StatType.Health).statView!;
        var text = row.value!.text;
        stats.Close();
        return text;
    }

    [Fact]
    public void Past_the_eleventh_bridge_the_site_is_built_its_tabs_switch_and_a_collected_mine_raises_the_stat_for_good()
    {
        var game = Start();
        var site = Assert.IsType<StatsMineBuilding>(ABuilding.Find("StatsMine"));
        Assert.False(site.isAvailable());
        game.BuildHouse("Smith");
        // The site becomes available only after the smith and bridges 1 to 11 are built.
        for (var i = 1; i <= 11; i++) game.BuildHouse("Bridge" + i);
        Assert.True(site.isAvailable());

        WalkInAndBuild(game, site);
        var window = Service<StatsMineWindow>.Get()!;
        Assert.True(window.IsVisible, "the built site did not open its window for the hero standing in it");
        Assert.Same(site.mines[ResourceType.MineAttack], window.data);
        // Health comes first and last: the second click proves that its button, disabled while its
        // tab was shown, works again, and it leaves the health mine open for the purchases below.
        foreach (var (tab, type) in new[] { (window.btnOpenHealth!, ResourceType.MineHealth), (window.btnOpenRegen!, ResourceType.MineRegen),
                     (window.btnOpenDefence!, ResourceType.MineDefence), (window.btnOpenAttack!, ResourceType.MineAttack), (window.btnOpenHealth!, ResourceType.MineHealth) })
        {
            game.Click(tab, 5);
            Assert.Same(site.mines[type], window.data);
            Assert.False(tab.interactable);
        }
        var mine = site.mines[ResourceType.MineHealth];
        var sushi = Wallet[ResourceType.Sushi];
        for (var i = 0; i < 3; i++)
        {
            // The row is found by the upgrade it shows, not by its place in the list.
            game.Click(window.views.Single(v => v.data == mine.CapacityUpgrade).upgradeButton!, 5);
            game.Click(window.views.Single(v => v.data == mine.IncomeUpgrade).upgradeButton!, 5);
        }
        Assert.Equal(3, mine.CapacityUpgrade.level.Value);
        Assert.Equal(3, mine.IncomeUpgrade.level.Value);
        Assert.True(Wallet[ResourceType.Sushi] < sushi);

        // 300 days are far more than the mine needs to fill, so the stock stops exactly at the
        // capacity.
        game.Clock.AdvanceSeconds(86400 * 300);
        game.RunFrames(3);
        Assert.True(mine.isFull);
        var stock = mine.minedResources.Value;
        Assert.Equal(mine.Capacity.Value, stock);
        Assert.Equal(stock.Format() + " / " + mine.CapacityUpgrade.value.Format(), window.amount!.text);
        var before = Hero.GetStatValue(StatType.Health);
        var shownBefore = ShownHealth();
        game.Click(window.collect!, 5);
        Assert.Equal(0f, mine.minedResources.Value);
        var raised = Hero.GetStatValue(StatType.Health);
        // Collecting moves the whole stock into the stat: a stock of 20 would raise Health by 20
        // and leave the mine at 0.
        Assert.Equal(before + stock, raised, 3);
        var shown = ShownHealth();
        Assert.NotEqual(shownBefore, shown);

        // The first game has to be closed before the next one loads the same directory.
        game.Dispose();
        _games.Remove(game);
        var again = Start();
        Assert.Equal(raised, Hero.GetStatValue(StatType.Health), 3);
        Assert.Equal(shown, ShownHealth());
        again.RunFrames(2);
    }

    [Fact]
    public void With_the_stage_above_0_the_laboratory_is_built_and_its_rows_bought_with_stars_grey_when_the_stars_run_short()
    {
        var game = Start();
        var lab = Assert.IsType<LaboratoryBuilding>(ABuilding.Find("Laboratory"));
        Assert.False(lab.isAvailable());
        game.Console("Next stage");
        // Checked before any house or bridge is built, which shows that the stage alone opens the
        // laboratory.
        Assert.True(lab.isAvailable());
        game.BuildHouse("Smith");
        for (var i = 1; i <= 11; i++) game.BuildHouse("Bridge" + i);
        // The islet's enemies would beat a fresh hero while the test reads the window: this one does not fall.
        Hero.GetStat(StatType.Health)!.AddModifier(new StatModifier("Test", StatType.Health, 1e7f, StatModType.Flat));
        // Current health is a value apart from the stat, so it is raised to match.
        Hero.currentHealth.Value = 1e7f;

        WalkInAndBuild(game, lab);
        var window = Service<LaboratoryWindow>.Get()!;
        Assert.True(window.IsVisible, "the built laboratory did not open its window for the hero standing in it");
        Assert.Equal(lab.elements.Count, window.views.Count);
        // The order matters below, where row 0 is clicked for Attack and row 1 for Health.
        Assert.Equal([StatType.Attack, StatType.Health, StatType.Regen, StatType.AttackSpeed], lab.elements.Select(e => e.StatType));

        var attack = Hero.GetStatValue(StatType.Attack);
        // Takes away all but 55 stars, exactly two Attack levels: the first costs 5 and leaves 50,
        // the second costs 50 and leaves 0.
        Wallet.Sub(new Cost(ResourceType.Star, Wallet[ResourceType.Star] - 55f), "Test");
        game.Click(window.views[0].upgradeButton!, 5);
        Assert.Equal(1, lab.elements[0].Level);
        Assert.Equal(attack + 1.4f, Hero.GetStatValue(StatType.Attack), 3);
        Assert.Equal(50f, Wallet[ResourceType.Star]);
        // With 50 stars left each row can still be afforded; at 0 none can.
        Assert.All(window.views, v => Assert.True(v.upgradeButton!.interactable));
        game.Click(window.views[0].upgradeButton!, 5);
        Assert.Equal(2, lab.elements[0].Level);
        Assert.Equal(0f, Wallet[ResourceType.Star]);
        Assert.All(window.views, v => Assert.False(v.upgradeButton!.interactable));
        // A click on a greyed button must buy nothing, so Health stays at level 0.
        game.Click(window.views[1].upgradeButton!, 5);
        Assert.Equal(0, lab.elements[1].Level);
    }
}
