/*
 * Runs ECS content through real scene loading: systems sections, installer objects, providers that
 * give objects their entities, and global variables. The small systems and providers at the top
 * are named by type in the JSON of each test. SpinSystem reports its stages to the static Journal,
 * and AimSystem leaves what it was given in static fields, since the scenes create the systems
 * themselves. A test writes its scene or asset first, loads it, then steps frames for work that is
 * deferred.
 */
using Dornak.Platform.Ecs;

namespace Dornak.Platform.Tests.Ecs;

/// <summary>
/// The field names double as JSON keys, as in "value": { "speed": 3 }.
/// </summary>
public struct Spin { public float speed; public float angle; }
/// <summary>
/// An empty marker: only its presence counts, for RemoveAllEntitiesExcept.
/// </summary>
public struct Protected { }
public struct Label { public string text; }

public sealed class SpinProvider : Provider<Spin> { }
public sealed class ProtectedProvider : Provider<Protected> { }

/// <summary>Sees the other providers' components in its set-up step.</summary>
public sealed class LabelProvider : Provider<Label>
{
    public bool SawSpin;
    protected override void OnEntitySetUp(Entity entity)
    {
        SawSpin = entity.Has<Spin>();
        // Get returns a reference, so this assignment writes into the stored component and not
        // into a copy.
        entity.Get<Label>().text = GameObject.Name;
    }
}

/// <summary>
/// Static and therefore shared by all tests that use it: the constructor of EcsSceneTests empties
/// it, and the "Journal" collection keeps its test classes from running in parallel.
/// </summary>
public sealed class Journal
{
    public static readonly List<string> Lines = new();
}

public sealed class SpinSystem : IEcsInitSystem, IEcsUpdateSystem, IEcsLateUpdateSystem, IEcsDestroySystem
{
    /// <summary>
    /// Stays 1 when a scene entry leaves it out, as system "b" does in the first test.
    /// </summary>
    public float factor = 1;
    public string tag = "";
    private EcsFilter _spinning = null!;

    public void Init(EcsSystems systems)
    {
        // Built once here and reused by each Update, so Init has to run first.
        _spinning = systems.World.Filter<Spin>().End();
        Journal.Lines.Add("init " + tag);
    }

    public void Update(EcsSystems systems)
    {
        var pool = systems.World.GetPool<Spin>();
        foreach (var e in _spinning)
        {
            // Without ref the new angle would go to a local copy and be lost.
            ref var s = ref pool.Get(e);
            s.angle += s.speed * factor;
        }
        Journal.Lines.Add("update " + tag);
    }

    public void LateUpdate(EcsSystems systems) => Journal.Lines.Add("late " + tag);
    public void Destroy(EcsSystems systems) => Journal.Lines.Add("destroy " + tag);
}

/// <summary>Holds a reference to a scene object, filled from the systems section.</summary>
public sealed class AimSystem : IEcsInitSystem
{
    public Transform? target;
    public static Transform? Seen;
    public static string? World;
    /// <summary>
    /// The target must be filled in before Init, as this is the only moment it is recorded.
    /// </summary>
    public void Init(EcsSystems systems)
    {
        Seen = target;
        World = systems.World.Name;
    }
}

