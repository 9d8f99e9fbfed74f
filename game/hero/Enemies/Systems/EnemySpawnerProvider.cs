using Dornak.Platform.Ecs;

namespace Dornak.Features.Enemies.Systems;

/// <summary>Puts the spawner of its object into the entity world.</summary>
public sealed class EnemySpawnerProvider : Provider<EnemySpawnerComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        if (GetComponent<EnemySpawner>() is { } spawner) entity.Replace(new EnemySpawnerComponent { enemySpawner = spawner });
    }
}
