/*
 * Loads the real content database and checks that the fish config agrees with the tool config and
 * with the lakes placed in the Home scene. The second test places a lake with an unknown zone in a
 * test world and expects the engine to record a content error.
 */
using Dornak.Features.Fishing;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Fishing;

/// <summary>The shipped fish tables against the shipped tool ladder and lakes: nothing that would fail at a first game.</summary>
public sealed class FishingContentTests
{
    [Fact]
    public void The_shipped_tables_cover_every_bait_sold_and_every_lake_of_the_island()
    {
        using var t = new CoreTestEngine();
        var db = ContentDatabase.For(t.Engine);
        var config = db.GetAsset<FishConfig>("FishConfig");
        var baits = db.GetAsset<ToolConfig>("ToolConfig").fishingBaitToolEntries.Count;
        // Without baits the tier loop would run zero times and prove nothing.
        Assert.True(baits > 0);
        Assert.Null(config.TierProblem());
        // Tiers count from 1, one for each bait entry, and a tier whose weights add up to zero
        // would leave no fish to draw.
        for (var tier = 1; tier <= baits; tier++) Assert.True(FishingRules.Total(config.Weights(tier)!) > 0f, $"tier {tier} weighs nothing");
        foreach (var fish in config.config.Keys) Assert.True(config.sushiReward.ContainsKey(fish), $"{fish} has no sushi value");

        var scene = JObject.Parse(File.ReadAllText(db.ScenePath("Home")));
        // Lakes are found in the scene's raw JSON by their type name, at any depth, so the scene
        // need not be loaded.
        var zones = scene.Descendants().OfType<JObject>().Where(o => (string?)o["type"] == nameof(FishingLake)).Select(o => (int)o["zoneID"]!).ToList();
        Assert.NotEmpty(zones);
        Assert.Equal(zones.Count, zones.Distinct().Count());
        foreach (var zone in zones) Assert.Null(config.ZoneProblem(zone));
    }

    [Fact]
    public void A_lake_whose_zone_has_no_pattern_is_reported_as_bad_content_naming_it()
    {
        using var w = new FishingWorld();
        // Shows the world has no content error of its own, so the one read below comes from adding
        // lake 7.
        Assert.Null(w.W.T.Engine.ContentError);
        w.AddLake(7);
        var fault = w.W.T.Engine.ContentError;
        Assert.NotNull(fault);
        Assert.Contains("Lake7", fault!.Message);
        Assert.Contains("no pattern for lake zone 7", fault.Message);
    }
}
