using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Pools;
using Dornak.Features.Savables;
using Dornak.Features.ABTests;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Enemies;

/// <summary>
/// The home of a group of enemies: their template and pool, the stats and loot every enemy gets, the area
/// they wander in, and the list of the living ones. How many should be alive and when the respawn timer
/// started are saved on this device only, under the spawner's world position, so a group killed before
/// the game closed stays dead until its timer runs out; the spawn system runs the timers.
/// </summary>
public class EnemySpawner : Behaviour
{
    /// <summary>A respawn time that means the group never comes back (dungeon groups).</summary>
    public const long NeverRespawns = long.MaxValue;

    [Authored] public Transform? cameraFocus;
    [Authored] public bool hasCameraFocus;
    [Authored] public Text? refreshText;
    [Authored] public GameObject? refreshObject;
    /// <summary>Stats set by hand: the balance operations leave this spawner alone.</summary>
    [Authored] public bool inHandSettings;
    /// <summary>Seconds between respawns; <see cref="NeverRespawns"/> for never.</summary>
    [Authored] public long respawnTime = 60;
    [Authored] public bool fixedRotation;
    /// <summary>Euler angles in degrees, used with <see cref="fixedRotation"/>.</summary>
    [Authored] public Vector3 rotation;
    /// <summary>Identity of the spawner in its camera-focus key.</summary>
    [Authored] public string guid = "";
    /// <summary>Play time (s) of the balancing snapshot the arena balance reads.</summary>
    [Authored] public float optimumTime = 3600f;
    [Authored] public float difficult = 0.8f;
    /// <summary>Seconds the hero should need per group.</summary>
    [Authored] public float averageTime = 12f;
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
    /// <summary>Its enemies may drop the quest item of <see cref="questSet"/>.</summary>
    [Authored] public bool isQuested;
    [Authored] public QuestSet questSet = new();
    /// <summary>A quest drop also needs a draw of 0..99 below <see cref="probability"/>.</summary>
    [Authored] public bool isProbability;
    [Authored] public int probability = 100;

    // Figures of the daily resource estimate: the group's total health, seconds to clear it once, gold a
    // second of that fighting (0: not farmed) and the share of a kill the auto-play bot carries over.
    public float enemyHP, farmedTime, playerGPS, botCountFarmed;

    /// <summary>The living enemies, in spawn order.</summary>
    public readonly List<Entity> spawnedEnemies = new();
    /// <summary>A request to fill the group now (the arena sets it).</summary>
    public bool spawnNow;
    public bool IsActive { get; set; } = true;

    // Until the spawner wakes (or for one never woken) the values live here, unsaved.
    private SavableInt? _countEnemies;
    private SavableLong? _checkPointTime;
    private int _countUnsaved;
    private long _checkPointUnsaved;

    /// <summary>How many enemies should be alive; saved on this device only.</summary>
    public int countEnemies
    {
        get => _countEnemies?.Value ?? _countUnsaved;
        set
        {
            if (_countEnemies is null) _countUnsaved = value;
            else _countEnemies.Value = value;
        }
    }

    /// <summary>When the respawn timer started, UTC seconds; saved on this device only.</summary>
    public long checkPointTime
    {
        get => _checkPointTime?.Value ?? _checkPointUnsaved;
        set
        {
            if (_checkPointTime is null) _checkPointUnsaved = value;
            else _checkPointTime.Value = value;
        }
    }

    /// <summary>The one-time camera visit happened; declared to the cloud copy of the save.</summary>
    public SavableBool? cameraWasFocused;

    /// <summary>Raised when one of its enemies dies.</summary>
    public event Action<Enemy> EnemyKilled = static _ => { };
    /// <summary>Raised after each spawn step, with the enemy or nothing when none came.</summary>
    public event Action<Enemy?> OnSpawned = static _ => { };

    private Pool<Enemy>? _pool;

    /// <summary>The stem of the saved keys: the world position when created and the object's name.</summary>
    public string KeyStem { get; private set; } = "";

    /// <summary>The saved keys, as the store holds them.</summary>
    public string CountKey => _countEnemies?.name ?? "";
    public string CheckPointKey => _checkPointTime?.name ?? "";

