using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The content check of the stage registry: every campaign and bonus map the configuration can draw needs a stage
/// controller in a <see cref="LevelsMap"/>, or a stage drawn for it could never be prepared.
/// </summary>
public static class LevelsMapCheck
{
    /// <summary>One registry of a scene or template file: the map keys it gives a controller.</summary>
    public readonly record struct AuthoredRegistry(string File, string Name, HashSet<string> Keys);

    /// <summary>Every <see cref="LevelsMap"/> authored in the scenes and templates under <paramref name="contentRoot"/>.</summary>
    public static List<AuthoredRegistry> Read(string contentRoot)
    {
        var found = new List<AuthoredRegistry>();
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains("\"LevelsMap\"", StringComparison.Ordinal)) continue;
                foreach (var c in JToken.Parse(text).SelectTokens("$..components[?(@.type == 'LevelsMap')]"))
                {
                    var keys = new HashSet<string>(StringComparer.Ordinal);
                    if (c["map"]?["keyData"] is JArray k && c["map"]?["valueData"] is JArray v)
                        for (var i = 0; i < Math.Min(k.Count, v.Count); i++)
                            if (k[i].Type == JTokenType.String && v[i].Type != JTokenType.Null) keys.Add((string)k[i]!);
                    found.Add(new AuthoredRegistry(folder + "/" + Path.GetFileName(file), (string?)c["id"] ?? "LevelsMap", keys));
                }
            }
        }
        return found;
    }

    /// <summary>A fault for every map key of <paramref name="levels"/> that a registry gives no controller.</summary>
    public static List<ContentException> Check(IReadOnlyList<AuthoredRegistry> registries, WMLevelsConfig levels)
    {
        var faults = new List<ContentException>();
        foreach (var r in registries)
            foreach (var key in LevelsMap.KeysWithoutController(levels, r.Keys))
                faults.Add(new ContentException(r.File, r.Name, "map",
                    $"no stage controller for the map '{key}': a stage drawn for it could never be prepared"));
        return faults;
    }
}
