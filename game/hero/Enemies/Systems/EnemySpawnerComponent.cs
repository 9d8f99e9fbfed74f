namespace Dornak.Features.Enemies.Systems;

/// <summary>The spawner of an entity, for the spawn system's filter.</summary>
public struct EnemySpawnerComponent
{
    public EnemySpawner enemySpawner;
}