[Collection("Journal")]
public sealed class EcsSceneTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>
    /// The types are registered before any scene loads, because the JSON refers to them by bare
    /// names such as SpinSystem.
    /// </summary>
    public EcsSceneTests()
    {
        TypeRegistry.Register(typeof(EcsSceneTests).Assembly);
        Journal.Lines.Clear();
        EcsModule.For(_t.Engine);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_scene_installs_its_systems_in_order_and_disposes_them_when_it_unloads()
    {
        _t.WriteScene("Loc", """
        {
          "systems": [ { "type": "SpinSystem", "tag": "a", "factor": 2 }, { "type": "SpinSystem", "tag": "b" } ],
          "objects": [ { "name": "Mill", "components": [ { "type": "SpinProvider", "value": { "speed": 3 } } ] } ]
        }
        """);
        var scene = _t.Engine.Scenes.LoadScene("Loc");
        // Init has run by the time LoadScene returns, before any frame.
        Assert.Equal(["init a", "init b"], Journal.Lines);
        var mill = scene.GetRootGameObjects()[0];
        _t.Frame();
        // Stages run across all systems: both updates come before the first late update.
        Assert.Equal(["init a", "init b", "update a", "update b", "late a", "late b"], Journal.Lines);
        Assert.Equal(9f, mill.GetEntity().Get<Spin>().angle); // 3 * 2 + 3 * 1

        Journal.Lines.Clear();
        _t.Engine.Scenes.UnloadSceneAsync(scene);
        // Unloading takes effect over frames, so more update lines may come before the systems are
        // destroyed.
        _t.Frames(3);
        var end = Journal.Lines.IndexOf("destroy b");
        // IndexOf gives -1 when the line is missing, which would make the Skip below meaningless.
        Assert.True(end > 0);
        Assert.Equal(["destroy b", "destroy a"], Journal.Lines.Skip(end)); // reverse order, and no frame after
        Assert.Equal(0, EcsModule.For(_t.Engine).DefaultWorld.EntityCount);
    }

    [Fact]
    public void Systems_sections_name_worlds_and_reference_the_files_objects()
    {
        // Written as an object, the section maps world names to lists of systems; written as a
        // plain list, as in the first test, it uses the default world. The ref names an object by
        // id and arrives as its Transform, the type of the field.
        _t.WriteScene("W", """
        { "systems": { "Ui": [ { "type": "AimSystem", "target": { "ref": "hero" } } ] },
          "objects": [ { "id": "hero", "name": "Hero" } ] }
        """);
        var hero = _t.Engine.Scenes.LoadScene("W").GetRootGameObjects()[0];
        Assert.Same(hero.Transform, AimSystem.Seen);
        Assert.Equal("Ui", AimSystem.World);
    }

    [Fact]
    public void A_bad_system_entry_is_a_content_error_naming_the_file()
    {
        // SpinSystem has a factor and a tag but no speed, which is a field of the Spin component,
        // so the key is refused.
        _t.WriteScene("Bad", """{ "systems": [ { "type": "SpinSystem", "speed": 2 } ], "objects": [] }""");
        var e = Assert.Throws<ContentException>(() => _t.Engine.Scenes.LoadScene("Bad"));
        Assert.Contains("Bad.scene.json", e.Message);
        Assert.Contains("speed", e.Message);
        Assert.Empty(Journal.Lines); // nothing of the scene's systems ran

        // The content lint finds it without loading the scene.
        var lint = ContentDatabase.For(_t.Engine).Validate();
        Assert.Contains(lint, x => x.Message.Contains("Bad.scene.json") && x.Message.Contains("speed"));
    }

    [Fact]
    public void An_installer_object_runs_systems_while_it_lives()
    {
        _t.WriteScene("Inst", """
        { "objects": [ { "name": "Systems", "components": [ { "type": "EcsInstaller", "systems": [ { "type": "SpinSystem", "tag": "x" } ] } ] } ] }
        """);
        var scene = _t.Engine.Scenes.LoadScene("Inst");
        _t.Frame();
        Assert.Contains("update x", Journal.Lines);
        // DestroyImmediate acts without waiting for a frame, so the journal can be read on the
        // next line.
        EngineObject.DestroyImmediate(scene.GetRootGameObjects()[0]);
        Assert.Equal("destroy x", Journal.Lines[^1]);
    }

    [Fact]
    public void Providers_set_up_the_entity_and_find_each_other_both_ways()
    {
        // LabelProvider is listed first on purpose: it can see Spin in its set-up step only if
        // SpinProvider is attached before that step runs.
        _t.WriteScene("P", """
        { "objects": [ { "name": "Mill", "components": [
            { "type": "LabelProvider" },
            { "type": "SpinProvider", "value": { "speed": 5 } } ] } ] }
        """);
        var mill = _t.Engine.Scenes.LoadScene("P").GetRootGameObjects()[0];
        var entity = mill.GetEntity();
        Assert.True(entity.IsAlive);
        Assert.Same(mill, entity.GameObject);
        Assert.Equal(5f, entity.Get<Spin>().speed);
        Assert.Equal("Mill", entity.Get<Label>().text);
        Assert.True(mill.GetComponent<LabelProvider>()!.SawSpin); // every component is attached before any set-up step

        // Destroy waits for the next frame. Losing one provider takes away its component alone;
        // the entity ends only with its object.
        GameObject.Destroy(mill.GetComponent<SpinProvider>()!);
        _t.Frame();
        Assert.False(entity.Has<Spin>());
        Assert.True(entity.IsAlive);

        GameObject.Destroy(mill);
        _t.Frame();
        Assert.False(entity.IsAlive);
    }

    [Fact]
    public void A_location_switch_keeps_only_protected_entities()
    {
        // The order matters, as the roots are picked by index below. Only Mill sets a speed.
        _t.WriteScene("Home", """
        { "objects": [
          { "name": "Mill", "components": [ { "type": "SpinProvider", "value": { "speed": 1 } } ] },
          { "name": "Keeper", "components": [ { "type": "ProtectedProvider" }, { "type": "SpinProvider" } ] },
          { "name": "Drifter", "components": [ { "type": "SpinProvider" } ] }
        ] }
        """);
        var world = EcsModule.For(_t.Engine).DefaultWorld;
        var home = _t.Engine.Scenes.LoadScene("Home");
        var roots = home.GetRootGameObjects();
        var keeper = roots[1];
        var drifter = roots[2];
        // Both objects outlive the unload, so only the marker component separates them when the
        // world is cleared.
        GameObject.DontDestroyOnLoad(keeper);
        GameObject.DontDestroyOnLoad(drifter);
        // An entity with no object behind it: unloading the scene does not remove it, only the
        // clearing step does.
        var request = world.NewEntity();
        request.Add(new Request { Value = 1 });
        var oldMill = roots[0].GetEntity();

        _t.Engine.Scenes.UnloadSceneAsync(home);
        _t.Frames(3);
        Assert.False(oldMill.IsAlive);            // went with its object
        // Runs after the unload, so what it removes is what the scene did not take along.
        world.RemoveAllEntitiesExcept<Protected>();
        Assert.False(request.IsAlive);            // run-time entity removed
        Assert.False(drifter.GetEntity().IsAlive); // a kept object without the marker loses its entity
        Assert.True(keeper.GetEntity().IsAlive);
        Assert.Same(keeper, keeper.GetEntity().GameObject);

        var again = _t.Engine.Scenes.LoadScene("Home").GetRootGameObjects()[0];
        Assert.True(again.GetEntity().IsAlive);
        // The object loaded again must get an entity of its own, distinct from the dead handle.
        Assert.NotEqual(oldMill, again.GetEntity());
        Assert.Equal(1f, again.GetEntity().Get<Spin>().speed);
        Assert.Equal(4, world.Filter<Spin>().End().Count); // three new objects and the old keeper; the old drifter stays without
    }

    /// <summary>The host's keeper of saved variables, as a map of text forms.</summary>
    private sealed class MapPersistence : IGlobalVariablePersistence
    {
        public readonly Dictionary<string, string> Kept = new();
        /// <summary>
        /// Gives null for a key never saved; "flag" starts out that way.
        /// </summary>
        public string? Load(GlobalVariable variable) => Kept.GetValueOrDefault(variable.saveKey);
        public void Save(GlobalVariable variable) => Kept[variable.saveKey] = variable.Text;
    }

    [Fact]
    public void Global_variables_are_kept_by_the_hosts_persistence_and_tell_their_watchers()
    {
        var kept = new MapPersistence();
        // Set before the assets are loaded, so that the saved "41" can win over the initial value
        // of 5.
        _t.Engine.SetModule<IGlobalVariablePersistence>(kept);
        kept.Kept["coins"] = "41";
        _t.WriteAsset("Coins", """{ "type": "IntVariable", "initialValue": 5, "saveKey": "coins" }""");
        _t.WriteAsset("Flag", """{ "type": "BoolVariable", "initialValue": true, "saveKey": "flag" }""");
        _t.WriteAsset("Runtime", """{ "type": "BoolVariable", "initialValue": true }""");
        var db = ContentDatabase.For(_t.Engine);
        var coins = db.GetAsset<IntVariable>("Coins");
        Assert.Equal(41, coins.Value);
        var seen = new List<int>();
        coins.ValueChanged += seen.Add;
        coins.Value = 42;
        // Setting the same value again must not raise ValueChanged, so the list holds a single 42.
        coins.Value = 42;
        Assert.Equal([42], seen);
        db.GetAsset<BoolVariable>("Flag").Value = false;
        db.GetAsset<BoolVariable>("Runtime").Value = false;
        // Runtime has no saveKey and so leaves no entry, although its value changed too.
        Assert.Equal(new Dictionary<string, string> { ["coins"] = "42", ["flag"] = "False" }, kept.Kept);

        kept.Kept["coins"] = "7";
        // The kept text was changed behind the variable's back; reloading reads it again and tells
        // the watchers, which adds the 7.
        coins.ReloadSaved();
        Assert.Equal([42, 7], seen);
    }

    [Fact]
    public void Without_a_persistence_a_saved_variable_lasts_for_the_run_and_writes_no_preference()
    {
        var store = new MemoryPreferenceStore();
        _t.Engine.SetModule<IPreferenceStore>(store);
        // The store holds a value under the variable's own key, yet the variable starts at 5 and
        // setting it to 6 leaves "41" alone: preferences are not a fallback for a missing
        // persistence.
        store.SetString("coins", "41");
        _t.WriteAsset("Coins", """{ "type": "IntVariable", "initialValue": 5, "saveKey": "coins" }""");
        var coins = ContentDatabase.For(_t.Engine).GetAsset<IntVariable>("Coins");
        Assert.Equal(5, coins.Value);
        coins.Value = 6;
        Assert.Equal("41", store.GetString("coins"));
    }
}
