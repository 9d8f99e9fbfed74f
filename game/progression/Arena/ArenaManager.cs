using System.Globalization;
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Markers;
using Dornak.Features.Processing;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Features.Arena;

/// <summary>
/// The wave arena: an endless fight in a fenced ring of zone 1. It opens at hero level 2 (unless the "Arena" test
/// switches it off); each wave is one group of the arena's spawner, tuned from the wave number; a cleared wave pays
/// arena medals and the next one stands ten seconds later. The enemies fight only while the hero is inside the ring.
/// </summary>
public class ArenaManager : Behaviour, IMarkable, IDiffProcessable
{
    public const string WaveKey = "currentNumberWave";
    public const string OptimumTimeKey = "Optimum_Time";
    public const string FoundKey = "Arena_Finded";
    public const string OffKey = "Arena_Off";

    public static int lvlOpenArena = ArenaRules.LevelOpenArena;

    [Authored] public EnemySpawner? spawner;
    [Authored] public GameObject? obstacleIsActive;
    [Authored] public WorldMarker? worldMarker;
    [Authored] public List<GameObject> lockObject = new();
    [Authored] public List<GameObject> unlockObject = new();
    [Authored] public float secBetweenWave = ArenaRules.SecondsBetweenWaves;
    [Authored] public int countIncrease = 1;
    [Authored] public long freqWeekReward = ArenaRules.TournamentPeriod;
    /// <summary>The hero strength over play time that each wave's enemies are balanced against.</summary>
    [Authored] public BotTimingData? waveBalance;

    public SavableInt currentNumberWave = null!;
    public ArenaTournament tournament = null!;
    public Entity entity;
    public float timerWave;
    public bool isWaitNewWave;
    public bool playerInArea;
    public bool isInited;
    public bool isArenaOpened;
    public bool isHandlerLevelUp;
    public bool isSubscribedOnAb;
    public Cost rewardMedalsForWin = new();
    public Marker? marker;
    public MarkerManager? markersManager;
    public Player? player;
    public TxtArenaTimer? txtArenaTimer;
    public BtnInfoArena? btnInfoArena;
    public ArenaInfoWindow? arenaInfoWindow;

    private Action? _onAb, _onLevelUp, _onCompleteWave;
    private Action<Enemy?>? _onSpawned;
    private long _shownTimerSecond = long.MinValue;
    private int _shownWaveSecond = int.MinValue;

    /// <summary>Raised when a wave has been cleared; per engine, so a game started after another begins without handlers.</summary>
    public static event Action? OnCompleteWave
    {
        add => EngineState<Statics>.Current.OnCompleteWave += value;
        remove => EngineState<Statics>.Current.OnCompleteWave -= value;
    }

    private sealed class Statics
    {
        public Action? OnCompleteWave;
    }

    public static ArenaManager? Current => Service<ArenaManager>.Get() is { IsAlive: true } a ? a : null;

    /// <summary>The wave being fought, counted from 1.</summary>
    public int Wave => currentNumberWave.Value;

    public bool isWaitTournamentReward => tournament.isWaitTournamentReward.Value;
    public Cost currentWaitWeekReward => tournament.currentWaitWeekReward;
    public Cost weekReward => tournament.weekReward;

    protected override void Awake()
    {
        // The board's first save comes in this component's first Start (a new player's board is drawn and written then).
        SerializerAhead.Prepare(typeof(Person), static () =>
            JsonConvert.DeserializeObject<List<Person>>(JsonConvert.SerializeObject(new List<Person> { new("", 1, 0f) })));
        currentNumberWave = new SavableInt(WaveKey, 1);
        if (spawner is not null) spawner.optimumTime = CloudPrefs.GetFloat(OptimumTimeKey, 0f);
        tournament = new ArenaTournament { freqWeekReward = freqWeekReward };
        Service<ArenaManager>.Set(this);
    }

