/*
 * Checks when a SqlitePreferenceStore writes its pending changes to prefs.db, and what that costs.
 * Writes go into the store, _t.Frame() ends a frame and with it gives the store its chance to
 * commit, and the result is read from CommitCount, HasPendingChanges, a second connection to the
 * file (OnDisk) or a store opened anew on the same folder (Reopen). Plain writes must be in the
 * file after their own frame. Writes made through SetTextOften may wait for the cadence unless
 * something else has to be written.
 */
using Dornak.Platform;
using Microsoft.Data.Sqlite;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>
/// The end-of-frame commit: what it costs a frame, what happens while another program holds the file, and keys declared
/// frequent: a frame that changed only those leaves them waiting up to the store's cadence; anything else that must be
/// written (another key, a deletion, a flush, the quit) takes them along at once.
/// </summary>
public sealed class PreferenceCommitTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _dataDir;
    /// <summary>
    /// Not readonly, because tests put a reopened store here; Dispose then closes whichever store
    /// is current.
    /// </summary>
    private SqlitePreferenceStore _store;

    public PreferenceCommitTests()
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
    public void A_frame_that_commits_changed_values_of_every_kind_allocates_nothing()
    {
        var texts = new[] { "north", "south" };
        var n = 0;
        // Each step changes what the last one left: n rises, the text alternates, and "gone" is
        // deleted and set again within one frame. So no frame can skip its commit.
        void Step()
        {
            n++;
            _store.SetInt("gold", n);
            _store.SetFloat("playTime", n * 0.5f);
            _store.SetString("facing", texts[n % 2]);
            _store.DeleteKey("gone");
            _store.SetInt("gone", n);
            _t.Frame();
        }
        // The first 50 steps are a warm-up, so that one-time allocations fall before the
        // measurement.
        for (var i = 0; i < 50; i++) Step();
        var commits = _store.CommitCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check zero bytes would also pass if the frames had written nothing.
        Assert.Equal(commits + 200, _store.CommitCount);
        Assert.Equal(0, bytes);

        _store = Reopen();
        // n is 250 by now (50 + 200), so the file must hold 250, 125 and "north".
        Assert.Equal(n, _store.GetInt("gold"));
        Assert.Equal(n * 0.5f, _store.GetFloat("playTime"));
        Assert.Equal(texts[n % 2], _store.GetString("facing"));
    }

    [Fact]
    public void A_commit_refused_by_a_lock_another_program_holds_stays_pending_and_lands_once_the_lock_is_gone()
    {
        _store.SetInt("gold", 1);
        _t.Frame();
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dataDir, "prefs.db"), Pooling = false }.ToString()))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without changing a row, so the
            // store's commit at the end of the next frame is refused.
            hold.CommandText = "BEGIN IMMEDIATE;";
            hold.ExecuteNonQuery();
            _store.SetInt("gold", 2);
            _t.Frame();
            Assert.True(_store.HasPendingChanges);
            hold.CommandText = "ROLLBACK;";
            hold.ExecuteNonQuery();
        }
        // Nothing is set before this frame; the 2 that lands is the change kept from the refused
        // commit.
        _t.Frame();
        Assert.False(_store.HasPendingChanges);
        _store = Reopen();
        Assert.Equal(2, _store.GetInt("gold"));
    }

    /// <summary>What another program reading the file sees now: the key's text (a number as its text), or null without a row.</summary>
    private string? OnDisk(string key)
    {
        // A connection of its own sees only what has been committed, never the store's values in
        // memory.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_dataDir, "prefs.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT coalesce(text, CAST(number AS TEXT)) FROM prefs WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", key);
        // The cast turns both a missing row and a database null into null.
        return cmd.ExecuteScalar() as string;
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes health as a frequent key, the kind that is allowed to wait.
    /// </summary>
    private void Often(int health) => _store.SetTextOften("health", Text(health));

    public enum Then { NothingElse, TheSameKeyIsWrittenPlainly, AnotherKeyChanges, AnotherKeyIsDeleted, Flush, DeleteAll, CadencePasses, Quit }

    /// <summary>
    /// The flag says whether the last health value must be in the file after the one frame that
    /// follows the action.
    /// </summary>
    public static TheoryData<Then, bool> Cases => new()
    {
        { Then.NothingElse, false },
        { Then.TheSameKeyIsWrittenPlainly, true },
        { Then.AnotherKeyChanges, true },
        { Then.AnotherKeyIsDeleted, true },
        { Then.Flush, true },
        { Then.DeleteAll, true },
        { Then.CadencePasses, true },
        { Then.Quit, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frequent_write_waits_for_its_cadence_unless_something_else_is_written(Then then, bool writtenAtOnce)
    {
        // The plain write of gold takes health along, so the file starts from a known "100".
        _store.SetInt("gold", 5);
        Often(100);
        _t.Frame();
        Assert.Equal("100", OnDisk("health"));

        // Half a second of frames whose only writes are frequent ones: none reaches the file.
        for (var hp = 99; hp >= 70; hp--)
        {
            // With no cadence set, the store's own applies. NothingElse ends 31 frames after the
            // first commit and must still wait; CadencePasses ends after 61 and must have written.
            Often(hp);
            _t.Frame();
        }
        Assert.Equal("100", OnDisk("health"));
        Assert.True(_store.HasPendingChanges);

        Often(60);
        switch (then)
        {
            // The later plain write replaces the waiting 60, so 55 is expected below.
            case Then.TheSameKeyIsWrittenPlainly: _store.SetText("health", "55"); break;
            case Then.AnotherKeyChanges: _store.SetInt("gold", 6); break;
            case Then.AnotherKeyIsDeleted: _store.DeleteKey("gold"); break;
            case Then.Flush: _store.Flush(); break;
            // DeleteAll removes health too; setting it again lets the check on "60" hold while
            // gold stays gone.
            case Then.DeleteAll: _store.DeleteAll(); Often(60); break;
            case Then.CadencePasses: _t.Frames(30); break;
            case Then.Quit: _t.Engine.Quit(); break;
        }
        _t.Frame();

        var shown = then == Then.TheSameKeyIsWrittenPlainly ? "55" : "60";
        Assert.Equal(writtenAtOnce ? shown : "100", OnDisk("health"));
        Assert.Equal(!writtenAtOnce, _store.HasPendingChanges);
        if (then == Then.AnotherKeyChanges) Assert.Equal("6", OnDisk("gold"));
        if (then is Then.AnotherKeyIsDeleted or Then.DeleteAll) Assert.Null(OnDisk("gold"));
    }

    [Fact]
    public void A_value_written_often_every_frame_reaches_the_file_once_a_cadence_and_its_last_value_at_the_end()
    {
        // Half a second is 30 frames here, the distance the range check in the loop allows.
        _store.FrequentCommitSeconds = 0.5;
        var commits = _store.CommitCount;
        // Three seconds of regeneration at 60 frames a second.
        for (var frame = 1; frame <= 180; frame++)
        {
            // Health falls from 999 to 820. The file is read after the very first frame, so the
            // first write must not wait.
            Often(1000 - frame);
            _t.Frame();
            // Never more than half a second (30 frames) behind.
            Assert.InRange(int.Parse(OnDisk("health")!, System.Globalization.CultureInfo.InvariantCulture), 1000 - frame, 1000 - frame + 30);
        }
        // Commits at frames 1, 31, 61, 91, 121 and 151 make six; the range leaves room for one
        // more.
        Assert.InRange(_store.CommitCount - commits, 6, 7);

        // Closing must write the value still waiting, 1000 - 180 = 820.
        _store.Dispose();
        _store = SqlitePreferenceStore.Install(_t.Engine, _dataDir);
        Assert.Equal("820", _store.GetString("health"));
    }

    [Fact]
    public void Plain_writes_among_frequent_ones_still_reach_the_file_at_the_end_of_their_frame()
    {
        for (var frame = 1; frame <= 10; frame++)
        {
            Often(frame);
            _store.SetInt("gold", frame);
            _t.Frame();
            // Gold forces a commit in each frame, so health is never behind either.
            Assert.Equal((Text(frame), Text(frame)), (OnDisk("gold"), OnDisk("health")));
        }
    }

    /// <summary>
    /// Returns the new store without keeping it: the caller must assign it to _store, or Dispose
    /// would close the old one again and leave the new one open.
    /// </summary>
    private SqlitePreferenceStore Reopen()
    {
        _store.Dispose();
        return SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }
}
