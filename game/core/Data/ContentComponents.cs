using Newtonsoft.Json.Linq;

namespace Dornak.Features.Data;

/// <summary>The components of one type in the content's scenes and templates, for the checks that span files.</summary>
public static class ContentComponents
{
    /// <summary>
    /// Every component of type <paramref name="type"/> in the scenes and templates under <paramref name="contentRoot"/>,
    /// file by file in name order, each with its file as "scenes/NAME.scene.json".
    /// </summary>
    public static IEnumerable<(string File, JToken Component)> OfType(string contentRoot, string type)
    {
        var quoted = "\"" + type + "\"";
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains(quoted, StringComparison.Ordinal)) continue;
                var relative = folder + "/" + Path.GetFileName(file);
                foreach (var c in JToken.Parse(text).SelectTokens("$..components[*]"))
                    if ((string?)c["type"] == type) yield return (relative, c);
            }
        }
    }
}
