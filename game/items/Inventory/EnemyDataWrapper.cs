using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The scripted drops of one zone.</summary>
[ContentType]
public sealed class EnemyDataWrapper
{
    public EnemyData enemyData = new();
}
