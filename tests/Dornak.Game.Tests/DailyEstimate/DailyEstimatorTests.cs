/*
 * Sets up a small game world and checks the daily figure that BotGPM works out for a resource from
 * hero stats, enemy groups, nodes, bridges and mines. The constructor adds a hero and copies
 * _stats onto him; a test then places objects with Group, Tree or BuiltBridge, creates the bot
 * through Estimator, runs CalcGPD and reads the result through Day. CalcGPD also leaves times and
 * rates on the groups and nodes themselves, and many tests check those to show where a daily
 * figure came from. Objects are placed before the bot is initialised, and a change to _stats
 * reaches the hero only through SetStats.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ResourceMines;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.DailyEstimate;

/// <summary>
/// The estimator on a small island: a hero of known stats (damage 10 a second, speed 100), enemy groups, nodes,
/// a bridge and a mine, evaluated and kept as the highest figure ever.
/// </summary>
public sealed class DailyEstimatorTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    /// <summary>
    /// An attack speed of 100 means a swing every 120 / 100 = 1.2 s, so an attack of 12 deals 10
    /// damage a second. The worked numbers in the tests rest on these values, so a change here
    /// shifts their expected times and rates.
    /// </summary>
    private readonly Dictionary<StatType, float> _stats = new()
    {
        [StatType.Attack] = 12f, [StatType.AttackSpeed] = 100f, [StatType.Health] = 100f, [StatType.Speed] = 100f, [StatType.GoldDrop] = 100f,
    };

    public DailyEstimatorTests()
    {
        _hero = _w.AddHero();
        SetStats();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a fresh PlayerStats with new Stat objects, so editing _stats alone changes nothing
    /// for the hero. Tests that alter an entry have to call this again before CalcGPD.
    /// </summary>
    private void SetStats()
    {
        var stats = new PlayerStats();
        foreach (var (type, value) in _stats) stats.stats[type] = new Stat(type.ToString(), type, value, true);
        _hero.playerStats = stats;
    }

    /// <summary>
    /// The defaults describe a group that the default hero beats in 22 s. A gold of zero or below
    /// leaves the loot without a gold entry rather than with an entry of 0.
    /// </summary>
    private static EnemySpawner Group(float health = 100f, float gold = 44f, long respawn = 60, int zone = 0, float damage = 1f, int amount = 1)
    {
        var s = new GameObject("Group").AddComponent<EnemySpawner>();
        s.enemyStats.maxHealth = health;
        s.enemyStats.damage = damage;
        s.enemyStats.attackSpeed = 1f;
        s.respawnTime = respawn;
        s.zoneId = zone;
        s.amount = amount;
        if (gold > 0f) s.lootResources[ResourceType.Gold] = gold;
        return s;
    }

    /// <summary>
    /// The fields are filled in while the object is inactive, so the node finds its type, amount,
    /// respawn time and zone already set when it is activated. The groups passed as defenders are
    /// the ones that must be beatable before the node counts.
    /// </summary>
    private static Node Tree(float amount = 24f, float respawn = 100f, int zone = 0, ResourceType type = ResourceType.Wood, params EnemySpawner[] defenders)
    {
        var go = new GameObject("Tree");
        go.SetActive(false);
        var n = go.AddComponent<Node>();
        n.type = type;
        n.baseAmount = amount;
        n.respawnTime = respawn;
        n.zoneId = zone;
        n.Defenders.AddRange(defenders);
        go.SetActive(true);
        return n;
    }

    /// <summary>
    /// isBuilded is set after activation, on a bridge that already has its data and zone. It is the
    /// built state that opens the zone to the estimate.
    /// </summary>
    private static Bridge BuiltBridge(int zone)
    {
        var go = new GameObject("Bridge" + zone);
        go.SetActive(false);
        var b = go.AddComponent<Bridge>();
        b.buildingData = new BuildingData { name = "Bridge" + zone };
        b.zoneId = zone;
        go.SetActive(true);
        b.isBuilded.Value = true;
        return b;
    }

    /// <summary>
    /// Initialises the bot and then hands it this test's hero. Groups, nodes, bridges and mines
    /// have to exist before this call, as the tests arrange.
    /// </summary>
    private BotGPM Estimator()
    {
        var bot = new GameObject("Estimate").AddComponent<BotGPM>();
        bot.Initialize();
        bot.player = _hero;
        return bot;
    }

    private static float Day(BotGPM bot, ResourceType type) => bot.currentResourcePerDay[type].Value;

    /// <summary>
    /// The bot is put together by hand because Estimator initialises at once and would leave no
    /// moment to set the floor. Gold has a floor of 2000 and reads it with no groups about; Rune
    /// has none and reads 0.
    /// </summary>
    [Fact]
    public void A_village_without_enemy_groups_reads_its_floor_and_play_that_earns_more_goes_above_it()
    {
        var bot = new GameObject("Estimate").AddComponent<BotGPM>();
        bot.leastResourcePerDay[ResourceType.Gold] = 2000f;
        bot.Initialize();
        bot.CalcGPD();
        Assert.Equal(2000f, bot.currentResourcePerDay[ResourceType.Gold].Value);
        Assert.Equal(0f, bot.currentResourcePerDay[ResourceType.Rune].Value);
        Group(gold: 500f, respawn: 10);
        // Initialize does nothing while isInited is set, so the flag is cleared to make the bot
        // start again with the new group in the world.
        bot.isInited = false;
        bot.Initialize();
        bot.CalcGPD();
        Assert.True(bot.currentResourcePerDay[ResourceType.Gold].Value > 2000f);
    }

    [Fact]
    public void A_group_and_a_tree_of_zone_0_give_the_worked_day()
    {
        // Group: 100 / 10 + 1200 / 100 = 22 s for 44 gold, every 60 s: 366.7 s of work, window 1000, efficiency 1,
        // 44 x 1000 / 60 gold over 1000 s. Tree: 2 hits, 2.4 + 5 = 7.4 s for 24 wood every 100 s: 240 wood in 1000 s.
        var group = Group();
        var tree = Tree();
        var bot = Estimator();
        bot.CalcGPD();
        Assert.Equal(22f, group.farmedTime, 3);
        Assert.Equal(2f, group.playerGPS, 4);
        Assert.Equal(7.4f, tree.miningTime, 3);
        Assert.Equal(0.24f, tree.resGPS, 4);
        // A day is the rate per second times 7200. Gold: 44 x 1000 / 60 = 733.3 in 1000 s, or
        // 0.7333 a second, which gives 5280. Wood: 0.24 x 7200 = 1728.
        Assert.Equal(44f * 1000f / 60f / 1000f * 7200f, Day(bot, ResourceType.Gold), 0);
        Assert.Equal(0.24f * 7200f, Day(bot, ResourceType.Wood), 0);
        Assert.Equal(0f, Day(bot, ResourceType.Stone));
    }

    /// <summary>
    /// The highest built bridge decides how far the estimate reaches: a single bridge to zone 2
    /// opens zones 0, 1 and 2, though none was built to zone 1. Zone 3 lies beyond it, and zone -1
    /// stays out in both cases.
    /// </summary>
    [Theory]
    // no bridge: only zone 0 counts, never -1
    [InlineData(0, new[] { 0 }, new[] { 1, -1 })]
    [InlineData(2, new[] { 0, 1, 2 }, new[] { 3, -1 })]
    public void Only_groups_and_nodes_of_opened_zones_count(int bridgeZone, int[] counted, int[] ignored)
    {
        if (bridgeZone > 0) BuiltBridge(bridgeZone);
        var groups = counted.Concat(ignored).ToDictionary(z => z, z => Group(zone: z));
        var trees = counted.Concat(ignored).ToDictionary(z => z, z => Tree(zone: z));
        var bot = Estimator();
        bot.CalcGPD();
        Assert.Equal(bridgeZone, bot.zoneId);
        foreach (var z in counted)
        {
            Assert.True(groups[z].playerGPS > 0f, "group of zone " + z);
            Assert.True(trees[z].playerGPS > 0f, "tree of zone " + z);
        }
        foreach (var z in ignored)
        {
            Assert.Equal(0f, groups[z].playerGPS);
            Assert.Equal(0f, trees[z].playerGPS);
        }
    }

    /// <summary>
    /// Two groups differ only in damage, 11 against 1. The hero needs 100 / 10 = 10 s of blows for
    /// either, and his 100 health does not last through the stronger one. Each group guards a tree,
    /// so the same verdict shows up again in the wood.
    /// </summary>
    [Fact]
    public void A_group_the_hero_cannot_beat_yields_nothing_and_blocks_the_nodes_it_guards()
    {
        var strong = Group(health: 100f, damage: 11f);
        var weak = Group();
        var guardedByStrong = Tree(defenders: strong);
        var guardedByWeak = Tree(defenders: weak);
        var bot = Estimator();
        // Nodes are evaluated before groups: the first evaluation reads no group's rate yet, so every guarded node counts as blocked.
        bot.CalcGPD();
        Assert.Equal(0f, guardedByWeak.playerGPS);
        Assert.Equal(0f, Day(bot, ResourceType.Wood));
        // The second run finds the group rates left by the first. The weak group's rate is now
        // above 0 and frees its tree, while the strong group's stays 0 and keeps its tree blocked.
        bot.CalcGPD();
        Assert.Equal(0f, strong.playerGPS);
        Assert.True(weak.playerGPS > 0f);
        Assert.Equal(0f, guardedByStrong.playerGPS);
        Assert.True(guardedByWeak.playerGPS > 0f);
        Assert.True(Day(bot, ResourceType.Wood) > 0f);
    }

    /// <summary>
    /// A tree here takes 8 s and returns after 8 s, so it is cut 1000 / 8 = 125 times in the
    /// window, which is 1000 s of work. Reaching the limit exactly does not end the walk; only
    /// exceeding it does.
    /// </summary>
    [Fact]
    public void The_node_walk_goes_on_past_exactly_1000_seconds_and_stops_after_the_node_that_exceeds_them()
    {
        // One swing a second, 6 a swing, 4 s of walking: 24 wood take 8 s; a respawn of 8 s is exactly 1000 s of work a node.
        _stats[StatType.Attack] = 6f;
        _stats[StatType.AttackSpeed] = 120f;
        _stats[StatType.Speed] = 125f;
        SetStats();
        var first = Tree(respawn: 8f);
        var second = Tree(respawn: 8f);
        Tree(respawn: 8f);
        var bot = Estimator();
        bot.CalcGPD();
        var rate = bot.CalcResourceGPS(ResourceType.Wood, out var max, out var efficiency, 0.6f);
        // First node: 1000 s, goes on; second: 2000 s, stops; the third is not counted.
        Assert.Equal(8f, first.miningTime);
        // Two trees yield 2 x 125 x 24 = 6000 wood over 2000 s of work, or 3 a second. The
        // efficiency is the 0.6 passed in times 1000 / 2000, giving 0.3. The maximum still covers
        // all three trees: 3 x 24 / 8 = 9.
        Assert.Equal(2f * 125f * 24f / 2000f, rate, 4);
        Assert.Equal(0.3f, efficiency, 4);
        Assert.Equal(3f * 24f / 8f, max, 4);
        Assert.True(first.playerGPS > 0f && second.playerGPS > 0f);
    }

    /// <summary>
    /// With no stone node the division by work time has nothing to divide. The result has to be a
    /// plain 0 with a neutral efficiency of 1, so that multiplying by it stays harmless.
    /// </summary>
    [Fact]
    public void Without_a_candidate_node_the_rate_is_0_and_the_efficiency_1()
    {
        var bot = Estimator();
        bot.CalcGPD();
        Assert.Equal(0f, bot.CalcResourceGPS(ResourceType.Stone, out var max, out var efficiency, 0.6f));
        Assert.Equal(0f, max);
        Assert.Equal(1f, efficiency);
    }

    /// <summary>
    /// Unlike the node walk, this one ends as soon as the work reaches 1000 s, without needing to
    /// exceed it. The richer group comes first: 44 gold in 22 s is 2 a second against 1 for the
    /// other. At efficiency 0.6 the expected rate is therefore 0.6 x 2 = 1.2.
    /// </summary>
    [Fact]
    public void The_farming_walk_stops_once_the_work_reaches_1000_seconds()
    {
        // One swing a second of 10: 22 s every 22 s, so each group alone fills the 1000 s; the second, poorer one is never reached.
        _stats[StatType.Attack] = 10f;
        _stats[StatType.AttackSpeed] = 120f;
        SetStats();
        var rich = Group(gold: 44f, respawn: 22);
        Group(gold: 22f, respawn: 22);
        var bot = Estimator();
        bot.CalcGPD();
        Assert.Equal(2f, rich.playerGPS, 4);
        // window 1000, efficiency 0.6; f = 1000 / 22.
        Assert.Equal(0.6f * 44f * (1000f / 22f) / 1000f, bot.SpawnerFarm(0f), 4);
    }

    [Fact]
    public void A_built_mine_adds_its_running_and_stored_income()
    {
        var mine = MineTests.NewMine();
        // Gives the new mine a frame to run before its income and capacity are read.
        _w.T.Frame();
        var bot = Estimator();
        bot.CalcGPD();
        // The full name is needed because this namespace itself ends in DailyEstimate, and the
        // short name would mean the namespace instead of the class. The expected value comes from
        // the same formula the game uses, so the next check makes sure that both sides are not
        // simply 0.
        Assert.Equal(Dornak.Features.Bot.Scripts.DailyEstimate.MineDay(mine.Income.Value, mine.Capacity.Value, true), Day(bot, ResourceType.Wood), 3);
        Assert.True(Day(bot, ResourceType.Wood) > 0f);
    }

    [Fact]
    public void An_estimate_never_falls_and_evaluating_changes_no_wallet_amount()
    {
        Group();
        var bot = Estimator();
        bot.CalcGPD();
        var high = Day(bot, ResourceType.Gold);
        var wallet = _w.Wallet[ResourceType.Gold];
        _stats[StatType.Attack] = 6f;
        SetStats();
        bot.CalcGPD();
        bot.CalcGPD();
        Assert.Equal(high, Day(bot, ResourceType.Gold));
        Assert.Equal(wallet, _w.Wallet[ResourceType.Gold]);
        // A new SavableFloat on the same key reads the figure back, which shows that the highest
        // value is stored and not just held by the bot.
        Assert.Equal(high, new SavableFloat(BotGPM.KeyPrefix + "Gold").Value);
    }

    /// <summary>
    /// The saved 5 is written before the bot exists. CalcGPD returns early while isInited is false,
    /// so even a group worth gold does not replace it. Initialising twice raises the event once,
    /// because the second call finds the flag set.
    /// </summary>
    [Fact]
    public void Before_initialisation_the_saved_figures_stand_and_nothing_is_evaluated()
    {
        Group();
        new SavableFloat(BotGPM.KeyPrefix + "Gold").Value = 5f;
        var bot = new GameObject("Estimate").AddComponent<BotGPM>();
        var raised = 0;
        bot.Initialized += () => raised++;
        bot.CalcGPD();
        Assert.False(bot.isInited);
        Assert.Equal(5f, Day(bot, ResourceType.Gold));
        bot.Initialize();
        bot.Initialize();
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Each entry is an action, not a ready object, so that trees and groups are created inside the
    /// running test's world. Entries either edit _stats or add one more object beside the ordinary
    /// ones.
    /// </summary>
    public static TheoryData<string, Action<DailyEstimatorTests>> Poisons() => new()
    {
        { "no attack speed", t => t._stats[StatType.AttackSpeed] = 0f },
        { "no walking speed", t => t._stats[StatType.Speed] = 0f },
        { "an evasion of 100", t => t._stats[StatType.Evasion] = 100f },
        { "an attack speed that is not a number", t => t._stats[StatType.AttackSpeed] = float.NaN },
        { "an infinite attack", t => t._stats[StatType.Attack] = float.PositiveInfinity },
        { "a node that takes nothing a hit", _ => Tree().miningCoef = 0f },
        { "a node that respawns at once", _ => Tree(respawn: 0f) },
        { "a group that respawns at once", _ => Group(respawn: 0) },
        { "a group without health", _ => Group(health: 0f) },
        { "a group whose gold is not a number", _ => Group(gold: float.NaN) },
    };

    [Theory]
    [MemberData(nameof(Poisons))]
    public void A_value_that_would_divide_by_zero_leaves_every_estimate_a_finite_number(string why, Action<DailyEstimatorTests> poison)
    {
        Group();
        Tree();
        MineTests.NewMine();
        _w.T.Frame();
        poison(this);
        // Has to follow the poison, because a changed stat reaches the hero only when the stats
        // are rebuilt.
        SetStats();
        var bot = Estimator();
        bot.CalcGPD();
        foreach (var (type, saved) in bot.currentResourcePerDay)
            Assert.True(float.IsFinite(saved.Value) && saved.Value >= 0f, why + ": " + type + " = " + saved.Value);
    }

    /// <summary>
    /// Any comparison with NaN is false, so a bare check for a greater figure would keep a stored
    /// NaN for good. The next real figure, 0.24 x 7200 = 1728, has to take its place.
    /// </summary>
    [Fact]
    public void A_saved_estimate_that_is_not_a_number_is_replaced_by_the_next_figure()
    {
        new SavableFloat(BotGPM.KeyPrefix + "Wood").Value = float.NaN;
        Tree();
        var bot = Estimator();
        bot.CalcGPD();
        Assert.Equal(0.24f * 7200f, Day(bot, ResourceType.Wood), 0);
    }
}
