/*
 * Checks which maps WMLevelsConfig offers for a stage and how one of them is drawn by weight. The
 * tests build a config in memory with Levels and Group, ask Candidates for the maps of a stage,
 * and hand that list to GetRandomMap, either with a fixed number or with one it draws itself.
 * GetMap is tried both by stage and by key. A map belongs to a stage through its group's stage
 * range, so a config without groups offers no candidates for a normal stage.
 */
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The stage maps: which maps a stage may be played on, the weighted draw as it stands (from 1), groups and keys.</summary>
public sealed class StageMapsTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static WMLevelsConfig Levels(params (string Key, float Weight, int Group)[] maps)
    {
        var c = new WMLevelsConfig();
        foreach (var (key, weight, group) in maps) c.mapsData.Add(key, new WMMapData { name = key, weight = weight, group = group });
        return c;
    }

    private static WMMapsGroup Group(int x, int y, int freedom = 1) => new() { freedomDegrees = freedom, stagesRange = new StageRange { x = x, y = y } };

    [Theory]
    // weights, r -> the key drawn ("" for none)
    [InlineData(new[] { 1f, 1f, 1f }, 1f, "a")]
    [InlineData(new[] { 1f, 1f, 1f }, 1.01f, "b")]
    [InlineData(new[] { 1f, 1f, 1f }, 2f, "b")]
    [InlineData(new[] { 1f, 1f, 1f }, 2.5f, "c")]
    [InlineData(new[] { 1f, 1f, 1f }, 3f, "c")]
    [InlineData(new[] { 2f, 2f }, 1f, "a")]
    [InlineData(new[] { 2f, 2f }, 2f, "a")]
    [InlineData(new[] { 2f, 2f }, 2.01f, "b")]
    [InlineData(new[] { 2f, 2f }, 4f, "b")]
    [InlineData(new[] { 0.5f }, 0.5f, "a")]
    [InlineData(new[] { 0.5f }, 0.75f, "")]
    [InlineData(new[] { 0.5f }, 1f, "")]
    [InlineData(new float[0], 1f, "")]
    public void The_draw_takes_the_first_map_whose_running_weight_reaches_the_number(float[] weights, float r, string drawn)
    {
        var c = Levels(weights.Select((w, i) => (((char)('a' + i)).ToString(), w, 0)).ToArray());
        // One group covers stages 0 to 10 and the maps carry group 0, so stage 0 offers all of
        // them. With weights 2 and 2 the running totals are 2 and 4: the number 2 still takes a,
        // while 2.01 passes it and takes b.
        c.mapsGroupsData.Add(0, Group(0, 10));
        // A number above the total weight reaches no map and gives null, as 0.75 does against a
        // total of 0.5.
        var map = WMLevelsConfig.GetRandomMap(c.Candidates(0, false), r);
        Assert.Equal(drawn, map?.Key ?? "");
    }

    [Theory]
    // weights -> the lowest and highest number the draw may take
    [InlineData(new[] { 1f, 1f, 1f }, 1f, 3f)]
    [InlineData(new[] { 2f, 2f }, 1f, 4f)]
    [InlineData(new[] { 0.5f }, 0.5f, 1f)]
    public void The_draw_runs_from_1_to_the_total_weight_or_from_the_total_up_to_1_below_1(float[] weights, float low, float high)
    {
        var c = Levels(weights.Select((w, i) => (((char)('a' + i)).ToString(), w, 0)).ToArray());
        c.mapsGroupsData.Add(0, Group(0, 10));
        var candidates = c.Candidates(0, false);
        var drawnKeys = new HashSet<string>();
        var none = 0;
        for (var i = 0; i < 400; i++)
        {
            if (WMLevelsConfig.GetRandomMap(candidates) is { } m) drawnKeys.Add(m.Key);
            else none++;
        }
        // With a single weight of 0.5 the number lies between 0.5 and 1, and only exactly 0.5
        // still reaches the map, so nearly all 400 draws come back empty.
        if (high <= 1f) Assert.True(none > 350, "a total below 1 mostly draws no map");
        else
        {
            // The number stays within the total, so each draw reaches a map. For weights 1, 1, 1
            // only exactly 1 would give a, which 400 draws are expected not to hit; for 2, 2 the
            // stretch from 1 to 2 gives it.
            Assert.Equal(0, none);
            // The first map is drawn only for a number at most its weight, counted from 1.
            Assert.Equal(weights[0] > low, drawnKeys.Contains("a"));
            Assert.Contains(((char)('a' + weights.Length - 1)).ToString(), drawnKeys);
        }
    }

    [Fact]
    public void Each_stage_draws_only_from_the_groups_that_cover_it_and_a_bonus_stage_from_every_bonus_map()
    {
        var c = Levels(("early1", 1f, 0), ("early2", 1f, 0), ("late", 1f, 1));
        c.mapsGroupsData.Add(0, Group(0, 9));
        c.mapsGroupsData.Add(1, Group(10, 1000, 4));
        c.bonusMapsData.Add("gold", new WMMapData { weight = 1f, group = 1 });
        // Both ends of a range count: 9 is still in 0 to 9, 10 opens the next group, and 1001 lies
        // past the last.
        Assert.Equal(["early1", "early2"], c.Candidates(9, false).Select(m => m.Key));
        Assert.Equal(["late"], c.Candidates(10, false).Select(m => m.Key));
        Assert.Empty(c.Candidates(1001, false));
        Assert.Null(c.GetMap(1001, false));
        // A bonus stage ignores every stage range.
        Assert.Equal(["gold"], c.Candidates(5000, true).Select(m => m.Key));
        Assert.Equal(4, c.GetMap(10, false)!.Freedom);
    }

    [Fact]
    public void A_map_finds_its_group_by_id_or_falls_back_to_the_first_and_a_key_gives_its_map()
    {
        var c = Levels(("known", 1f, 1), ("lost", 1f, 7));
        // There is no group 7, so the map named lost takes the group added first, id 3 with
        // freedom 2, and not the one with the lowest id.
        c.mapsGroupsData.Add(3, Group(0, 5, 2));
        c.mapsGroupsData.Add(1, Group(0, 5, 3));
        Assert.Equal(3, c.GetMap("known", false).Freedom);
        Assert.Equal(2, c.GetMap("lost", false).Freedom);
        Assert.Null(new WMLevelsConfig().FindGroup(0));
        var bare = Levels(("alone", 1f, 0));
        Assert.Null(bare.GetMap("alone", false).Group);
        Assert.Empty(bare.Candidates(0, false));
    }

    [Fact]
    public void A_new_group_covers_stages_0_and_1_with_one_turn()
    {
        var g = new WMMapsGroup();
        Assert.Equal((1, 0, 1), (g.freedomDegrees, g.stagesRange.x, g.stagesRange.y));
    }
}
