using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Locations;

/// <summary>
/// Switches locations: loads a location's scenes additively into the start scene, all at once, and on a
/// switch unloads the current ones first; only when every unload has finished are the run-time objects
/// under the instances root destroyed and the unprotected entities removed, and then the new location
/// loads. Lives in the start scene for the whole run and registers itself as a service when created.
/// </summary>
public sealed class BootLoader : Behaviour
{
    /// <summary>The location booted at start.</summary>
    [Authored] public Location defaultLocation = Location.Main;
    /// <summary>The scenes of every location.</summary>
    [Authored] public LocationScenesMap scenesSetup = new();
    /// <summary>Boot the default location on the loader's own first frame.</summary>
    [Authored] public bool loadOnAwake = true;

    private Location currentLocation = Location.None;
    private SceneOperation?[] loadOperations = [];
    private SceneOperation?[] unloadOperations = [];
    private Phase _phase = Phase.Idle;
    private Location? _queued;

    private enum Phase { Idle, Unloading, Loading }

    /// <summary>Raised after the unloads of a location were started.</summary>
    public event Action? UnloadStartedEvent;
    /// <summary>Raised after the loads of a location were started.</summary>
    public event Action? LoadStartedEvent;
    /// <summary>Raised when every scene of the current location has loaded.</summary>
    public event Action? LoadCompletedEvent;

    public Location DefaultLocation => defaultLocation;
    /// <summary>The location loaded or being loaded; <see cref="Location.None"/> before the first boot.</summary>
    public Location CurrentLocation => currentLocation;
    /// <summary>True from a boot until every scene of the new location has loaded.</summary>
    public bool IsSwitching => _phase != Phase.Idle;
    public IReadOnlyList<SceneOperation?> LoadOperations => loadOperations;
    public IReadOnlyList<SceneOperation?> UnloadOperations => unloadOperations;

    public bool IsCurrentEquals(Location location) => currentLocation == location;

    protected override void Awake()
    {
        Service<BootLoader>.Set(this);
        CheckSetup();
        // The default location is loaded once the start-up steps are through: its files are read meanwhile.
        if (scenesSetup.TryGetValue(defaultLocation, out var first) && first is not null)
            foreach (var s in first.sceneReferences)
                if (!string.IsNullOrWhiteSpace(s.scenePath)) ContentDatabase.Current.ReadAhead(s.scenePath);
        // The console reloads any location of the set: the quickest check that a switch clears the world.
        if (Engine.Current.GetModule<Dornak.Platform.UI.DebugConsole>() is { } console)
            foreach (var location in scenesSetup.Keys)
            {
                var l = location;
                console.AddAction("Load location " + l, () => BootWhenStarted(l), "Locations");
            }
    }

    protected override void Start()
    {
        if (loadOnAwake) BootDefaultLocation();
        else if (BuildAhead.IsOn(Engine.Current)) StartBuildingAhead();
    }

    // The default location's loads started before its boot, held asleep (see BuildAhead).
    private SceneOperation?[]? _ahead;

    private void StartBuildingAhead()
    {
        if (currentLocation != Location.None || !TryGetScenes(defaultLocation, out var scenes)) return;
        _ahead = new SceneOperation?[scenes.Count];
        for (var i = 0; i < scenes.Count; i++)
        {
            var op = Engine.Current.Scenes.LoadSceneAsync(scenes[i].scenePath);
            op.AllowSceneActivation = false;
            _ahead[i] = op;
        }
    }

    /// <summary>The loads built ahead when they are <paramref name="location"/>'s; loads built for another location are dropped.</summary>
    private SceneOperation?[]? TakeAhead(Location location)
    {
        if (_ahead is not { } ahead) return null;
        _ahead = null;
        if (location == defaultLocation) return ahead;
        foreach (var op in ahead) if (op is not null) Engine.Current.Scenes.Abandon(op);
        return null;
    }

    /// <summary>
    /// Boots the default location unless a location is already loaded or on its way. The start-up
    /// sequence calls this, so a start scene that also boots on the loader's first frame does not load
    /// the default location twice.
    /// </summary>
    public bool BootDefaultLocation() => currentLocation == Location.None && Boot(defaultLocation);

    /// <summary>
    /// Switches to <paramref name="location"/>; booting the loaded location again reloads it. A boot while
    /// a switch is under way is kept and runs once the switch has finished (the latest one wins; booting
    /// the location already on its way does nothing). A location without scenes is refused with an error.
    /// </summary>
    /// <returns>false when the location cannot be booted.</returns>
    public bool Boot(Location location)
    {
        if (!TryGetScenes(location, out _)) return false;
        if (_phase != Phase.Idle)
        {
            if (location == currentLocation) _queued = null;
            else _queued = location;
            return true;
        }
        if (currentLocation == Location.None) StartLoad(location);
        else StartUnload(currentLocation);
        currentLocation = location;
        return true;
    }

