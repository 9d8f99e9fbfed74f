/*
 * Checks that copying plain value fields between components, and binding them from JSON, gives
 * exact values and allocates nothing once warmed up. Gauge carries the authored fields, and
 * DialGauge derives from it to add more kinds and a readonly one. Fill loads a gauge with telling
 * values and Values turns it into a list that can be compared. The copy tests go through
 * Instantiator.CopyFields or a whole GameObject.Instantiate, the binding tests through a
 * FieldBinder from Binder. The engine in _t must exist before a test makes its objects, and
 * Dispose ends it afterwards.
 */
using System.Numerics;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Data;

public class Gauge : Behaviour
{
    [Authored] public int count;
    [Authored] public float level;
    [Authored] public bool open;
    [Authored] public double total;
    [Authored] public long big;
    /// <summary>
    /// The attribute's argument replaces the field name as the JSON key: the binding test writes
    /// "at": [1, 2] and finds Vector2(1, 2) here.
    /// </summary>
    [Authored("at")] public Vector2 spot;
    [Authored] public Vector3 offset;
    [Authored] public Vector4 bounds;
    [Authored] public Quaternion turn = Quaternion.Identity;
    [Authored] public Color tint = Color.White;
}

/// <summary>A deriving type: the base's fields are copied too, and its own that go the general way.</summary>
public sealed class DialGauge : Gauge
{
    [Authored] public float needle;
    [Authored] public readonly int marks;
    [Authored] public Mood mood;
    [Authored] public byte notch;

    /// <summary>
    /// Declaring the constructor below takes away the implicit one, so this must be spelled out for
    /// making a gauge without arguments; marks then stays 0.
    /// </summary>
    public DialGauge() { }
    public DialGauge(int marks) => this.marks = marks;
}

