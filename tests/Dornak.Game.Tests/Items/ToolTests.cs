/*
 * Exercises the mining tools against a hero's live stats in a small game world that is built and
 * disposed for each test. A tool is built by the fixture and set up with Init, then the tests
 * raise mined amounts through the resource node's static call, which is how progress reaches an
 * equipped tool. Reached goals add flat modifiers to the hero's stats: passive ones stay after
 * unequipping, the others last only while the tool is equipped. Clear takes the passive ones back
 * too. The hero must exist before a tool is set up, because Init may already change its stats.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.ItemModel;

public sealed class ToolTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly ItemConfig _config = ItemFixture.Config();
    private readonly PlayerStats _stats;

    public ToolTests()
    {
        // Keeps the hero's live stats object, so each later read shows what a tool has added or
        // withdrawn by then.
        _stats = _w.AddHero().PlayerStats;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The stat has to exist on the hero. With no tool bonus the tests expect Attack 10, Health
    /// 100, WoodDrop 100 and 0 for the damage stats.
    /// </summary>
    private float Stat(StatType t) => _stats[t]!.Value;

    /// <summary>
    /// The mined amount is progress the tool already has when Init runs, so a high value lets
    /// passive goals take effect before anything is equipped.
    /// </summary>
    private Tool Made(ItemConfigType kind, int tier, float mined = 0)
    {
        var tool = ItemFixture.Tool(kind, tier, mined);
        tool.Init(_config, 1);
        return tool;
    }

    /// <summary>
    /// In these rows goals 3, 5 and 6 are passive and goals 1, 2 and 4 are not. Thresholds grow
    /// evenly within a tier: at tier 1 the step is 40, so goal 3 needs 120 and goal 6 needs 240.
    /// </summary>
    public static TheoryData<ItemConfigType, int, int, StatType, float, string, bool, float> Goals => new()
    {
        // kind, tier, goal number -> stat, value, suffix, passive, threshold
        { ItemConfigType.Shovel, 1, 1, StatType.WoodDamage, 2, "", false, 40 },
        { ItemConfigType.Shovel, 1, 3, StatType.StoneDamage, 2, "", true, 120 },
        { ItemConfigType.Shovel, 1, 6, StatType.Attack, 2, "", true, 240 },
        { ItemConfigType.Crowbar, 1, 3, StatType.WoodDamage, 2, "", true, 120 },
        { ItemConfigType.Crowbar, 1, 6, StatType.Health, 15, "", true, 240 },
        { ItemConfigType.Shovel, 7, 5, StatType.WoodDrop, 10, "%", true, 60000 },
        { ItemConfigType.Shovel, 11, 5, StatType.WoodDrop, 15, "%", true, 900000 },
        { ItemConfigType.Crowbar, 5, 5, StatType.StoneDrop, 5, "%", true, 15000 },
        { ItemConfigType.Crowbar, 6, 2, StatType.StoneDamage, 36, "", false, 12600 },
        { ItemConfigType.Shovel, 14, 6, StatType.WoodPerHit, 200, "", true, 5625000 },
        { ItemConfigType.Crowbar, 11, 6, StatType.MeleeResistance, 10, "", true, 1080000 },
        { ItemConfigType.Shovel, 15, 4, StatType.WoodDamage, 320, "", false, 5760000 },
        { ItemConfigType.Crowbar, 3, 1, StatType.StoneDamage, 8, "", false, 400 },
    };

    [Theory, MemberData(nameof(Goals))]
    public void Goals_follow_the_tier_tables(ItemConfigType kind, int tier, int n, StatType stat, float value, string suffix, bool passive, float threshold)
    {
        var tool = Made(kind, tier);
        Assert.Equal(6, tool.goal.goals.Count);
        // Goal numbers in the table start at 1, the list at 0.
        var g = tool.goal.goals[n - 1];
        Assert.Equal((stat, value, suffix, passive, threshold), (g.statModifier.statType, g.statModifier.value, g.statModifier.suffix, g.passive, g.goal));
        Assert.Equal(kind + " " + tier, g.statModifier.sourceName);
        Assert.Equal(StatModType.Flat, g.statModifier.type);
    }

    [Fact]
    public void A_shovel_applies_its_first_goal_while_equipped_at_40_wood()
    {
        var shovel = Made(ItemConfigType.Shovel, 1);
        shovel.OnEquip();
        // Stops one short of the threshold, so the next single unit shows that reaching exactly 40
        // is enough.
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 39);
        Assert.Equal(0, Stat(StatType.WoodDamage));
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 1);
        Assert.Equal(2, Stat(StatType.WoodDamage));
        Assert.Equal("Shovel 1", _stats[StatType.WoodDamage]!.StatModifiers.Single().SourceName);
        shovel.OnUnequip();
        Assert.Equal(0, Stat(StatType.WoodDamage));
        // An unequipped tool no longer counts, so the total stays at 40 despite 1000 more wood.
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 1000);
        Assert.Equal(40, shovel.goalsAchieved);
    }

    [Fact]
    public void A_crowbar_keeps_its_passive_third_goal_after_unequipping()
    {
        var crowbar = Made(ItemConfigType.Crowbar, 1);
        crowbar.OnEquip();
        var shown = new List<float>();
        void Show(Tool _, Goal g) => shown.Add(g.goal);
        // The event is static, so the handler is removed in a finally block; otherwise it would
        // stay attached for later tests if the raise threw.
        Tool.OnGoalShown += Show;
        try { ResourceNode.RaiseMinedResources(ResourceType.Stone, 120); }
        finally { Tool.OnGoalShown -= Show; }
        // One report of 120 crosses three thresholds at once, and each goal is still announced, in
        // ascending order.
        Assert.Equal([40f, 80f, 120f], shown);
        // Goals 1 and 2 give 2 StoneDamage each, while the passive third gives WoodDamage.
        Assert.Equal(2 + 2, Stat(StatType.StoneDamage));
        Assert.Equal(2, Stat(StatType.WoodDamage));
        crowbar.OnUnequip();
        Assert.Equal(0, Stat(StatType.StoneDamage));
        Assert.Equal(2, Stat(StatType.WoodDamage));
    }

    [Fact]
    public void Mining_the_other_resource_counts_nothing_and_fishing_tools_have_no_goals()
    {
        var shovel = Made(ItemConfigType.Shovel, 2);
        var rod = Made(ItemConfigType.FishingRod, 1);
        shovel.OnEquip();
        rod.OnEquip();
        var progress = 0;
        // Filters by reference because the static event reports progress of tools in general, not
        // just these two.
        void P(Tool t) { if (ReferenceEquals(t, shovel) || ReferenceEquals(t, rod)) progress++; }
        Tool.OnProgress += P;
        try
        {
            ResourceNode.RaiseMinedResources(ResourceType.Stone, 10_000);
            ResourceNode.RaiseMinedResources(ResourceType.Wood, 5);
        }
        finally { Tool.OnProgress -= P; }
        shovel.OnUnequip();
        rod.OnUnequip();
        Assert.Equal(5, shovel.goalsAchieved);
        // Only the wood report raises progress: the shovel ignores the stone and the rod has no
        // goals to advance.
        Assert.Equal(1, progress);
        Assert.True(rod.isFishingTool);
        Assert.Empty(rod.goal.goals);
        Assert.Equal(0, rod.goalsAchieved);
    }

    [Fact]
    public void A_loaded_tier_15_tool_applies_its_passive_goals_at_once_and_the_others_only_while_equipped()
    {
        // 6 * 1,440,000 = 8,640,000 is the threshold of the sixth goal, so the tool starts with
        // its whole list achieved.
        var tool = Made(ItemConfigType.Shovel, 15, 6 * 1600 * 900);
        // goals 3, 5, 6: StoneDamage 320, WoodDrop 15 %, Attack 50
        Assert.Equal(320, Stat(StatType.StoneDamage));
        Assert.Equal(115, Stat(StatType.WoodDrop));
        Assert.Equal(60, Stat(StatType.Attack));
        Assert.Equal(0, Stat(StatType.WoodDamage));
        tool.OnEquip();
        // Goals 1, 2 and 4 add 320 each on equipping, 960 together.
        Assert.Equal(3 * 320, Stat(StatType.WoodDamage));
        tool.OnUnequip();
        Assert.Equal(0, Stat(StatType.WoodDamage));
        tool.Clear();
        Assert.Equal(10, Stat(StatType.Attack));
        Assert.Equal(100, Stat(StatType.WoodDrop));
    }

    [Fact]
    public void Setting_a_tool_up_again_counts_its_passive_bonus_once()
    {
        // 240 is the last threshold of tier 1, so every goal is already achieved and any repeated
        // setup could add its bonus again.
        var tool = Made(ItemConfigType.Crowbar, 1, 240);
        tool.Init(_config, 0);
        tool.StatsInit(_config);
        tool.Init(_config, 0);
        Assert.Equal(15 + 100, Stat(StatType.Health));
        Assert.Equal(2, Stat(StatType.WoodDamage));
        tool.OnEquip();
        // Repeats the setup while equipped: the non-passive goals 1, 2 and 4 must still count once
        // each, 3 * 2 = 6.
        tool.Init(_config, 0);
        Assert.Equal(3 * 2, Stat(StatType.StoneDamage));
        tool.OnUnequip();
        Assert.Equal(0, Stat(StatType.StoneDamage));
    }

    [Fact]
    public void Clear_with_other_stats_withdraws_from_those()
    {
        var tool = Made(ItemConfigType.Shovel, 1, 240);
        tool.Clear(_stats);
        Assert.Equal(10, Stat(StatType.Attack));
        // The goals' own added flags must be reset along with the stats, so that both agree on
        // what is applied.
        Assert.All(tool.goal.goals, g => Assert.False(g.added));
    }

    [Fact]
    public void A_tool_takes_its_looks_and_wrapper_stats_from_its_tier()
    {
        // Uses the fixture directly, because level and wrappers have to be set before Init runs.
        var tool = ItemFixture.Tool(ItemConfigType.Crowbar, 4);
        tool.level = 3;
        tool.wrappers.Add(new StatWrapper(StatType.StoneDamage, StatModType.PercentAdd, 12));
        tool.Init(_config, 1);
        Assert.Equal(("Crowbar_icon", "tool_Crowbar", 3), (tool.icon, tool.name, tool.maxLevel));
        var s = Assert.Single(tool.stats);
        // The wrapper went in as PercentAdd, yet the resulting stat is Flat and carries the tool's
        // kind and tier as its source.
        Assert.Equal((StatType.StoneDamage, StatModType.Flat, 12f, "Crowbar 4"), (s.statType, s.type, s.value, s.sourceName));

        // The fixture accepts this kind; it is Init that rejects it, with the kind named in the
        // message.
        var unknown = ItemFixture.Tool(ItemConfigType.FishingBait, 1);
        Assert.Contains("FishingBait", Assert.Throws<ItemConfigException>(() => unknown.Init(_config, 2)).Message);
    }
}
