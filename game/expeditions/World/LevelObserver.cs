/*
 * Turns the state of a zone's objects into saved numbers that other code reads through
 * Service<LevelObserver>. Awake registers the instance, fills the lists, subscribes to obstacles
 * and chests and opens the saved values; Start then makes the first recount, which needs both
 * lists and values. After that, a destruction or opening event triggers a full recount rather than
 * an increment, so the stored numbers follow the objects' own flags. OnDestroy undoes the
 * subscriptions and the registration.
 */
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>
/// A zone's registry: collects its fog, obstacles, chests, other interactive things and gates from eight authored roots,
/// and keeps the zone's saved progress (the share of obstacles destroyed, the chests left and overall) and the highest
/// zone ever entered.
/// </summary>
public class LevelObserver : Behaviour
{
    public const int FirstZoneLocation = (int)Location.ExpeditionsZone1;

    [Authored] public Location locationId = Location.ExpeditionsZone1;
    [Authored] public Transform? playerStartPoint;
    [Authored] public Transform? cloudsRoot;
    [Authored] public Transform? obstaclesRoot;
    [Authored] public Transform? chestsRoot;
    [Authored] public Transform? collectableThingsRoot;
    [Authored] public Transform? interactiveObstaclesRoot;
    [Authored] public Transform? gatesRoot;
    [Authored] public Transform? islandersReleasesRoot;
    [Authored] public Transform? enemiesDestructorsRoot;

    /// <summary>
    /// The lists are never null: before Awake, after OnDestroy and for an unassigned root they are
    /// empty, so a reader can loop over them without a check.
    /// </summary>
    private IReadOnlyList<Cloud> _clouds = Array.Empty<Cloud>();
    private IReadOnlyList<Obstacle> _obstacles = Array.Empty<Obstacle>();
    private IReadOnlyList<Chest> _chests = Array.Empty<Chest>();
    private IReadOnlyList<CollectableThing> _collectables = Array.Empty<CollectableThing>();
    private IReadOnlyList<InteractiveObstacle> _interactiveObstacles = Array.Empty<InteractiveObstacle>();
    private IReadOnlyList<WarpGate> _gates = Array.Empty<WarpGate>();
    private IReadOnlyList<IslanderRelease> _islanders = Array.Empty<IslanderRelease>();
    private IReadOnlyList<EnemiesDestructor> _destructors = Array.Empty<EnemiesDestructor>();

    /// <summary>
    /// Null until Awake opens them: the public getters then answer 0, or the first zone for the
    /// latest location, but the two recount methods need them set.
    /// </summary>
    private SavableInt? _obstacleClearedPercent;
    private SavableInt? _chestsLeft;
    private SavableInt? _chestsOverall;
    private SavableInt? _latestLocationId;

    /// <summary>Raised after every recount of destroyed obstacles with the location's number and the stored percentage.</summary>
    public event Action<int, int>? ObstaclesClearedPercentUpdated;

    public Location LocationId => locationId;
    public Transform? PlayerStartPoint => playerStartPoint;
    public IReadOnlyList<Cloud> Clouds => _clouds;
    public IReadOnlyList<Obstacle> Obstacles => _obstacles;
    public IReadOnlyList<Chest> Chests => _chests;
    public IReadOnlyList<CollectableThing> CollectableThings => _collectables;
    public IReadOnlyList<InteractiveObstacle> InteractiveObstacles => _interactiveObstacles;
    public IReadOnlyList<WarpGate> Gates => _gates;
    public IReadOnlyList<IslanderRelease> IslandersReleases => _islanders;
    public IReadOnlyList<EnemiesDestructor> EnemiesDestructors => _destructors;
    public int ObstacleClearedPercent => _obstacleClearedPercent?.Value ?? 0;
    public int ChestsLeft => _chestsLeft?.Value ?? 0;
    public int ChestsOverall => _chestsOverall?.Value ?? 0;
    public int LatestLocationId => _latestLocationId?.Value ?? FirstZoneLocation;

