using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Enemies;

/// <summary>The quest item a spawner's enemies drop: its type is also the key of its island quest.</summary>
[ContentType]
public sealed class QuestSet
{
    public ItemConfigType type;
    /// <summary>Drop only while that quest runs.</summary>
    public bool availableOnlyOnQuest;
}
