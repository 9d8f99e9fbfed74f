using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// The ladder's arena: each level lines up the enemies of its entry in the level table; when the last of them dies
/// the level's reward is paid, the level counter advances, the level-complete window opens and the score goes to the
/// online list. The ladder window's enter button and the level-complete window's next-level button start a level.
/// </summary>
public class DungeonController : Behaviour, IProcessable
{
    public const string RewardReason = "DungeonReward";

    /// <summary>The name the online list shows when the player has not chosen one.</summary>
    [Authored] public string username = "Player";
    [Authored] public Transform? playerSpawn;
    /// <summary>Where the enemies stand: its position and width, and the spawner they report to.</summary>
    [Authored] public EnemySpawner? enemySpawn;
    [Authored] public DungeonData? dungeonData;
    /// <summary>Where the hero goes back to on leaving the arena: the entrance on the island.</summary>
    [Authored] public Transform? exitPoint;

    public Player? player;
    public readonly List<Enemy> spawnedEnemies = new();
    /// <summary>The score of the last cleared level, while its submission is on its way.</summary>
    public Task? upload;

    private Action<Enemy>? _onKilled;
    private Action? _onHeroDeath;

    protected override void Awake()
    {
        Service<DungeonController>.Set(this);
        _onKilled = OnEnemyKilled;
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        if (player is { IsAlive: true } hero)
        {
            _onHeroDeath = ClearLevel;
            hero.OnDeath += _onHeroDeath;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<DungeonController>.Get(), this)) Service<DungeonController>.Set(null);
        if (player is not null && _onHeroDeath is not null) player.OnDeath -= _onHeroDeath;
    }

    /// <summary>Nothing runs per frame: a level moves on enemy deaths only.</summary>
    public void Process(float deltaTime) { }

    /// <summary>The name sent with a score: the player's nickname, else the authored name.</summary>
    public string SubmittedName =>
        NicknameAndGenderSettings.nickname?.Value is { Length: > 0 } nick ? nick : username;

    /// <summary>Whether the table has a level left to fight.</summary>
    public bool HasNextLevel => LadderLevel.HasLevel(dungeonData, LadderLevel.Value);

    /// <summary>Into the arena from the entrance: the hero counts as inside and hears the dungeon's music, and the level starts.</summary>
    public void Enter()
    {
        if (!HasNextLevel) return;
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero) hero.inDungeon = true;
        SoundManager.EnterDungeon();
        StartLevel();
    }

    /// <summary>
    /// The hero at the arena's start and the current level's enemies lined up along the spawner's width. Enemies left
    /// from an abandoned fight go first, so a level never stands twice. Past the table's end nothing starts.
    /// </summary>
    public void StartLevel()
    {
        ClearLevel();
        player ??= Service<Player>.Get();
        if (playerSpawn is not null) DungeonExitIn.WarpHero(player, playerSpawn);
        var level = LadderLevel.Value;
        if (!LadderLevel.HasLevel(dungeonData, level) || enemySpawn is null)
        {
            Log.Info("Ladder: no level " + level + " to start");
            return;
        }
        var entry = dungeonData!.enemies[level];
        var amount = entry.enemyData.Count;
        foreach (var record in entry.enemyData)
        {
            if (record.enemy?.GetPrefab().GetComponent<Enemy>() is not { } original) continue;
            var at = GetFreePoint(enemySpawn, amount, spawnedEnemies.Count);
            var enemy = Instantiate(original, at, Quaternion.Identity, enemySpawn.Transform);
            enemy.spawner = enemySpawn;
            enemy.chillingPosition = at;
            enemy.Initialize(record.enemyStats.Copy(), _onKilled!, false, true, 0, 2.5f);
            enemy.enemyStateController?.Init();
            if (enemy.hpBar is not null)
            {
                enemy.hpBar.maxHP = record.enemyStats.maxHealth;
                var preview = new Cost();
                preview.resources[ResourceType.Gold] = 1f;
                enemy.hpBar.Init(preview, true, 0);
            }
            spawnedEnemies.Add(enemy);
        }
    }

    /// <summary>
    /// The place of enemy <paramref name="count"/> of <paramref name="amount"/>: evenly spread along the spawner's
    /// width, the first at the positive end.
    /// </summary>
    public static Vector3 GetFreePoint(EnemySpawner spawner, int amount, int count) =>
        GetFreePoint(spawner.Transform.Position, spawner.spawnerSize.X, amount, count);

    public static Vector3 GetFreePoint(Vector3 position, float width, int amount, int count)
    {
        var step = width / amount;
        return position with { X = position.X + width / 2f - step * count - step * 0.5f };
    }

    /// <summary>One of the level's enemies is gone; the last one clears the level.</summary>
    public void OnEnemyKilled(Enemy enemy)
    {
        if (!spawnedEnemies.Remove(enemy)) return;
        if (enemy.IsAlive) Destroy(enemy.GameObject);
        if (spawnedEnemies.Count > 0) return;
        var cleared = LadderLevel.Value;
        upload = UploadNewHighscore(SubmittedName, cleared);
        if (LadderLevel.HasLevel(dungeonData, cleared))
        {
            var wallet = ResourcesData.Of(player);
            foreach (var (type, amount) in dungeonData!.enemies[cleared].loot)
                wallet?.Add(type, amount, RewardReason);
        }
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.EndDungeon, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
        LadderLevel.Value = cleared + 1;
        // The arena's spawner never spawns itself; the deaths it was told of leave no count to refill.
        if (enemySpawn is not null) enemySpawn.countEnemies = 0;
    }

    /// <summary>Sends one entry to the online list; the outcome is only logged.</summary>
    public Task UploadNewHighscore(string name, int score) => Leaderboard.Upload(name, score);

    /// <summary>Out of the arena: back at the entrance with the island's music, the fight abandoned.</summary>
    public void Leave()
    {
        ClearLevel();
        if (player is { IsAlive: true } hero) hero.inDungeon = false;
        SoundManager.ExitDungeon();
        if (exitPoint is not null) DungeonExitIn.WarpHero(player, exitPoint);
    }

    /// <summary>Removes what is left of a fight.</summary>
    public void ClearLevel()
    {
        foreach (var e in spawnedEnemies)
            if (e.IsAlive) Destroy(e.GameObject);
        spawnedEnemies.Clear();
        if (enemySpawn is not null) enemySpawn.countEnemies = 0;
    }
}