    protected override void Awake()
    {
        Service<LevelObserver>.Set(this);
        _clouds = Collect<Cloud>(cloudsRoot);
        _obstacles = Collect<Obstacle>(obstaclesRoot);
        _chests = Collect<Chest>(chestsRoot);
        _collectables = Collect<CollectableThing>(collectableThingsRoot);
        _interactiveObstacles = Collect<InteractiveObstacle>(interactiveObstaclesRoot);
        _gates = Collect<WarpGate>(gatesRoot);
        _islanders = Collect<IslanderRelease>(islandersReleasesRoot);
        _destructors = Collect<EnemiesDestructor>(enemiesDestructorsRoot);
        foreach (var o in _obstacles) o.DestructionEvent += OnObstacleDestroyed;
        foreach (var c in _chests) c.OpeningEvent += OnChestOpened;

        // The first three keys end in the location's number, so zones keep separate progress; the
        // latest location has one key shared by all zones.
        _obstacleClearedPercent = new SavableInt(ZoneKeys.ForZone(ZoneKeys.ObstaclesClearedPrefix, locationId));
        _chestsLeft = new SavableInt(ZoneKeys.ForZone(ZoneKeys.ChestsLeftPrefix, locationId));
        _chestsOverall = new SavableInt(ZoneKeys.ForZone(ZoneKeys.ChestsOverallPrefix, locationId));
        _latestLocationId = new SavableInt(ZoneKeys.LatestLocation, FirstZoneLocation);
        // Moves only upward, by the location's number: entering the first zone again after a later
        // one leaves the stored value alone.
        if (_latestLocationId.Value < (int)locationId) _latestLocationId.Value = (int)locationId;
        // Counts what Collect returned, so a chest under a switched-off object is missing from the
        // total.
        _chestsOverall.Value = _chests.Count;
    }

    protected override void Start()
    {
        // ChestsLeft and ObstacleClearedPercent answer with the values saved earlier until these
        // two recounts replace them.
        UpdateChestsLeft();
        UpdateObstaclesClearedPercent();
    }

    protected override void OnDestroy()
    {
        // Must come before the lists are emptied, because they are the only record of which
        // objects hold these handlers.
        foreach (var o in _obstacles) o.DestructionEvent -= OnObstacleDestroyed;
        foreach (var c in _chests) c.OpeningEvent -= OnChestOpened;
        _clouds = Array.Empty<Cloud>();
        _obstacles = Array.Empty<Obstacle>();
        _chests = Array.Empty<Chest>();
        _collectables = Array.Empty<CollectableThing>();
        _interactiveObstacles = Array.Empty<InteractiveObstacle>();
        _gates = Array.Empty<WarpGate>();
        _islanders = Array.Empty<IslanderRelease>();
        _destructors = Array.Empty<EnemiesDestructor>();
        if (Service<LevelObserver>.Get() == this) Service<LevelObserver>.Set(null);
    }

    private void OnObstacleDestroyed(Obstacle _) => UpdateObstaclesClearedPercent();

    private void OnChestOpened(Chest _) => UpdateChestsLeft();

    public void UpdateChestsLeft()
    {
        var left = 0;
        // Either flag takes a chest out of the count. Chest sets IsOpened before raising
        // OpeningEvent, so the recount run by that event already leaves it out: of 5 chests, one
        // used earlier and one just opened give 3.
        foreach (var c in _chests) if (!c.IsInteracted && !c.IsOpened) left++;
        _chestsLeft!.Value = left;
    }

    public void UpdateObstaclesClearedPercent()
    {
        var destroyed = 0;
        // An obstacle has to report IsDestroyed before it raises DestructionEvent, or the recount
        // run by that event misses it.
        foreach (var o in _obstacles) if (o.IsDestroyed) destroyed++;
        // 1 of 8 gives 12.5 and stores 12; 3 of 8 gives 37.5 and stores 38. 199 of 200 gives 99.5
        // and stores 100, so 100 alone does not prove that nothing is left.
        var percent = ClearedPercent(destroyed, _obstacles.Count);
        // Stored before the event, so a listener that reads ObstacleClearedPercent gets the number
        // it was passed.
        _obstacleClearedPercent!.Value = percent;
        ObstaclesClearedPercentUpdated?.Invoke((int)locationId, percent);
    }

    /// <summary>The share destroyed in whole percent, computed in single precision and rounded half to even; 0 without obstacles.</summary>
    public static int ClearedPercent(int destroyed, int count) =>
        count <= 0 ? 0 : (int)MathF.Round(destroyed * 100f / count, MidpointRounding.ToEven);

    /// <summary>
    /// The components on the root and its active descendants in hierarchy order. Objects' own flags are read, not the
    /// hierarchy's: the registry is created while its zone is still being switched on.
    /// </summary>
    private static IReadOnlyList<T> Collect<T>(Transform? root) where T : class
    {
        if (root is null) return Array.Empty<T>();
        var found = new List<T>();
        CollectUnder(root, found);
        return found;
    }

    private static void CollectUnder<T>(Transform t, List<T> found) where T : class
    {
        // A switched-off object ends the walk for its whole branch: a child whose own flag is on
        // is still left out beneath it.
        if (!t.GameObject.ActiveSelf) return;
        t.GameObject.GetComponents(found);
        for (var i = 0; i < t.ChildCount; i++) CollectUnder(t.GetChild(i), found);
    }
}
