using Dornak.Features.Equipment.Scripts;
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
