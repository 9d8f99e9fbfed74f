using System.Globalization;
using System.Text;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// Where the hero arrives inside a dungeon. The hero lands on it when entering, and that first touch fills the
/// dungeon with its enemies and resource nodes; touching it again offers to leave early. The hero's death anywhere
/// empties the dungeon.
/// </summary>
public class DungeonEnterOut : Behaviour
{
    public const string LeaveStyle = "LeaveDungeon";

    [Authored] public int ID;
    /// <summary>False: the next touch fills the dungeon; true: the next touch offers to leave.</summary>
    [Authored] public bool interactible;
    [Authored] public GameObject? spawnersObj;
    [Authored] public GameObject? resObj;

    public readonly List<EnemySpawner> spawners = new();
    public readonly List<Node> resources = new();
    public InfoWindow? infoWindow;
    public Player? player;
    public Transform? teleportPoint;

    /// <summary>Raised when the dungeon has been filled (the exit starts waiting for its boss again).</summary>
    public event Action? Spawned;

    private Action? _killNow;

    protected override void Start()
    {
        if (spawnersObj is not null)
            foreach (var s in spawnersObj.GetComponentsInChildren<EnemySpawner>())
                spawners.Add(s);
        if (resObj is not null)
            foreach (var n in resObj.GetComponentsInChildren<Node>())
                resources.Add(n);
        infoWindow = Service<InfoWindow>.Get();
        player = Service<Player>.Get();
        teleportPoint = DungeonParts.Find<DungeonExitOut>(ID, static p => p.ID)?.Transform;
        if (teleportPoint is null) Log.Error($"Dungeon {ID}: no landing point outside with its id");
        if (player is { IsAlive: true } hero)
        {
            _killNow = KillNow;
            hero.OnDeath += _killNow;
        }
    }

    protected override void OnDestroy()
    {
        if (_killNow is not null && player is not null) player.OnDeath -= _killNow;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(DungeonEnterIn.PlayerTag)) return;
        Touch();
    }

    /// <summary>The hero stepped on the point.</summary>
    public void Touch()
    {
        if (interactible)
        {
            if (infoWindow is { IsAlive: true } info) info.Open(LeaveStyle, "", Leave);
            return;
        }
        interactible = true;
        SpawnNow();
    }

    /// <summary>Every spawner fills to its full amount at once, every node refills at once.</summary>
    public void SpawnNow()
    {
        foreach (var s in spawners) s.spawnNow = true;
        foreach (var n in resources) n.refillNow = true;
        Spawned?.Invoke();
    }

    /// <summary>Every enemy of the dungeon goes back to its pool, and no spawner keeps a count to refill.</summary>
    public void KillNow()
    {
        var line = new StringBuilder("id ").Append(ID.ToString(CultureInfo.InvariantCulture));
        foreach (var s in spawners) line.Append(' ').Append(s.spawnedEnemies.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
        foreach (var s in spawners) s.Clear();
    }

    /// <summary>Leaving early: back outside with the island's music, nothing paid.</summary>
    public void Leave()
    {
        SoundManager.ExitDungeon();
        if (player is { IsAlive: true } hero) hero.inDungeon = false;
        if (infoWindow is { IsAlive: true } info && info.IsVisible) info.Close();
        DungeonExitIn.WarpHero(player, teleportPoint);
        KillNow();
    }
}
