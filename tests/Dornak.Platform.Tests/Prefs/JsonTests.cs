/*
 * Pins down the JSON of two paths: JsonUtility, which handles plain records by their public
 * fields, and JsonConvertSettings, which follows Newtonsoft attributes. Tests compare the exact
 * text written, or read it back and compare the members. The records at the top mix members that
 * belong in the text with ones that must stay out. Both paths are held to the same form for
 * vectors, the same exact floats and the same independence from culture.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>
/// Angry is 5 rather than the next value, 1, so the expected "mood":5 shows that the enum's number
/// is written, not its name or position.
/// </summary>
public enum Mood { Calm, Angry = 5 }

public sealed class Crate
{
    public int count;
    public string label = "";
    public bool open;
    public Mood mood;
    public List<int> ids = new();
}

/// <summary>
/// The expected text lists the fields in this declaration order, so moving or adding a public field
/// here changes what the first test must expect.
/// </summary>
public sealed class PlainRecord
{
    public int level;
    public float speed;
    public string? name;
    public Mood mood;
    public Vector3 position;
    public Vector2 offset;
    public Quaternion rotation;
    public Color tint;
    public int[] numbers = Array.Empty<int>();
    public List<Crate> crates = new();
    public Crate? single;

    // Not part of the plain-record form:
    public int Property { get; set; } = 77;
    private int _hidden = 3;
    public readonly int fixedValue = 4;
    [NonSerialized] public int transientValue = 5;

    public int Hidden => _hidden;
    public void SetHidden(int v) => _hidden = v;
}

/// <summary>
/// Only members marked JsonProperty take part; the expected text places the renamed property, pos,
/// after the fields.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class OptInFeature
{
    [JsonProperty("pos")] public Vector3 Position { get; set; }
    [JsonProperty] public Quaternion turn;
    [JsonProperty] public Color colour;
    [JsonProperty] public List<Vector2> path = new();
    public int notMarked = 9;
}

public class JsonTests
{
    [Fact]
    public void Plain_records_carry_public_fields_with_vectors_as_named_members()
    {
        var r = new PlainRecord
        {
            level = 3, speed = 1.5f, name = "Ada", mood = Mood.Angry,
            position = new Vector3(1.5f, -2f, 0.1f), offset = new Vector2(4, 5),
            rotation = new Quaternion(0, 0.5f, 0, 0.75f), tint = new Color(1, 0.5f, 0.25f, 1),
            numbers = new[] { 1, 2 }, crates = { new Crate { count = 2, label = "wood", ids = { 7 } } },
        };
        // Moves the private field away from its initial 3, so reading back 3 below shows that it
        // did not travel in the text.
        r.SetHidden(99);
        var json = JsonUtility.ToJson(r);
        Assert.Equal(
            "{\"level\":3,\"speed\":1.5,\"name\":\"Ada\",\"mood\":5," +
            "\"position\":{\"x\":1.5,\"y\":-2.0,\"z\":0.1},\"offset\":{\"x\":4.0,\"y\":5.0}," +
            "\"rotation\":{\"x\":0.0,\"y\":0.5,\"z\":0.0,\"w\":0.75},\"tint\":{\"r\":1.0,\"g\":0.5,\"b\":0.25,\"a\":1.0}," +
            "\"numbers\":[1,2],\"crates\":[{\"count\":2,\"label\":\"wood\",\"open\":false,\"mood\":0,\"ids\":[7]}],\"single\":null}",
            json);

        var back = JsonUtility.FromJson<PlainRecord>(json);
        Assert.Equal(r.position, back.position);
        Assert.Equal(r.rotation, back.rotation);
        Assert.Equal(r.tint, back.tint);
        Assert.Equal(Mood.Angry, back.mood);
        Assert.Equal("wood", Assert.Single(back.crates).label);
        Assert.Equal(3, back.Hidden);
        Assert.Equal(77, back.Property);
        Assert.Contains("\n", JsonUtility.ToJson(r, prettyPrint: true));
    }

    /// <summary>
    /// Edge values: 1e-45 and 9.99999944E-39 lie below the smallest normal float, 1.17549435e-38;
    /// 16777217 is 2^24 + 1, which a float rounds to 16777216; 3.4028233e38 is the float just under
    /// MaxValue.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1e-45f, 1.17549435e-38f, 0.1f, 1f / 3f, 12345678.9f, 16777217f, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 3.4028233e38f, 9.99999944E-39f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_exactly_in_fields_vectors_and_the_serializer(float f)
    {
        var r = new PlainRecord { speed = f, position = new Vector3(f, -f, f), rotation = new Quaternion(f, f, f, f), tint = new Color(f, f, f, f) };
        var back = JsonUtility.FromJson<PlainRecord>(JsonUtility.ToJson(r));
        var list = JsonConvertSettings.Deserialize<List<float>>(JsonConvertSettings.Serialize(new List<float> { f }))!;
        // JSON has one NaN ("NaN"): any NaN reads back as a NaN; every other value bit for bit (-0 included).
        void Same(float expected, float actual)
        {
            if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual));
            else Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
        }
        Same(f, back.speed);
        Same(f, back.position.X);
        // Y was given -f, so the expected sign is flipped; for f = 0 this checks that -0 keeps its
        // sign.
        Same(-f, back.position.Y);
        Same(f, back.rotation.W);
        Same(f, back.tint.A);
        Same(f, list[0]);
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_under_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 1.25 as 1,25, which would break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var json = JsonUtility.ToJson(new Vector3(1.25f, 1000.5f, -3f));
            Assert.Equal("{\"x\":1.25,\"y\":1000.5,\"z\":-3.0}", json);
            Assert.Equal(new Vector3(1.25f, 1000.5f, -3f), JsonUtility.FromJson<Vector3>(json));
            Assert.Contains("\"pos\":{\"x\":0.5,\"y\":0.0,\"z\":0.0}", JsonConvertSettings.Serialize(new OptInFeature { Position = new Vector3(0.5f, 0, 0) }));
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assert
            // fails; otherwise later tests could run under it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Overwrite_changes_only_the_fields_the_text_names()
    {
        var r = new PlainRecord { level = 4, name = "keep", position = new Vector3(1, 2, 3), numbers = new[] { 1, 2, 3 } };
        // The array is replaced, not merged: three numbers become the single 9. The unknown member
        // is skipped with its whole nested value.
        JsonUtility.FromJsonOverwrite("{\"level\":8,\"numbers\":[9],\"unknown\":{\"deep\":[1]}}", r);
        Assert.Equal(8, r.level);
        Assert.Equal("keep", r.name);
        Assert.Equal(new Vector3(1, 2, 3), r.position);
        Assert.Equal(new[] { 9 }, r.numbers);
    }

    /// <summary>
    /// The cases cover the written form, capital names with an extra member to ignore, a bare array
    /// in x, y, z order, and members in another order with number forms such as 2e0.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1,\"y\":2,\"z\":3}")]
    [InlineData("{\"X\":1,\"Y\":2,\"Z\":3,\"magnitude\":9}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"z\":3,\"x\":1.0,\"y\":2e0}")]
    public void Vectors_read_from_every_form_the_engine_writes_or_authors(string json)
    {
        Assert.Equal(new Vector3(1, 2, 3), JsonUtility.FromJson<Vector3>(json));
        Assert.Equal(new Vector3(1, 2, 3), JsonConvertSettings.Deserialize<Vector3>(json));
    }

    /// <summary>
    /// In turn: text cut short, a string where a vector belongs, a word where an int belongs, and
    /// one number too many for a Vector3. FromJson throws for each, while TryFromJson reports false
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":")]
    [InlineData("{\"position\":\"up\"}")]
    [InlineData("{\"level\":\"many\"}")]
    [InlineData("{\"position\":[1,2,3,4]}")]
    public void Text_that_is_not_json_of_the_type_is_an_argument_error(string json)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<PlainRecord>(json));
        Assert.False(JsonUtility.TryFromJson<PlainRecord>(json, out _));
    }

    [Fact]
    public void Empty_text_reads_as_the_default_and_null_writes_as_empty()
    {
        Assert.Equal(Vector3.Zero, JsonUtility.FromJson<Vector3>(""));
        // Blank text counts as empty; the default of a class is null, while the Vector3 above
        // gives zero.
        Assert.Null(JsonUtility.FromJson<PlainRecord>("  "));
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    [Fact]
    public void The_serializer_keeps_opt_in_members_and_writes_engine_types_as_records()
    {
        var f = new OptInFeature
        {
            Position = new Vector3(1, 2, 3),
            turn = Quaternion.Identity,
            colour = new Color(0, 0.5f, 1, 0.25f),
            path = { new Vector2(1, 2) },
        };
        var json = JsonConvertSettings.Serialize(f);
        Assert.Equal(
            "{\"turn\":{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":1.0}," +
            "\"colour\":{\"r\":0.0,\"g\":0.5,\"b\":1.0,\"a\":0.25},\"path\":[{\"x\":1.0,\"y\":2.0}],\"pos\":{\"x\":1.0,\"y\":2.0,\"z\":3.0}}",
            json);
        var back = JsonConvertSettings.Deserialize<OptInFeature>(json)!;
        Assert.Equal(f.Position, back.Position);
        Assert.Equal(f.colour, back.colour);
        Assert.Equal(f.path, back.path);

        // Authored shorthands: a colour as hex text, a rotation without w is the identity's.
        var authored = JsonConvertSettings.Deserialize<OptInFeature>("{\"colour\":\"#ff000080\",\"turn\":{\"x\":0}}")!;
        // The hex pairs are red, green, blue, alpha: ff is 255 and 80 is 128. The rotation names
        // only x, so y and z come out as 0 and w as 1.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), authored.colour);
        Assert.Equal(Quaternion.Identity, authored.turn);
    }
}
