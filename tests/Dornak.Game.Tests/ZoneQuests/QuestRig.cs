using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Expeditions;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.ZoneQuests;

/// <summary>A target a test deals with by hand.</summary>
public sealed class ProbeTarget : AQuestTarget { }

/// <summary>An event that writes down each time it runs.</summary>
public sealed class RecordingEvent(List<string> log, string name) : IQuestEvent
{
    public void Execute() => log.Add(name);
}

/// <summary>
/// Zone quests on the manual clock: quest tables are built as a zone would author them, a "visit" is a handler with
/// fresh targets, and leaving destroys it. Saved flags stay in the store between visits, as they do between loads.
/// </summary>
public sealed class QuestRig : IDisposable
{
    public ZoneThingsRig Z { get; } = new();
    public float Gold => Z.Held(ResourceType.Gold);

    public QuestRig()
    {
        Z.W.AddFacade();
        Z.Frame();
    }

    public void Dispose() => Z.Dispose();

    public void Frame() => Z.Frame();

    public ProbeTarget Target(string name = "Target") => new GameObject(name).AddComponent<ProbeTarget>();

    public static QuestInfo Info(AQuestTrigger[] triggers, AQuestAim[] aims, params ILootable[] rewards)
    {
        var info = new QuestInfo { name = "quest" };
        info.triggersList.AddRange(triggers);
        info.aimsList.AddRange(aims);
        info.rewardsList.AddRange(rewards);
        return info;
    }

    public static TargetsInteractQuestAim Aim(bool locks, params AQuestTarget?[] targets)
    {
        var aim = new TargetsInteractQuestAim { isLockTargets = locks, description = "aim" };
        aim.targets.AddRange(targets);
        return aim;
    }

    public static OnQuestEndingQuestTrigger After(string key) => new() { quest = new QuestBlock(key) };

    /// <summary>A handler holding these quests, created now; its quests initialize on the next frame.</summary>
    public QuestsHandler Handler(params (string Key, QuestInfo Info)[] quests)
    {
        var go = new GameObject("Quests");
        go.SetActive(false);
        var h = go.AddComponent<QuestsHandler>();
        foreach (var (key, info) in quests)
        {
            h.questsConfiguration.keyData.Add(key);
            h.questsConfiguration.valueData.Add(info);
        }
        h.questsConfiguration.OnAfterContentLoad();
        go.SetActive(true);
        return h;
    }

    public void Leave(QuestsHandler h)
    {
        EngineObject.Destroy(h.GameObject);
        Frame();
    }

    public static void SetFlag(string key, bool value) => new SavableBool(key).Value = value;

    public static bool Flag(string key) => new SavableBool(key).Value;

    public int QuestReports(string key) =>
        Z.W.EventsNamed("Expeditions").Count(e => (string?)e.Data?["Quests"] == key);

    public int WindowRequests()
    {
        var entities = new List<Entity>();
        EcsWorld.Default.Filter<OpenWindowComponent>().End().CopyTo(entities);
        return entities.Count(e => e.Get<OpenWindowComponent>() is { type: WindowType.ExpeditionsQuests, buttonType: WindowButtonType.Open, mode: WindowMode.Single });
    }
}
