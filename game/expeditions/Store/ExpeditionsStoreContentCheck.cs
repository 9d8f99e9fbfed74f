/*
 * Walks the JSON of each scene, following the templates it places, and returns a fault for every
 * listing without a product or with one already sold in that scene. Check reads the files and
 * Collect recurses through the tree, adding to a shared fault list. Parsed templates are kept for
 * the whole run, while the products seen start afresh with each scene. Malformed JSON is not
 * caught and ends the check with an exception.
 */
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// A content check of the store-product listings: two listings of one product in a scene (placed there or brought by the
/// templates it places) would both answer one purchase, so each such pair is reported with its scene and product.
/// </summary>
public static class ExpeditionsStoreContentCheck
{
    public static readonly string[] ListingTypes = [nameof(IapStoreLot), nameof(IapAdvertisingLot)];

    public static List<ContentException> Check(string contentRoot)
    {
        var faults = new List<ContentException>();
        var scenes = Path.Combine(contentRoot, "scenes");
        if (!Directory.Exists(scenes)) return faults;
        var templates = new Dictionary<string, JToken?>(StringComparer.Ordinal);
        // Sorted by ordinal order, so the faults come out in the same order on every machine.
        foreach (var file in Directory.GetFiles(scenes, "*.scene.json").Order(StringComparer.Ordinal))
        {
            var relative = "scenes/" + Path.GetFileName(file);
            var products = new Dictionary<string, string>(StringComparer.Ordinal);
            Collect(JToken.Parse(File.ReadAllText(file)), contentRoot, templates, products, relative, faults, new HashSet<string>(StringComparer.Ordinal));
        }
        return faults;
    }

    // Scene objects are "objects" of the file and "children" of an object; an object naming a template brings that tree.
    private static void Collect(JToken node, string root, Dictionary<string, JToken?> templates, Dictionary<string, string> products,
        string file, List<ContentException> faults, HashSet<string> expanding)
    {
        if (node is JArray array)
        {
            foreach (var item in array) Collect(item, root, templates, products, file, faults, expanding);
            return;
        }
        if (node is not JObject obj) return;
        // An object that also has its own components is not expanded as a template; it is read as
        // a plain object below.
        if (obj["template"] is JValue { Type: JTokenType.String } t && obj["components"] is null)
        {
            var name = (string)t!;
            // Holds the templates open on the current path, so one that places itself, directly or
            // through another, stops there. The name is removed afterwards because a template
            // placed twice in a scene must be walked twice: its listing then counts as a
            // duplicate.
            if (expanding.Add(name))
            {
                if (Template(root, name, templates) is { } tree) Collect(tree, root, templates, products, file, faults, expanding);
                expanding.Remove(name);
            }
            return;
        }
        if (obj["components"] is JArray components)
            foreach (var c in components)
            {
                if (c is not JObject o || (string?)o["type"] is not { } type || Array.IndexOf(ListingTypes, type) < 0) continue;
                // A missing or non-string product id counts as empty and is reported as such.
                var product = o["productId"] is JValue { Type: JTokenType.String } v ? (string)v! : "";
                var where = (string?)obj["name"] ?? type;
                if (product.Length == 0)
                {
                    faults.Add(new ContentException(file, where, "productId", "the listing sells no product"));
                    continue;
                }
                // The first listing stays the recorded owner, so three listings of one product
                // give two faults, both naming the first. The file reported is the scene, even
                // when the listing came from a template.
                if (products.TryGetValue(product, out var first))
                    faults.Add(new ContentException(file, where, "productId",
                        $"'{first}' already sells '{product}' in this scene: one purchase would be granted twice"));
                else products[product] = where;
            }
        if (obj["objects"] is { } objects) Collect(objects, root, templates, products, file, faults, expanding);
        if (obj["children"] is { } children) Collect(children, root, templates, products, file, faults, expanding);
    }

    private static JToken? Template(string root, string name, Dictionary<string, JToken?> cache)
    {
        // A missing template is cached as null too, so its file is looked for once and its
        // contents are skipped without a fault.
        if (cache.TryGetValue(name, out var tree)) return tree;
        var path = Path.Combine(root, "templates", name + ".template.json");
        tree = File.Exists(path) ? JToken.Parse(File.ReadAllText(path)) : null;
        cache[name] = tree;
        return tree;
    }
}
