/*
 * Checks that SetText, which takes characters, leaves the store in the same state as SetString,
 * and that rewriting a key this way every frame allocates nothing. Each test writes through one or
 * both methods and reads back with GetString, HasPendingChanges or GetInt. Where the file matters,
 * a frame commits the change and Reopen loads it into a new store.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>Texts written as characters: the same store contents as strings, at no cost per write.</summary>
public sealed class PreferenceTextTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _dataDir;
    private SqlitePreferenceStore _store;

    public PreferenceTextTests()
    {
        _dataDir = Path.Combine(_t.TempDir, "data");
        _store = SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }

    public void Dispose()
    {
        _store.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void A_number_rewritten_as_characters_every_frame_and_committed_allocates_nothing_and_reads_back_after_a_reopen()
    {
        // One buffer serves every step, so the formatting itself adds nothing to the measured
        // bytes.
        var text = new char[32];
        var n = 0;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            n++;
            (n * 1.25f).TryFormat(text, out var written, "R", System.Globalization.CultureInfo.InvariantCulture);
            // Only the written part counts: after "1.25", formatting 2.5 leaves "2.55" in the
            // buffer, and the slice passes "2.5".
            _store.SetText("playTime", text.AsSpan(0, written));
            _t.Frame();
        }, times: 200);
        Assert.Equal(0, bytes);
        // Rebuilt from the final n, however many steps the helper ran.
        var expected = (n * 1.25f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, _store.GetString("playTime"));
        _store = Reopen();
        Assert.Equal(expected, _store.GetString("playTime"));
    }

    /// <summary>Two texts a key holds in turn: empty and not, and each longer than the other's buffer.</summary>
    public static TheoryData<string, string> TextPairs() => new()
    {
        { "", "north" },
        { "north", "" },
        { "short", "a text much longer than the first buffer the key was given, so it needs a larger one" },
        { "a text much longer than the first buffer the key was given, so it needs a larger one", "short" },
    };

    [Theory]
    [MemberData(nameof(TextPairs))]
    public void Texts_written_as_characters_and_as_strings_replace_one_another_and_read_back_whole(string first, string second)
    {
        _store.SetText("facing", first);
        Assert.Equal(first, _store.GetString("facing"));
        // The key goes from characters to a string, back to characters, then to characters again,
        // so each form replaces the other before the commit.
        _store.SetString("facing", second);
        _store.SetText("facing", first);
        _store.SetText("facing", second);
        Assert.Equal(second, _store.GetString("facing"));
        _t.Frame();
        _store = Reopen();
        Assert.Equal(second, _store.GetString("facing"));
    }

    [Fact]
    public void The_same_text_again_as_characters_leaves_nothing_to_commit()
    {
        _store.SetString("facing", "north");
        _t.Frame();
        // The value was stored as a string; equal characters must be recognised as no change. The
        // end of the test checks the opposite direction.
        _store.SetText("facing", "north".AsSpan());
        Assert.False(_store.HasPendingChanges);
        _store.SetText("facing", "south".AsSpan());
        Assert.True(_store.HasPendingChanges);
        _t.Frame();
        _store.SetString("facing", "south");
        Assert.False(_store.HasPendingChanges);
    }

    [Fact]
    public void A_number_key_written_as_characters_becomes_a_text_key()
    {
        _store.SetInt("gold", 5);
        _store.SetText("gold", "5".AsSpan());
        // The key now holds text, so GetInt gives its default 0 and does not parse the "5".
        Assert.Equal(0, _store.GetInt("gold"));
        Assert.Equal("5", _store.GetString("gold"));
    }

    /// <summary>
    /// The caller must assign the result to _store, since the old store is closed here.
    /// </summary>
    private SqlitePreferenceStore Reopen()
    {
        _store.Dispose();
        return SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }
}
