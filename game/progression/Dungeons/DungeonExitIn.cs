using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// The way out behind the boss: once the boss of this filling of the dungeon is dead, it offers to leave with the
/// dungeon's chest. Leaving this way counts the dungeon as completed.
/// </summary>
public class DungeonExitIn : Behaviour
{
    public const string ExitStyle = "WillClosedDungeon";

    [Authored] public EnemySpawner? bossSpawner;
    [Authored] public int ID;

    public InfoWindow? infoWindow;
    public Player? player;
    public Transform? teleportPoint;
    public DungeonEnterOut? enterInDungeon;
    /// <summary>The boss of the current filling has died. An empty boss spawner alone is no proof: it fills only once
    /// the hero comes near, so before that the chest could be taken without the fight.</summary>
    public bool bossDefeated;

    private Action<Enemy>? _onBossKilled;
    private Action? _onSpawned;

    /// <summary>Raised with the dungeon's id when the hero leaves through the exit after the boss.</summary>
    public static event Action<int> Completed
    {
        add => Statics.Completed += value;
        remove => Statics.Completed -= value;
    }

    private sealed class RunStatics
    {
        public Action<int>? Completed;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    protected override void Start()
    {
        infoWindow = Service<InfoWindow>.Get();
        player = Service<Player>.Get();
        teleportPoint = DungeonParts.Find<DungeonExitOut>(ID, static p => p.ID)?.Transform;
        enterInDungeon = DungeonParts.Find<DungeonEnterOut>(ID, static p => p.ID);
        if (teleportPoint is null || enterInDungeon is null) Log.Error($"Dungeon exit {ID}: no landing point or arrival point with its id");
        if (bossSpawner is not null)
        {
            _onBossKilled = OnDeathBooked;
            EnemyDeath.Booked += _onBossKilled;
        }
        if (enterInDungeon is not null)
        {
            _onSpawned = () => bossDefeated = false;
            enterInDungeon.Spawned += _onSpawned;
        }
    }

    protected override void OnDestroy()
    {
        if (_onBossKilled is not null) EnemyDeath.Booked -= _onBossKilled;
        if (enterInDungeon is not null && _onSpawned is not null) enterInDungeon.Spawned -= _onSpawned;
    }

    private void OnDeathBooked(Enemy enemy)
    {
        if (bossSpawner is not null && ReferenceEquals(enemy.spawner, bossSpawner)) bossDefeated = true;
    }

    /// <summary>The boss is dead and none is alive: the way out is open.</summary>
    public bool IsOpen => bossDefeated && (bossSpawner is null || bossSpawner.spawnedEnemies.Count == 0);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(DungeonEnterIn.PlayerTag)) return;
        Touch();
    }

    /// <summary>The hero stepped on the exit: while the boss lives nothing happens.</summary>
    public void Touch()
    {
        if (!IsOpen) return;
        if (infoWindow is { IsAlive: true } info) info.Open(ExitStyle, "", Exit);
    }

    /// <summary>Out with the chest: back on the island with its music, the dungeon emptied, the rewards presented.</summary>
    public void Exit()
    {
        if (!IsOpen) return;
        bossDefeated = false;
        if (infoWindow is { IsAlive: true } info && info.IsVisible) info.Close();
        // As leaving early does: outside, the island's music plays and the hero no longer counts as inside.
        SoundManager.ExitDungeon();
        if (player is { IsAlive: true } hero) hero.inDungeon = false;
        WarpHero(player, teleportPoint);
        enterInDungeon?.KillNow();
        PayChest();
        Statics.Completed?.Invoke(ID);
    }

    private void PayChest()
    {
        var config = ItemConfig.Current;
        if (config is null || !config.chestConfig.chestData.TryGetValue(ID, out var chest))
        {
            Log.Error($"Dungeon exit {ID}: no chest configured under its id");
            return;
        }
        var loot = chest.lootables;
        if (loot.Count == 0) return;
        loot[0].Collect(player, loot, 1, Service<NewItem>.Get());
    }

    internal static void WarpHero(Player? player, Transform? to)
    {
        if (to is not null) WarpHero(player, to.Position);
    }

    internal static void WarpHero(Player? player, System.Numerics.Vector3 at)
    {
        if (player is not { IsAlive: true } hero) return;
        if (hero.navMeshAgent is { } agent) agent.Warp(at);
        else hero.Transform.Position = at;
    }
}
