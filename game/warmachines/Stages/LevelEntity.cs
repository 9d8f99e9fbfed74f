using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// What a war-machine stage is played on: the machine's start point, the enemy-spawner templates of the map (one per
/// spawner level), the points spawners may stand on, a map-wide spawner and the map's bonus controller. A stage
/// scales the templates, places copies of them, raises their level (survival) and removes them again.
/// </summary>
/// <remarks>
/// The templates' configured values are kept aside when the first multiplier is applied and every scaling is worked
/// out from them, so undoing the multipliers gives back exactly what was configured: scaling the rounded loot in place
/// and dividing it again would let it creep stage after stage.
/// </remarks>
public class LevelEntity : Behaviour
{
    public const int DefaultSpawnerMaxEnemies = 10;

    /// <summary>The key of the map in the stage maps' configuration.</summary>
    [Authored] public string mapKey = "";
    [Authored] public bool isBonusMap;
    [Authored] public Transform? startPoint;
    [Authored] public EnemySpawner? globalSpawner;
    /// <summary>Spawner templates, by spawner level.</summary>
    [Authored] public List<EnemySpawner?> spawners = new();
    [Authored] public PositionsList? positions;
    [Authored] public WMBonusesController? controller;

    public readonly List<EnemySpawner> currentSpawners = new();
    public readonly Stack<float> appliedDifficultyMultipliers = new();
    public readonly Stack<float> appliedMultipliers = new();
    public int enemiesLimit = 1;
    public int currentLevel;
    private List<Transform?> _shuffledPositions = new();

    /// <summary>The configured values of one template, before any stage scaled them.</summary>
    private readonly struct Configured(EnemyStats stats, LootResources loot)
    {
        public readonly float MaxHealth = stats.maxHealth, CurrentHealth = stats.currentHealth, Damage = stats.damage, ExpReward = stats.expReward;
        public readonly KeyValuePair<ResourceType, float>[] Loot = loot.ToArray();
    }

    private readonly Dictionary<EnemySpawner, Configured> _configured = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised for every pickup the machine takes on this map.</summary>
    public event Action<WMBonus> BonusGathered = static _ => { };

    public IReadOnlyList<Transform?> ShuffledPositions => _shuffledPositions;
    public Vector3 StartPosition => startPoint is { IsAlive: true } p ? p.Position : Transform.Position;
    public IReadOnlyList<EnemySpawner> Spawners => currentSpawners;
    /// <summary>The number of templates, not of placed spawners.</summary>
    public int SpawnersCount => spawners.Count;

    public int EnemiesCount
    {
        get
        {
            var n = 0;
            foreach (var s in currentSpawners) n += s.spawnedEnemies.Count;
            return n;
        }
    }

    public bool IsEnemyAlive
    {
        get
        {
            foreach (var s in currentSpawners)
                foreach (var e in s.spawnedEnemies)
                    if (e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { IsAlive: true }) return true;
            return false;
        }
    }

    public IReadOnlyList<WMBonus> BonusesOnMap => controller is null ? [] : controller.currentStartBonuses;
    public int BonusesOnMapCount => controller?.BonusesOnMapCount ?? 0;
    public bool IsBonusesOnMap => BonusesOnMapCount > 0;

    protected override void Awake()
    {
        if (controller is not null) controller.BonusGathered += b => BonusGathered(b);
        _shuffledPositions = positions is null ? new List<Transform?>() : new List<Transform?>(positions.Get());
        StopSpawners();
    }

    /// <summary>Makes this map the stage entity the stage and its modes read.</summary>
    public void Set() => Service<LevelEntity>.Set(this);

    /// <summary>A new layout: the map turned by a whole number of quarter turns below <paramref name="freedomDegrees"/>, and a new order of its points.</summary>
    public void RandomizeProperties(int freedomDegrees)
    {
        var k = Engine.Current.Random.Range(0, Math.Max(freedomDegrees, 1));
        Transform.Rotation = MathUtil.Euler(0f, 90f * k, 0f);
        _shuffledPositions = positions is null ? new List<Transform?>() : positions.GetShuffled();
    }

    private IEnumerable<EnemySpawner> Templates()
    {
        foreach (var s in spawners)
            if (s is not null) yield return s;
        if (globalSpawner is not null) yield return globalSpawner;
    }

