using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Where no hero walks (a machine yard, a stage map), the driven machine is what the enemies measure
/// themselves from: every frame each enemy's last known position and its distance to the machine are taken,
/// and the enemy takes its step of behaviour against it.
/// </summary>
public sealed class MachineEnemySystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _enemies = null!;
    private EcsPool<EnemyComponent> _enemyPool = null!;
    private EcsPool<AttackTargetComponent> _targetPool = null!;

    public void Init(EcsSystems systems)
    {
        _enemies = systems.World.Filter<EnemyComponent>().With<AttackTargetComponent>().Without<InPoolMarker>().End();
        _enemyPool = systems.World.GetPool<EnemyComponent>();
        _targetPool = systems.World.GetPool<AttackTargetComponent>();
    }

    public void Update(EcsSystems systems) => Step(systems.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (Service<TankController>.Get() is not { IsAlive: true, isActive: true } machine) return;
        var at = machine.Transform.Position;
        foreach (var id in _enemies.Ids)
        {
            ref var t = ref _targetPool.GetById(id);
            if (t.sceneObject is null || !t.sceneObject.IsAlive) continue;
            t.position = t.sceneObject.Transform.Position;
            t.distanceToPlayer = at.FastDistance(t.position);
            var enemy = _enemyPool.GetById(id).enemy;
            if (enemy is null || !enemy.IsAlive) continue;
            EnemyBehaviourSystem.StepEnemy(enemy, t.distanceToPlayer, dt);
        }
    }
}
