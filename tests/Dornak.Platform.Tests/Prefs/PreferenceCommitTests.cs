using Dornak.Platform;
using Microsoft.Data.Sqlite;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>The end-of-frame commit: what it costs a frame, and what happens while another program holds the file.</summary>
public sealed class PreferenceCommitTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly string _dataDir;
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
        for (var i = 0; i < 50; i++) Step();
        var commits = _store.CommitCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(commits + 200, _store.CommitCount);
        Assert.Equal(0, bytes);

        _store = Reopen();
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
            hold.CommandText = "BEGIN IMMEDIATE;";
            hold.ExecuteNonQuery();
            _store.SetInt("gold", 2);
            _t.Frame();
            Assert.True(_store.HasPendingChanges);
            hold.CommandText = "ROLLBACK;";
            hold.ExecuteNonQuery();
        }
        _t.Frame();
        Assert.False(_store.HasPendingChanges);
        _store = Reopen();
        Assert.Equal(2, _store.GetInt("gold"));
    }

    private SqlitePreferenceStore Reopen()
    {
        _store.Dispose();
        return SqlitePreferenceStore.Install(_t.Engine, _dataDir);
    }
}
