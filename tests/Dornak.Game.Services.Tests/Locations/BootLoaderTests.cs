/*
 * Drives BootLoader through location switches, first on small JSON scenes written by the tests and
 * then, in StartContentTests, on the shipped start scene. Start maps Main to scenes A1 and A2 and
 * Expeditions to B1, loads the start scene and records the loader's events in a shared list. Boot
 * answers at once while the scenes change over later frames, so the tests run until IsSwitching is
 * false before they compare events, loaded scenes and surviving objects or entities.
 */
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Locations;

/// <summary>
/// xUnit creates a new instance for each test, so the engine, the log and the event list start
/// fresh.
/// </summary>
public class BootLoaderTests : IDisposable
{
    private readonly CoreTestEngine _t = new(ownContent: true);
    private readonly CaptureLogSink _log = new();
    /// <summary>
    /// An entry is "unload:" with the current location, or "load:" with the current location and
    /// the scenes loaded at that moment. In "load:Main:" the empty end means that no location scene
    /// was loaded.
    /// </summary>
    private readonly List<string> _events = new();

    public BootLoaderTests()
    {
        // A scene holds one object named after it, such as A1-object, so a test can find a scene's
        // content by name.
        foreach (var name in new[] { "A1", "A2", "B1" })
            _t.WriteScene(name, $$"""{ "objects": [ { "name": "{{name}}-object" } ] }""");
        _t.WriteScene("Empty", """{ "objects": [] }""");
    }

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    private BootLoader Start(bool loadOnAwake = false, string extraSetup = "")
    {
        // Keys and values are paired by position: Main is first and gets A1 and A2, Expeditions is
        // second and gets B1.
        _t.WriteScene("Start", $$"""
        { "objects": [ { "name": "Boot", "components": [ {
            "type": "BootLoader", "defaultLocation": "Main", "loadOnAwake": {{(loadOnAwake ? "true" : "false")}},
            "scenesSetup": {
              "keyData": ["Main", "Expeditions"{{extraSetup}}],
              "valueData": [
                { "sceneReferences": [ { "scenePath": "A1" }, { "scenePath": "A2" } ] },
                { "sceneReferences": [ { "scenePath": "B1" } ] }
              ]
            } } ] } ] }
        """);
        _t.Engine.Scenes.LoadScene("Start");
        var loader = Service<BootLoader>.Get()!;
        // The handlers are attached after the scene has loaded, so an event raised during that
        // load is not recorded.
        loader.LoadStartedEvent += () => _events.Add("load:" + loader.CurrentLocation + ":" + Loaded("A1", "A2", "B1"));
        loader.UnloadStartedEvent += () => _events.Add("unload:" + loader.CurrentLocation);
        return loader;
    }

    /// <summary>
    /// The result follows the order of the arguments, not the load order, so it can be compared
    /// with a fixed text. With A2 loaded before A1 it is still "A1,A2", and with nothing loaded it
    /// is empty.
    /// </summary>
    private string Loaded(params string[] names) =>
        string.Join(",", names.Where(n => _t.Engine.Scenes.LoadedScenes.Any(s => s.Name == n)));

    /// <summary>
    /// Finds a scene that was loaded twice, which Loaded cannot show because it lists a name once
    /// however many copies exist.
    /// </summary>
    private int Copies(string scene) => _t.Engine.Scenes.LoadedScenes.Count(s => s.Name == scene);

    /// <summary>
    /// Gives false when the switch has not ended within the limit, so asserting the result turns a
    /// hang into a failure.
    /// </summary>
    private bool RunUntilIdle(BootLoader loader) => _t.Engine.RunUntil(() => !loader.IsSwitching, 60);

    [Fact]
    public void The_loader_registers_itself_and_the_first_boot_loads_without_unload_or_clear()
    {
        var loader = Start();
        Assert.Equal(Location.None, loader.CurrentLocation);
        // A copy made through InstancingUtil is what a later switch clears, so its survival shows
        // that the first boot clears nothing.
        var earlier = InstancingUtil.Instantiate(new GameObject("made before boot"));
        _t.Frame();

        Assert.True(loader.Boot(Location.Main));
        Assert.True(loader.IsCurrentEquals(Location.Main));
        Assert.Equal(2, loader.LoadOperations.Count);
        Assert.True(RunUntilIdle(loader));

        // On a first boot the load event comes before the current location changes, hence None. In
        // a switch the change falls between the unload and the load event, so the load entry
        // already names the new location.
        Assert.Equal(["load:None:"], _events);
        Assert.Equal("A1,A2", Loaded("A1", "A2", "B1"));
        Assert.True(earlier.IsAlive);
    }

