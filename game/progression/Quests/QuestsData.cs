using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>The registry of the island quests.</summary>
public class QuestsData : Asset
{
    public static QuestsData? Instance { get => Statics.Instance; private set => Statics.Instance = value; }
    public static event Action? OnInit
    {
        add => Statics.OnInit += value;
        remove => Statics.OnInit -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public QuestsData? Instance;
        public Action? OnInit;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public List<Quest> quests = new();
    private readonly Dictionary<ItemConfigType, Quest> _questsDictionary = new();

    public IReadOnlyList<Quest> Quests => quests;

    /// <summary>Becomes the registry, keys every quest in list order and sets each up.</summary>
    public void Init()
    {
        Instance = this;
        _questsDictionary.Clear();
        foreach (var q in quests) _questsDictionary[q.questKey] = q;
        foreach (var q in quests) q.Init();
        Statics.OnInit?.Invoke();
    }

    /// <summary>The quest registered under the key, or null.</summary>
    public Quest? GetQuestsDataByKey(ItemConfigType key) => _questsDictionary.TryGetValue(key, out var q) ? q : null;

    /// <summary>Forgets the registry (tests, a reloaded game).</summary>
    public static void ResetInstance() => Instance = null;
}
