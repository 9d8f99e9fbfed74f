using Dornak.Features.Data;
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
        foreach (var (file, c) in ContentComponents.OfType(contentRoot, nameof(StarterPackIAPBtn)))
        {
            var product = c["productId"] is JValue { Type: JTokenType.String } v ? (string)v! : "";
            if (StarterPackRewards.HasRewards(product)) continue;
            faults.Add(new ContentException(file, product.Length == 0 ? "(no product)" : product, "productId",
                $"the starter pack '{product}' has no rewards: it would be sold with nothing in it"));
        }
        return faults;
    }
}
