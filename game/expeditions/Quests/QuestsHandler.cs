using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace KorvelGames.Expeditions;

/// <summary>A zone's authored quest table, from quest key to definition, in authored order.</summary>
public sealed class QuestsSerializedDictionary : SerializedMap<string, QuestInfo>
{
    /// <summary>The entries in authored order (the dictionary's own order is not promised).</summary>
    public IEnumerable<KeyValuePair<string, QuestInfo>> InAuthoredOrder()
    {
        var count = Math.Min(keyData.Count, valueData.Count);
        if (count == 0 && Count > 0)
        {
            foreach (var pair in this) yield return pair;
            yield break;
        }
        var seen = new HashSet<string>();
        for (var i = 0; i < count; i++)
        {
            var key = keyData[i];
            if (key is null || !seen.Add(key)) continue;
            if (TryGetValue(key, out var info)) yield return new KeyValuePair<string, QuestInfo>(key, info);
        }
    }
}

/// <summary>
/// Builds a zone's quests from its table when created and keeps them in the process-wide registry by key (the first
/// handler to configure a key keeps it); initializes them on its first frame and disposes them when destroyed. Every
/// step of progress brings the quests window up.
/// </summary>
public sealed class QuestsHandler : Behaviour
{
    /// <summary>The registry lives as long as the engine (the game has one for the whole process; each test has its own).</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, Quest> Quests = new();
        public readonly List<QuestsHandler> Handlers = new();
    }

    private static Registry Shared
    {
        get
        {
            if (Dornak.Features.Services.Service<Registry>.Get() is { } r) return r;
            r = new Registry();
            Dornak.Features.Services.Service<Registry>.Set(r);
            return r;
        }
    }

    private static Dictionary<string, Quest> overallInitializedQuests => Shared.Quests;
    private static List<QuestsHandler> liveHandlers => Shared.Handlers;

    [Authored] public QuestsSerializedDictionary questsConfiguration = new();

    private readonly Dictionary<string, Quest> initializedQuests = new();
    private readonly List<Quest> _ordered = new();
    private Action<Quest>? _onProgress;

    public IReadOnlyDictionary<string, Quest> InitializedQuests => initializedQuests;
    public IEnumerable<QuestInfo> QuestInfos => questsConfiguration.Values;

    public static bool TryGetQuestByKey(string key, out Quest quest) => overallInitializedQuests.TryGetValue(key ?? "", out quest!);

    public static IReadOnlyCollection<Quest> QuestsList => overallInitializedQuests.Values;

    public static List<string> KeysCollection
    {
        get
        {
            var keys = new List<string>();
            foreach (var h in liveHandlers) keys.AddRange(h.questsConfiguration.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    protected override void Awake()
    {
        liveHandlers.Add(this);
        foreach (var (key, info) in questsConfiguration.InAuthoredOrder())
        {
            if (info is null) continue;
            var quest = new Quest(key, info);
            initializedQuests[key] = quest;
            _ordered.Add(quest);
            overallInitializedQuests.TryAdd(key, quest);
        }
    }

    protected override void Start()
    {
        _onProgress ??= OnQuestProgressing;
        foreach (var quest in _ordered)
        {
            quest.ProgressingEvent += _onProgress;
            quest.Initialize();
        }
    }

    private static void OnQuestProgressing(Quest _)
    {
        var world = EcsWorld.Default;
        // One waiting request is enough: a request stays until its window exists, and steps must not pile them up.
        foreach (var e in world.Filter<OpenWindowComponent>().End())
            if (e.Get<OpenWindowComponent>().type == WindowType.ExpeditionsQuests) return;
        world.Post(new OpenWindowComponent { type = WindowType.ExpeditionsQuests, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
    }

    protected override void OnDestroy()
    {
        liveHandlers.Remove(this);
        // Every key of this table goes, whichever handler's quest holds it.
        foreach (var key in questsConfiguration.Keys) overallInitializedQuests.Remove(key);
        foreach (var quest in _ordered)
        {
            quest.ProgressingEvent -= _onProgress;
            quest.Dispose();
        }
    }
}
