/*
 * Measures allocations while JSON is bound to fields and while component fields are copied, and
 * checks the values that come out of both. FieldBinder and ValueReader do the reading,
 * Instantiator and CloneMap the copying, and the types at the top supply fields of many kinds.
 * Each allocation test does its work once to warm up, reads the thread's byte counter, repeats the
 * same work and expects no difference. Parsing and object creation must stay outside that measured
 * stretch, or their own garbage would be counted.
 */
using System.Numerics;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Data;

/// <summary>
/// The order matters: the names stand for 0, 1 and 2, and the tests also read this enum by number,
/// so "2" must give Glad.
/// </summary>
public enum Mood { Calm, Cross, Glad }

/// <summary>
/// Both is Red and Blue combined, 1 | 2 = 3, so the name, the list of two names and the number 3
/// must all give the same value.
/// </summary>
[Flags]
public enum Marks { None = 0, Red = 1, Blue = 2, Both = 3 }

public sealed class Tally : Behaviour
{
    [Authored] public int count;
    [Authored] public bool open;
    [Authored] public string title = "";
    [Authored] public Mood mood;
    [Authored] public Marks marks;
    [Authored] public long big;
    /// <summary>
    /// Nullable, so the binder has to get from a JSON number to the type inside int?.
    /// </summary>
    [Authored] public int? maybe;
    [Authored] public GameObject? target;
}

/// <summary>
/// Plain data, neither component nor asset, so a copy must create a new Crate. Its owner is a
/// reference into the scene, which has to be mapped and not cloned.
/// </summary>
[ContentType]
public class Crate
{
    public int weight;
    public List<int> sizes = new();
    public Tally? owner;
}

/// <summary>
/// Holds only text and references, which can be copied without creating anything. A list or data
/// class added here would need a new object per copy and break the zero-allocation test.
/// </summary>
public sealed class Pointer : Behaviour
{
    [Authored] public string title = "";
    [Authored] public GameObject? target;
    [Authored] public Tally? tally;
    [Authored] public Template? spawn;
}

/// <summary>
/// A struct with a reference inside: copying the value as a whole would leave holder pointing into
/// the original, so its fields must be mapped one by one.
/// </summary>
public struct Slot
{
    public int index;
    public GameObject? holder;
}

public interface IShape { }

/// <summary>
/// Stored in a field declared as IShape, so a copier learns of radius and inside only from the
/// runtime type.
/// </summary>
[ContentType]
public sealed class Ring : IShape
{
    public float radius;
    public List<Crate> inside = new();
}

/// <summary>
/// Brings together the cases a copy must tell apart: values and text, references into and out of
/// the copied tree, collections, nested data, fields declared as an interface or object, and a
/// delegate.
/// </summary>
public sealed class Hold : Behaviour
{
    [Authored] public int count;
    [Authored] public Vector3 offset;
    [Authored] public Color tint = Color.White;
    [Authored] public string label = "";
    [Authored] public Template? spawn;
    [Authored] public GameObject? inner;
    [Authored] public GameObject? outer;
    [Authored] public Tally? tally;
    [Authored] public int[] numbers = [];
    [Authored] public string[] names = [];
    [Authored] public GameObject?[] objects = [];
    [Authored] public List<Vector3> points = new();
    [Authored] public List<Crate> crates = new();
    [Authored] public Dictionary<string, int> costs = new();
    [Authored] public Dictionary<string, Crate> byName = new();
    [Authored] public Crate? crate;
    [Authored] public Slot slot;
    [Authored] public IShape? shape;
    [Authored] public object? anything;
    [Authored] public Action? callback;
}