    protected override void Start()
    {
        arenaInfoWindow = Service<ArenaInfoWindow>.Get();
        markersManager = Service<MarkerManager>.Get();
        player = Service<Player>.Get();
        btnInfoArena = Service<BtnInfoArena>.Get();
        txtArenaTimer = Service<TxtArenaTimer>.Get();
        entity = EcsWorld.Default.NewEntity();
        entity.Replace(new DiffProcessableComponent { diffProcessable = this });
        if (ABTestingSystem.isReady) ActiveABTest();
        else
        {
            _onAb = ActiveABTest;
            ABTestingSystem.OnTestsReadyToUse += _onAb;
            isSubscribedOnAb = true;
        }
        timerWave = secBetweenWave;
        arenaInfoWindow?.Init(this);
        btnInfoArena?.UpdateBtn(Wave);
        rewardMedalsForWin = CalculateReward();
        tournament.weekReward = ArenaRules.CalculateWeekReward(PlayerPosition);
        tournament.LoadCurentWeekReward(PlayerPosition);
        arenaInfoWindow?.UpdateReward(rewardMedalsForWin);
        CalculateSpawner();
        // The pause between waves is not kept over a restart: the wave being fought stands again, whole, once the hero
        // comes near (the arena's spawner has no clock of its own that would bring it).
        if (spawner is not null) spawner.countEnemies = spawner.amount;
        _onCompleteWave = ClaimReward;
        OnCompleteWave += _onCompleteWave;
        var level = HeroLevel;
        if (!CloudPrefs.HasKey(FoundKey) && level >= lvlOpenArena) CreateMarker(MarkerType.Dungeon, static () => { });
        if (level < lvlOpenArena)
        {
            _onLevelUp = IsOpenArena;
            if (player is not null) player.OnLevelUp += _onLevelUp;
            isHandlerLevelUp = true;
            isArenaOpened = false;
        }
        else
        {
            obstacleIsActive?.SetActive(false);
            RefreshBadges();
            isArenaOpened = true;
        }
        if (spawner is not null)
        {
            _onSpawned = OnSpawned;
            spawner.OnSpawned += _onSpawned;
        }
        var console = DebugConsole.Current;
        console.AddAction("Arena window", static () => EcsWorld.Default.Post(new Windows.OpenWindowComponent
            { type = Windows.WindowType.ArenaInfoWindow, buttonType = Windows.WindowButtonType.Open, mode = Windows.WindowMode.Single }), DebugGroup);
        console.AddAction("Arena window: tournament tab", () => StartCoroutine(OpenTournamentForDebug()), DebugGroup);
        console.AddAction("Clear the arena wave", ClearWaveForDebug, DebugGroup);
        console.AddAction("End the tournament period", EndPeriodForDebug, DebugGroup);
        console.AddAction("Go to the arena", GoToArenaForDebug, DebugGroup);
    }

    /// <summary>Console: the hero on the walkway, just before the pre-zone.</summary>
    public void GoToArenaForDebug()
    {
        if (player is { IsAlive: true, navMeshAgent: { } agent }) agent.Warp(Transform.Position + new System.Numerics.Vector3(0f, 0f, -17f));
    }

    public const string DebugGroup = "Arena";

    private System.Collections.IEnumerator OpenTournamentForDebug()
    {
        EcsWorld.Default.Post(new Windows.OpenWindowComponent
            { type = Windows.WindowType.ArenaInfoWindow, buttonType = Windows.WindowButtonType.Open, mode = Windows.WindowMode.Single });
        for (var i = 0; i < 5 && arenaInfoWindow is not { isShowed: true }; i++) yield return null;
        arenaInfoWindow?.ShowTournamentTab();
    }

    /// <summary>Console: every enemy of the wave takes a deadly blow.</summary>
    public void ClearWaveForDebug()
    {
        if (spawner is null) return;
        foreach (var e in spawner.spawnedEnemies.ToArray())
            if (EnemyOf(e) is { } enemy) enemy.ApplyDamage(enemy.stats.maxHealth * 10f, Equipment.Scripts.DamageType.Normal, player);
    }