    [Fact]
    public void Booting_the_loaded_location_again_reloads_it_with_the_run_time_objects_cleared_in_between()
    {
        var loader = Start();
        loader.Boot(Location.Main);
        RunUntilIdle(loader);
        // The old object is held by reference, because after the reload a lookup by name finds its
        // replacement.
        var sceneObject = GameObject.Find("A1-object")!;
        var spawned = InstancingUtil.Instantiate(new GameObject("loot"));

        loader.Boot(Location.Main);
        Assert.True(RunUntilIdle(loader));

        Assert.Equal(["load:None:", "unload:Main", "load:Main:"], _events);
        Assert.False(spawned.IsAlive);
        Assert.False(sceneObject.IsAlive);
        Assert.NotNull(GameObject.Find("A1-object"));
        Assert.Equal(1, Copies("A1"));
        Assert.Equal(0, InstancingUtil.root.ChildCount);
    }

    private struct Health { public int value; }

    [Fact]
    public void A_switch_removes_every_entity_but_the_protected_ones_and_the_first_boot_removes_none()
    {
        var loader = Start();
        var world = EcsModule.For(_t.Engine).DefaultWorld;
        // Made before any boot, this entity must outlive the first boot and then be removed by the
        // switch.
        var early = world.NewEntity();
        early.Add(new Health { value = 1 });
        loader.Boot(Location.Main);
        RunUntilIdle(loader);
        Assert.True(early.IsAlive);

        var plain = world.NewEntity();
        plain.Add(new Health { value = 2 });
        var kept = world.NewEntity();
        kept.Add(new RemoveProtectedMarker());
        // Protection is tested by two routes: a marker added to an entity directly, and a
        // component that puts the marker on its object's entity.
        var keeper = new GameObject("keeper").AddComponent<RemoveProtectedProvider>();

        loader.Boot(Location.Expeditions);
        Assert.True(RunUntilIdle(loader));

        Assert.False(early.IsAlive);
        Assert.False(plain.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.True(keeper.Entity.IsAlive);
        Assert.True(keeper.Entity.Has<RemoveProtectedMarker>());
    }

    [Fact]
    public void Removing_entities_without_an_entity_world_does_nothing()
    {
        Start();
        EcsUtil.RemoveAllEntities();
        // The module is still absent, so the removal did not create an entity world just to empty
        // it.
        Assert.Null(_t.Engine.GetModule<EcsModule>());
    }

    [Fact]
    public void A_switch_unloads_every_scene_before_loading_the_next_location_and_keeps_the_start_scene()
    {
        var loader = Start();
        loader.Boot(Location.Main);
        RunUntilIdle(loader);
        var spawned = InstancingUtil.Instantiate(new GameObject("enemy"), new System.Numerics.Vector3(1, 0, 2));

        loader.Boot(Location.Expeditions);
        // The current location changes as soon as Boot is called, while the scenes are still being
        // exchanged. IsSwitching, not CurrentLocation, tells when the switch is complete.
        Assert.Equal(Location.Expeditions, loader.CurrentLocation);
        Assert.True(RunUntilIdle(loader));

        // The events come before the current location changes; when the next load starts, nothing of
        // the old location is loaded any more.
        Assert.Equal(["load:None:", "unload:Main", "load:Expeditions:"], _events);
        Assert.All(loader.UnloadOperations, op => Assert.True(op!.IsDone));
        Assert.Equal("B1", Loaded("A1", "A2", "B1"));
        Assert.False(spawned.IsAlive);
        Assert.NotNull(GameObject.Find("Boot"));
    }

    [Fact]
    public void A_scene_of_the_set_already_unloaded_elsewhere_does_not_hold_the_switch()
    {
        var loader = Start();
        loader.Boot(Location.Main);
        RunUntilIdle(loader);
        // A2 is unloaded without the loader's part, so the switch meets a scene of its set that
        // has nothing left to unload.
        _t.Engine.Scenes.UnloadSceneAsync("A2");
        _t.Frames(3);

        loader.Boot(Location.Expeditions);
        Assert.True(RunUntilIdle(loader));
        Assert.Equal("B1", Loaded("A1", "A2", "B1"));
    }

    [Fact]
    public void Clear_after_the_root_was_destroyed_makes_a_new_empty_root()
    {
        Start();
        var first = InstancingUtil.root;
        InstancingUtil.Instantiate(new GameObject("x"));
        EngineObject.Destroy(first.GameObject);
        // Lets the destruction take effect, so that Clear meets a root that is already dead.
        _t.Frame();
        InstancingUtil.Clear();
        var second = InstancingUtil.root;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Equal(0, second.ChildCount);
        Assert.Equal(InstancingUtil.RootName, second.GameObject.Name);
    }

    [Fact]
    public void Instantiating_places_the_copy_under_the_root_at_the_given_placement()
    {
        Start();
        var original = new GameObject("original");
        original.Transform.Position = new System.Numerics.Vector3(5, 5, 5);
        var rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        var copy = InstancingUtil.Instantiate(original, new System.Numerics.Vector3(1, 2, 3), rotation);
        Assert.Same(InstancingUtil.root, copy.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // Without a given placement the copy lands at zero, not at the original's (5, 5, 5).
        Assert.Equal(System.Numerics.Vector3.Zero, InstancingUtil.Instantiate(original).Transform.Position);
    }

    [Fact]
    public void Boots_during_a_switch_wait_for_it_and_the_latest_one_wins()
    {
        var loader = Start();
        loader.Boot(Location.Main);
        RunUntilIdle(loader);

        loader.Boot(Location.Expeditions);
        _t.Frame();
        // Both requests for Main arrive while the switch to Expeditions is under way. They are
        // accepted with true but have to wait for it.
        Assert.True(loader.Boot(Location.Main));
        Assert.True(loader.Boot(Location.Main));
        // IsSwitching alone would not say which location won, so the wait also asks for Main.
        Assert.True(_t.Engine.RunUntil(() => !loader.IsSwitching && loader.IsCurrentEquals(Location.Main), 120));

        Assert.Equal("A1,A2", Loaded("A1", "A2", "B1"));
        Assert.Equal(1, Copies("A1"));
        Assert.Equal(1, Copies("A2"));
    }

    [Fact]
    public void Booting_the_location_already_on_its_way_does_not_load_it_twice()
    {
        var loader = Start();
        loader.Boot(Location.Main);
        // The second call comes before a frame has run, so the load is still pending. One load
        // event and one copy of A1 show that it was not started again.
        loader.Boot(Location.Main);
        Assert.True(RunUntilIdle(loader));
        _t.Frames(5);
        Assert.Equal(["load:None:"], _events);
        Assert.Equal(1, Copies("A1"));
    }

    [Fact]
    public void With_load_on_awake_the_start_up_boot_of_the_default_location_does_not_reload_it()
    {
        var loader = Start(loadOnAwake: true);
        _t.Frame();
        Assert.Equal(Location.Main, loader.CurrentLocation);
        // False here means that there was nothing to start. It is expected while the default
        // location is loading and again once it is loaded.
        Assert.False(loader.BootDefaultLocation());
        RunUntilIdle(loader);
        Assert.False(loader.BootDefaultLocation());
        _t.Frames(5);
        Assert.Equal(1, Copies("A1"));
    }

    [Theory]
    [InlineData(Location.None)]
    [InlineData(Location.ExpeditionsZone3)]
    public void A_location_without_scenes_is_refused_with_an_error_and_the_current_one_stays(Location location)
    {
        // Neither None nor ExpeditionsZone3 is a key in the scene setup, so the boot must be
        // refused before anything of Main is unloaded.
        var loader = Start();
        loader.Boot(Location.Main);
        RunUntilIdle(loader);

        Assert.False(loader.Boot(location));
        Assert.False(loader.IsSwitching);
        Assert.Equal(Location.Main, loader.CurrentLocation);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("BootLoader: ") && m.Contains($"'{location}'"));
        _t.Frames(3);
        Assert.Equal("A1,A2", Loaded("A1", "A2", "B1"));
    }

    [Fact]
    public void An_empty_scene_set_is_a_content_error_and_never_a_switch_that_hangs()
    {
        // Replaces the start scene with one in which Expeditions has an empty scene list. Loading
        // it reports the content error, yet the loader still registers and refuses that location.
        _t.WriteScene("Start", """
        { "objects": [ { "name": "Boot", "components": [ {
            "type": "BootLoader", "loadOnAwake": false,
            "scenesSetup": { "keyData": ["Main", "Expeditions"], "valueData": [ { "sceneReferences": [ { "scenePath": "A1" } ] }, { "sceneReferences": [] } ] } } ] } ] }
        """);
        _t.Engine.Scenes.LoadScene("Start");
        var error = _t.Engine.ContentError;
        Assert.NotNull(error);
        Assert.Equal("scenesSetup", error!.Field);
        Assert.Contains("'Expeditions' has no scenes", error.Message);

        var loader = Service<BootLoader>.Get()!;
        Assert.False(loader.Boot(Location.Expeditions));
        Assert.False(loader.IsSwitching);
    }

    [Fact]
    public void A_scene_set_naming_a_missing_scene_is_a_content_error()
    {
        _t.WriteScene("Start", """
        { "objects": [ { "name": "Boot", "components": [ {
            "type": "BootLoader", "scenesSetup": { "keyData": ["Main"], "valueData": [ { "sceneReferences": [ { "scenePath": "Nowhere" } ] } ] } } ] } ] }
        """);
        _t.Engine.Scenes.LoadScene("Start");
        // The missing scene is reported when the start scene loads, without a call to Boot from
        // the test.
        Assert.Contains("'Nowhere'", _t.Engine.ContentError?.Message);
    }

    [Fact]
    public void A_load_location_button_boots_its_location_through_the_registered_loader()
    {
        var loader = Start();
        loader.Boot(Location.Main);
        RunUntilIdle(loader);
        var button = new GameObject("button").AddComponent<LoadLocationButton>();
        // The button is given a location and no loader, so it has to find the registered one
        // itself.
        button.location = Location.Expeditions;
        _t.Frame();
        button.OnClick();
        Assert.True(RunUntilIdle(loader));
        Assert.Equal("B1", Loaded("A1", "A2", "B1"));
    }
}

public class StartContentTests
{
    [Fact]
    public void The_start_scene_boots_the_main_location_and_a_reboot_reloads_it_with_the_instances_root_cleared()
    {
        using var log = new CaptureLogSink();
        using var t = new BootedGame("start-content");
        Assert.Null(t.Start());
        var loader = Service<BootLoader>.Get()!;
        // Before its first boot the loader is not switching either, so the location has to be part
        // of the condition.
        Assert.True(t.Engine.RunUntil(() => loader.IsCurrentEquals(Location.Main) && !loader.IsSwitching, 120));
        Assert.Null(t.Engine.ContentError);
        Assert.NotNull(t.Engine.Scenes.GetSceneByName("Home"));

        var spawned = InstancingUtil.Instantiate(new GameObject("spawned"));
        // The old scene is kept by reference, since the reloaded one has the same name.
        var oldHome = t.Engine.Scenes.GetSceneByName("Home")!;
        loader.Boot(Location.Main);
        Assert.True(t.Engine.RunUntil(() => !loader.IsSwitching, 120));
        t.RunFrames(2);
        Assert.False(spawned.IsAlive);
        Assert.False(oldHome.IsLoaded);
        // Fails when Home is missing and also when the reload left a second copy.
        var home = Assert.Single(t.Engine.Scenes.LoadedScenes, s => s.Name == "Home");
        Assert.Empty(log.Messages(LogLevel.Error));

        // Entities of the reloaded scene were made after the switch removed the old ones.
        var providers = home.Roots.SelectMany(r => r.GetComponentsInChildren<EntityProvider>(includeInactive: true)).ToList();
        Assert.All(providers, p => Assert.True(p.HasEntity, p.Name));
        var world = EcsModule.For(t.Engine).DefaultWorld;
        var live = new List<Entity>();
        world.GetAllEntities(live);
        // An entity without an object is allowed. One bound to a destroyed object would be a
        // leftover of the old scene.
        Assert.All(live, e => Assert.True(e.GameObject is null || e.GameObject.IsAlive));
    }
}
