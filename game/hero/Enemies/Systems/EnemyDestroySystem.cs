using Dornak.Features.Attack.Scripts;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Enemies.Systems;

/// <summary>
/// Books the deaths of enemies brought to 0 health that nobody booked yet (where the behaviour system is
/// not installed, or while it waits for the hero). Bodies in the pool are not looked at.
/// </summary>
public sealed class EnemyDestroySystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _enemies = null!;
    private EcsPool<EnemyComponent> _enemyPool = null!;
    private readonly List<Enemy> _dead = new();

    public void Init(EcsSystems systems)
    {
        _enemies = systems.World.Filter<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _enemyPool = systems.World.GetPool<EnemyComponent>();
    }

    public void Update(EcsSystems systems) => Step();

    public void Step()
    {
        _dead.Clear();
        foreach (var id in _enemies.Ids)
        {
            var enemy = _enemyPool.GetById(id).enemy;
            if (enemy is not null && enemy.IsAlive && enemy.stats.currentHealth <= 0f) _dead.Add(enemy);
        }
        // Booking adds a marker that takes the entity out of the filter: book after the walk.
        foreach (var enemy in _dead) EnemyDeath.Book(enemy, StatType.HealthPerMine);
    }
}
