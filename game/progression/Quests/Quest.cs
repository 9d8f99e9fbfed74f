using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Quests;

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
