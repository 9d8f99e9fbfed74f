using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>The registry of the island quests: the authored list, keyed by quest key, with its persisted state.</summary>
public class QuestsData : Asset
{
    public static QuestsData? Instance { get => Statics.Instance; private set => Statics.Instance = value; }
    public static event Action? OnInit
    {
        add => Statics.OnInit += value;
        remove => Statics.OnInit -= value;
    }

    /// <summary>Clears every handler of <see cref="OnInit"/> (a destroyed panel leaves none behind).</summary>
    public static void ClearOnInit() => Statics.OnInit = null;

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public QuestsData? Instance;
        public Action? OnInit;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public List<Quest> quests = new();
    private Dictionary<ItemConfigType, Quest> _questsDictionary = new();

    public IReadOnlyList<Quest> Quests => quests;

    /// <summary>
    /// Becomes the registry, keys every quest in list order, sets each up, then raises <see cref="OnInit"/>.
    /// Two quests of one key are a content fault: nothing is set up and nothing raised (the content check
    /// refuses such a list before it ships).
    /// </summary>
    public void Init()
    {
        Instance = this;
        var keyed = new Dictionary<ItemConfigType, Quest>();
        foreach (var q in quests)
            if (!keyed.TryAdd(q.questKey, q))
                throw new InvalidOperationException($"two island quests have the key {q.questKey}");
        _questsDictionary = keyed;
        foreach (var q in quests) q.Init();
        Statics.OnInit?.Invoke();
    }

    /// <summary>The quest registered under the key, or null.</summary>
    public Quest? GetQuestsDataByKey(ItemConfigType key) => _questsDictionary.TryGetValue(key, out var q) ? q : null;

    /// <summary>Some quest other than the main one runs.</summary>
    public bool HasAnyActiveQuest()
    {
        foreach (var q in quests)
            if (!q.isMainQuest && q.IsRunning) return true;
        return false;
    }

    /// <summary>The first quest marked as the main one.</summary>
    public Quest? MainQuest => quests.Find(q => q.isMainQuest);

    /// <summary>Forgets the registry (tests, a reloaded game).</summary>
    public static void ResetInstance() => Instance = null;
}