    /// <summary>
    /// Boots <paramref name="location"/>, or, while the start-up has not booted its location yet, keeps it for after
    /// that load: a location loaded ahead of the start-up left the start waiting on its own load for ever.
    /// </summary>
    public bool BootWhenStarted(Location location)
    {
        if (currentLocation != Location.None) return Boot(location);
        if (!TryGetScenes(location, out _)) return false;
        // The start-up loads its own location anyway.
        if (location == defaultLocation) return true;
        _queued = location;
        Log.Info($"BootLoader: '{location}' loads once the start-up has loaded '{defaultLocation}'");
        return true;
    }

    // A loader gone before its boot leaves no held load behind to hold up the loads after it.
    protected override void OnDestroy() => TakeAhead(Location.None);

    private bool TryGetScenes(Location location, out IReadOnlyList<SceneReference> scenes)
    {
        scenes = [];
        if (location == Location.None)
        {
            Log.Error("BootLoader: 'None' is not a location that can be booted");
            return false;
        }
        if (!scenesSetup.TryGetValue(location, out var block) || block is null)
        {
            Log.Error($"BootLoader: location '{location}' has no scene set in {SceneFile}");
            return false;
        }
        if (block.sceneReferences.Count == 0)
        {
            Log.Error($"BootLoader: the scene set of location '{location}' is empty in {SceneFile}");
            return false;
        }
        scenes = block.sceneReferences;
        return true;
    }

    private string SceneFile => GameObject.Scene?.Path ?? GameObject.Scene?.Name ?? "the start scene";

    private void StartLoad(Location location)
    {
        TryGetScenes(location, out var scenes);
        _phase = Phase.Loading;
        var scenesManager = Engine.Current.Scenes;
        loadOperations = TakeAhead(location) ?? new SceneOperation?[scenes.Count];
        for (var i = 0; i < scenes.Count; i++)
        {
            var op = loadOperations[i] ??= scenesManager.LoadSceneAsync(scenes[i].scenePath);
            op.AllowSceneActivation = true;
        }
        foreach (var op in loadOperations) op!.Completed += OnLoadCompleted;
        LoadStartedEvent?.Invoke();
    }

    private void StartUnload(Location location)
    {
        TryGetScenes(location, out var scenes);
        _phase = Phase.Unloading;
        var scenesManager = Engine.Current.Scenes;
        unloadOperations = new SceneOperation?[scenes.Count];
        for (var i = 0; i < scenes.Count; i++)
        {
            // A scene that is not loaded (it failed, or something else unloaded it) has nothing to wait for.
            var scene = scenesManager.GetSceneByName(scenes[i].scenePath);
            if (scene is null || !scene.IsLoaded) continue;
            var op = scenesManager.UnloadSceneAsync(scene);
            op.AllowSceneActivation = true;
            unloadOperations[i] = op;
        }
        UnloadStartedEvent?.Invoke();
        var waiting = false;
        foreach (var op in unloadOperations)
        {
            if (op is null || op.IsDone) continue;
            waiting = true;
            op.Completed += OnUnloadCompleted;
        }
        if (!waiting) FinishUnload();
    }

    private void OnUnloadCompleted(SceneOperation op)
    {
        op.Completed -= OnUnloadCompleted;
        if (_phase != Phase.Unloading) return;
        foreach (var o in unloadOperations)
            if (o is { IsDone: false }) return;
        FinishUnload();
    }

    private void FinishUnload()
    {
        InstancingUtil.Clear();
        EcsUtil.RemoveAllEntities();
        StartLoad(currentLocation);
    }

    private void OnLoadCompleted(SceneOperation op)
    {
        op.Completed -= OnLoadCompleted;
        if (_phase != Phase.Loading) return;
        foreach (var o in loadOperations)
            if (o is { IsDone: false }) return;
        _phase = Phase.Idle;
        // The location's entities are made: room for as many again, so enemies spawned in play grow no table mid-frame.
        Dornak.Platform.Ecs.EcsWorld.Default.ReserveHeadroom();
        LoadCompletedEvent?.Invoke();
        if (_queued is { } next)
        {
            _queued = null;
            Boot(next);
        }
    }

    /// <summary>A wrong scene set is an authoring error: the run reports it rather than hanging on a load that never ends.</summary>
    private void CheckSetup()
    {
        var file = GameObject.Scene?.Path ?? "start scene";
        var path = GameObject.Name;
        ContentException? problem = null;
        foreach (var (location, block) in scenesSetup)
        {
            if (location == Location.None)
                problem ??= new ContentException(file, path, "scenesSetup", "'None' cannot have scenes");
            else if (block is null || block.sceneReferences.Count == 0)
                problem ??= new ContentException(file, path, "scenesSetup", $"location '{location}' has no scenes");
            else
                foreach (var s in block.sceneReferences)
                    if (string.IsNullOrWhiteSpace(s.scenePath) || !ContentDatabase.Current.SceneExists(s.scenePath))
                        problem ??= new ContentException(file, path, "scenesSetup", $"location '{location}' names scene '{s.scenePath}', which does not exist");
        }
        if (!scenesSetup.ContainsKey(defaultLocation))
            problem ??= new ContentException(file, path, "defaultLocation", $"the default location '{defaultLocation}' has no scene set");
        if (problem is not null) Engine.Current.ReportContentErrorPublic(problem);
    }
}
