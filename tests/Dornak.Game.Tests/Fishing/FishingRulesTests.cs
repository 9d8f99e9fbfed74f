/*
 * Checks the fishing rules as plain calculations, by calling static methods of Fish and
 * FishingRules directly with rows of inputs and expected results. The last three tests instead
 * build a FishConfig through FishingWorld.MakeConfig, bend it, and compare the problem text it
 * returns, where null means the tables are sound. No scene, clock or wallet is started here, so
 * the tests share no state and can run in any order.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Fishing;

/// <summary>The fishing rules without a scene: speeds, the fish drawn, the bait used, the line's colour, the tables' checks.</summary>
public sealed class FishingRulesTests
{
    /// <summary>
    /// A skill between 0 and 1 is used as it stands, so 3 * 65 / 0.5 gives 390, faster than the 195
    /// of a zero skill. The floor of one therefore applies from zero downwards and is not a minimum
    /// of one.
    /// </summary>
    [Theory]
    // difficulty, base speed, fishing skill, pulling speed
    [InlineData(2f, 65f, 100f, 1.3f)]
    [InlineData(100f, 65f, 130f, 50f)]
    [InlineData(3f, 65f, 0.5f, 390f)]
    // The hero's base skill is 0 (no rod, no bait): it counts as 1, never an infinite speed; so does a negative one.
    [InlineData(3f, 65f, 0f, 195f)]
    [InlineData(3f, 65f, -20f, 195f)]
    public void The_pull_is_difficulty_times_base_speed_over_the_skill_and_a_skill_of_zero_or_less_counts_as_one(float difficulty, float speed, float skill, float expected)
    {
        var pull = Fish.MovementSpeed(difficulty, speed, skill);
        Assert.True(float.IsFinite(pull));
        Assert.Equal(expected, pull, 3);
    }

    /// <summary>
    /// The bounds are inclusive: 50 still belongs to the first fish and 50.01 to the second, whose
    /// running sum is 80. A draw of 0 also lands on the first fish.
    /// </summary>
    [Theory]
    // The weights 50, 30, 20 in that order: the first fish whose running sum reaches r.
    [InlineData(0f, ResourceType.FishCommon)]
    [InlineData(50f, ResourceType.FishCommon)]
    [InlineData(50.01f, ResourceType.FishRare)]
    [InlineData(80f, ResourceType.FishRare)]
    [InlineData(80.5f, ResourceType.FishLegendary)]
    [InlineData(100f, ResourceType.FishLegendary)]
    // Past the total (not drawn): the common fish.
    [InlineData(100.5f, ResourceType.FishCommon)]
    public void The_fish_drawn_is_the_first_whose_running_weight_reaches_the_draw(float r, ResourceType expected)
    {
        // The order of entry matters here, because the running sums 50, 80 and 100 follow the
        // order in which the weights are walked.
        var weights = new Probabilities { [ResourceType.FishCommon] = 50f, [ResourceType.FishRare] = 30f, [ResourceType.FishLegendary] = 20f };
        Assert.Equal(100f, FishingRules.Total(weights));
        Assert.Equal(expected, FishingRules.Pick(weights, r));
    }

    /// <summary>
    /// Each row holds a label, the tools, the expected bait tier and whether the lake admits the
    /// hero. Without a worn bait the tier is 1, and a worn bait of tier 0 is raised to 1 as well.
    /// In the fifth row the unworn tier 2 is passed over and the worn tier 4 wins over the later
    /// worn tier 2.
    /// </summary>
    public static TheoryData<string, (ItemType Type, int Tier, bool Equipped)[], int, bool> Tools => new()
    {
        { "nothing", [], 1, false },
        { "a rod only", [(ItemType.FishingRod, 2, true)], 1, false },
        { "a bait not worn", [(ItemType.FishingRod, 2, true), (ItemType.FishingBait, 3, false)], 1, false },
        { "a worn bait of tier 0", [(ItemType.FishingRod, 1, true), (ItemType.FishingBait, 0, true)], 1, true },
        { "the first worn bait counts", [(ItemType.FishingBait, 2, false), (ItemType.FishingBait, 4, true), (ItemType.FishingBait, 2, true), (ItemType.FishingRod, 1, true)], 4, true },
        { "a worn rod of another list", [(ItemType.FishingBait, 3, true), (ItemType.FishingRod, 1, false)], 3, false },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void The_bait_tier_is_the_first_worn_baits_and_the_lake_asks_for_a_worn_rod_and_bait(string _, (ItemType Type, int Tier, bool Equipped)[] tools, int tier, bool admitted)
    {
        // Both type fields are set to agree, so a row describes one consistent tool whichever of
        // them a rule reads.
        var list = tools.Select(t => new Tool
        {
            itemType = t.Type, configType = t.Type == ItemType.FishingRod ? ItemConfigType.FishingRod : ItemConfigType.FishingBait,
            tier = t.Tier, isEquiped = t.Equipped,
        }).ToList();
        Assert.Equal(tier, FishingRules.BaitTier(list));
        Assert.Equal(admitted, FishingRules.HasRodAndBait(list));
    }

    /// <summary>
    /// The blend is v - 0.2 without rescaling: 0.45 gives 0.25, and 0.7 gives 0.5, which is only
    /// halfway to yellow. Below 0.2 the blend stays at 0, plain green.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.45f, 0.25f)]
    [InlineData(0.7f, 0.5f)]
    public void Up_to_seven_tenths_the_line_runs_green_to_yellow_from_two_tenths(float v, float t)
    {
        var c = FishingRules.TensionColor(v);
        var expected = Color.Lerp(FishingRules.Green, FishingRules.Yellow, t);
        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// Here the tension itself is the blend, so 0.71 is already 71 percent of the way from yellow
    /// to red. The colour therefore jumps at 0.7 instead of passing through pure yellow.
    /// </summary>
    [Theory]
    [InlineData(0.71f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Past_seven_tenths_the_line_runs_yellow_to_red_by_its_tension(float v)
    {
        var c = FishingRules.TensionColor(v);
        var expected = Color.Lerp(FishingRules.Yellow, FishingRules.Red, v);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(1f, c.R, 4);
    }

    [Theory]
    [InlineData(57600L, "16:00:00")]
    [InlineData(3661L, "01:01:01")]
    [InlineData(59L, "00:00:59")]
    [InlineData(0L, "00:00:00")]
    public void Countdowns_show_hours_minutes_and_seconds(long s, string text) => Assert.Equal(text, FishingRules.Countdown(s));

    /// <summary>
    /// Each change runs on a config that is sound for tiers 1 and 2, so the text expected is caused
    /// by that change alone.
    /// </summary>
    public static TheoryData<string, Action<FishConfig>, string?> TierTables => new()
    {
        { "every tier sold has a table", _ => { }, null },
        { "tier 2 has none", c => c.prob.Remove(2), "bait tier 2 has no weight table" },
        { "tier 1 is empty", c => c.prob[1] = new Probabilities(), "bait tier 1 has no weight table" },
        { "a weight for an undescribed fish", c => c.prob[2][ResourceType.FishEpic] = 5f, "bait tier 2 weighs FishEpic, which the fish table does not describe" },
    };

    [Theory]
    [MemberData(nameof(TierTables))]
    public void The_tables_name_a_bait_tier_the_tool_ladder_sells_without_its_weights(string _, Action<FishConfig> change, string? problem)
    {
        var config = FishingWorld.MakeConfig();
        // Two bait entries make the ladder sell tiers 1 and 2. MakeConfig fills weights for tier
        // 1, so tier 2 gets its own table before the change is applied.
        config.tools = new ToolConfig { fishingBaitToolEntries = { new ToolEntry(), new ToolEntry() } };
        config.prob[2] = new Probabilities { [ResourceType.FishCommon] = 10f };
        change(config);
        Assert.Equal(problem, config.TierProblem());
    }

    /// <summary>
    /// Zones are indexes into a pattern list of two, so 2 is the first one past the end. A negative
    /// zone is reported as such before a fish is named.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, "FishCommon has no pattern for lake zone 2 (it has 2)")]
    [InlineData(-1, "a lake's zone number is -1; zone numbers index the fish patterns and start at 0")]
    public void A_lake_zone_without_a_pattern_for_every_fish_is_named(int zone, string? problem) =>
        Assert.Equal(problem, FishingWorld.MakeConfig().ZoneProblem(zone));

    [Fact]
    public void A_pattern_with_an_empty_phase_list_is_named()
    {
        var config = FishingWorld.MakeConfig();
        // Emptying the passive list is enough to be reported, even though the active list of the
        // same pattern still has its phase.
        config.config[ResourceType.FishLegendary].pattern[1].passiveStates.Clear();
        Assert.Equal("FishLegendary's pattern for lake zone 1 has an empty phase list", config.ZoneProblem(1));
    }
}
