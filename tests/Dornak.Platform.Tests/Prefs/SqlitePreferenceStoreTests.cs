/*
 * Checks that SqlitePreferenceStore returns what was put in, across a close and reopen of
 * prefs.db, and that it groups changes into one commit per frame. Tests write through _store, let
 * _t.Frame(), Flush, Quit or Dispose commit, then call Reopen or count rows through a separate
 * connection. Reopen replaces _store, so the fixture's Dispose closes the latest one. Further
 * tests damage the file between two openings, or run a whole GameApp on a folder of its own.
 */
using Dornak.Platform;
using Microsoft.Data.Sqlite;

// Not ".Prefs": a namespace of that name would hide the Prefs facade from every other test namespace.
namespace Dornak.Platform.Tests.Preferences;

/// <summary>Sets keys from a component's Update, so the writes happen in the middle of a frame as the game's do.</summary>
public sealed class PrefsWriter : Behaviour
{
    /// <summary>
    /// May be null, in which case Update does nothing; a callback can set it to null to run only
    /// once.
    /// </summary>
    public Action? onUpdate;
    protected internal override void Update() => onUpdate?.Invoke();
}

public class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _dataDir;
    private SqlitePreferenceStore _store;

    public SqlitePreferenceStoreTests()
    {
        _dataDir = Path.Combine(_t.TempDir, "data");
        _store = SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }

    public void Dispose()
    {
        _store.Dispose();
        _t.Dispose();
    }

    private string DbPath => Path.Combine(_dataDir, "prefs.db");

    /// <summary>Closes the store as the game does at exit and opens the file again.</summary>
    private SqlitePreferenceStore Reopen(bool dispose = true)
    {
        // Pass false when the store is already closed, as after a test has damaged the file. The
        // new store goes into _store and is also returned, so both names mean the same object.
        if (dispose) _store.Dispose();
        _store = SqlitePreferenceStore.Install(_t.Engine, _dataDir);
        return _store;
    }

    /// <summary>What another process would see in the file right now.</summary>
    private long RowsOnDisk()
    {
        // Sees only committed rows, so it can be called in the middle of a frame to show that
        // nothing has been written yet.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM prefs;";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Includes both zeros, the smallest subnormals and the smallest normal value, the infinities,
    /// and a NaN with its own bit pattern. 16777217 has no exact float and becomes 16777216 before
    /// it is stored.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1e-45f, float.Epsilon * 3, 1.17549435e-38f, 0.1f, 1f / 3f, -2.5f, 12345678.9f, 16777217f,
        float.MaxValue, float.MinValue, float.NaN, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)),
        float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_entries_come_back_bit_for_bit_after_reopen(float value)
    {
        _store.SetFloat("f", value);
        _t.Frame();
        // The fallback 99 is not among the values, so a lost entry cannot pass as a good one.
        var back = Reopen().GetFloat("f", 99f);
        // Bits are compared because == treats 0 and -0 as equal and a NaN as unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Integer_entries_come_back_after_reopen(int value)
    {
        _store.SetInt("i", value);
        _t.Frame();
        Assert.Equal(value, Reopen().GetInt("i", 12345));
    }

    [Theory]
    [InlineData("")]
    [InlineData("héllo ✓ 島")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("it's \"quoted\"'); DROP TABLE prefs; --")]
    [InlineData("nul\0inside")]
    public void Text_entries_come_back_after_reopen(string value)
    {
        // An empty text must come back as empty, not as the default of a missing key.
        _store.SetString("s", value);
        // The key also holds quotes and SQL, so keys as well as values must reach the database as
        // plain data.
        _store.SetString("it's a key; DROP TABLE prefs; --", value);
        _t.Frame();
        var back = Reopen();
        Assert.Equal(value, back.GetString("s", "default"));
        Assert.Equal(value, back.GetString("it's a key; DROP TABLE prefs; --", "default"));
    }

    [Fact]
    public void A_big_frame_of_every_kind_and_deletes_comes_back_exactly()
    {
        // Enough changes in one frame that the store sends them as one batch.
        float[] floats = [0f, -0f, 1e-45f, 1.17549435e-38f, 0.1f, 12345678.9f, float.MaxValue, float.MinValue, float.NaN, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)), float.PositiveInfinity];
        // 300 rounds of three keys and the one after the loop make 901 changes in a single frame.
        for (var i = 0; i < 300; i++)
        {
            _store.SetInt("i" + i, int.MinValue + i);
            _store.SetFloat("f" + i, floats[i % floats.Length]);
            // Each seventh text is empty; the others hold quotes, a line break and characters
            // outside ASCII.
            _store.SetString("s" + i, i % 7 == 0 ? "" : "t\"'\n\u00e9\u6f22" + i);
        }
        _store.SetString("nul", "a\0b");
        _t.Frame();
        // The second frame mixes 100 deletions with a change of kind, as f5 goes from float to
        // integer.
        for (var i = 0; i < 100; i++) _store.DeleteKey("s" + i);
        _store.SetInt("f5", 5);
        _t.Frame();
        var again = Reopen();
        for (var i = 0; i < 300; i++)
        {
            Assert.Equal(int.MinValue + i, again.GetInt("i" + i));
            // f5 is left out because it is an integer now; it is checked after the loop.
            if (i != 5) Assert.Equal(BitConverter.SingleToInt32Bits(floats[i % floats.Length]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
            Assert.Equal(i >= 100, again.HasKey("s" + i));
            if (i >= 100) Assert.Equal(i % 7 == 0 ? "" : "t\"'\n\u00e9\u6f22" + i, again.GetString("s" + i));
        }
        Assert.Equal(5, again.GetInt("f5"));
        Assert.Equal("a\0b", again.GetString("nul"));
    }

    [Fact]
    public void A_key_has_one_kind_and_setting_another_kind_replaces_it()
    {
        _store.SetInt("k", 5);
        _store.SetFloat("k", 2.5f);
        // The integer went when the float was set, so GetInt returns the -1 passed to it and does
        // not convert 2.5.
        Assert.Equal(-1, _store.GetInt("k", -1));
        Assert.Equal(2.5f, _store.GetFloat("k"));
        _t.Frame();
        // The float row is already in the file, so this change of kind has to replace a stored row
        // and not only a pending value.
        _store.SetString("k", "text");
        _t.Frame();
        var back = Reopen();
        Assert.Equal("text", back.GetString("k"));
        Assert.Equal(7f, back.GetFloat("k", 7f));
        Assert.Equal(7, back.GetInt("k", 7));
        Assert.True(back.HasKey("k"));
        Assert.False(back.HasKey("other"));
    }

    [Fact]
    public void A_frame_of_a_thousand_sets_is_written_in_one_commit_at_its_end()
    {
        // Starts at -1, so a callback that never ran cannot be taken for the expected count of 0.
        long seenMidFrame = -1;
        var writer = new GameObject("writer").AddComponent<PrefsWriter>();
        writer.onUpdate = () =>
        {
            for (var i = 0; i < 1000; i++) _store.SetInt("key" + i, i);
            seenMidFrame = RowsOnDisk();
            // Runs once only: the later frames must make no writes, or the last commit count would
            // say nothing.
            writer.onUpdate = null;
        };
        var before = _store.CommitCount;
        _t.Frame();
        Assert.Equal(0, seenMidFrame);
        Assert.Equal(1000, RowsOnDisk());
        Assert.Equal(before + 1, _store.CommitCount);
        Assert.False(_store.HasPendingChanges);

        // Frames that change nothing (also: setting what is already there) write nothing.
        for (var i = 0; i < 10; i++) _store.SetInt("key" + i, i);
        _t.Frames(5);
        Assert.Equal(before + 1, _store.CommitCount);
    }

    [Fact]
    public void Deletes_and_delete_all_are_part_of_the_commit()
    {
        _store.SetInt("a", 1);
        _store.SetInt("b", 2);
        _store.SetString("c", "three");
        _t.Frame();
        // b was committed in the frame before, so this deletion has to remove a row from the file.
        _store.DeleteKey("b");
        _t.Frame();
        var back = Reopen();
        Assert.True(back.HasKey("a"));
        Assert.False(back.HasKey("b"));
        Assert.Equal("three", back.GetString("c"));

        // Delete all, then a new key in the same frame: only the new key survives.
        back.DeleteAll();
        back.SetInt("d", 4);
        Assert.False(back.HasKey("a"));
        _t.Frame();
        back = Reopen();
        Assert.Equal(new[] { "d" }, back.Keys());
        // Counted in the file itself: the old rows must be gone there too, not just hidden in
        // memory.
        Assert.Equal(1, RowsOnDisk());

        // A key deleted and set again before the end of the frame is kept.
        back.DeleteKey("d");
        // The later set wins over the deletion; if the deletion were applied last, the key would
        // be lost.
        back.SetInt("d", 5);
        _t.Frame();
        Assert.Equal(5, Reopen().GetInt("d"));
    }

    public static TheoryData<string> CommitPoints => new() { "flush", "quit", "dispose" };

    [Theory]
    [MemberData(nameof(CommitPoints))]
    public void Writes_outside_a_frame_are_committed_at_flush_quit_and_dispose(string point)
    {
        // The order must survive until the commit: level is set and then wiped, volume comes after
        // the wipe, so exactly one row remains.
        _store.SetInt("level", 9);
        _store.DeleteAll();
        _store.SetFloat("volume", 0.25f);
        switch (point)
        {
            // No frame runs in this test, so the chosen call is the only thing that can write the
            // changes.
            case "flush": _store.Flush(); break;
            case "quit": _t.Engine.Quit(); break;
            case "dispose": _store.Dispose(); break;
        }
        Assert.Equal(1, RowsOnDisk());
        // In the dispose case the store is closed already, so Reopen must not close it again.
        var back = Reopen(dispose: point != "dispose");
        Assert.Equal(0.25f, back.GetFloat("volume"));
        Assert.False(back.HasKey("level"));
    }

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "header", "future-schema" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts_with_a_warning(string damage)
    {
        // About 200 KB of text spreads the file over many pages, so cutting it in half loses real
        // content. No frame runs; the Dispose that follows writes it all and releases the file.
        for (var i = 0; i < 2000; i++) _store.SetString("key" + i, new string('x', 100) + i);
        _store.Dispose();
        // A fixed seed gives the same garbage in every run.
        var random = new Random(7);
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[8192];
                random.NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "truncated":
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "header":
                using (var f = new FileStream(DbPath, FileMode.Open))
                {
                    f.Position = 0;
                    // Zeroes the 100-byte header at the start of an SQLite database and leaves the
                    // pages behind it as they were.
                    f.Write(new byte[100]);
                }
                break;
            case "future-schema":
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The database stays readable here; only its schema version is one the store
                    // does not know. The row count makes sure there was a version to change.
                    cmd.CommandText = "UPDATE meta SET value = 99 WHERE name = 'schema_version';";
                    Assert.Equal(1, cmd.ExecuteNonQuery());
                }
                break;
        }
        // Taken after the damage, to show that the file set aside is the damaged one, byte for
        // byte.
        var damaged = File.ReadAllBytes(DbPath);

        // Has to exist before the store opens, since the warning is logged during opening.
        using var log = new CaptureLogSink();
        var fresh = Reopen(dispose: false);

        // The time in the name is written out here, so the test depends on the store reading a
        // clock that stands still.
        var expected = DbPath + ".broken-20260101-120000";
        Assert.Equal(expected, fresh.BrokenFileMovedTo);
        Assert.Equal(damaged, File.ReadAllBytes(expected));
        Assert.Empty(fresh.Keys());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(DbPath, StringComparison.Ordinal) && m.Contains(expected, StringComparison.Ordinal));

        // The fresh store works, and a second damage in the same second gets a name of its own.
        fresh.SetInt("after", 1);
        _t.Frame();
        Assert.Equal(1, Reopen().GetInt("after"));
        // The store must let go of the file before it is overwritten a second time.
        _store.Dispose();
        File.WriteAllBytes(DbPath, new byte[4096]);
        // The first name is taken by the earlier damaged file, so the second one gets the suffix
        // "-2" and both are kept.
        Assert.Equal(expected + "-2", Reopen(dispose: false).BrokenFileMovedTo);
    }

    [Fact]
    public void The_game_app_keeps_preferences_in_the_data_folder()
    {
        // A folder of its own, because the fixture's store has the other one open.
        var dataDir = Path.Combine(_t.TempDir, "app-data");
        using (var app = new GameApp(new GameOptions { Headless = true, DataDir = dataDir }))
        {
            var store = Assert.IsType<SqlitePreferenceStore>(app.Engine.GetModule<IPreferenceStore>());
            Assert.Equal(Path.Combine(dataDir, "prefs.db"), store.Path);
            // Goes through the static facade, which must lead to the app's store and not the
            // fixture's. No frame follows, so closing the app has to write the value.
            Prefs.SetString("player", "Ada");
        }
        // Makes the fixture's engine the current one again now that the app is closed.
        _t.Engine.MakeCurrent();
        // Opened by path alone, without an engine, which is enough to read what the app left
        // behind.
        using var again = new SqlitePreferenceStore(Path.Combine(dataDir, "prefs.db"));
        Assert.Equal("Ada", again.GetString("player"));
    }
}
