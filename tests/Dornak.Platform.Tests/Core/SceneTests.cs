/*
 * Follows scene content from JSON text to live objects: how a load is spread over frames, when it
 * activates, how fields and references are filled, how copies are made and how bad data is
 * reported. The tests write scenes, templates and assets through the test engine, load them, and
 * look at the result with GameObject.Find and the fields of Linker. LoadSceneAsync needs frames to
 * advance and keeps a content error on its operation, while LoadScene finishes within the call and
 * throws. Linker, Stats and Tuning are the types that the JSON names.
 */
using System.Numerics;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>
/// The JSON names this type and its fields as text, so renaming either one breaks the scenes below
/// without a compile error.
/// </summary>
public sealed class Linker : Behaviour
{
    [Authored] public GameObject? other;
    [Authored] public Linker? peer;
    [Authored] public Transform? anchor;
    [Authored] public Template? spawn;
    [Authored] public int count;
    [Authored] public float speed;
    [Authored] public string title = "";
    [Authored] public LightKind kind;
    [Authored] public Vector3 offset;
    [Authored] public Color tint = Color.White;
    [Authored] public List<int> levels = new();
    [Authored] public Stats stats = new();
    /// <summary>
    /// Carries no Authored mark, because it is a result: it keeps what Awake saw, so a test can
    /// tell fields filled before Awake from fields filled later.
    /// </summary>
    public bool awakeSawFields;

    /// <summary>
    /// Either a non-zero count or a set reference is enough, so test data must give at least one of
    /// them for the flag to mean anything.
    /// </summary>
    protected internal override void Awake() => awakeSawFields = count != 0 || other is not null;
}

/// <summary>
/// Plain data nested in an authored field. Its own fields need no Authored mark to be filled from
/// the JSON object.
/// </summary>
public sealed class Stats
{
    public int hp;
    public List<string> tags = new();
}

/// <summary>
/// Read from an asset file whose "type" names this class, and fetched by file name instead of being
/// attached to an object.
/// </summary>
public sealed class Tuning : Asset
{
    [Authored] public float gravity;
    [Authored] public Dictionary<string, int> prices = new();
}

