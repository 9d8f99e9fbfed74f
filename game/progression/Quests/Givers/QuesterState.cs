namespace Dornak.Features.Quests;

/// <summary>What a quest giver shows now; kept in memory only, worked out again every frame from its quest.</summary>
public enum QuesterState
{
    CanStartQuest = 0,
    CanFinishQuest = 1,
    /// <summary>Only ever an authored starting look; the giver system never assigns it.</summary>
    CantStartQuest = 2,
    CantFinishQuest = 3,
    QuestFinished = 4,
}
