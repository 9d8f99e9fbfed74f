using System.Globalization;
using System.Numerics;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ZoneQuests;

/// <summary>
/// The zones' things keep their saved state under their position, so two zones placing a thing of one kind at the same
/// spot would share it: a chest opened in one zone would stand opened, its loot never given, in the other.
/// </summary>
public class ZoneLayoutTests
{
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
    {
        "KorvelGames.Expeditions.Obstacle", "KorvelGames.Expeditions.Cloud", "KorvelGames.Expeditions.Chest", "CollectableThing",
        "InteractiveObstacle", "IslanderRelease", "EnemiesDestructor", "WarpGate",
    };

    private static void Walk(JToken obj, Vector3 parent, string zone, List<(string Key, string Zone)> into)
    {
        var p = obj["position"] is JArray a ? new Vector3((float)a[0], (float)a[1], (float)a[2]) : Vector3.Zero;
        var at = parent + p;
        foreach (var c in obj["components"] ?? new JArray())
        {
            var type = (string?)c["type"] ?? "";
            if (Kept.Contains(type))
                into.Add((string.Create(CultureInfo.InvariantCulture, $"{at.X:F2},{at.Y:F2},{at.Z:F2}"), zone));
        }
        foreach (var child in obj["children"] ?? new JArray()) Walk(child, at, zone, into);
    }

    [Fact]
    public void No_two_zones_keep_a_thing_at_the_same_spot()
    {
        var scenes = Path.Combine(ContentPaths.Resolve(null), "scenes");
        var found = new List<(string Key, string Zone)>();
        for (var n = 1; n <= 15; n++)
        {
            var zone = $"ExpeditionsZone{n}";
            var doc = JObject.Parse(File.ReadAllText(Path.Combine(scenes, zone + ".scene.json")));
            foreach (var o in doc["objects"]!) Walk(o, Vector3.Zero, zone, found);
        }
        Assert.NotEmpty(found);
        var shared = found.GroupBy(f => f.Key).Where(g => g.Select(x => x.Zone).Distinct().Count() > 1)
            .Select(g => g.Key + " in " + string.Join(", ", g.Select(x => x.Zone).Distinct())).ToList();
        Assert.Empty(shared);
    }
}