/// <summary>What building content costs: binding plain values and copying objects make no garbage of their own,
/// and the shortcuts that make that so copy and read exactly what the general way did.</summary>
public class ContentBuildCostTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Parses and lists the properties up front, so that a test can fill from them repeatedly
    /// without paying for the parse again.
    /// </summary>
    private static List<JProperty> Fields(string json) => JObject.Parse(json).Properties().ToList();

    [Fact]
    public void Binding_whole_numbers_flags_text_and_enum_names_allocates_nothing()
    {
        var go = new GameObject("tally");
        var tally = go.AddComponent<Tally>();
        // Without an id table no reference can be resolved, which is enough here because the JSON
        // holds only plain values.
        var binder = new FieldBinder(ContentDatabase.For(_t.Engine), "test.json", ids: null);
        var fields = Fields("""{ "count": 12, "open": true, "title": "north", "mood": "Glad", "marks": "Blue" }""");
        // The first fill pays for one-time work such as JIT compilation; only the second one is
        // measured.
        binder.Fill(tally, fields, "tally");
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        binder.Fill(tally, fields, "tally");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((12, true, "north", Mood.Glad, Marks.Blue), (tally.count, tally.open, tally.title, tally.mood, tally.marks));
    }

    [Fact]
    public void Reading_vectors_rotations_and_colours_allocates_nothing()
    {
        // Tokens are parsed here, ahead of the measurement, since parsing allocates.
        var list3 = JToken.Parse("[1, 2, 3]");
        var named3 = JToken.Parse("""{ "x": 1, "y": 2, "z": 3 }""");
        var quaternion = JToken.Parse("""{ "x": 0, "y": 0, "z": 0, "w": 1 }""");
        var colour = JToken.Parse("[0.5, 0.25, 1]");
        var namedColour = JToken.Parse("""{ "r": 1, "g": 0.5, "b": 0 }""");
        var list2 = JToken.Parse("[4, 5]");
        var list4 = JToken.Parse("[1, 2, 3, 4]");
        // Called directly and not passed as a delegate, so capturing the tokens needs no closure
        // object on the heap.
        void ReadAll()
        {
            ValueReader.ReadVector3(list3, "f", "p", "a");
            ValueReader.ReadVector3(named3, "f", "p", "a");
            ValueReader.ReadRotation(list3, "f", "p", "a");
            ValueReader.ReadRotation(quaternion, "f", "p", "a");
            ValueReader.ReadColor(colour, "f", "p", "a");
            ValueReader.ReadColor(namedColour, "f", "p", "a");
            ValueReader.ReadVector2(list2, "f", "p", "a");
            ValueReader.ReadVector4(list4, "f", "p", "a");
        }
        ReadAll();
        var before = GC.GetAllocatedBytesForCurrentThread();
        ReadAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(1, 2, 3), ValueReader.ReadVector3(named3, "f", "p", "a"));
        // The list has only three numbers; the alpha left out becomes 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), ValueReader.ReadColor(colour, "f", "p", "a"));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), ValueReader.ReadColor(namedColour, "f", "p", "a"));
        Assert.Equal(new Vector4(1, 2, 3, 4), ValueReader.ReadVector4(list4, "f", "p", "a"));
        Assert.Equal(Quaternion.Identity, ValueReader.ReadRotation(quaternion, "f", "p", "a"));
    }

    /// <summary>
    /// Covers a wrong length, a wrong element type and an unknown key. In the last case y and z are
    /// missing as well, but the message names the stray key.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "expected a list of 3 numbers")]
    [InlineData("""[1, 2, "x"]""", "expected a list of 3 numbers")]
    [InlineData("""{ "x": 1, "q": 2 }""", "unknown component 'q' (expected x, y, z)")]
    public void Bad_vectors_are_refused_with_the_same_words(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => ValueReader.ReadVector3(JToken.Parse(json), "f.json", "p", "a"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The json argument is pasted in as it stands, so text values carry their own quotes: "\"2\""
    /// is the text 2, while "1" is a JSON number.
    /// </summary>
    [Theory]
    [InlineData("mood", "\"Cross\"", Mood.Cross)]
    [InlineData("mood", "\"2\"", Mood.Glad)]
    [InlineData("mood", "1", Mood.Cross)]
    [InlineData("marks", "\"Red, Blue\"", Marks.Both)]
    [InlineData("marks", "[\"Red\", \"Blue\"]", Marks.Both)]
    [InlineData("marks", "\"Both\"", Marks.Both)]
    [InlineData("marks", "3", Marks.Both)]
    public void Enum_values_are_read_by_name_by_number_as_number_or_text_and_flags_from_lists(string field, string json, object expected)
    {
        var tally = new GameObject("tally").AddComponent<Tally>();
        new FieldBinder(ContentDatabase.For(_t.Engine), "test.json", ids: null).Fill(tally, Fields($$"""{ "{{field}}": {{json}} }"""), "tally");
        // The two enums have no common type, so the chosen one is boxed as object, and the
        // comparison checks the enum type as well as the number.
        Assert.Equal(expected, field == "mood" ? tally.mood : tally.marks);
    }

    /// <summary>
    /// Names are case-sensitive, so "glad" fails although Glad exists. 3000000000 is a whole number
    /// but lies above the int limit of 2147483647, so it gets a message of its own, and 1 is not
    /// taken for true.
    /// </summary>
    [Theory]
    [InlineData("""{ "mood": "Sad" }""", "'Sad' is not a Mood (one of Calm, Cross, Glad)")]
    [InlineData("""{ "mood": "glad" }""", "'glad' is not a Mood (one of Calm, Cross, Glad)")]
    [InlineData("""{ "count": 3000000000 }""", "number out of range for Int32")]
    [InlineData("""{ "count": 1.5 }""", "expected a whole number")]
    [InlineData("""{ "open": 1 }""", "expected true or false")]
    [InlineData("""{ "nothing": 1 }""", "Tally has no authored field 'nothing'")]
    [InlineData("""{ "target": { "ref": "gone" } }""", "no object or component with id 'gone' in this file")]
    public void Bad_values_are_refused_with_the_same_words(string json, string message)
    {
        var tally = new GameObject("tally").AddComponent<Tally>();
        var e = Assert.Throws<ContentException>(() =>
            new FieldBinder(ContentDatabase.For(_t.Engine), "test.json", ids: null).Fill(tally, Fields(json), "tally"));
        Assert.Contains(message, e.Message);
        Assert.Contains("test.json", e.Message);
    }

    [Fact]
    public void Numbers_beyond_the_shared_boxes_and_other_widths_still_bind()
    {
        var tally = new GameObject("tally").AddComponent<Tally>();
        // 9000000000 does not fit in 32 bits, so it arrives intact only if it is read as a long
        // all the way.
        new FieldBinder(ContentDatabase.For(_t.Engine), "test.json", ids: null)
            .Fill(tally, Fields("""{ "count": -70000, "big": 9000000000, "maybe": 5 }"""), "tally");
        Assert.Equal((-70000, 9000000000L, (int?)5), (tally.count, tally.big, tally.maybe));
    }

    [Fact]
    public void Copying_the_fields_of_components_holding_only_references_allocates_nothing()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        var from = root.AddComponent<Pointer>();
        from.title = "north";
        from.target = child;
        from.tally = root.AddComponent<Tally>();
        var to = new GameObject("copy").AddComponent<Pointer>();
        // A rented map is handed back with Return, and nothing here touches it after that.
        var map = CloneMap.Rent();
        // Maps the child to the object that carries the copy. That is no real counterpart, but it
        // shows plainly that target was replaced through the map.
        map.Add(child, to.GameObject);
        // Unmeasured first run, so that set-up done once per type is not counted below.
        Instantiator.CopyFields(from, to, map);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Instantiator.CopyFields(from, to, map);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        CloneMap.Return(map);
        Assert.Equal("north", to.title);
        Assert.Same(to.GameObject, to.target);
        // The Tally was never added to the map, so the reference stays on the original component.
        Assert.Same(from.tally, to.tally);
    }

    [Fact]
    public void A_copy_has_every_kind_of_field_as_the_original_with_its_own_data_and_references_into_itself()
    {
        _t.WriteTemplate("Spark", """{ "name": "Spark" }""");
        var spark = ContentDatabase.For(_t.Engine).GetTemplate("Spark");
        // Not a child of root, so the copy must go on pointing at this very object.
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var inner = new GameObject("inner");
        inner.Transform.SetParent(root.Transform, worldPositionStays: false);
        var tally = inner.AddComponent<Tally>();
        var hold = root.AddComponent<Hold>();
        Action callback = () => { };
        hold.count = 5;
        hold.offset = new Vector3(1, 2, 3);
        hold.tint = new Color(0.5f, 0.25f, 1f, 1f);
        hold.label = "box";
        hold.spawn = spark;
        hold.inner = inner;
        hold.outer = outside;
        hold.tally = tally;
        hold.numbers = [1, 2, 3];
        hold.names = ["a", "b"];
        // One element inside the tree, one outside it and one null, to show that each is handled
        // on its own within a single array.
        hold.objects = [inner, outside, null];
        hold.points = [Vector3.One, Vector3.UnitY];
        hold.crates = [new Crate { weight = 2, sizes = [1], owner = tally }];
        hold.costs = new() { ["gold"] = 3 };
        hold.byName = new() { ["first"] = new Crate { weight = 7 } };
        hold.crate = new Crate { weight = 9, sizes = [4, 5], owner = tally };
        hold.slot = new Slot { index = 4, holder = inner };
        hold.shape = new Ring { radius = 2f, inside = [new Crate { weight = 1 }] };
        hold.anything = new Crate { weight = 11 };
        hold.callback = callback;

        var copyRoot = GameObject.Instantiate(root);
        var copy = copyRoot.GetComponent<Hold>()!;
        // Looked up from the copied root, which gives the expected target for every reference that
        // pointed at the original inner object.
        var copyInner = copyRoot.Transform.Find("inner")!.GameObject;
        var copyTally = copyInner.GetComponent<Tally>()!;

        Assert.Equal((5, new Vector3(1, 2, 3), new Color(0.5f, 0.25f, 1f, 1f), "box"), (copy.count, copy.offset, copy.tint, copy.label));
        // Templates and delegates are shared by reference, not duplicated.
        Assert.Same(spark, copy.spawn);
        Assert.Same(callback, copy.callback);
        Assert.Same(copyInner, copy.inner);
        Assert.Same(outside, copy.outer);
        Assert.Same(copyTally, copy.tally);
        Assert.Equal([1, 2, 3], copy.numbers);
        // Equal content alone would also hold for a shared array, so it takes this check to show
        // that the copy has its own.
        Assert.NotSame(hold.numbers, copy.numbers);
        Assert.Equal(["a", "b"], copy.names);
        Assert.NotSame(hold.names, copy.names);
        Assert.Equal([copyInner, outside, null], copy.objects);
        Assert.Equal([Vector3.One, Vector3.UnitY], copy.points);
        Assert.NotSame(hold.points, copy.points);
        var crate = Assert.Single(copy.crates);
        Assert.NotSame(hold.crates[0], crate);
        Assert.Equal((2, 1), (crate.weight, Assert.Single(crate.sizes)));
        // The mapping reaches through the list and into the data object: the owner is the copied
        // Tally.
        Assert.Same(copyTally, crate.owner);
        Assert.Equal(3, copy.costs["gold"]);
        Assert.NotSame(hold.costs, copy.costs);
        Assert.NotSame(hold.byName["first"], copy.byName["first"]);
        Assert.Equal(7, copy.byName["first"].weight);
        Assert.NotSame(hold.crate, copy.crate);
        Assert.Equal(9, copy.crate!.weight);
        Assert.Equal([4, 5], copy.crate.sizes);
        Assert.NotSame(hold.crate.sizes, copy.crate.sizes);
        Assert.Same(copyTally, copy.crate.owner);
        Assert.Equal(4, copy.slot.index);
        Assert.Same(copyInner, copy.slot.holder);
        // The concrete type survives although the field is declared as an interface.
        var ring = Assert.IsType<Ring>(copy.shape);
        Assert.NotSame(hold.shape, ring);
        Assert.Equal((2f, 1), (ring.radius, Assert.Single(ring.inside).weight));
        Assert.NotSame(hold.anything, copy.anything);
        Assert.Equal(11, Assert.IsType<Crate>(copy.anything).weight);
        // The original is left as it was.
        Assert.Same(inner, hold.inner);
        Assert.Same(tally, hold.crate.owner);
        Assert.Same(inner, hold.slot.holder);
    }

    [Fact]
    public void A_copy_made_while_another_copy_is_under_way_maps_only_its_own_objects()
    {
        var root = new GameObject("root");
        var inner = new GameObject("inner");
        inner.Transform.SetParent(root.Transform, worldPositionStays: false);
        root.AddComponent<Tally>().target = inner;
        // Stands for an outer copy that is still running and has its own map in use.
        var map = CloneMap.Rent();
        try
        {
            var other = new GameObject("other");
            // Deliberately sends inner to an unrelated object. If Instantiate used this map, the
            // copy's target would end up as other.
            map.Add(inner, other);
            var copy = GameObject.Instantiate(root);
            Assert.Same(copy.Transform.Find("inner")!.GameObject, copy.GetComponent<Tally>()!.target);
            // The nested copy must not have changed the outer entry either.
            Assert.Same(other, map.CopyOf(inner));
        }
        finally { CloneMap.Return(map); }
    }
}
