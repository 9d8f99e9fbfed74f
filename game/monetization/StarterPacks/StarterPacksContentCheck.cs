using Dornak.Features.Data;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.StarterPacks;

/// <summary>
/// A content check of the starter packs: a pack configured on a product the reward table does not know would be
/// offered and sold with an empty reward list, and one waiting for a building no scene holds would never be offered,
/// so every such pack is reported with its file, product and field.
/// </summary>
public static class StarterPacksContentCheck
{
    public static List<ContentException> Check(string contentRoot)
    {
        var faults = new List<ContentException>();
        HashSet<string>? buildings = null;
        foreach (var (file, c) in ContentComponents.OfType(contentRoot, nameof(StarterPackIAPBtn)))
        {
            var product = c["productId"] is JValue { Type: JTokenType.String } v ? (string)v! : "";
            var name = product.Length == 0 ? "(no product)" : product;
            if (!StarterPackRewards.HasRewards(product))
                faults.Add(new ContentException(file, name, "productId",
                    $"the starter pack '{product}' has no rewards: it would be sold with nothing in it"));
            var building = c["buildName"] is JValue { Type: JTokenType.String } b ? (string)b! : "";
            buildings ??= Buildings.BuildingChainCheck.Names(contentRoot);
            if (!buildings.Contains(building))
                faults.Add(new ContentException(file, name, "buildName",
                    $"no building is named '{building}': the starter pack would wait for good"));
        }
        return faults;
    }
}
