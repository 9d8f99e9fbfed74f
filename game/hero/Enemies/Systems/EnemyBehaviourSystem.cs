using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Enemies.Systems;

/// <summary>
/// Steps every living enemy once a frame: its clocks, its death, its effects and regeneration, whether it
/// notices the hero, then its state. While the hero is dead or absent no enemy acts.
/// </summary>
public sealed class EnemyBehaviourSystem : IEcsInitSystem, IEcsUpdateSystem
{
    /// <summary>Beyond this squared distance from the hero an enemy heals a tenth of its health a second more.</summary>
    public const float FarSquared = 200f;
    public const float FarHealPerSecond = 0.1f;

    private EcsFilter _enemies = null!;
    private EcsPool<EnemyComponent> _enemyPool = null!;
    private EcsPool<AttackTargetComponent> _targetPool = null!;
    private Player? _player;

    public void Init(EcsSystems systems)
    {
        _enemies = systems.World.Filter<EnemyComponent>().With<AttackTargetComponent>().Without<InPoolMarker>().End();
        _enemyPool = systems.World.GetPool<EnemyComponent>();
        _targetPool = systems.World.GetPool<AttackTargetComponent>();
        _player = Service<Player>.Get();
    }

    public void Update(EcsSystems systems) => Step(systems.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (_player is null || !_player.IsAlive) _player = Service<Player>.Get();
        var hero = _player;
        if (hero is null || !hero.IsAlive || !hero.entity.IsAlive || hero.entity.Has<DisabledTargetMarker>()) return;
        foreach (var id in _enemies.Ids)
        {
            var enemy = _enemyPool.GetById(id).enemy;
            if (enemy is null || !enemy.IsAlive) continue;
            var d = _targetPool.GetById(id).distanceToPlayer;
            StepEnemy(enemy, d, dt);
        }
    }

    /// <summary>One frame of one enemy at squared distance <paramref name="d"/> from the hero.</summary>
    public static void StepEnemy(Enemy enemy, float d, float dt)
    {
        var machine = enemy.enemyStateController;
        if (machine is null) return;
        enemy.Process(dt);
        var stats = enemy.stats;
        if (stats.currentHealth <= 0f && machine.CurrentState != StateType.Death) machine.ChangeState(StateType.Death);
        if (machine.CurrentState != StateType.Death && stats.currentHealth < stats.maxHealth)
        {
            enemy.ProcessBuffs(dt);
            stats.currentHealth += stats.healthRegen * dt;
            if (d > FarSquared) stats.currentHealth += FarHealPerSecond * stats.maxHealth * dt;
            if (stats.currentHealth > stats.maxHealth) stats.currentHealth = stats.maxHealth;
            enemy.UpdateHealthView(true, 0f);
        }
        CheckEnemyNearby(enemy, d);
        machine.ProcessState(dt);
    }

    /// <summary>Idle and walking enemies notice the hero; a returning one turns back when the hero comes into reach inside its leash.</summary>
    public static void CheckEnemyNearby(Enemy enemy, float d)
    {
        var machine = enemy.enemyStateController!;
        switch (machine.CurrentState)
        {
            case StateType.Idle:
            case StateType.Walk:
                if (enemy.isBashed) return;
                if (d <= enemy.sqrAgreesionRadius) Provoke(enemy, machine);
                if (enemy.remainingAggressionTime > 0f && d <= enemy.sqrAgreesionAttackRadius) Provoke(enemy, machine);
                break;
            case StateType.MoveToSpawner:
                var leash = enemy.stats.chasingDistance;
                if (!enemy.isBashed && d <= enemy.sqrAttackRadius && enemy.Transform.Position.FastDistance(enemy.chillingPosition) < leash * leash)
                    Provoke(enemy, machine);
                break;
        }
    }

    private static void Provoke(Enemy enemy, EnemyStateController machine)
    {
        machine.ChangeState(StateType.MoveToPlayer);
        if (enemy.entity.IsAlive) enemy.entity.Replace(new HasTargetMarker());
    }
}