    /// <summary>Strength by <paramref name="difficultyMultiplier"/>, experience and loot by <paramref name="multiplier"/>, on top of what is applied.</summary>
    public void ApplySpawnersMultiplier(float difficultyMultiplier, float multiplier)
    {
        if (appliedDifficultyMultipliers.Count == 0 && appliedMultipliers.Count == 0) TakeConfigured();
        appliedDifficultyMultipliers.Push(difficultyMultiplier);
        appliedMultipliers.Push(multiplier);
        Scale(Product(appliedDifficultyMultipliers), Product(appliedMultipliers));
    }

    /// <summary>Undoes every applied multiplier: the templates are back at their configured values.</summary>
    public void ResetMultipliers()
    {
        if (appliedDifficultyMultipliers.Count == 0 && appliedMultipliers.Count == 0) return;
        appliedDifficultyMultipliers.Clear();
        appliedMultipliers.Clear();
        foreach (var (t, c) in _configured)
        {
            (t.enemyStats.maxHealth, t.enemyStats.currentHealth, t.enemyStats.damage, t.enemyStats.expReward) = (c.MaxHealth, c.CurrentHealth, c.Damage, c.ExpReward);
            foreach (var (type, amount) in c.Loot) t.lootResources[type] = amount;
        }
    }

    private static float Product(Stack<float> stack)
    {
        var p = 1f;
        foreach (var f in stack) p *= f;
        return p;
    }

    private void TakeConfigured()
    {
        _configured.Clear();
        foreach (var s in Templates()) _configured[s] = new Configured(s.enemyStats, s.lootResources);
    }

    private void Scale(float d, float m)
    {
        foreach (var (s, c) in _configured)
        {
            s.enemyStats.maxHealth = c.MaxHealth * d;
            s.enemyStats.currentHealth = c.CurrentHealth * d;
            s.enemyStats.damage = c.Damage * d;
            s.enemyStats.expReward = c.ExpReward * m;
            foreach (var (type, amount) in c.Loot) s.lootResources[type] = Dornak.Features.Loot.LootRules.RoundEven(amount * m);
        }
    }

    public void SetEnemiesLimit(int count) => enemiesLimit = count;

    /// <summary>
    /// The spawners of stage <paramref name="level"/>: copies of the level-0 template on the first shuffled points, as
    /// many as the stage has bases (at most one per template), active from stage 2 on, the map-wide spawner from stage 3.
    /// A map with fewer points than that places nothing and says so.
    /// </summary>
    public bool PlaceSpawners(int level)
    {
        currentLevel = 0;
        var props = WMBalance.GetSpawnPropertiesPerLevel(level);
        var count = Math.Min(WMBalance.GetBasesCountPerLevel(level), spawners.Count);
        var free = 0;
        foreach (var p in _shuffledPositions)
            if (p is { IsAlive: true }) free++;
        if (free < count || count > 0 && spawners[0] is null)
        {
            Log.Error($"Stage map '{mapKey}' ({Name}): stage {level} places {count} spawners but the map has {free} spawner points");
            return false;
        }
        var placed = 0;
        foreach (var p in _shuffledPositions)
        {
            if (placed == count) break;
            if (p is not { IsAlive: true }) continue;
            currentSpawners.Add(Copy(spawners[0]!, p.Position, (props & SpawnProperties.MainEnemies) != 0));
            placed++;
        }
        if (globalSpawner is not null) globalSpawner.IsActive = (props & SpawnProperties.GlobalEnemies) != 0;
        return true;
    }

    private static EnemySpawner Copy(EnemySpawner template, Vector3 at, bool active)
    {
        var copy = InstancingUtil.Instantiate(template, at, Quaternion.Identity);
        copy.GameObject.SetActive(true);
        copy.IsActive = active;
        return copy;
    }

