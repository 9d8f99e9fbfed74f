using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Enemies;

/// <summary>
/// The home of a group of enemies: their template and pool, the stats and loot every enemy gets, the area
/// they wander in, and the list of the living ones. Timed respawns and saved counts belong to the spawn system.
/// </summary>
public class EnemySpawner : Behaviour
{
    [Authored] public int spawnerLevel = 1;
    [Authored] public UnitType unitType;
    [Authored] public bool isBoss;
    [Authored] public int zoneId;
    [Authored] public float mobScale = 1f;
    /// <summary>The area; x and z are used.</summary>
    [Authored] public Vector3 spawnerSize = new(6f, 0f, 6f);
    [Authored] public bool isWalkAreaSeparated;
    [Authored] public Vector3 separatedWalkArea;
    [Authored] public Template? enemyPrefab;
    [Authored] public int amount = 1;
    [Authored] public float deathTime = 2.5f;
    [Authored] public int attackPriority;
    [Authored] public bool isCrowdMember;
    [Authored] public bool dropItems = true;
    [Authored] public EnemyStats enemyStats = new();
    [Authored] public LootResources lootResources = new();
    /// <summary>Respawn one enemy at a time instead of the whole group.</summary>
    [Authored] public bool spawnByOne;
    /// <summary>Spawners whose enemies join in when one of this spawner's enemies is hit.</summary>
    [Authored] public List<EnemySpawner> Defenders = new();

    /// <summary>The living enemies, in spawn order.</summary>
    public readonly List<Entity> spawnedEnemies = new();
    /// <summary>How many enemies should be alive.</summary>
    public int countEnemies;
    /// <summary>When the respawn timer started, UTC seconds.</summary>
    public long checkPointTime;
    public bool IsActive { get; set; } = true;

    /// <summary>Raised when one of its enemies dies.</summary>
    public event Action<Enemy> EnemyKilled = static _ => { };

    private Pool<Enemy>? _pool;

    public void AddEnemy(Entity en) => spawnedEnemies.Add(en);

    /// <summary>One of its enemies died: off the list, one fewer to keep alive.</summary>
    public void RemoveEnemy(Entity en)
    {
        spawnedEnemies.Remove(en);
        countEnemies--;
    }

    /// <summary>The mean of the last known positions of the living enemies.</summary>
    public Vector3 CalculateMassCenter()
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var e in spawnedEnemies)
        {
            if (!e.IsAlive || !e.Has<AttackTargetComponent>()) continue;
            sum += e.Get<AttackTargetComponent>().position;
            n++;
        }
        return n > 0 ? sum / n : Transform.Position;
    }

    /// <summary>
    /// One enemy of the template at <paramref name="position"/>: from the pool (a body that died before is
    /// set up for a new life) or new, set up with a copy of the spawner's stats. Nothing when inactive or
    /// without a template.
    /// </summary>
    public Enemy? SpawnUnit(Vector3 position, Quaternion rotation)
    {
        if (!IsActive || enemyPrefab is null) return null;
        if (_pool is null)
        {
            var original = enemyPrefab.GetPrefab().GetComponent<Enemy>();
            if (original is null)
            {
                Log.Error($"Spawner '{Name}': template '{enemyPrefab.Name}' has no Enemy");
                IsActive = false;
                return null;
            }
            _pool = new Pool<Enemy>(original);
        }
        var enemy = _pool.Get(position, rotation, Transform);
        enemy.unitType = unitType;
        enemy.isBoss = isBoss;
        if (enemy.isInitialized)
        {
            enemy.chillingPosition = position;
            enemy.enemyStateController?.Init();
            enemy.Initialize();
        }
        else
        {
            enemy.zoneId = zoneId;
            enemy.Transform.LocalScale = mobScale * enemy.baseScale;
            enemy.spawner = this;
            enemy.chillingPosition = position;
            enemy.Initialize(enemyStats.Copy(), OnEnemyKilled, isCrowdMember, dropItems, attackPriority, deathTime);
            if (enemy.hpBar is not null)
            {
                enemy.hpBar.maxHP = enemy.stats.maxHealth;
                enemy.hpBar.Init(new Utils.Cost(lootResources), true, spawnerLevel);
            }
            enemy.UpdateLoot();
            enemy.enemyStateController?.Init();
        }
        if (enemy.entity.IsAlive)
        {
            AddEnemy(enemy.entity);
            enemy.entity.Remove<DisabledTargetMarker>();
        }
        return enemy;
    }

    private void OnEnemyKilled(Enemy enemy)
    {
        _pool?.Reclaim(enemy);
        EnemyKilled(enemy);
    }
}