    /// <summary>Console: the running period is taken back by one period, so it ends at the next step once the arena has produced an enemy.</summary>
    public void EndPeriodForDebug()
    {
        if (!tournament.isWaitTournamentReward.Value) return;
        tournament.lastTimeReward.Value -= tournament.freqWeekReward;
    }

    private int HeroLevel => player is { IsAlive: true } p && p.level is not null ? p.level.Value : 1;

    /// <summary>The player's board position after the last sort (0 without a board).</summary>
    public int PlayerPosition => arenaInfoWindow?.leaderBoard?.PlayerPosition ?? 0;

    private void OnSpawned(Enemy? enemy)
    {
        if (enemy is null || spawner is null) return;
        isInited = true;
        // An enemy back from the spawner's pool keeps the stats of its first life: it takes this wave's.
        enemy.stats = spawner.enemyStats.Copy();
        enemy.Initialize();
        enemy.UpdateHealthView(false, spawner.enemyStats.maxHealth);
        if (playerInArea) ActiveEnemy(enemy.entity);
        else DisactiveEnemy(enemy.entity);
    }

    /// <summary>Applies the cohort of the "Arena" test: cohort 1 has the arena, any other switches it off.</summary>
    public void ActiveABTest()
    {
        var cohort = ABTestingSystem.GetArenaCohort();
        if (!cohort)
        {
            CloudPrefs.SetInt(FoundKey, 1);
            CloudPrefs.SetInt(OffKey, 1);
            CloudPrefs.Save();
            RemoveMarker();
        }
        if (obstacleIsActive is null) return;
        if (cohort) obstacleIsActive.SetActive(HeroLevel < lvlOpenArena);
        else
        {
            obstacleIsActive.SetActive(false);
            if (isHandlerLevelUp)
            {
                if (player is not null && _onLevelUp is not null) player.OnLevelUp -= _onLevelUp;
                isHandlerLevelUp = false;
            }
        }
        foreach (var o in unlockObject) o?.SetActive(cohort);
        foreach (var o in lockObject) o?.SetActive(!cohort);
    }

    /// <summary>The hero gained a level while the arena was locked.</summary>
    public void IsOpenArena()
    {
        var level = HeroLevel;
        if (level < lvlOpenArena) return;
        if (!CloudPrefs.HasKey(OffKey)) CreateMarker(MarkerType.Dungeon, static () => { });
        tournament.StartFirstPeriod(FloatExtension.UtcNowSeconds());
        obstacleIsActive?.SetActive(level < lvlOpenArena);
        if (isHandlerLevelUp)
        {
            isHandlerLevelUp = false;
            isArenaOpened = true;
            if (player is not null && _onLevelUp is not null) player.OnLevelUp -= _onLevelUp;
        }
        RefreshBadges();
    }

    public void CreateMarker(MarkerType type, Action action)
    {
        if (marker is not null) return;
        markersManager ??= Service<MarkerManager>.Get();
        var target = worldMarker is not null ? worldMarker.Transform : Transform;
        if (markersManager is { IsAlive: true } manager)
        {
            marker = manager.GetMarker(this, target, type);
            worldMarker?.Setup(action, manager.markersData.TryGetValue(type, out var s) ? s : "");
        }
        else worldMarker?.Setup(action, "");
        worldMarker?.SetActive(true);
    }

    public void RemoveMarker()
    {
        if (marker is null) return;
        worldMarker?.SetActive(false);
        if (markersManager is { IsAlive: true } manager) manager.Remove(marker);
        marker = null;
    }

    public void SetVisible(bool value) => worldMarker?.SetActive(value);

