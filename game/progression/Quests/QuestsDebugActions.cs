using System.Globalization;
using System.Text;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Quests;

/// <summary>
/// Debug console group "Quests": each island quest can be started, given its missing goal items and finished
/// (only once its goals are met, as the quest window's finish button), and every quest's state shown. Until the
/// quest window stands, finishing the main quest opens its objects as closing that window would.
/// </summary>
public sealed class QuestsDebugActions : Behaviour
{
    public const string Group = "Quests";
    public const string NoticeKey = "quests_notice";
    public const string InfoVariable = "info";

    [Authored] public QuestsData? questsData;

    private QuestsData? Data => QuestsData.Instance ?? questsData;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Show quests", () => Notice(Describe()), Group);
        console.AddAction("Go to the next quest object", () => GoToNextQuestObject(), Group);
        console.AddAction("Go to the next carrier spawner", () => GoToNextCarrier(), Group);
        var data = Data;
        if (data is null) return;
        foreach (var q in data.quests)
        {
            var key = q.questKey;
            var label = q.isMainQuest ? "main quest" : key.ToString();
            console.AddAction("Start " + label, () => Start(key), Group);
            console.AddAction("Give goal items: " + label, () => GiveGoalItems(key), Group);
            console.AddAction("Finish " + label, () => Finish(key), Group);
        }
    }

    /// <summary>Starts the quest when it has not started yet.</summary>
    public bool Start(Equipment.Scripts.ItemConfigType key)
    {
        if (Data?.GetQuestsDataByKey(key) is not { } q || q.QuestStarted.Value) return false;
        q.Start();
        Log.Info("Quests: started " + key);
        return true;
    }

    /// <summary>Adds the quest items each goal still lacks.</summary>
    public int GiveGoalItems(Equipment.Scripts.ItemConfigType key)
    {
        if (Data?.GetQuestsDataByKey(key) is not { } q || Hero?.Inventory is not { } inventory) return 0;
        var given = 0;
        foreach (var goal in q.itemGoals)
            for (var n = Quest.CountHeld(inventory, goal.itemType); n < goal.count; n++, given++)
                inventory.Add(new Equipment.Scripts.QuestItem { configType = goal.itemType }, inventory.questItems);
        return given;
    }

    /// <summary>Finishes a started quest whose goals are met; says what is missing otherwise.</summary>
    public bool Finish(Equipment.Scripts.ItemConfigType key)
    {
        if (Data?.GetQuestsDataByKey(key) is not { } q) return false;
        if (!q.IsRunning || !q.CanFinish())
        {
            Notice(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", key, q.QuestFinished.Value ? "finished already" : !q.QuestStarted.Value ? "not started" : "goals not met"));
            return false;
        }
        var inventory = Hero?.Inventory;
        // The main quest's objects open against the items held once the rewards are in, as the quest window's close does.
        q.Finish();
        if (q.isMainQuest) Service<QuestMain>.Get()?.OpenHeld(inventory);
        Log.Info("Quests: finished " + key);
        Notice(Describe());
        return true;
    }

    private int _nextObject;
    private int _nextCarrier;

    /// <summary>Puts the hero beside the next quest object whose item is still to take; null when none is left.</summary>
    public QuestObject? GoToNextQuestObject()
    {
        var open = GameObject.FindObjectsOfType<QuestObject>().Where(o => !o.Taken).OrderBy(o => o.Name, StringComparer.Ordinal).ToList();
        if (open.Count == 0) return null;
        var o = open[_nextObject++ % open.Count];
        // Beside it, inside its trigger, so the hero does not hide it.
        Warp(o.Transform.Position + new System.Numerics.Vector3(0f, 0f, o.isResource ? -1.6f : -1.2f));
        return o;
    }

    /// <summary>Puts the hero beside the next quested spawner.</summary>
    public Enemies.EnemySpawner? GoToNextCarrier()
    {
        var all = GameObject.FindObjectsOfType<Enemies.EnemySpawner>().Where(s => s.isQuested).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        if (all.Count == 0) return null;
        var s = all[_nextCarrier++ % all.Count];
        Warp(s.Transform.Position + new System.Numerics.Vector3(0f, 0f, -4f));
        return s;
    }

    private static void Warp(System.Numerics.Vector3 at)
    {
        if (Hero is not { } hero) return;
        if (hero.navMeshAgent is { } agent) agent.Warp(at);
        else hero.Transform.Position = at;
    }

    /// <summary>Every quest's state and goals, one line each.</summary>
    public string Describe()
    {
        var data = Data;
        if (data is null) return "no quests";
        var inventory = Hero?.Inventory;
        var sb = new StringBuilder();
        foreach (var q in data.quests)
        {
            var state = q.QuestFinished.Value ? "finished" : q.QuestStarted.Value ? "running" : "not started";
            sb.Append(q.questKey).Append(q.isMainQuest ? " (main)" : "").Append(": ").Append(state);
            foreach (var g in q.itemGoals)
                sb.Append(CultureInfo.InvariantCulture, $", {g.itemType} {Quest.CountHeld(inventory, g.itemType)}/{g.count}");
            if (!string.IsNullOrEmpty(q.buildGoal)) sb.Append(", build ").Append(q.buildGoal);
            foreach (var (type, amount) in q.resourceGoal.resources)
            {
                var got = q.ResourceProgress.Value.Find(r => r.resourceType == type)?.amount ?? 0f;
                sb.Append(CultureInfo.InvariantCulture, $", {type} {got:0.#}/{amount:0.#}");
            }
            sb.Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;

    private static void Notice(string text)
    {
        Log.Info("Quests: " + text.Replace('\n', '|'));
        if (Service<NoticeWindow>.Get() is not { } notice) return;
        notice.styleContext?.DeclareVariable(InfoVariable, text);
        notice.Open(NoticeKey);
    }
}
