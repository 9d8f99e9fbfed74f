/*
 * Holds BoardText against Json.NET in both directions. Writing must give the identical string;
 * reading must give the same entries or throw the same type of exception, which Outcome reduces to
 * one comparable text. A last test calls TryReadPlain directly, because Read gives the same result
 * whether or not the serializer was needed, and so can't show which way was taken.
 */
using Dornak.Features.Arena;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Arena;

/// <summary>
/// The stored board's text is the serializer's to the byte, and any stored text reads as the serializer read it:
/// the same entries, or the same kind of failure.
/// </summary>
public sealed class BoardTextTests
{
    /// <summary>
    /// Sets each stored property by itself, bypassing the constructor, so that odd combinations and
    /// a null name can be built.
    /// </summary>
    private static Person P(string? name, int position, int start, float current, float share) =>
        new() { name = name!, position = position, startNumberWave = start, currentNumberWave = current, kefZadr = share };

    /// <summary>
    /// Picks the characters on which JSON writers differ: quotes, backslashes, control characters,
    /// the separators U+2028, U+2029 and U+0085, text beyond ASCII, HTML signs and a lone
    /// surrogate.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "Player", "Mira_Stone", "", "quote \" and back\\slash", "tab\tline\nreturn\r", "bell\u0007 nul\0 esc\u001b",
        "é ü ß 名前 한국", "emoji 😀", "line sep \u2028 para \u2029 next \u0085", "<b>&amp;</b>", "'single'", "\ud800 lone",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_board_is_written_as_the_serializer_writes_it(string name)
    {
        // The numbers cover the edges of formatting: both int limits, negative zero, a value too
        // small for a normal float, 16777216 (2 to the 24th), and NaN and the infinities, which
        // Json.NET writes as quoted strings by default. A null entry must come out as null.
        var board = new List<Person?>
        {
            P(name, 1, 1, 1f, 0f),
            P("b", -3, int.MaxValue, 0.1f, 1f / 3f),
            P(null, 0, int.MinValue, -0f, 1e-8f),
            P("c", 7, 0, 3.4e38f, -1.5e-42f),
            P("d", 2, 5, float.NaN, float.PositiveInfinity),
            P("e", 3, 6, float.NegativeInfinity, 123456.79f),
            P("f", 4, 256, 16777216f, 100f),
            null,
        };
        Assert.Equal(JsonConvert.SerializeObject(board), BoardText.Write(board));
    }

    /// <summary>
    /// The first group is in a form close to what is written, with properties reordered, missing,
    /// repeated or out of float range. The second holds wrong types, other casing, comments, cut
    /// text and blank text, where the serializer's own behaviour, failures included, is the
    /// measure.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        BoardText.Write([P("Player", 1, 1, 1f, 0f), P("Mira_Stone", 2, 17, 33.4f, 0.7f), null]),
        """[{"kefZadr":0.5,"name":"x","currentNumberWave":3,"startNumberWave":2,"position":1}]""",
        """[{"name":"only"},{}]""",
        """[{"name":null,"position":5}]""",
        """[{"name":"twice","position":1,"position":2}]""",
        """[{"name":"wide","currentNumberWave":123456789012,"kefZadr":16777217}]""",
        """[{"name":"exp","currentNumberWave":1e40,"kefZadr":-2.5E-3}]""",
        """[ { "name" : "spaced" , "position" : 3 } ]""",
        "[]",
        "null",
        // Shapes the plain reading leaves to the serializer.
        """[{"Name":"case","Position":4}]""",
        """[{"name":"extra","colour":"red"}]""",
        """[{"name":12,"position":"7","startNumberWave":2.0}]""",
        """[{"name":"bool","currentNumberWave":true}]""",
        """[{"name":"big","position":3000000000}]""",
        """[{"name":"huge","currentNumberWave":123456789012345678901234567890}]""",
        """[{"name":"nested","position":[1]}]""",
        """[{"name":"commented"/* here */}]""",
        """[{"name":"after"}] trailing""",
        """[{"name":"after"}] // note""",
        """[{"name":"cut""",
        """{"name":"not a list"}""",
        "[1, 2]",
        "",
        "   ",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_stored_text_reads_as_the_serializer_read_it(string text)
    {
        // The expectation is computed by the serializer at run time, so no expected result is
        // written down for the individual texts.
        var expected = Outcome(() => JsonConvert.DeserializeObject<List<Person>>(text));
        var actual = Outcome(() => BoardText.Read(text));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_written_shape_is_read_without_the_serializer()
    {
        var written = BoardText.Write([P("Player", 1, 1, 1f, 0f), P("Mira_Stone", 2, 17, 33.4f, 0.7f), null]);
        Assert.True(BoardText.TryReadPlain(written, out var players));
        Assert.Equal(3, players!.Count);
        Assert.Equal(("Mira_Stone", 2, 17, 33.4f, 0.7f), (players[1].name, players[1].position, players[1].startNumberWave, players[1].currentNumberWave, players[1].kefZadr));
        // Order and completeness don't matter to the plain reading, and a null name is accepted.
        // Different casing or text after the list makes it return false.
        Assert.True(BoardText.TryReadPlain("""[{"kefZadr":0.5,"name":null,"currentNumberWave":3}]""", out _));
        Assert.False(BoardText.TryReadPlain("""[{"Name":"case"}]""", out _));
        Assert.False(BoardText.TryReadPlain("""[{"name":"after"}] trailing""", out _));
    }

    /// <summary>
    /// Keeps apart cases that could look alike: a null list, a null entry ("-"), and a null name as
    /// against an empty one. Floats use the round-trip format, so a difference in the last digit
    /// shows. A failure counts by exception type only, not by message.
    /// </summary>
    private static string Outcome(Func<List<Person>?> read)
    {
        try
        {
            var list = read();
            return list is null ? "null" : string.Join("; ", list.Select(p => p is null ? "-" : $"{p.name ?? "(null)"}|{p.position}|{p.startNumberWave}|{p.currentNumberWave:R}|{p.kefZadr:R}"));
        }
        catch (Exception e)
        {
            return "threw " + e.GetType().Name;
        }
    }
}
