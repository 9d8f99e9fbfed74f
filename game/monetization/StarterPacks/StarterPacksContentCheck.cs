using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.StarterPacks;

/// <summary>
/// A content check of the starter packs: a pack configured on a product the reward table does not know would be
/// offered and sold with an empty reward list, so every such pack is reported with its file and product.
/// </summary>
public static class StarterPacksContentCheck
{
    public static List<ContentException> Check(string contentRoot)
    {
        var faults = new List<ContentException>();
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains("\"StarterPackIAPBtn\"", StringComparison.Ordinal)) continue;
                foreach (var c in JToken.Parse(text).SelectTokens("$..components[*]"))
                {
                    if ((string?)c["type"] != nameof(StarterPackIAPBtn)) continue;
                    var product = c["productId"] is JValue { Type: JTokenType.String } v ? (string)v! : "";
                    if (StarterPackRewards.HasRewards(product)) continue;
                    faults.Add(new ContentException(folder + "/" + Path.GetFileName(file), product.Length == 0 ? "(no product)" : product, "productId",
                        $"the starter pack '{product}' has no rewards: it would be sold with nothing in it"));
                }
            }
        }
        return faults;
    }
}
