using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>A quest item, as a goal (how many must be held) or as a reward.</summary>
[ContentType]
public sealed class QuestItem
{
    public ItemConfigType itemType;
    public ItemClassType itemClass;
    /// <summary>Rewards only: grant an outfit ring instead of a quest item.</summary>
    public bool isRing;
    /// <summary>Goals only: how many items of <see cref="itemType"/> must be held.</summary>
    public int count;
}

/// <summary>
/// An island quest: its key, the quest items it asks for, and its persisted started and finished flags.
/// Givers, rewards and resource goals come with the island quests themselves.
/// </summary>
[ContentType]
public sealed class Quest
{
    public ItemConfigType questKey;
    public List<QuestItem> itemGoals = new();
    public bool isMainQuest;

    private SavableBool? _started;
    private SavableBool? _finished;

    public ItemConfigType QuestKey => questKey;
    public IReadOnlyList<QuestItem> ItemGoals => itemGoals;
    public SavableBool QuestStarted => _started ??= new SavableBool("Quest_Start_" + questKey, false);
    public SavableBool QuestFinished => _finished ??= new SavableBool("Quest_Finished_" + questKey, false);

    /// <summary>Creates the persisted flags for the quest's key.</summary>
    public void Init()
    {
        _started = new SavableBool("Quest_Start_" + questKey, false);
        _finished = new SavableBool("Quest_Finished_" + questKey, false);
    }
}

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
