using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>
/// A scene object that follows a quest's state (or a building): shown or hidden by <see cref="QuestObjectSystem"/>
/// every frame, its behaviours switched with it (or against it, with <see cref="reverseBehaviour"/>).
/// </summary>
[ContentType]
public struct QuestObjectComponent
{
    public List<Behaviour> behaviours;
    public GameObject root;
    /// <summary>The key of the quest watched.</summary>
    public ItemConfigType itemType;
    public bool reverseBehaviour;
    public bool disableOnStart;
    public bool activateOnStartQuest;
    public bool activateOnFinishQuest;
    public bool deactivateOnStartQuest;
    public bool deactivateOnFinishQuest;
    /// <summary>Hidden for good once the building of this name is built; empty for none.</summary>
    public string deactivateOnBuilding;
}
