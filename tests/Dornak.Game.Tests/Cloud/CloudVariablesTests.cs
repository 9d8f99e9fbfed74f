/*
 * Checks how reads and writes through CloudPrefs enter keys into the declared sets of
 * CloudVariables, and when those sets are saved as JSON lists in the preference store. A read only
 * queues its key until the next frame. A write declares the key at once in memory, and the list is
 * saved later: at the end of the frame, on Save, or when the outermost SaveBatch closes. The tests
 * step frames by hand, count text writes in the recording store to see how often lists are saved,
 * and read the captured log for batch and error lines.
 */
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

public class CloudVariablesTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private readonly CaptureLogSink _log = new();
    private RecordingPreferenceStore Store => _t.Store;

    public void Dispose()
    {
        // Torn down in the reverse order of creation, the log sink before the engine.
        _log.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Sums the saves of the three lists, a list never saved counting as zero. Saving all three
    /// once therefore gives 3, not 1.
    /// </summary>
    private int ListWrites => Store.TextWrites.GetValueOrDefault("__prefs_ints") + Store.TextWrites.GetValueOrDefault("__prefs_floats")
                              + Store.TextWrites.GetValueOrDefault("__prefs_strings");

    /// <summary>
    /// Matched by its start and end only, because the milliseconds in between differ from run to
    /// run.
    /// </summary>
    private IEnumerable<string> BatchLines => _log.Messages(LogLevel.Info).Where(m => m.StartsWith("CloudVariables BatchSave finished in ") && m.EndsWith(" ms"));

    [Fact]
    public void Many_keys_read_in_one_frame_are_declared_in_one_batch_with_one_write_of_each_list()
    {
        for (var i = 0; i < 50; i++) CloudPrefs.GetString("s" + i, "");
        for (var i = 0; i < 5; i++) CloudPrefs.GetInt("i" + i, 0);
        CloudPrefs.GetFloat("f", 0f);
        // No frame has passed since the 56 reads, so they are only queued: the sets are empty and
        // nothing has been saved.
        Assert.Empty(CloudVariables.DeclaredStrings);
        Assert.Equal(0, ListWrites);

        _t.Frame();

        Assert.Equal(50, CloudVariables.DeclaredStrings.Count);
        Assert.Equal(5, CloudVariables.DeclaredInts.Count);
        Assert.Contains("f", CloudVariables.DeclaredFloats);
        Assert.Equal(1, Store.TextWrites["__prefs_ints"]);
        Assert.Equal(1, Store.TextWrites["__prefs_floats"]);
        Assert.Equal(1, Store.TextWrites["__prefs_strings"]);
        Assert.Single(BatchLines);
        // With nothing new queued, later frames must not run another batch.
        _t.Frames(3);
        Assert.Single(BatchLines);
    }

    [Fact]
    public void A_key_read_then_written_in_one_frame_is_declared_by_the_write_and_the_batch_adds_nothing()
    {
        CloudPrefs.GetString("nick", "");
        // The write overtakes the queued read: it declares the key itself, so when the batch runs
        // in the next frame it finds nothing to add. It still logs its line, but the list is saved
        // once and holds the key once.
        CloudPrefs.SetString("nick", "Ann");
        Assert.Contains("nick", CloudVariables.DeclaredStrings);
        _t.Frame();
        Assert.Equal(["nick"], CloudVariables.DeclaredStrings);
        Assert.Equal(1, Store.TextWrites["__prefs_strings"]);
        Assert.Equal("{\"list\":[\"nick\"]}", Store.GetString("__prefs_strings"));
        Assert.Single(BatchLines);
    }

    [Fact]
    public void Keys_first_written_in_one_frame_are_declared_at_once_and_their_list_is_written_once_before_the_commit()
    {
        var seenAtCommit = "";
        // The hook copies the list text late in the end-of-frame phase, at order 1000. If the list
        // were saved only after that point, the copy would lack Resource_999.
        using var commit = _t.Engine.AddHook(FramePhase.EndOfFrame, () => seenAtCommit = Store.GetString("__prefs_ints"), 1000);
        for (var i = 0; i < 1000; i++) CloudPrefs.SetInt("Resource_" + i, i);
        Assert.Equal(1000, CloudVariables.DeclaredInts.Count);
        Assert.Equal(0, ListWrites);
        _t.Frame();
        Assert.Equal(1, Store.TextWrites["__prefs_ints"]);
        Assert.Contains("\"Resource_999\"", seenAtCommit);
        _t.Frames(2);
        // The total is 1 because only the ints changed; the float and string lists are not saved
        // on this path.
        Assert.Equal(1, ListWrites);

        CloudPrefs.SetInt("late", 1);
        // Save must bring the pending list along at once. No frame is stepped between it and the
        // check.
        CloudPrefs.Save();
        Assert.Contains("\"late\"", Store.GetString("__prefs_ints"));
    }

    [Fact]
    public void A_key_read_as_text_and_written_as_integer_is_in_both_sets()
    {
        CloudPrefs.GetString("twice", "");
        _t.Frame();
        // The sets are independent: declaring a key as an integer does not take it out of the
        // strings.
        CloudPrefs.SetInt("twice", 3);
        Assert.Contains("twice", CloudVariables.DeclaredStrings);
        Assert.Contains("twice", CloudVariables.DeclaredInts);
    }

    [Theory]
    [InlineData("a,b", true)]
    [InlineData("_1_ (2)", true)]
    [InlineData("a/b", false)]
    [InlineData("a.b", false)]
    [InlineData("a#b", false)]
    [InlineData("a$b", false)]
    [InlineData("a[b", false)]
    [InlineData("a]b", false)]
    public void Keys_with_characters_the_database_uses_in_paths_are_refused(string key, bool accepted)
    {
        CloudPrefs.SetInt(key, 1);
        _t.Frame();
        Assert.Equal(accepted, CloudVariables.DeclaredInts.Contains(key));
        Assert.Equal(accepted, Store.GetString("__prefs_ints").Contains(key));
        // Only the declaration is refused. The value itself is stored locally for good and bad
        // keys alike, so the game keeps working with it.
        Assert.Equal(1, Store.GetInt(key));
        var errors = _log.Messages(LogLevel.Error).ToList();
        if (accepted) Assert.Empty(errors);
        else Assert.Equal($"Failed to declare int variable '{key}': contains disallowed chars", Assert.Single(errors));
    }

    [Fact]
    public void A_refused_key_used_every_frame_is_reported_once_and_never_rewrites_the_lists()
    {
        // Five frames use two bad keys, ten uses in all, yet only two errors may appear, one for
        // each key.
        for (var frame = 0; frame < 5; frame++)
        {
            CloudPrefs.GetString("bad.key", "");
            CloudPrefs.SetFloat("bad.float", 1f);
            _t.Frame();
        }
        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
        Assert.Contains("Failed to declare string variable 'bad.key': contains disallowed chars", _log.Messages(LogLevel.Error));
        Assert.Contains("Failed to declare float variable 'bad.float': contains disallowed chars", _log.Messages(LogLevel.Error));
        // One batch line over five frames shows that the refused read was queued in the first
        // frame only, instead of starting a batch in every frame.
        Assert.Single(BatchLines);
        Assert.Empty(CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void Declarations_inside_save_batches_write_the_lists_once_when_the_outermost_closes()
    {
        using (new CloudVariables.SaveBatch())
        {
            using (new CloudVariables.SaveBatch())
            {
                CloudPrefs.SetInt("a", 1);
                CloudPrefs.SetString("b", "x");
            }
            // The inner batch has closed here. Its keys are known in memory, but saving waits
            // until the outer batch closes too.
            Assert.Contains("a", CloudVariables.DeclaredInts);
            Assert.Equal(0, ListWrites);
        }
        // Closing the outermost batch saves all three lists, even the float list that gained
        // nothing, which is why it reads as an empty list below.
        Assert.Equal(3, ListWrites);
        Assert.Equal("{\"list\":[\"a\"]}", Store.GetString("__prefs_ints"));
        Assert.Equal("{\"list\":[\"b\"]}", Store.GetString("__prefs_strings"));
        Assert.Equal("{\"list\":[]}", Store.GetString("__prefs_floats"));
    }

    [Fact]
    public void Declared_sets_start_from_the_stored_lists_and_a_known_key_is_not_written_again()
    {
        // Stored before anything uses CloudVariables, because the sets are filled from these
        // texts. The doubled "old" counts once, giving 2 keys, while an object without a list and
        // a text that breaks off both give an empty set instead of an error.
        Store.SetString("__prefs_strings", "{\"list\":[\"old\",\"old\",\"other\"]}");
        Store.SetString("__prefs_ints", "{}");
        Store.SetString("__prefs_floats", "{\"list\":[oops");
        // The three lines above count as list writes themselves, so the baseline is taken after
        // them.
        var writesBefore = ListWrites;
        Assert.Equal(2, CloudVariables.DeclaredStrings.Count);
        Assert.Empty(CloudVariables.DeclaredInts);
        Assert.Empty(CloudVariables.DeclaredFloats);
        CloudPrefs.SetString("old", "v");
        CloudPrefs.GetString("other", "");
        _t.Frame();
        Assert.Equal(writesBefore, ListWrites);
        // Reading a key that is already declared queues nothing, so no batch runs.
        Assert.Empty(BatchLines);
    }

    [Fact]
    public void A_get_declares_lazily_and_reads_the_store_or_the_default()
    {
        // Written straight to the store, so the key has a value but is not declared yet.
        Store.SetInt("cohort", 2);
        Assert.Equal(2, CloudPrefs.GetInt("cohort", 9));
        Assert.Equal(9, CloudPrefs.GetInt("absent", 9));
        Assert.Equal("d", CloudPrefs.GetString("absentText", "d"));
        // A default is handed back without being stored.
        Assert.False(CloudPrefs.HasKey("absent"));
        Assert.Empty(CloudVariables.DeclaredInts);
        _t.Frame();
        // cohort and absent: a read declares its key even when there is no value behind it.
        // absentText goes to the strings.
        Assert.Equal(2, CloudVariables.DeclaredInts.Count);
    }
}
