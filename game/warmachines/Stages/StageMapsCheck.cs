using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The content check of the stage maps in the scenes: a map with fewer spawner points than the spawners its hardest
/// stage places could not place them (the placement fails), and a map the configuration does not know, or a
/// configured map no scene holds, could never be played.
/// </summary>
public static class StageMapsCheck
{
    /// <summary>The bases of the hardest stage a bonus map is played on.</summary>
    public const int BonusMapBases = 6;

    /// <summary>The spawner points a map needs: one per base of the hardest stage it can be drawn for, at most one per template.</summary>
    public static int RequiredPoints(WMLevelsConfig levels, string key, bool isBonus, int templates)
    {
        int bases;
        if (isBonus) bases = BonusMapBases;
        else
        {
            if (!levels.mapsData.TryGetValue(key, out var data) || levels.FindGroup(data.group) is not { } group) return 0;
            bases = WMBalance.GetBasesCountPerLevel(group.stagesRange.y);
        }
        return Math.Min(templates, bases);
    }

    /// <summary>Why the map cannot be played as authored; nothing when it can.</summary>
    public static string? Fault(WMLevelsConfig levels, string key, bool isBonus, int templates, int points)
    {
        var known = isBonus ? levels.bonusMapsData.ContainsKey(key) : levels.mapsData.ContainsKey(key);
        if (!known) return $"no {(isBonus ? "bonus " : "")}map '{key}' in the stage maps' configuration: it could never be played";
        var needed = RequiredPoints(levels, key, isBonus, templates);
        return points < needed
            ? $"{points} spawner points for {needed} spawners: its hardest stage could not place them"
            : null;
    }

    /// <summary>
    /// Why a pickup would do harm as authored: one without an effect gives nothing, and a heal that runs out deals its
    /// share back in the middle of the stage, which can finish the machine it was meant to save.
    /// </summary>
    public static string? PickupFault(string? applierType, float effectDuration)
    {
        if (applierType is null) return "no effect: taking it would give nothing";
        if (applierType == nameof(HealBonus) && effectDuration < WMBonus.UntilReset)
            return "a heal that runs out: it deals its share back during the stage and can finish the machine; leave it the default duration";
        return null;
    }

    /// <summary>Every pickup fault of the scenes and templates under <paramref name="contentRoot"/>.</summary>
    public static List<ContentException> CheckPickups(string contentRoot)
    {
        var faults = new List<ContentException>();
        foreach (var (file, c) in Data.ContentComponents.OfType(contentRoot, nameof(WMBonus)))
        {
            var duration = c["effectDuration"] is JValue { Type: JTokenType.Float or JTokenType.Integer } d ? (float)d : WMBonus.UntilReset;
            if (PickupFault((string?)c["applier"]?["type"], duration) is { } f)
                faults.Add(new ContentException(file, (string?)c["name"] ?? "", "applier", f));
        }
        return faults;
    }

    /// <summary>One map of a scene or template file: its key, kind, templates and points.</summary>
    public readonly record struct AuthoredMap(string File, string Key, bool IsBonus, int Templates, int Points);

    /// <summary>Every stage map authored in the scenes and templates under <paramref name="contentRoot"/>.</summary>
    public static List<AuthoredMap> Read(string contentRoot)
    {
        var maps = new List<AuthoredMap>();
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains("\"LevelEntity\"", StringComparison.Ordinal)) continue;
                var root = JToken.Parse(text);
                var byId = new Dictionary<string, JToken>(StringComparer.Ordinal);
                foreach (var c in root.SelectTokens("$..components[*]"))
                    if (c["id"] is JValue { Type: JTokenType.String } id) byId[(string)id!] = c;
                foreach (var c in root.SelectTokens("$..components[?(@.type == 'LevelEntity')]"))
                {
                    var templates = c["spawners"] is JArray s ? s.Count(t => t.Type != JTokenType.Null) : 0;
                    var points = 0;
                    if (c["positions"]?["ref"] is JValue { Type: JTokenType.String } r && byId.TryGetValue((string)r!, out var list)
                        && list["transforms"] is JArray transforms)
                        points = transforms.Count(t => t.Type != JTokenType.Null);
                    maps.Add(new AuthoredMap(folder + "/" + Path.GetFileName(file), (string?)c["mapKey"] ?? "",
                        (bool?)c["isBonusMap"] ?? false, templates, points));
                }
            }
        }
        return maps;
    }

    public static List<ContentException> Check(IReadOnlyList<AuthoredMap> maps, WMLevelsConfig levels)
    {
        var faults = new List<ContentException>();
        var seen = new HashSet<(string, bool)>();
        foreach (var m in maps)
        {
            seen.Add((m.Key, m.IsBonus));
            if (Fault(levels, m.Key, m.IsBonus, m.Templates, m.Points) is { } f)
                faults.Add(new ContentException(m.File, "stage map " + m.Key, "positions", f));
        }
        // A configured map with no map in any scene would be drawn and find nothing to play on.
        if (maps.Count > 0)
            foreach (var (isBonus, dict) in new[] { (false, levels.mapsData), (true, levels.bonusMapsData) })
                foreach (var key in dict.Keys)
                    if (!seen.Contains((key, isBonus)))
                        faults.Add(new ContentException(levels.SourceFile.Length > 0 ? levels.SourceFile : "assets/WMLevelsConfig.asset.json",
                            key, isBonus ? "bonusMapsData" : "mapsData", "no scene holds this map: a stage drawn for it would have nothing to play on"));
        return faults;
    }

}