public class SceneTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Objects are numbered from zero, so a scene "Big" of 450 runs from Big0 to Big449 and a test
    /// can look up its first and last.
    /// </summary>
    private void WriteBig(string name, int count, string extra = "")
    {
        var objects = string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"name\":\"{name}{i}\"}}"));
        _t.WriteScene(name, $"{{\"objects\":[{objects}{extra}]}}");
    }

    [Fact]
    public void A_load_spreads_over_frames_waits_for_activation_and_completes_once()
    {
        // 450 objects at 100 a frame need at least five frames, so the ten frames below cover the
        // whole build and some waiting at the gate.
        _t.Engine.Options.SceneObjectsPerFrame = 100;
        WriteBig("Big", 450);
        var op = _t.Engine.Scenes.LoadSceneAsync("Big");
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _t.Frame();
            progress.Add(op.Progress);
        }
        // Pairs each reading with the one after it, so a single step backwards anywhere fails the
        // test.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second), "progress never goes back");
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        // Built objects stay out of reach of a search until their scene is activated.
        Assert.Null(GameObject.Find("Big0"));
        op.AllowSceneActivation = true;
        _t.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.NotNull(GameObject.Find("Big449"));
        var late = 0;
        op.Completed += _ => late++;
        Assert.Equal(1, late); // a handler added after completion runs at once
    }

    [Fact]
    public void Loads_activate_in_request_order_and_unloads_destroy_only_their_scene()
    {
        WriteBig("A", 3);
        WriteBig("B", 3);
        var a = _t.Engine.Scenes.LoadSceneAsync("A");
        var b = _t.Engine.Scenes.LoadSceneAsync("B");
        // Only A is held. B may activate as far as its own flag goes, so B's waiting can only come
        // from the order of the requests.
        a.AllowSceneActivation = false;
        _t.Frames(5);
        Assert.False(b.IsDone); // held behind A
        a.AllowSceneActivation = true;
        // A single frame lets A through and B right behind it.
        _t.Frame();
        Assert.True(a.IsDone && b.IsDone);
        var sceneA = _t.Engine.Scenes.GetSceneByName("A")!;
        var kept = GameObject.Find("B0")!;
        var un = _t.Engine.Scenes.UnloadSceneAsync(sceneA);
        var unloaded = false;
        un.Completed += _ => unloaded = true;
        // The unload is not carried out in the first frame: A's objects can still be found after
        // it and are gone after the second.
        _t.Frame();
        Assert.False(unloaded);
        Assert.NotNull(GameObject.Find("A0"));
        _t.Frame();
        Assert.True(unloaded);
        Assert.Null(GameObject.Find("A0"));
        Assert.True(kept.IsAlive);
        Assert.Null(_t.Engine.Scenes.GetSceneByName("A"));
    }

    [Fact]
    public void Fields_and_references_are_filled_before_awake()
    {
        _t.WriteTemplate("Ball", """{ "name": "Ball", "components": [ { "type": "MeshRenderer", "mesh": "Sphere" } ] }""");
        _t.WriteAsset("Tune", """{ "type": "Tuning", "gravity": 9.5, "prices": { "wood": 3 } }""");
        // The two Linkers point at each other, so A refers to ids that appear only later in the
        // file; references can therefore be resolved only when all ids are known. One id, "b",
        // fills both a GameObject field and a Transform field, and "lb" names a component instead
        // of an object.
        _t.WriteScene("S", """
        {
          "objects": [
            { "id": "a", "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Linker", "id": "la", "other": { "ref": "b" }, "peer": { "ref": "lb" }, "anchor": { "ref": "b" },
                "spawn": "Ball", "count": 3, "speed": 1.5, "title": "hi", "kind": "Point", "offset": { "x": 1, "z": 2 },
                "tint": "#ff000080", "levels": [1, 2], "stats": { "hp": 7, "tags": ["x"] } } ] },
            { "id": "b", "name": "B", "children": [ { "name": "Kid", "tag": "Chest", "layer": 5, "active": false } ],
              "components": [ { "type": "Linker", "id": "lb", "other": { "ref": "a" }, "count": 1 } ] }
          ]
        }
        """);
        _t.Engine.Scenes.LoadScene("S");
        var a = GameObject.Find("A")!.GetComponent<Linker>()!;
        var b = GameObject.Find("B")!;
        Assert.True(a.awakeSawFields);
        Assert.Same(b, a.other);
        Assert.Same(b.GetComponent<Linker>(), a.peer);
        Assert.Same(b.Transform, a.anchor);
        Assert.Equal("Ball", a.spawn!.Name);
        Assert.Equal((3, 1.5f, "hi", LightKind.Point), (a.count, a.speed, a.title, a.kind));
        // The JSON gives only x and z, and the y left out reads as zero.
        Assert.Equal(new Vector3(1, 0, 2), a.offset);
        // The last pair of hex digits is alpha: 0x80 is 128, and 128 / 255 is about 0.502, which
        // equals 0.5 to two decimals.
        Assert.Equal(0.5f, a.tint.A, 2);
        Assert.Equal([1, 2], a.levels);
        Assert.Equal(7, a.stats.hp);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        var kid = b.Transform.Find("Kid")!.GameObject;
        Assert.Equal(("Chest", 5, false), (kid.Tag, kid.Layer, kid.ActiveSelf));
        var tune = ContentDatabase.For(_t.Engine).GetAsset<Tuning>("Tune");
        Assert.Equal(9.5f, tune.gravity);
        Assert.Equal(3, tune.prices["wood"]);
    }

    [Fact]
    public void Instances_copy_authored_fields_with_inner_references_pointing_at_the_copy()
    {
        // The reference points inside the template itself, so every instance has to get its own
        // Kid there and not the template's.
        _t.WriteTemplate("Pair", """
        { "name": "Pair", "id": "root",
          "components": [ { "type": "Linker", "other": { "ref": "kid" }, "count": 2, "levels": [5], "stats": { "hp": 1 } } ],
          "children": [ { "id": "kid", "name": "Kid", "position": [0, 1, 0] } ] }
        """);
        var template = ContentDatabase.For(_t.Engine).GetTemplate("Pair");
        var one = template.Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);
        var two = template.Instantiate(new Vector3(-10, 0, 0), Quaternion.Identity);
        var l1 = one.GetComponent<Linker>()!;
        var l2 = two.GetComponent<Linker>()!;
        Assert.True(l1.awakeSawFields);
        Assert.Same(one.Transform.Find("Kid")!.GameObject, l1.other);
        Assert.Same(two.Transform.Find("Kid")!.GameObject, l2.other);
        // The kid's local (0, 1, 0) is added to the instance's position (10, 0, 0), as there is no
        // rotation or scale.
        Assert.Equal(new Vector3(10, 1, 0), ((GameObject)l1.other!).Transform.Position);
        // Changes a list and a nested object of the first instance, so that sharing with the
        // second would show there.
        l1.levels.Add(6);
        l1.stats.hp = 99;
        Assert.Equal([5], l2.levels); // copies never share mutable state
        Assert.Equal(1, l2.stats.hp);
        Assert.False(template.GetPrefab().ActiveInHierarchy);
        // Gives null both when nothing is found and when the Linker found is an ordinary instance;
        // only a prefab turned up by the search fails it.
        Assert.Null(GameObject.FindObjectOfType<Linker>() is { } f && f.GameObject.IsPrefab ? f : null);
        // Copies a live instance this time instead of the template, and its inner reference must
        // again move to the new copy.
        var clone = GameObject.Instantiate(one);
        Assert.Same(clone.Transform.Find("Kid")!.GameObject, clone.GetComponent<Linker>()!.other);
    }

    /// <summary>
    /// The path is made of object names joined by slashes, ending in the component type when the
    /// fault lies in a component's field. An entry with a missing template and no name of its own
    /// is reported under the template's name, and a duplicate id under the second object that uses
    /// it.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchThing" } ] } ] }""", "X", "type", "unknown type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "nope": 1 } ] } ] }""", "X/Linker", "nope", "no authored field")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "count": "three" } ] } ] }""", "X/Linker", "count", "whole number")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "other": { "ref": "ghost" } } ] } ] }""", "X/Linker", "other", "no object or component with id 'ghost'")]
    [InlineData("""{ "objects": [ { "id": "d", "name": "X" }, { "id": "d", "name": "Y" } ] }""", "Y", "id", "duplicate id 'd'")]
    [InlineData("""{ "objects": [ { "name": "X", "colour": 1 } ] }""", "X", "colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "X", "children": [ { "name": "K", "position": [1, 2] } ] } ] }""", "X/K", "position", "list of 3")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "kind": "Laser" } ] } ] }""", "X/Linker", "kind", "not a LightKind")]
    [InlineData("""{ "objects": [ { "template": "Missing" } ] }""", "Missing", "template", "does not exist")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "Linker", "spawn": "Missing" } ] } ] }""", "X/Linker", "spawn", "does not exist")]
    public void Bad_data_names_the_file_the_object_path_and_the_field(string json, string path, string field, string problem)
    {
        _t.WriteScene("Bad", json);
        var op = _t.Engine.Scenes.LoadSceneAsync("Bad");
        _t.Frames(3);
        Assert.True(op.IsDone);
        var e = op.Error!;
        Assert.NotNull(e);
        Assert.Equal("content/scenes/Bad.scene.json", e.File);
        Assert.Equal(path, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.Contains("Bad.scene.json", e.Message);
        // The engine exposes the same exception object, so the fault can also be seen without
        // holding the operation.
        Assert.Same(e, _t.Engine.ContentError);
        Assert.Null(GameObject.Find("X"));
    }

    [Fact]
    public void Invalid_json_and_missing_files_are_content_errors()
    {
        _t.WriteScene("Broken", "{ \"objects\": [ ");
        var e = Assert.Throws<ContentException>(() => _t.Engine.Scenes.LoadScene("Broken"));
        Assert.Contains("not valid JSON", e.Problem);
        var missing = Assert.Throws<ContentException>(() => _t.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains("does not exist", missing.Problem);
        // A name that leaves the content folder is a wrong argument and not a content error, so it
        // has another exception type.
        Assert.Throws<ArgumentException>(() => _t.Engine.Scenes.LoadScene("../etc/passwd"));
        Directory.CreateDirectory(Path.Combine(_t.ContentRoot, "scenes", "Folder.scene.json")); // exists, cannot be read as a file
        var unreadable = _t.Engine.Scenes.LoadSceneAsync("Folder");
        _t.Frames(3);
        Assert.True(unreadable.IsDone);
        Assert.NotNull(unreadable.Error);
    }
}
