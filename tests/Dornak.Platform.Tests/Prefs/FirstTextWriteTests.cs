/*
 * Exercises the SQLite preference store's writes of text passed as characters, for new keys and
 * for keys whose text was loaded from disk. Allocation is measured over repeated rounds, each of
 * which puts the keys back to their starting state. The store is then closed and opened again on
 * the same folder, so that the values read back come from disk.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>
/// A text key's first write as characters mid-play (a fresh save's first gold, a loaded text's first change) takes a
/// buffer the store made at open, and the text comes back whole.
/// </summary>
public sealed class FirstTextWriteTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _dataDir;
    private SqlitePreferenceStore _store;

    public FirstTextWriteTests()
    {
        _dataDir = Path.Combine(_t.TempDir, "data");
        _store = SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }

    public void Dispose()
    {
        _store.Dispose();
        _t.Dispose();
    }

    private static string[] Keys(string prefix, int count) => Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(SqlitePreferenceStore.SpareCharBuffers)]
    public void New_keys_written_as_characters_allocate_nothing_and_read_back_after_a_reopen(int count)
    {
        var keys = Keys("gold", count);
        const string text = "1250";
        var bytes = SteadyAllocation.Bytes(() =>
        {
            foreach (var key in keys) _store.SetText(key, text.AsSpan());
            // Deleting the keys makes the next round's SetText a first write again; without it,
            // later rounds would only rewrite existing keys.
            foreach (var key in keys) _store.DeleteKey(key);
        }, times: 20);
        Assert.Equal(0, bytes);

        // The measured rounds end by deleting the keys, so they are written once more for the
        // reopened store to find.
        foreach (var key in keys) _store.SetText(key, text.AsSpan());
        _store = Reopen();
        foreach (var key in keys) Assert.Equal("1250", _store.GetString(key));
    }

    [Fact]
    public void A_loaded_text_first_changed_as_characters_allocates_nothing_and_the_change_is_kept()
    {
        var keys = Keys("map", 8);
        foreach (var key in keys) _store.SetString(key, "north");
        _store = Reopen();

        var bytes = SteadyAllocation.Bytes(() =>
        {
            foreach (var key in keys) _store.SetText(key, "south");
            // Puts a string back so that the next round's SetText again changes a text last set as
            // a string; both texts are literals, so the test itself creates none.
            foreach (var key in keys) _store.SetString(key, "north");
        }, times: 20);
        Assert.Equal(0, bytes);

        foreach (var key in keys) _store.SetText(key, "south");
        _t.Frame();
        _store = Reopen();
        foreach (var key in keys) Assert.Equal("south", _store.GetString(key));
    }

    [Fact]
    public void Keys_past_the_spare_buffers_and_longer_texts_still_hold_their_own_text()
    {
        var keys = Keys("k", SqlitePreferenceStore.SpareCharBuffers * 2);
        // Every third key gets a long text, 40 x's for k0 and 43 for k3, the others a short one
        // such as v1.
        for (var i = 0; i < keys.Length; i++) _store.SetText(keys[i], (i % 3 == 0 ? new string('x', 40 + i) : "v" + i).AsSpan());
        // A key that outgrows its buffer gives it back; another key takes it and neither sees the other's text.
        _store.SetText(keys[1], new string('y', 70).AsSpan());
        _store.SetText("late", "fresh".AsSpan());
        for (var i = 0; i < keys.Length; i++)
        {
            var expected = i == 1 ? new string('y', 70) : i % 3 == 0 ? new string('x', 40 + i) : "v" + i;
            Assert.Equal(expected, _store.GetString(keys[i]));
        }
        Assert.Equal("fresh", _store.GetString("late"));
        _store = Reopen();
        Assert.Equal(new string('y', 70), _store.GetString(keys[1]));
        Assert.Equal("fresh", _store.GetString("late"));
    }

    private SqlitePreferenceStore Reopen()
    {
        // The old store is closed before another opens the same folder; callers must assign the
        // result to _store, which still refers to the disposed one.
        _store.Dispose();
        return SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }
}
