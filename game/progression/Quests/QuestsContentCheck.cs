using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Quests;

/// <summary>What a scene or template asks of the quests: a quested spawner, a quest object or a quest-state object.</summary>
public enum QuestUseKind { Spawner, QuestObject, StateObject }

/// <summary>One use of the quests by an object of a scene or template.</summary>
public readonly record struct QuestUse(string File, string Object, QuestUseKind Kind, ItemConfigType Type, string Building = "");

/// <summary>
/// The content check of the island quests. Each fault it refuses would otherwise fail only in play: two quests
/// of one key break the whole registry at start, a building goal or a hiding building that no building bears
/// never comes true, a quested spawner whose type is no item goal of its quest breaks the carriers' notices,
/// and a quest object, carrier or reward without its quest-item entry fails when its item is made.
/// </summary>
public static class QuestsContentCheck
{
    public const string AssetFile = "assets/QuestsData.asset.json";

    /// <summary>Every fault of the registry against the item entries, the building names and the scenes' uses.</summary>
    public static List<ContentException> Check(QuestsData data, ItemConfig config, ICollection<string> buildings, IEnumerable<QuestUse> uses)
    {
        var faults = new List<ContentException>();
        var seen = new HashSet<ItemConfigType>();
        for (var i = 0; i < data.quests.Count; i++)
        {
            var q = data.quests[i];
            var path = $"quests[{i}] {q.questKey}";
            if (!seen.Add(q.questKey))
                faults.Add(new ContentException(AssetFile, path, "questKey", $"a second quest has the key {q.questKey}: the registry would not start"));
            if (!string.IsNullOrEmpty(q.buildGoal) && !buildings.Contains(q.buildGoal))
                faults.Add(new ContentException(AssetFile, path, "buildGoal", $"no building is named '{q.buildGoal}': the quest could never be finished"));
            foreach (var r in q.itemRewards)
            {
                if (r.isRing && !config.itemData.ContainsKey(r.itemType))
                    faults.Add(new ContentException(AssetFile, path, "itemRewards", $"ring reward {r.itemType} has no entry in the item configuration"));
                if (!r.isRing && !config.questData.ContainsKey(r.itemType))
                    faults.Add(new ContentException(AssetFile, path, "itemRewards", $"reward {r.itemType} has no quest-item entry in the item configuration"));
            }
        }
        foreach (var u in uses)
        {
            switch (u.Kind)
            {
                case QuestUseKind.Spawner:
                    if (!config.questData.ContainsKey(u.Type))
                        faults.Add(new ContentException(u.File, u.Object, "questSet", $"{u.Type} has no quest-item entry in the item configuration"));
                    var quest = data.quests.Find(q => q.questKey == u.Type);
                    if (quest is null || !quest.itemGoals.Exists(g => g.itemType == u.Type))
                        faults.Add(new ContentException(u.File, u.Object, "questSet",
                            $"{u.Type} is no item goal of the quest under that key: its enemies' notices would fail"));
                    break;
                case QuestUseKind.QuestObject:
                    if (!config.questData.ContainsKey(u.Type))
                        faults.Add(new ContentException(u.File, u.Object, "questSet", $"{u.Type} has no quest-item entry in the item configuration"));
                    break;
                case QuestUseKind.StateObject:
                    if (!string.IsNullOrEmpty(u.Building) && !buildings.Contains(u.Building))
                        faults.Add(new ContentException(u.File, u.Object, "deactivateOnBuilding", $"no building is named '{u.Building}'"));
                    break;
            }
        }
        return faults;
    }

    /// <summary>The check over a content folder: the registry and item assets, and every scene and template.</summary>
    public static List<ContentException> Check(Engine engine)
    {
        var db = ContentDatabase.For(engine);
        var root = db.Root;
        if (!File.Exists(Path.Combine(root, AssetFile))) return new List<ContentException>();
        var data = db.GetAsset<QuestsData>("QuestsData");
        var config = db.GetAsset<ItemConfig>("ItemConfig");
        var buildings = new HashSet<string>(StringComparer.Ordinal);
        var uses = new List<QuestUse>();
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                var relative = folder + "/" + Path.GetFileName(file);
                ReadUses(relative, JToken.Parse(text), buildings, uses);
            }
        }
        return Check(data, config, buildings, uses);
    }

    /// <summary>Collects the building names and the quest uses of one parsed scene or template.</summary>
    public static void ReadUses(string file, JToken doc, ISet<string> buildings, List<QuestUse> uses)
    {
        foreach (var obj in doc.SelectTokens("$..components").Select(t => t.Parent?.Parent).OfType<JObject>())
        {
            var name = (string?)obj["name"] ?? "";
            if (obj["components"] is not JArray components) continue;
            foreach (var c in components.OfType<JObject>())
            {
                if (c["buildingData"]?["name"] is JValue { Type: JTokenType.String } n) buildings.Add((string)n!);
                var type = (string?)c["type"];
                switch (type)
                {
                    case "EnemySpawner" when c["isQuested"] is JValue { Type: JTokenType.Boolean } q && (bool)q:
                        uses.Add(new QuestUse(file, name, QuestUseKind.Spawner, TypeOf(c["questSet"])));
                        break;
                    case "QuestObject":
                        uses.Add(new QuestUse(file, name, QuestUseKind.QuestObject, TypeOf(c["questSet"])));
                        break;
                    case "QuestObjectProvider":
                        uses.Add(new QuestUse(file, name, QuestUseKind.StateObject, default, (string?)c["value"]?["deactivateOnBuilding"] ?? ""));
                        break;
                }
            }
        }
    }

    private static ItemConfigType TypeOf(JToken? set) =>
        set?["type"] is JValue v && Enum.TryParse<ItemConfigType>(v.ToString(), out var t) ? t : default;
}