    protected override void Update()
    {
        if (spawner is null) return;
        if (!isWaitNewWave)
        {
            if (isInited && spawner.countEnemies <= 0) EngineState<Statics>.Current.OnCompleteWave?.Invoke();
            if (!isWaitNewWave) return;
        }
        if (txtArenaTimer is null) return;
        // The text is made only when the shown second changes.
        var second = (int)timerWave;
        if (second != _shownWaveSecond)
        {
            _shownWaveSecond = second;
            txtArenaTimer.UpdateValue(timerWave);
        }
        timerWave -= Time.DeltaTime;
        if (timerWave >= 0f) return;
        txtArenaTimer.OffTimer();
        isWaitNewWave = false;
        timerWave = secBetweenWave;
        _shownWaveSecond = int.MinValue;
        SpawnWave();
        spawner.countEnemies = spawner.amount;
    }

    /// <summary>A wave was cleared: pay it, advance, and start the pause.</summary>
    public void ClaimReward()
    {
        var rewards = Service<RewardLootWindow>.Get();
        if (rewards is { IsAlive: true, isShowed: true } || rewards is not { IsAlive: true })
            ResourcesData.Current?.Add(rewardMedalsForWin, ArenaRules.Reason);
        else rewards.ShowAndCollectLoot(rewardMedalsForWin, ArenaRules.Reason);
        IncreaseWaveArena();
        isWaitNewWave = true;
        txtArenaTimer?.OnTimer();
    }

    public void IncreaseWaveArena()
    {
        VardelosAnalytics.Report("Arena", new Dictionary<string, object?> { ["CompleteWave"] = Wave.ToString(CultureInfo.InvariantCulture) });
        currentNumberWave.Value = Wave + countIncrease;
        arenaInfoWindow?.leaderBoard?.SortedPlayers();
        rewardMedalsForWin = CalculateReward();
        tournament.SetPosition(PlayerPosition);
        btnInfoArena?.UpdateBtn(Wave);
        arenaInfoWindow?.UpdateReward(rewardMedalsForWin);
        CalculateSpawner();
    }

    public Cost CalculateReward() => ArenaRules.CalculateReward(Wave);

    /// <summary>Tunes the spawner for the current wave.</summary>
    public void CalculateSpawner()
    {
        if (spawner is null) return;
        var wave = Wave;
        var tuning = ArenaRules.Tuning(wave);
        spawner.optimumTime = tuning.optimumTime;
        spawner.amount = tuning.amount;
        if (tuning.averageTime is { } average) spawner.averageTime = average;
        CloudPrefs.SetFloat(OptimumTimeKey, spawner.optimumTime);
        CloudPrefs.Save();
        var health = spawner.enemyStats.maxHealth;
        var damage = spawner.enemyStats.damage;
        spawner.BalanceWithParams(waveBalance);
        if (!(spawner.enemyStats.maxHealth > 0f) || !float.IsFinite(spawner.enemyStats.damage))
        {
            // Past the last snapshot the balance has no hero to measure against: the last wave's enemies stand again.
            spawner.enemyStats.maxHealth = spawner.enemyStats.currentHealth = health;
            spawner.enemyStats.damage = damage;
        }
        var k = ArenaRules.LateWaveFactor(wave);
        if (k != 1f)
        {
            spawner.enemyStats.damage *= k;
            spawner.enemyStats.maxHealth *= k;
        }
    }

    /// <summary>Asks the spawner for a new wave and sets every enemy it holds to the hero's side of the fence.</summary>
    public void SpawnWave()
    {
        if (spawner is null) return;
        spawner.spawnNow = true;
        SetAllEnemies(playerInArea);
    }

    private void SetAllEnemies(bool fighting)
    {
        if (spawner is null) return;
        foreach (var e in spawner.spawnedEnemies)
        {
            if (fighting) ActiveEnemy(e);
            else DisactiveEnemy(e);
        }
    }

    private static Enemy? EnemyOf(Entity e) =>
        e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { IsAlive: true } enemy ? enemy : null;

