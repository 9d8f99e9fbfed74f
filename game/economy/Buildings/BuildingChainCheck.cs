using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Buildings;

/// <summary>
/// A content check of the unlock chain: a building whose predecessor name no building of the content bears
/// would stay locked for good without a word, so every such name is reported with its file and building.
/// </summary>
public static class BuildingChainCheck
{
    /// <summary>The names the buildings of the scenes and templates bear.</summary>
    public static HashSet<string> Names(string contentRoot)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        Walk(contentRoot, named, null);
        return named;
    }

    /// <summary>One fault per building whose predecessor no building of the scenes and templates bears (the <c>--check-content</c> run adds them).</summary>
    public static List<ContentException> Check(string contentRoot)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        var waiting = new List<(string File, string Name, string Predecessor)>();
        Walk(contentRoot, named, waiting);
        return waiting.Where(w => !named.Contains(w.Predecessor))
            .Select(w => new ContentException(w.File, w.Name, "unlockBuildingName",
                $"no building is named '{w.Predecessor}': this building would stay locked for good"))
            .ToList();
    }

    private static void Walk(string contentRoot, HashSet<string> named, List<(string File, string Name, string Predecessor)>? waiting)
    {
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains("\"buildingData\"", StringComparison.Ordinal)) continue;
                var relative = folder + "/" + Path.GetFileName(file);
                foreach (var c in JToken.Parse(text).SelectTokens("$..components[*]"))
                {
                    if (c["buildingData"]?["name"] is not JValue { Type: JTokenType.String } n) continue;
                    var name = (string)n!;
                    named.Add(name);
                    if (waiting is not null && c["unlockBuildingName"] is JValue { Type: JTokenType.String } p && (string?)p is { Length: > 0 } predecessor)
                        waiting.Add((relative, name, predecessor));
                }
            }
        }
    }
}
