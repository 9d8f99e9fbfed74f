using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.DailyQuests.Scripts;

/// <summary>
/// A content check of the quest lists: a record without a progress source or a reward, one waiting on a name that no
/// record of any list bears, or one locked with nothing to wait on would stay as it is for good without a word.
/// </summary>
public static class QuestListsContentCheck
{
    public static List<ContentException> Check(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "assets");
        var lists = new List<(string File, JArray Records)>();
        if (Directory.Exists(dir))
            foreach (var file in Directory.GetFiles(dir, "*.asset.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains("\"QuestsConfig\"", StringComparison.Ordinal)) continue;
                if (JToken.Parse(text) is JObject { } o && (string?)o["type"] == nameof(QuestsConfig))
                    lists.Add(("assets/" + Path.GetFileName(file), o["quests"] as JArray ?? []));
            }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, records) in lists)
            foreach (var r in records) names.Add((string?)r["name"] ?? "");
        var faults = new List<ContentException>();
        foreach (var (file, records) in lists)
            foreach (var r in records)
            {
                var name = (string?)r["name"] ?? "";
                var lockedBy = (string?)r["lockedByQuest"] ?? "";
                if (r["listener"] is not JObject) faults.Add(new ContentException(file, name, "listener", "the record has no progress source: it never counts"));
                if (r["lootReward"] is not JObject) faults.Add(new ContentException(file, name, "lootReward", "the record has no reward"));
                if (lockedBy.Length > 0 && !names.Contains(lockedBy))
                    faults.Add(new ContentException(file, name, "lockedByQuest", $"no record of any list is named '{lockedBy}': it would stay locked for good"));
                if (lockedBy.Length == 0 && (bool?)r["isLocked"] == true)
                    faults.Add(new ContentException(file, name, "isLocked", "locked with nothing to wait on: it would stay locked for good"));
            }
        return faults;
    }
}
