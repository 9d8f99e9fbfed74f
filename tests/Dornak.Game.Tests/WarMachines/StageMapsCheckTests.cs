/*
 * Tests StageMapsCheck, which compares the stage maps authored in the scenes with WMLevelsConfig
 * and also checks the bonus pickups. Fault and PickupFault judge one map or pickup and return null
 * or a message, so they are tested with made-up values. Read, Check and CheckPickups go over whole
 * content, and running them here on the shipped scenes makes a content mistake fail the build's
 * tests.
 */
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The content check of the stage maps the scenes hold, against the stage maps' configuration.</summary>
public sealed class StageMapsCheckTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// This is the shipped configuration, so the rows below depend on its map keys and stage ranges
    /// and may need changing along with it.
    /// </summary>
    private WMLevelsConfig Levels() => ContentDatabase.For(_t.Engine).GetAsset<WMLevelsConfig>("WMLevelsConfig");

    [Theory]
    // map, bonus map, templates, points: the fault's words, or none
    [InlineData("Meadow", false, 3, 1, null)]                     // stage 0 only: one base
    [InlineData("Meadow", false, 3, 0, "0 spawner points for 1 spawners")]
    [InlineData("Meadow", false, 1, 1, null)]                     // one template places one spawner at most
    [InlineData("Dunes", false, 6, 5, "5 spawner points for 6 spawners")] // up to stage 1000: six bases
    [InlineData("Dunes", false, 4, 4, null)]                      // four templates place four at most
    [InlineData("Canyon", false, 6, 6, null)]                     // up to stage 1000: six
    [InlineData("Canyon", false, 4, 3, "3 spawner points for 4 spawners")]
    [InlineData("Treasury", true, 6, 5, "5 spawner points for 6 spawners")]
    [InlineData("Treasury", true, 2, 2, null)]
    [InlineData("Nowhere", false, 1, 1, "no map 'Nowhere'")]
    [InlineData("Meadow", true, 1, 1, "no bonus map 'Meadow'")]
    public void A_map_needs_a_point_for_every_spawner_its_hardest_stage_places(string key, bool isBonus, int templates, int points, string? fault)
    {
        // The points needed are the smaller of the bases at the map's hardest stage and the number
        // of templates. Dunes reaches six bases: with 6 templates 5 points are too few, with 4
        // templates 4 points do.
        var found = StageMapsCheck.Fault(Levels(), key, isBonus, templates, points);
        if (fault is null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    [Fact]
    public void The_shipped_scenes_hold_every_configured_map_with_points_enough()
    {
        var root = ContentDatabase.For(_t.Engine).Root;
        var maps = StageMapsCheck.Read(root);
        // Without this, a reader that finds no maps would be harder to tell from a fault in the
        // maps themselves.
        Assert.NotEmpty(maps);
        Assert.Empty(StageMapsCheck.Check(maps, Levels()));
    }

    [Fact]
    public void A_configured_map_no_scene_holds_is_named()
    {
        // Meadow is the one map given, and it has enough points, so the faults must name the other
        // configured maps and leave Meadow out.
        var maps = new List<StageMapsCheck.AuthoredMap> { new("scenes/X.scene.json", "Meadow", false, 1, 1) };
        var faults = StageMapsCheck.Check(maps, Levels());
        Assert.Contains(faults, f => f.Message.Contains("Quarry", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Message.Contains("Treasury", StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Message.Contains("Meadow", StringComparison.Ordinal));
    }

    /// <summary>
    /// float.MaxValue is the duration of an effect that does not run out. A limited duration is a
    /// fault for a heal but not for a shooting bonus.
    /// </summary>
    [Theory]
    // the effect's kind, its duration: the fault's words, or none
    [InlineData("HealBonus", float.MaxValue, null)]
    [InlineData("HealBonus", 15f, "a heal that runs out")]
    [InlineData("ShootSourceBonus", 15f, null)]
    [InlineData("CurrenciesBonus", float.MaxValue, null)]
    [InlineData(null, 15f, "no effect")]
    public void A_pickup_must_have_an_effect_and_a_heal_must_last_the_stage(string? applier, float duration, string? fault)
    {
        var found = StageMapsCheck.PickupFault(applier, duration);
        if (fault is null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    [Fact]
    public void The_shipped_pickups_are_sound()
    {
        // An empty result means that each shipped pickup passed; otherwise the failed assertion
        // lists the faults found.
        Assert.Empty(StageMapsCheck.CheckPickups(ContentDatabase.For(_t.Engine).Root));
    }
}
