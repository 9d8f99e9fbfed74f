using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Resources.Source;
using Resource = Dornak.Features.Resources.Source.Resource;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Medals;
using Dornak.Features.Shops;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The daily resource estimate that sizes rewards across the game: per resource type, how much a player at the
/// hero's present strength and map progress earns in a day, persisted (and cloud-synced) as "BotRPD_" followed
/// by the type name. An estimate only ever grows: <see cref="CalcGPD"/> keeps, per type, the larger of the saved
/// and the new figure, so rewards never shrink when the hero changes equipment. The same component carries the
/// auto-play bot, which reuses these evaluation steps.
/// </summary>
public partial class BotGPM : Behaviour
{
    public const string KeyPrefix = "BotRPD_";

    public static BotGPM? instance { get => Statics.Instance; set => Statics.Instance = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public BotGPM? Instance;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>One persisted estimate per resource type. Made at creation, so a reader before the scene is collected sees the saved figures.</summary>
    public readonly Dictionary<ResourceType, SavableFloat> currentResourcePerDay = new();

    /// <summary>The least a day's estimate reads, by type (scene data): what the village yields before play reaches
    /// the enemy groups beyond the bridges.</summary>
    [Authored] public ResourceAmounts leastResourcePerDay = new();

    public sealed class ResourceAmounts : SerializedMap<ResourceType, float> { }

    /// <summary>Set once the scene has been collected; <see cref="CalcGPD"/> does nothing before.</summary>
    public bool isInited;

    /// <summary>Raised once, at the end of initialisation.</summary>
    public event Action Initialized = static () => { };

    public Player? player;
    public Bridge[] bridges = [];
    public Resource[] allResources = [];
    public EnemySpawner[] allSpawners = [];
    public Mine[] allMines = [];
    public ABuilding[] buildings = [];
    public TrainingBase? trainingBase;
    public SmithWindow? smith;
    public PetJewelryWindow? jewelry;
    public MedalsWindow? medals;

    public float playerDPS = 1f;
    public float playerEHP = 1f;
    public int zoneId;
    public HeroFigures hero = HeroFigures.Idle;

    /// <summary>What the bot has gained per type.</summary>
    public readonly Dictionary<ResourceType, float> botTotalMining = new();

    private static readonly ResourceType[] Types = Enum.GetValues<ResourceType>();
    private readonly Dictionary<ResourceType, float> _figures = new();
    private readonly List<EnemySpawner> _farmOrder = new();
    private readonly List<Resource> _nodeOrder = new();
    private Action? _initialize;
    private Func<StatType, float>? _stat;
    private static readonly Func<EnemySpawner, float> SpawnerGps = static s => s.playerGPS;
    private static readonly Func<Resource, float> NodeGps = static r => r.playerGPS;

    protected override void Awake()
    {
        if (instance is not { IsAlive: true }) instance = this;
        foreach (var type in Types)
            currentResourcePerDay.TryAdd(type, new SavableFloat(KeyPrefix + type, 0f));
        LevelLoader.OnGameLoaded += _initialize ??= Initialize;
    }

    protected override void OnDestroy()
    {
        if (_initialize is not null) LevelLoader.OnGameLoaded -= _initialize;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Collects the scene's hero, nodes, groups, buildings, mines and windows once; raises <see cref="Initialized"/>.</summary>
    public void Initialize()
    {
        Log.Info("BotGPM init");
        if (isInited) return;
        player = Service<Player>.Get();
        trainingBase = GameObject.FindObjectOfType<TrainingBase>(true);
        allResources = GameObject.FindObjectsOfType<Resource>(true);
        allSpawners = GameObject.FindObjectsOfType<EnemySpawner>(true);
        buildings = ABuilding.BuildingsMap.Values.ToArray();
        allMines = GameObject.FindObjectsOfType<Mine>();
        bridges = GameObject.FindObjectsOfType<Bridge>();
        smith = GameObject.FindObjectOfType<SmithWindow>(true);
        jewelry = GameObject.FindObjectOfType<PetJewelryWindow>(true);
        medals = GameObject.FindObjectOfType<MedalsWindow>(true);
        foreach (var type in Types)
        {
            botTotalMining[type] = 0f;
            currentResourcePerDay.TryAdd(type, new SavableFloat(KeyPrefix + type, 0f));
        }
        isInited = true;
        Initialized();
    }

    /// <summary>The hero's stat for the figures; 0 without a hero.</summary>
    private float Stat(StatType type) => player is { IsAlive: true } p ? p.GetStatValue(type) : 0f;

    /// <summary>Hero figures and the highest opened zone: the first step of every evaluation.</summary>
    public void UpdateHero()
    {
        hero = player is { IsAlive: true } p ? DailyEstimate.Hero(_stat ??= Stat, p.baseAttackTicks) : HeroFigures.Idle;
        playerDPS = hero.Dps;
        playerEHP = hero.Ehp;
        var zone = 0;
        foreach (var b in bridges)
            if (b is { IsAlive: true } && b.isBuilded is { Value: true } && b.zoneId > zone) zone = b.zoneId;
        zoneId = zone;
    }

    public float GetAttackCooldown() => hero.Cooldown;

    private bool InZone(int zone) => zone != -1 && zone <= zoneId;

    /// <summary>Every node's time, rate and regrowth. A node guarded by a group the hero cannot beat (as last evaluated) is not gathered.</summary>
    public void UpdateResources()
    {
        foreach (var node in allResources)
        {
            if (node is null) continue;
            node.miningTime = DailyEstimate.MiningTime(hero, node.baseAmount, node.miningCoef, node.type == ResourceType.Wood);
            var blocked = false;
            foreach (var d in node.Defenders)
                if (d is { IsAlive: true } && d.playerGPS == 0f) { blocked = true; break; }
            node.playerGPS = blocked || !InZone(node.zoneId) ? 0f : DailyEstimate.Rate(node.baseAmount, node.miningTime);
            node.resGPS = DailyEstimate.Rate(node.baseAmount, node.respawnTime);
        }
    }

    /// <summary>Every group's health, time to clear and gold a second; a group the hero cannot beat, or out of the opened zones, is not farmed.</summary>
    public void UpdateSpawners()
    {
        foreach (var s in allSpawners)
        {
            if (s is null) continue;
            s.enemyHP = s.enemyStats.maxHealth * s.amount;
            var farmed = CheckCanWin(s) && s.enemyHP != 0f && InZone(s.zoneId);
            if (!farmed)
            {
                s.playerGPS = 0f;
                continue;
            }
            s.farmedTime = DailyEstimate.FarmedTime(hero, s.enemyHP);
            s.playerGPS = DailyEstimate.Rate(Gold(s), s.farmedTime);
        }
    }

    public bool CheckCanWin(EnemySpawner s) =>
        DailyEstimate.CanWin(hero, s.enemyStats.maxHealth, s.enemyStats.damage, s.enemyStats.attackSpeed, s.amount);

    private static float Gold(EnemySpawner s) => s.lootResources.TryGetValue(ResourceType.Gold, out var g) && float.IsFinite(g) ? g : 0f;

    public float GetGoldFromSpawner(EnemySpawner s) => Gold(s) * hero.GoldDrop / 100f;

    /// <summary>Gold a second of farming the best groups within the 1000 s budget; a bot step (<paramref name="deltaTime"/> above 0) also kills its share.</summary>
    public float SpawnerFarm(float deltaTime)
    {
        _farmOrder.Clear();
        foreach (var s in allSpawners)
            if (s is { IsAlive: true } && s.playerGPS > 0f && s.respawnTime > 0) _farmOrder.Add(s);
        DailyEstimate.SortDescendingStable(_farmOrder, SpawnerGps);
        var sum = 0f;
        var reached = false;
        foreach (var s in _farmOrder)
        {
            sum += s.farmedTime * DailyEstimate.Budget / s.respawnTime;
            if (sum >= DailyEstimate.Budget) { reached = true; break; }
        }
        var (window, efficiency) = DailyEstimate.FarmWindow(sum, reached);
        var t = 0f;
        var total = 0f;
        foreach (var s in _farmOrder)
        {
            var f = window / s.respawnTime;
            t += s.farmedTime * f;
            total += efficiency * GetGoldFromSpawner(s) * f * s.amount;
            if (deltaTime > 0f) Kill(s, efficiency, f, deltaTime, window);
            if (t >= window) break;
        }
        var rate = total / MathF.Max(window, t);
        return float.IsFinite(rate) ? rate : 0f;
    }

    /// <summary>Amount a second of gathering one type; <paramref name="maxResources"/> is what the candidates regrow a second, <paramref name="efficiencyFarm"/> the share of the budget they get.</summary>
    public float CalcResourceGPS(ResourceType type, out float maxResources, out float efficiencyFarm, float priorityTime)
    {
        _nodeOrder.Clear();
        maxResources = 0f;
        foreach (var node in allResources)
        {
            if (node is null || node.type != type || !InZone(node.zoneId) || !(node.playerGPS > 0f) || !(node.respawnTime > 0f)) continue;
            _nodeOrder.Add(node);
            maxResources += node.resGPS;
        }
        if (_nodeOrder.Count == 0)
        {
            efficiencyFarm = 1f;
            return 0f;
        }
        DailyEstimate.SortDescendingStable(_nodeOrder, NodeGps);
        var time = 0f;
        var amount = 0f;
        foreach (var node in _nodeOrder)
        {
            var cycles = DailyEstimate.Budget / node.respawnTime;
            time += cycles * node.miningTime;
            amount += cycles * node.baseAmount;
            if (time > DailyEstimate.Budget) break;
        }
        efficiencyFarm = DailyEstimate.GatherEfficiency(priorityTime, time);
        var rate = amount / MathF.Max(time, DailyEstimate.Budget);
        return float.IsFinite(rate) ? rate : 0f;
    }

    /// <summary>The day figure of every type from the island as it stands now, before it meets the saved estimates.</summary>
    public virtual IReadOnlyDictionary<ResourceType, float> Evaluate()
    {
        UpdateHero();
        foreach (var type in Types) _figures[type] = 0f;
        UpdateResources();
        UpdateSpawners();
        _figures[ResourceType.Gold] += SpawnerFarm(0f) * DailyEstimate.DaySeconds;
        foreach (var type in Types)
        {
            var r = CalcResourceGPS(type, out _, out var e, DailyEstimate.Priority);
            _figures[type] += r * e * DailyEstimate.DaySeconds;
        }
        foreach (var mine in allMines)
        {
            if (mine is not { IsAlive: true } || mine.isBuilded is not { Value: true } || mine.stats is null) continue;
            _figures[mine.resourceType] += DailyEstimate.MineDay(mine.Income.Value, mine.Capacity.Value, mine.inHour);
        }
        return _figures;
    }

    /// <summary>
    /// Recomputes every type's estimate and raises the saved one to it where higher. Needs the collected scene:
    /// before initialisation readers see the saved figures. A figure that is not a finite number is left out
    /// with a warning, so the saved estimate keeps its value.
    /// </summary>
    public void CalcGPD()
    {
        if (!isInited) return;
        var figures = Evaluate();
        // The map's own enumerator where it is one (every ad offer asks): the interface's would be boxed.
        if (figures is Dictionary<ResourceType, float> map)
            foreach (var (type, figure) in map) Raise(type, figure);
        else
            foreach (var (type, figure) in figures) Raise(type, figure);
    }

    private void Raise(ResourceType type, float figure)
    {
        if (!currentResourcePerDay.TryGetValue(type, out var saved)) return;
        if (!float.IsFinite(figure))
        {
            Log.Warning("BotGPM: the day estimate of " + type + " is not a number (" + figure + "); the saved " + saved.Value + " is kept");
            return;
        }
        // Before the first bridge no enemy group is in reach, and a day's gold would read 0: every reward
        // sized from it would pay nothing. The village's own floor holds until play earns more.
        var least = leastResourcePerDay.TryGetValue(type, out var f) && float.IsFinite(f) ? f : 0f;
        if (figure < least) figure = least;
        if (figure > saved.Value || !float.IsFinite(saved.Value)) saved.Value = figure;
    }
}
