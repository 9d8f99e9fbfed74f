using System.Globalization;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.DailyQuests.Scripts;

/// <summary>A quest list (the daily board's or the achievements): its records and the type of the goals built from them.</summary>
public class QuestsConfig : Asset
{
    [Authored] public QuestType questType;
    [Authored] public List<QuestInfo> quests = new();

    // The tables the generator of the achievement chains reads.
    [Authored] public List<int> rewards = [25, 50, 75, 100, 150, 200, 250, 300, 350, 400];
    [Authored] public List<int> treesGoals = [50, 200, 1000, 5000, 15000, 30000, 55000, 90000, 130000, 180000];
    [Authored] public List<int> kills = [100, 500, 3000, 15000, 50000, 100000, 150000, 250000, 400000, 600000];
    [Authored] public List<int> stones = [25, 100, 500, 2000, 7000, 15000, 25000, 50000, 70000, 100000];

    /// <summary>One new goal per record, in list order; the caller disposes those it no longer uses.</summary>
    public List<Quest> GetQuests()
    {
        var list = new List<Quest>(quests.Count);
        foreach (var info in quests) list.Add(new Quest(info, questType));
        return list;
    }

    /// <summary>
    /// The achievement chains: trees felled, stones gathered, enemies killed, hero levels and bridges built, each link
    /// locked behind the one before it, every reward merge essence. Run once to author the list; the game never runs it.
    /// </summary>
    public void Fill()
    {
        quests.Clear();
        Chain("Cut trees 50", treesGoals, i => string.Format(CultureInfo.InvariantCulture, "Cut trees {0}", treesGoals[i]),
            () => new ResourceGatherListener(ResourceType.Wood), i => rewards[i]);
        Chain("Collect stones 25", stones, i => string.Format(CultureInfo.InvariantCulture, "Collect stones {0}", stones[i]),
            () => new ResourceGatherListener(ResourceType.Stone), i => rewards[i]);
        Chain("Kill enemies 100", kills, i => string.Format(CultureInfo.InvariantCulture, "Kill enemies {0}", kills[i]),
            () => new EnemyKillsListener(), i => rewards[i]);
        Numbered("Player Level", 10, 100, () => new PlayerLevelListener(), 20);
        Numbered("Building bridge", 4, 15, () => new BridgeBuild(), 50);
    }

    private void Chain(string first, List<int> goals, Func<int, string> name, Func<IValueListener> listener, Func<int, int> reward)
    {
        Add(first, goals[0], listener(), reward(0), "");
        for (var i = 1; i < goals.Count; i++) Add(name(i), goals[i], listener(), reward(i), quests[^1].name);
    }

    private void Numbered(string prefix, int from, int to, Func<IValueListener> listener, int reward)
    {
        for (var n = from; n <= to; n++)
            Add(prefix + " " + n.ToString(CultureInfo.InvariantCulture), n, listener(), reward, n == from ? "" : quests[^1].name);
    }

    private void Add(string name, int target, IValueListener listener, int reward, string lockedBy) =>
        quests.Add(new QuestInfo
        {
            name = name, targetValue = target, listener = listener,
            lootReward = new ResourcesLoot(ResourceType.MergeEssence, reward),
            lockedByQuest = lockedBy, isLocked = lockedBy.Length > 0,
        });
}
