/*
 * Tests the rules of the in-memory preference store: a key holds one value of one kind, and a read
 * as another kind gives the caller's default. Rewriting is measured for allocation with a new
 * value at each step. Texts go in both as characters and as strings, and switching between the two
 * must leave nothing of the earlier value. xUnit builds a new instance for each case, so each
 * starts with its own store.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>
/// The in-memory store (every rules test's store) holds what the durable store holds, and rewriting a key costs
/// nothing: a boxed number or a new string at each write was counted against every kill and tick the tests measure.
/// </summary>
public sealed class MemoryPreferenceStoreTests
{
    private readonly MemoryPreferenceStore _store = new();

    public enum Write { Int, Float, Text }

    [Theory]
    [InlineData(Write.Int)]
    [InlineData(Write.Float)]
    [InlineData(Write.Text)]
    public void Rewriting_a_key_with_a_new_value_allocates_nothing_and_reads_back_the_last_value(Write kind)
    {
        // One buffer and one counter serve all steps, so Step itself creates no garbage; n also
        // remembers the last value for the read-back after measuring.
        var text = new char[32];
        var n = 0;
        void Step()
        {
            n++;
            switch (kind)
            {
                case Write.Int: _store.SetInt("kills", n); break;
                case Write.Float: _store.SetFloat("kills", n * 1.25f); break;
                default:
                    (n * 1.25f).TryFormat(text, out var written, "R", System.Globalization.CultureInfo.InvariantCulture);
                    // Only the characters written are passed: n = 3 gives 3.75, so 4 of the 32.
                    _store.SetText("kills", text.AsSpan(0, written));
                    break;
            }
        }
        Assert.Equal(0, SteadyAllocation.Bytes(Step, times: 200));
        switch (kind)
        {
            case Write.Int: Assert.Equal(n, _store.GetInt("kills")); break;
            case Write.Float: Assert.Equal(n * 1.25f, _store.GetFloat("kills")); break;
            default: Assert.Equal((n * 1.25f).ToString("R", System.Globalization.CultureInfo.InvariantCulture), _store.GetString("kills")); break;
        }
    }

    [Fact]
    public void A_key_reads_only_as_the_kind_last_written_and_a_deleted_key_reads_its_default()
    {
        _store.SetInt("k", 7);
        Assert.Equal(7, _store.GetInt("k"));
        // The int is not converted: asked for as a float, the key gives the default -1.
        Assert.Equal(-1f, _store.GetFloat("k", -1f));
        Assert.Equal("none", _store.GetString("k", "none"));
        _store.SetText("k", "north");
        Assert.Equal(-1, _store.GetInt("k", -1));
        Assert.Equal("north", _store.GetString("k"));
        _store.SetFloat("k", 2.5f);
        Assert.Equal(2.5f, _store.GetFloat("k"));
        Assert.Equal("none", _store.GetString("k", "none"));
        // Null is stored as empty text: the key exists, so the read gives "" and not the default.
        _store.SetString("k", null!);
        Assert.Equal("", _store.GetString("k", "none"));
        Assert.True(_store.HasKey("k"));
        _store.DeleteKey("k");
        Assert.False(_store.HasKey("k"));
        Assert.Equal(3, _store.GetInt("k", 3));
        _store.SetInt("a", 1);
        _store.SetText("b", "x");
        _store.DeleteAll();
        Assert.False(_store.HasKey("a") || _store.HasKey("b"));
    }

    [Theory]
    [MemberData(nameof(PreferenceTextTests.TextPairs), MemberType = typeof(PreferenceTextTests))]
    public void Texts_written_as_characters_and_as_strings_replace_one_another_and_read_back_whole(string first, string second)
    {
        _store.SetText("facing", first);
        Assert.Equal(first, _store.GetString("facing"));
        _store.SetString("facing", second);
        Assert.Equal(second, _store.GetString("facing"));
        // From here characters replace a string, then other characters, then an int, each a
        // different earlier state to overwrite.
        _store.SetText("facing", first);
        _store.SetText("facing", second);
        Assert.Equal(second, _store.GetString("facing"));
        _store.SetInt("facing", 4);
        _store.SetText("facing", first);
        Assert.Equal(first, _store.GetString("facing"));
    }

    [Fact]
    public void The_same_text_again_keeps_the_string_already_read_and_a_snapshot_copies_every_kind()
    {
        _store.SetText("name", "Tester");
        var read = _store.GetString("name");
        _store.SetText("name", "Tester");
        // Checks the instance, not just the text: writing equal characters must keep the string
        // that the earlier read returned.
        Assert.Same(read, _store.GetString("name"));
        _store.SetInt("i", 3);
        _store.SetFloat("f", 0.5f);
        var all = _store.Snapshot();
        Assert.Equal(3, Assert.IsType<int>(all["i"]));
        Assert.Equal(0.5f, Assert.IsType<float>(all["f"]));
        Assert.Equal("Tester", Assert.IsType<string>(all["name"]));
        // Changing the store after the snapshot shows that it is a copy: i becomes 4 while the
        // snapshot keeps 3.
        _store.SetInt("i", 4);
        Assert.Equal(3, all["i"]);
        Assert.Null(_store.ValueOf("missing"));
    }
}