    protected override void Awake()
    {
        var p = Transform.Position;
        KeyStem = FormattableString.Invariant($"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}){Name}");
        _countEnemies = new SavableInt(KeyStem + "_countEnemies") { LocalOnly = true };
        _checkPointTime = new SavableLong(KeyStem + "_checkPointTime") { LocalOnly = true };
        // What was set before waking (a spawner built in code) is kept, not lost to the saved zeros.
        if (_countUnsaved != 0) _countEnemies.Value = _countUnsaved;
        if (_checkPointUnsaved != 0) _checkPointTime.Value = _checkPointUnsaved;
        if (spawnedEnemies.Capacity < amount) spawnedEnemies.Capacity = amount;
    }

    protected override void Start()
    {
        if (hasCameraFocus) cameraWasFocused = new SavableBool("camera_focused_" + guid);
    }

    internal void RaiseSpawned(Enemy? enemy) => OnSpawned(enemy);

    /// <summary>Seconds until the group is due again (negative: overdue); <see cref="NeverRespawns"/> when it never comes back.</summary>
    public long Remaining(long now) => SpawnTimer.Remaining(CurrentRespawnTime, checkPointTime, now);

    /// <summary>Frames left of a respawn-all, during which the respawn time counts as 0.</summary>
    public int respawnAllFrames;

    /// <summary>The respawn time in force: 0 while a respawn-all runs.</summary>
    public long CurrentRespawnTime => respawnAllFrames > 0 ? 0 : respawnTime;

    /// <summary>Brings the whole group back now, whatever its timer says.</summary>
    public void RespawnAll()
    {
        checkPointTime = 0;
        countEnemies = 0;
        respawnAllFrames = Math.Max(amount, 1);
    }

    /// <summary>Shows or hides the countdown label, on every 60th frame only.</summary>
    public void SetStateTextTimer(bool state, int frame)
    {
        if (frame % 60 != 0 || refreshObject is null) return;
        refreshObject.Transform.LocalScale = state ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Shows the seconds left on the countdown label, on every 60th frame only.</summary>
    public void UpdateTextTimer(long diff, int frame)
    {
        if (frame % 60 != 0 || refreshText is null) return;
        // As characters: a countdown meets a new second at each rewrite.
        Span<char> chars = stackalloc char[32];
        if (Utils.LongExtension.TryWriteClock(diff, 3, chars, out var n)) refreshText.SetText(chars[..n]);
        else refreshText.text = Utils.LongExtension.TimeToString(diff, 3);
    }

    /// <summary>Returns every living enemy to the pool; none should be alive afterwards.</summary>
    public void Clear()
    {
        foreach (var e in spawnedEnemies)
        {
            Log.Info("enemy ID" + e.Id);
            if (e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { } enemy) _pool?.Reclaim(enemy);
        }
        spawnedEnemies.Clear();
        countEnemies = 0;
    }

    /// <summary>The camera visits the focus point once ever, and only in the ship test's cohort that has it.</summary>
    public void FocusCamera()
    {
        if (!hasCameraFocus || cameraFocus is null || cameraWasFocused is null || cameraWasFocused.Value) return;
        Service<Cameras.CameraFollowSystem>.Get()?.MoveToTarget(cameraFocus.Position);
        cameraWasFocused.Value = true;
    }

    public void AddEnemy(Entity en) => spawnedEnemies.Add(en);

    /// <summary>One of its enemies died: off the list, one fewer to keep alive.</summary>
    public void RemoveEnemy(Entity en)
    {
        // A plain search: List.Remove sets up the runtime's comparer for the type at its first call, at the first kill.
        var i = 0;
        while (i < spawnedEnemies.Count && !spawnedEnemies[i].Equals(en)) i++;
        if (i < spawnedEnemies.Count) spawnedEnemies.RemoveAt(i);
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
            if (isQuested && !enemy.entity.Has<QuestedMarker>()) enemy.entity.Add(new QuestedMarker());
        }
        if (!isQuested) enemy.SetQuestNotice(false);
        return enemy;
    }

    private void OnEnemyKilled(Enemy enemy)
    {
        _pool?.Reclaim(enemy);
        EnemyKilled(enemy);
        if (hasCameraFocus && ABTestingSystem.GetShipCohort()) FocusCamera();
    }
}
