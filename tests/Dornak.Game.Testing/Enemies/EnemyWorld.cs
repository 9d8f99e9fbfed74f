/*
 * Builds fights between the hero and enemies for tests, on top of a hero world that supplies the
 * engine, the walkable square and the frame stepping. A test adds a spawner, then enemies that
 * take their stats from it, and starts the systems, which tick as frames are run. Enemy groups
 * started here are kept in a list so that disposal can stop them before the engine goes.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.UI;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.Enemies;

/// <summary>The hero's world with enemies: a spawner and enemies built as the shipped ones, with the melee state map.</summary>
public sealed class EnemyWorld : IDisposable
{
    public HeroWorld H { get; } = new();
    public Engine Engine => H.Engine;
    public EnemyBehaviourSystem Behaviour { get; } = new();
    public EnemyDestroySystem Destroy { get; } = new();
    private readonly List<EcsSystems> _groups = new();

    /// <summary>
    /// Each call makes new state objects, so enemies given the default map share none of them.
    /// </summary>
    public static EnemyStates MeleeStates() => new()
    {
        [StateType.Idle] = new IdleState(),
        [StateType.Walk] = new WalkState(),
        [StateType.MoveToPlayer] = new ChasePlayer(),
        [StateType.Attack] = new MeleeAttackState(),
        [StateType.MoveToSpawner] = new MoveToSpawn(),
        [StateType.Death] = new DeathState(),
        [StateType.Bashed] = new BashedState(),
    };

    /// <summary>
    /// Stats passed in are held as they are, not copied; each enemy gets its own copy later, so
    /// damage to one leaves the spawner's values alone.
    /// </summary>
    public EnemySpawner AddSpawner(Vector3 at, EnemyStats? stats = null, float gold = 10f)
    {
        var go = new GameObject("Spawner");
        go.Transform.Position = at;
        var s = go.AddComponent<EnemySpawner>();
        s.enemyStats = stats ?? new EnemyStats { maxHealth = 50f, currentHealth = 50f, damage = 5f, expReward = 7f };
        s.lootResources[Dornak.Features.Utils.ResourceType.Gold] = gold;
        s.lootResources[Dornak.Features.Utils.ResourceType.Wood] = 4f;
        return s;
    }

    /// <summary>An enemy of <paramref name="spawner"/> at <paramref name="at"/>, set up as the spawner sets up a new one.</summary>
    public Enemy AddEnemy(EnemySpawner spawner, Vector3 at, EnemyStates? states = null, Action<GameObject>? parts = null)
    {
        var go = new GameObject("Enemy");
        // Kept inactive until the controller, state map and provider are in place, so the parts
        // wake together on a complete object.
        go.SetActive(false);
        parts?.Invoke(go);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 3f;
        agent.radius = 0.3f;
        var animator = go.AddComponent<Animator>();
        animator.controller = ContentDatabase.For(Engine).GetAsset<AnimatorController>("EnemyController");
        go.AddComponent<CapsuleCollider>();
        var machine = go.AddComponent<EnemyStateController>();
        machine.enemyStates = states ?? MeleeStates();
        var enemy = go.AddComponent<Enemy>();
        go.AddComponent<EnemyProvider>();
        go.SetActive(true);
        enemy.spawner = spawner;
        enemy.chillingPosition = at;
        // Its spawner takes the body back when it is gone, as the pool does.
        enemy.Initialize(spawner.enemyStats.Copy(), e => e.OnReclaim(), false, true, 0, 2.5f);
        enemy.UpdateLoot();
        machine.Init();
        // The entity is read only after activation, and the count is raised separately from the
        // registration.
        spawner.AddEnemy(enemy.entity);
        spawner.countEnemies++;
        return enemy;
    }

    public void StartSystems(bool behaviour = true, bool destroy = false)
    {
        H.StartSystems();
        var module = EcsModule.For(Engine);
        var g = module.CreateSystems("", "enemies");
        // The hide distance is far beyond the 40 x 40 square, whose diagonal is about 57, so
        // distance hides no enemy there.
        g.Add(new Dornak.Features.Processing.SynchronizeTransformPositionSystem { distanceToHide = 1e9f });
        if (behaviour) g.Add(Behaviour);
        if (destroy) g.Add(Destroy);
        _groups.Add(g.Start());
    }

    public void Frame() => H.Frame();
    public void Frames(int n) => H.Frames(n);
    /// <summary>
    /// Rounds to whole frames at 60 a second: 0.5 runs 30, while 0.005 gives 0.3 and runs none.
    /// </summary>
    public void Seconds(float s) => H.Seconds(s);

    public void Dispose()
    {
        foreach (var g in _groups) g.Dispose();
        H.Dispose();
    }
}
