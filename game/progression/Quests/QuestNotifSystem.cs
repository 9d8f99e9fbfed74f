using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Quests;

/// <summary>
/// The notice over carrier enemies: shown while the enemy lives, its quest runs and fewer of its items are held
/// than the quest asks for. When the scene goes, the pending drops go with their pickups.
/// </summary>
public sealed class QuestNotifSystem : IEcsInitSystem, IEcsUpdateSystem, IEcsDestroySystem
{
    [Authored] public QuestsData? questsData;

    private EcsFilter _carriers = null!;
    private EcsPool<EnemyComponent> _enemies = null!;

    public void Init(EcsSystems systems)
    {
        _carriers = systems.World.Filter<EnemyComponent>().With<QuestedMarker>().End();
        _enemies = systems.World.GetPool<EnemyComponent>();
    }

    public void Update(EcsSystems systems)
    {
        var data = questsData ?? QuestsData.Instance;
        var inventory = Service<Player>.Get() is { IsAlive: true } hero ? hero.Inventory : null;
        foreach (var id in _carriers.Ids)
        {
            var enemy = _enemies.GetById(id).enemy;
            if (enemy is null || !enemy.IsAlive) continue;
            enemy.SetQuestNotice(Shown(enemy, data, inventory));
        }
    }

    public void Destroy(EcsSystems systems) => QuestDrops.ClearTempLoot();

    /// <summary>The notice rule for one carrier.</summary>
    public static bool Shown(Enemy enemy, QuestsData? data, Equipment.Scripts.Inventory? inventory)
    {
        if (enemy.spawner is not { } spawner) return false;
        var type = spawner.questSet.type;
        var q = data?.GetQuestsDataByKey(type);
        if (q is null || enemy.stats.currentHealth <= 0f || !q.IsRunning) return false;
        return Quest.CountHeld(inventory, type) < QuestDrops.Need(q, type);
    }
}