    public void ActiveEnemy(Entity e)
    {
        if (EnemyOf(e) is not { } enemy) return;
        enemy.sqrAgreesionAttackRadius = 100f;
        enemy.sqrAgreesionRadius = 100f;
        enemy.stats.chasingDistance = 15f;
        if (!e.Has<HasTargetMarker>()) e.Add(new HasTargetMarker());
        e.Remove<DisabledTargetMarker>();
    }

    public void DisactiveEnemy(Entity e)
    {
        if (EnemyOf(e) is not { } enemy) return;
        enemy.sqrAgreesionAttackRadius = 1f;
        enemy.sqrAgreesionRadius = 1f;
        enemy.stats.chasingDistance = 1f;
        enemy.remainingAggressionTime = 0f;
        e.Remove<HasTargetMarker>();
        if (!e.Has<DisabledTargetMarker>()) e.Add(new DisabledTargetMarker());
    }

    /// <summary>The hero stepped into the ring.</summary>
    public void EnterArena()
    {
        playerInArea = true;
        SetAllEnemies(true);
        if (CloudPrefs.HasKey(FoundKey)) return;
        CloudPrefs.SetInt(FoundKey, 1);
        CloudPrefs.Save();
        RemoveMarker();
    }

    /// <summary>The hero left the ring: the enemies heal, stand down, and a partly killed wave is made whole again.</summary>
    public void ExitArena()
    {
        playerInArea = false;
        if (spawner is null) return;
        foreach (var e in spawner.spawnedEnemies)
        {
            if (EnemyOf(e) is not { } enemy) continue;
            enemy.stats.currentHealth = spawner.enemyStats.maxHealth;
            enemy.UpdateHealthView(false, 0f);
            DisactiveEnemy(e);
        }
        if (spawner.countEnemies < spawner.amount && !isWaitNewWave) spawner.spawnNow = true;
    }

    /// <summary>The tournament's wall-clock step.</summary>
    public void Process(long totalSeconds)
    {
        if (tournament.Process(totalSeconds, isInited))
        {
            RefreshBadges();
            arenaInfoWindow?.OnStateWaitWeekReward(false);
            return;
        }
        if (arenaInfoWindow is not { isShowed: true } window || !tournament.isWaitTournamentReward.Value) return;
        if (totalSeconds == _shownTimerSecond) return;
        _shownTimerSecond = totalSeconds;
        window.UpdateTimerWeekReward(ArenaTournament.TimerText(tournament.SecondsLeft(totalSeconds)));
    }

    /// <summary>Pays the frozen tournament reward (the window's claim button).</summary>
    public void ClaimWeekReward()
    {
        if (!tournament.Claimable) return;
        tournament.ClaimWeekReward(ResourcesData.Current, FloatExtension.UtcNowSeconds());
        _shownTimerSecond = long.MinValue;
        RefreshBadges();
        arenaInfoWindow?.OnStateWaitWeekReward(true);
    }

    private void RefreshBadges()
    {
        arenaInfoWindow?.CheckMentionGraph();
        arenaInfoWindow?.CheckMentionReward();
        btnInfoArena?.CheckMention();
    }

    protected override void OnDestroy()
    {
        if (_onCompleteWave is not null) OnCompleteWave -= _onCompleteWave;
        if (isSubscribedOnAb && _onAb is not null)
        {
            isSubscribedOnAb = false;
            ABTestingSystem.OnTestsReadyToUse -= _onAb;
        }
        if (isHandlerLevelUp && player is not null && _onLevelUp is not null) player.OnLevelUp -= _onLevelUp;
        if (spawner is not null && _onSpawned is not null) spawner.OnSpawned -= _onSpawned;
        if (entity.IsAlive) entity.Destroy();
        if (ReferenceEquals(Service<ArenaManager>.Get(), this)) Service<ArenaManager>.Set(null);
    }
}