/// <summary>Copying numbers, vectors, rotations and colours writes them in place: no box for each value copied.</summary>
public class ValueCopyTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Values that a careless copy would change: -0f equals 0f under ==, 1e300 would turn infinite
    /// on a detour through float, and long.MinValue does not fit an int.
    /// </summary>
    private static void Fill(Gauge g)
    {
        g.count = -7;
        g.level = -0f;
        g.open = true;
        g.total = 1e300;
        g.big = long.MinValue;
        g.spot = new Vector2(1.5f, -2);
        g.offset = new Vector3(float.NaN, 3, 4);
        g.bounds = new Vector4(1, 2, 3, 4);
        g.turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        g.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
    }

    /// <summary>
    /// The floats holding -0f and NaN are compared by their bits, because ordinary equality hides
    /// the sign of zero: -0f gives int.MinValue here, 0f gives 0.
    /// </summary>
    private static object[] Values(Gauge g) =>
        [g.count, BitConverter.SingleToInt32Bits(g.level), g.open, g.total, g.big, g.spot,
         BitConverter.SingleToInt32Bits(g.offset.X), g.offset.Y, g.offset.Z, g.bounds, g.turn, g.tint];

    [Fact]
    public void Copying_plain_values_allocates_nothing_and_copies_them_bit_for_bit()
    {
        var from = new GameObject("from").AddComponent<Gauge>();
        Fill(from);
        var to = new GameObject("to").AddComponent<Gauge>();
        var map = CloneMap.Rent();
        // The first copy is a warm-up, so one-time costs fall outside the measured call.
        Instantiator.CopyFields(from, to, map);
        // Cleared so that the -7 compared at the end can only come from the second copy.
        to.count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Instantiator.CopyFields(from, to, map);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Given back after the second reading, so that the return is not counted with the copy.
        CloneMap.Return(map);
        Assert.Equal(0, allocated);
        Assert.Equal(Values(from), Values(to));
    }

    [Fact]
    public void A_deriving_type_copies_its_base_fields_and_its_own_of_every_kind()
    {
        var from = new GameObject("from").AddComponent<DialGauge>();
        Fill(from);
        from.needle = 0.75f;
        from.mood = Mood.Cross;
        from.notch = 200;
        // Outside a constructor a readonly field cannot be assigned, so the test sets it by
        // reflection; the copy must carry the 12 across all the same.
        typeof(DialGauge).GetField(nameof(DialGauge.marks))!.SetValue(from, 12);

        var copy = GameObject.Instantiate(from.GameObject).GetComponent<DialGauge>()!;
        Assert.Equal(Values(from), Values(copy));
        Assert.Equal((0.75f, 12, Mood.Cross, (byte)200), (copy.needle, copy.marks, copy.mood, copy.notch));

        // The original is read, never written.
        copy.offset = Vector3.Zero;
        Assert.True(float.IsNaN(from.offset.X));
    }

    private FieldBinder Binder() => new(ContentDatabase.For(_t.Engine), "test.json", ids: null);

    [Fact]
    public void Binding_plain_values_writes_them_without_boxing()
    {
        var gauge = new GameObject("g").AddComponent<Gauge>();
        // As parsed components hold them: a list of properties.
        var fields = JObject.Parse("""
        { "count": 100000, "level": 0.25, "open": true, "total": 12, "at": [1, 2], "offset": { "x": 1, "y": 2, "z": 3 },
          "bounds": [1, 2, 3, 4], "turn": [0, 90, 0], "tint": [0.5, 0.25, 1] }
        """).Properties().ToList();
        var binder = Binder();
        binder.Fill(gauge, fields, "g");
        // As in the copy test, the first fill warms up and this reset proves that the measured one
        // writes.
        gauge.count = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        binder.Fill(gauge, fields, "g");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The whole number 12 becomes the double 12.0, and a tint of three numbers gets an alpha
        // of 1.
        Assert.Equal((100000, 0.25f, true, 12.0, new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), new Color(0.5f, 0.25f, 1f, 1f)),
            (gauge.count, gauge.level, gauge.open, gauge.total, gauge.spot, gauge.offset, gauge.bounds, gauge.tint));
        // Three numbers for a rotation are read as Euler angles, not as part of a quaternion.
        Assert.Equal(MathUtil.Euler(0, 90, 0), gauge.turn);
    }

    /// <summary>
    /// Edge values for both paths: 9007199254740993 is 2^53 + 1, which no double holds exactly,
    /// 1e39 lies beyond the largest float, and the quaternion given is not of unit length.
    /// </summary>
    public static TheoryData<string, string> Numbers => new()
    {
        { "level", "9007199254740993" }, { "level", "-0.0" }, { "level", "1e39" }, { "level", "3" },
        { "total", "9007199254740993" }, { "total", "0.1" }, { "count", "-2147483648" }, { "open", "false" },
        { "turn", """{ "x": 0, "y": 0, "z": 1, "w": 1 }""" }, { "tint", "\"#ff8000\"" }, { "tint", """{ "r": 1, "g": 0.5, "b": 0 }""" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_value_bound_in_place_is_the_one_the_general_conversion_makes(string key, string json)
    {
        var gauge = new GameObject("g").AddComponent<Gauge>();
        var token = JToken.Parse(json);
        Binder().Fill(gauge, new JObject { [key] = token }, "g");
        // The key finds the field, whose type drives the general Convert; its boxed result must
        // equal what Fill wrote directly.
        var info = AuthoredFields.Of(typeof(Gauge))[key];
        Assert.Equal(Binder().Convert(token, info.FieldType, "g", key), info.GetValue(gauge));
    }

    /// <summary>
    /// 4294967296 is 2^32: whole, so it gets past the whole-number check, but cutting it to 32 bits
    /// would silently give 0, hence the range error.
    /// </summary>
    [Theory]
    [InlineData("level", "\"high\"", "expected a number")]
    [InlineData("level", "null", "null is not a Single")]
    [InlineData("count", "2.5", "expected a whole number")]
    [InlineData("count", "4294967296", "number out of range for Int32")]
    [InlineData("open", "1", "expected true or false")]
    [InlineData("offset", "null", "null is not a Vector3")]
    [InlineData("offset", "[1, 2]", "expected a list of 3 numbers")]
    [InlineData("tint", "\"#zz\"", "'#zz' is not a colour (#rrggbb or #rrggbbaa)")]
    public void Values_that_do_not_fit_are_refused_with_the_same_words(string key, string json, string message)
    {
        var gauge = new GameObject("g").AddComponent<Gauge>();
        var e = Assert.Throws<ContentException>(() => Binder().Fill(gauge, new JObject { [key] = JToken.Parse(json) }, "g"));
        Assert.Contains(message, e.Message);
        // The message must name the field as well as the reason.
        Assert.Contains(key, e.Message);
    }
}