    /// <summary>
    /// One spawner level up (survival, when a base falls): every active placed spawner is replaced by a copy of the
    /// next template at its place, each living enemy by one of the new template where it stood and in the state it
    /// was in; an inactive one (the fallen base's) goes with its enemies. Then the spawners are filled.
    /// </summary>
    public void ChangeSpawnersLevel()
    {
        currentLevel++;
        var t = Math.Min(currentLevel, spawners.Count - 1);
        if (t < 0 || spawners[t] is not { } template) return;
        var raised = new List<EnemySpawner>(currentSpawners.Count);
        foreach (var old in currentSpawners)
        {
            if (!old.IsActive || !old.IsAlive) continue;
            var copy = Copy(template, old.Transform.Position, true);
            foreach (var e in old.spawnedEnemies)
            {
                if (!e.IsAlive) continue;
                if (!e.Has<DisabledTargetMarker>()) e.Add(new DisabledTargetMarker());
                if (!e.Has<EnemyComponent>() || e.Get<EnemyComponent>().enemy is not { IsAlive: true } was) continue;
                var at = was.Transform.Position;
                var state = was.enemyStateController?.CurrentState;
                if (EnemySpawnSystem.SpawnUnit(copy) is not { } enemy) continue;
                if (enemy.navMeshAgent is { } agent) agent.Warp(at);
                else enemy.Transform.Position = at;
                if (state is { } s && enemy.enemyStateController is { } machine) machine.ChangeState(s);
            }
            raised.Add(copy);
        }
        foreach (var old in currentSpawners)
        {
            if (!old.IsAlive) continue;
            old.Clear();
            old.GameObject.SetActive(false);
            // Hidden spawners would pile up raise after raise: each goes with its pooled enemies.
            Destroy(old.GameObject);
        }
        currentSpawners.Clear();
        currentSpawners.AddRange(raised);
        RespawnAll();
    }

    /// <summary>Fills the placed spawners up to their amount within <see cref="enemiesLimit"/>, and the map-wide spawner up to its amount.</summary>
    public void RespawnAll()
    {
        foreach (var s in currentSpawners)
        {
            if (!s.IsActive) continue;
            // Up to its amount, and never past the limit: one living of four under a limit of ten brings three.
            var n = Math.Min(s.amount, enemiesLimit) - s.spawnedEnemies.Count;
            for (var i = 0; i < n; i++) EnemySpawnSystem.SpawnUnit(s);
        }
        if (globalSpawner is { IsActive: true } g)
            for (var i = g.spawnedEnemies.Count; i < g.amount; i++) EnemySpawnSystem.SpawnUnit(g);
    }

    public void StopSpawners()
    {
        foreach (var s in currentSpawners) s.IsActive = false;
        if (globalSpawner is not null) globalSpawner.IsActive = false;
    }

    /// <summary>Removes the placed spawners with their enemies; the map-wide spawner's enemies go, the spawner stays.</summary>
    public void ClearSpawners()
    {
        foreach (var s in currentSpawners)
        {
            if (!s.IsAlive) continue;
            s.Clear();
            Destroy(s.GameObject);
        }
        globalSpawner?.Clear();
        currentSpawners.Clear();
    }

    public void StartBonusesControl()
    {
        if (controller is not null) controller.IsActive = true;
    }

    public void StopBonusesControl()
    {
        if (controller is not null) controller.IsActive = false;
    }

    public void SetCustomBonus(Vector3 position) => controller?.SetCustomBonus(position);
    public Cost GetBonusReward(int level, bool isBonus) => controller?.GetBonusReward(level, isBonus) ?? new Cost();
    public Cost GetBonusesPredictableReward(int level) => controller?.GetBonusesPredictableReward(level) ?? new Cost();

    /// <summary>
    /// The enemy loot stage <paramref name="level"/> can bring: every template's and the map-wide spawner's loot, times
    /// its amount and the stage's reward scale. It reads the configured loot, not the scaling a stage just played left
    /// on the templates, so the estimate shown between stages is the next stage's own.
    /// </summary>
    public Cost GetLevelPredictableReward(int level)
    {
        var multiplier = WMBalance.GetStageMultiplier(level, false, 0);
        var total = new Cost();
        foreach (var s in Templates())
        {
            var loot = new Cost();
            if (_configured.TryGetValue(s, out var c))
                foreach (var (type, amount) in c.Loot) loot.resources[type] = amount;
            else loot = s.lootResources.ToCost();
            total += loot * s.amount * multiplier;
        }
        return total;
    }
}
