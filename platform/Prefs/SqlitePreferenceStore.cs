using System.Globalization;
using Microsoft.Data.Sqlite;
using Entry = Dornak.Platform.PreferenceEntry;
using Kind = Dornak.Platform.PreferenceKind;

namespace Dornak.Platform;

/// <summary>
/// The game's durable preference store. Reads and writes go to memory; the keys changed during a
/// frame are written to one SQLite file in a single transaction at the end of that frame, and at
/// <see cref="Flush"/>, at quit and at <see cref="Dispose"/>. WAL journaling means a process that dies
/// mid-game loses at most the frame it was in, never the file. Writes made with <see cref="SetTextOften"/> are the
/// one exception: a frame whose only changes are such writes is committed at most once every
/// <see cref="FrequentCommitSeconds"/>, so a killed process loses at most that long of them.
/// A file that cannot be opened is kept aside as <c>NAME.broken-YYYYMMDD-HHMMSS</c> and the game starts with empty preferences.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Version of the table layout, kept in the <c>meta</c> table.</summary>
    public const int SchemaVersion = 1;

    /// <summary>Order of the commit among end-of-frame hooks: late, after the game's own end-of-frame work.</summary>
    public const int CommitHookOrder = 1000;

    private const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteFull = 13, SqliteCantOpen = 14;

    // One struct per key keeps set and get free of boxing.
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    // Buffers of the smallest size, made at open: a text key first written mid-play (a fresh save's first gold, a
    // loaded text's first change) takes one instead of allocating; a key that drops or outgrows its buffer gives it back.
    private readonly Stack<char[]> _spareChars = NewSpareChars();
    internal const int SpareCharBuffers = 16, SmallestCharBuffer = 32;
    // True when a write other than SetTextOften changed something since the last commit: the frame's end then commits
    // everything pending.
    private bool _urgentPending;
    private double _lastCommitAt = double.NegativeInfinity;
    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly Engine? _engine;
    private IDisposable? _hook;
    private SqliteConnection? _connection;
    // The commit's statements, prepared once on the open connection: a commit binds and steps them and
    // allocates nothing (no transaction object, no command, no boxed parameter).
    private RawStatements? _commit;
    private SQLitePCL.sqlite3_stmt? _begin, _end, _rollback, _upsert, _delete, _deleteAll;
    private bool _deleteAllPending;
    private bool _commitFailing;
    private bool _disposed;

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Where a damaged file was moved at open, or null when it opened cleanly.</summary>
    public string? BrokenFileMovedTo { get; private set; }

    /// <summary>Transactions committed so far (each one carries every change since the previous one).</summary>
    public int CommitCount { get; private set; }

    /// <summary>
    /// How long, in the engine's real time, <see cref="SetTextOften"/> writes alone may wait for their commit. A commit
    /// costs the frame a transaction; the hero's health changes every frame while it regenerates.
    /// </summary>
    public double FrequentCommitSeconds { get; set; } = 1.0;

    /// <summary>True while there are changes not yet written to the file.</summary>
    public bool HasPendingChanges
    {
        get { lock (_gate) return _deleteAllPending || _dirty.Count > 0; }
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. With an engine, commits run at the
    /// end of each of its frames and when it quits; without one, only at <see cref="Flush"/> and <see cref="Dispose"/>.</summary>
    public SqlitePreferenceStore(string path, Engine? engine = null, IClock? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _engine = engine;
        _clock = clock ?? engine?.Clock ?? SystemClock.Instance;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Open();
        if (engine is not null)
        {
            _hook = engine.AddHook(FramePhase.EndOfFrame, CommitFrame, CommitHookOrder, "Preferences commit");
            engine.Quitting += OnQuitting;
        }
    }

    /// <summary>Opens the store in <paramref name="dataDir"/>/prefs.db and installs it as the engine's preference store.</summary>
    public static SqlitePreferenceStore Install(Engine engine, string dataDir)
    {
        var store = new SqlitePreferenceStore(System.IO.Path.Combine(dataDir, "prefs.db"), engine);
        engine.SetModule<IPreferenceStore>(store);
        return store;
    }

    // ---- reads and writes (memory) -------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e) || e.Kind != Kind.String) return defaultValue;
            return e.Text ??= new string(e.Chars.AsSpan(0, e.Length));
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry { Kind = Kind.Int, Int = value });

    public void SetFloat(string key, float value) => Set(key, new Entry { Kind = Kind.Float, Float = value });

    public void SetString(string key, string value) => Set(key, new Entry { Kind = Kind.String, Text = value ?? "" });

    public void SetText(string key, ReadOnlySpan<char> value) => SetText(key, value, urgent: true);

    public void SetTextOften(string key, ReadOnlySpan<char> value) => SetText(key, value, urgent: false);

    private void SetText(string key, ReadOnlySpan<char> value, bool urgent)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
            if (existed && slot.Kind == Kind.String && value.SequenceEqual(slot.TextSpan)) return;
            // The key's buffer is reused; a longer text gets a larger one, with room to grow (lists that get longer).
            var chars = slot.Chars is { } c && c.Length >= value.Length ? c : TakeChars(value.Length);
            if (slot.Chars is { } old && !ReferenceEquals(old, chars)) GiveBackChars(old);
            value.CopyTo(chars);
            slot = new Entry { Kind = Kind.String, Chars = chars, Length = value.Length };
            MarkDirty(key, urgent);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_entries.Remove(key, out var removed)) return;
            if (removed.Chars is { } chars) GiveBackChars(chars);
            MarkDirty(key, urgent: true);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0 && !_deleteAllPending && _dirty.Count == 0) return;
            _entries.Clear();
            _dirty.Clear();
            _deleteAllPending = true;
            _urgentPending = true;
        }
    }

    /// <summary>Every key, in no particular order (a copy).</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (_gate) return _entries.Keys.ToArray();
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
            // The same value again is no change: nothing to write at the end of the frame.
            if (existed && Same(slot, entry)) return;
            if (slot.Chars is { } dropped) GiveBackChars(dropped);
            slot = entry;
            MarkDirty(key, urgent: true);
        }
    }

    private static Stack<char[]> NewSpareChars()
    {
        var spare = new Stack<char[]>(SpareCharBuffers);
        for (var i = 0; i < SpareCharBuffers; i++) spare.Push(new char[SmallestCharBuffer]);
        return spare;
    }

    /// <summary>A buffer for a text of this length, with room to grow (lists that get longer).</summary>
    private char[] TakeChars(int length)
    {
        var size = Math.Max(SmallestCharBuffer, length + length / 2);
        return size == SmallestCharBuffer && _spareChars.TryPop(out var spare) ? spare : new char[size];
    }

    private void GiveBackChars(char[] chars)
    {
        if (chars.Length == SmallestCharBuffer && _spareChars.Count < SpareCharBuffers) _spareChars.Push(chars);
    }

    private void MarkDirty(string key, bool urgent)
    {
        _dirty.Add(key);
        if (urgent) _urgentPending = true;
    }

    private static bool Same(in Entry a, in Entry b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            Kind.Int => a.Int == b.Int,
            // Bit equality: -0 and 0 differ, and a NaN equals itself.
            Kind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            _ => a.TextSpan.SequenceEqual(b.TextSpan),
        };

    // ---- commit -------------------------------------------------------------------------------

    /// <summary>Writes every pending change now, in one transaction.</summary>
    public void Flush() => Commit();

    private void CommitFrame()
    {
        if (_engine is not null)
        {
            lock (_gate)
            {
                if (!_deleteAllPending && !_urgentPending && _dirty.Count > 0)
                {
                    // Only frequent writes: they wait for their cadence. A clock that went back commits.
                    var now = _engine.Time.RealtimeSinceStartupAsDouble;
                    if (now >= _lastCommitAt && now - _lastCommitAt < FrequentCommitSeconds) return;
                }
            }
        }
        Commit();
    }

    private void OnQuitting() => Commit();

    private void Commit()
    {
        lock (_gate)
        {
            if (!_deleteAllPending && _dirty.Count == 0) return;
            if (_connection is null || _commit is null) return;
            var open = false;
            try
            {
                _commit.Run(_begin!);
                open = true;
                if (_deleteAllPending) _commit.Run(_deleteAll!);
                foreach (var key in _dirty)
                {
                    if (_entries.TryGetValue(key, out var e))
                    {
                        var up = _upsert!;
                        _commit.Text(up, 1, key);
                        _commit.Int(up, 2, (int)e.Kind);
                        switch (e.Kind)
                        {
                            case Kind.Int:
                                _commit.Int(up, 3, e.Int);
                                _commit.Null(up, 4);
                                break;
                            case Kind.Float:
                                // The bit pattern, so every float (-0, NaN, subnormals) comes back exactly.
                                _commit.Int(up, 3, BitConverter.SingleToInt32Bits(e.Float));
                                _commit.Null(up, 4);
                                break;
                            default:
                                _commit.Null(up, 3);
                                _commit.Text(up, 4, e.TextSpan);
                                break;
                        }
                        _commit.Run(up);
                    }
                    else
                    {
                        _commit.Text(_delete!, 1, key);
                        _commit.Run(_delete!);
                    }
                }
                _commit.Run(_end!);
                open = false;
                _dirty.Clear();
                _deleteAllPending = false;
                _urgentPending = false;
                _lastCommitAt = _engine?.Time.RealtimeSinceStartupAsDouble ?? 0;
                CommitCount++;
                if (_commitFailing)
                {
                    _commitFailing = false;
                    Log.Info($"Preferences are being saved to {Path} again");
                }
            }
            catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
            {
                if (open) _commit.RollBack(_rollback!);
                // Changes stay pending and are tried again next frame; one log line per outage, not one per frame.
                if (!_commitFailing) Log.Exception(ex, $"Saving preferences to {Path} failed; will retry");
                _commitFailing = true;
            }
        }
    }

    // ---- open and recovery -------------------------------------------------------------------------------

    private void Open()
    {
        // A file this process may not open is not a damaged file: moving it aside would make the
        // player's progress look wiped. The game says which file and why, and stops.
        foreach (var suffix in new[] { "", "-wal", "-shm" }) DataFiles.CheckOpens(Path + suffix);
        try
        {
            OpenFile();
            return;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            CloseConnection();
            _entries.Clear();
            throw new DataFileException(Path, "cannot be opened: another program holds it (" + ex.Message + ")", inner: ex);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteFull or SqliteCantOpen or SqlitePerm or SqliteReadOnly)
        {
            CloseConnection();
            _entries.Clear();
            if (!File.Exists(Path) || ex.SqliteErrorCode is SqliteFull)
            {
                // Nothing of the player's is at stake (no file yet, or a full disk): play on from memory.
                Log.Exception(ex, $"Preferences cannot be saved to {Path}; they last only until the game quits");
                return;
            }
            throw new DataFileException(Path, "cannot be opened: " + ex.Message, inner: ex);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            CloseConnection();
            _entries.Clear();
            try
            {
                BrokenFileMovedTo = MoveAside();
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Exception(moveError, $"Preferences file {Path} could not be opened ({ex.Message}) nor moved aside; preferences last only until the game quits");
                return;
            }
            Log.Warning(BrokenFileMovedTo is null
                ? $"Preferences file {Path} could not be opened ({ex.Message}); a fresh store starts"
                : $"Preferences file {Path} could not be opened ({ex.Message}); it was kept as {BrokenFileMovedTo} and a fresh store starts");
        }
        try
        {
            OpenFile();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or IOException)
        {
            // Not even a fresh file works (read-only or full disk): keep the game running from memory.
            CloseConnection();
            _entries.Clear();
            Log.Exception(ex, $"Preferences cannot be saved to {Path}; they last only until the game quits");
        }
    }

    private void OpenFile()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a broken file could not be moved aside.
            Pooling = false,
            // Another game on the same file holding the write lock must not freeze a frame for long:
            // the commit then fails, and is tried again at the next frame's end.
            DefaultTimeout = 1,
        }.ToString();
        _connection = new SqliteConnection(cs);
        _connection.Open();
        Exec("PRAGMA journal_mode=WAL;");
        // With WAL, NORMAL survives any crash of the process; only a power cut can lose the last commits.
        Exec("PRAGMA synchronous=NORMAL;");
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("integrity check failed: " + check);

        using (var tx = _connection.BeginTransaction())
        {
            Exec("CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);", tx);
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, number INTEGER, text TEXT) WITHOUT ROWID;", tx);
            using (var get = _connection.CreateCommand())
            {
                get.Transaction = tx;
                get.CommandText = "SELECT value FROM meta WHERE name = $name;";
                get.Parameters.AddWithValue("$name", "schema_version");
                var version = get.ExecuteScalar();
                if (version is null)
                {
                    using var put = _connection.CreateCommand();
                    put.Transaction = tx;
                    put.CommandText = "INSERT INTO meta (name, value) VALUES ($name, $value);";
                    put.Parameters.AddWithValue("$name", "schema_version");
                    put.Parameters.AddWithValue("$value", SchemaVersion);
                    put.ExecuteNonQuery();
                }
                else if (Convert.ToInt64(version, CultureInfo.InvariantCulture) != SchemaVersion)
                {
                    throw new InvalidDataException($"unknown schema version {version}");
                }
            }
            tx.Commit();
        }

        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, number, text FROM prefs;";
            using var r = read.ExecuteReader();
            var skipped = 0;
            while (r.Read())
            {
                if (r.IsDBNull(0)) { skipped++; continue; }
                var key = r.GetString(0);
                var kind = r.IsDBNull(1) ? -1 : r.GetInt64(1);
                Entry e;
                if (kind == (long)Kind.Int && !r.IsDBNull(2)) e = new Entry { Kind = Kind.Int, Int = unchecked((int)r.GetInt64(2)) };
                else if (kind == (long)Kind.Float && !r.IsDBNull(2)) e = new Entry { Kind = Kind.Float, Float = BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2))) };
                else if (kind == (long)Kind.String) e = new Entry { Kind = Kind.String, Text = r.IsDBNull(3) ? "" : r.GetString(3) };
                else { skipped++; continue; }
                _entries[key] = e;
            }
            if (skipped > 0) Log.Warning($"Preferences file {Path}: {skipped} unreadable entries were ignored");
        }

        _commit = new RawStatements(_connection.Handle!);
        // A lock held by another program is waited for at most a second; the commit then fails and is tried again.
        SQLitePCL.raw.sqlite3_busy_timeout(_connection.Handle, 1000);
        _begin = _commit.Prepare("BEGIN IMMEDIATE;");
        _end = _commit.Prepare("COMMIT;");
        _rollback = _commit.Prepare("ROLLBACK;");
        _upsert = _commit.Prepare(
            "INSERT INTO prefs (key, kind, number, text) VALUES (?1, ?2, ?3, ?4) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, number = excluded.number, text = excluded.text;");
        _delete = _commit.Prepare("DELETE FROM prefs WHERE key = ?1;");
        _deleteAll = _commit.Prepare("DELETE FROM prefs;");
    }

    /// <summary>Moves the file (and its journal files) to NAME.broken-STAMP, STAMP from the engine's clock in UTC.</summary>
    // The journals belong to the broken file; SQLite pairs NAME-wal with NAME, so they move with it.
    private string? MoveAside() => DataFiles.SetAside(Path, _clock, "-wal", "-shm");

    private void Exec(string sql, SqliteTransaction? tx = null)
    {
        using var c = _connection!.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = _connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void CloseConnection()
    {
        // The statements go before the connection, or it could not close.
        _commit?.Dispose();
        _commit = null;
        _begin = _end = _rollback = _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Commit();
        lock (_gate)
        {
            _disposed = true;
            _hook?.Dispose();
            _hook = null;
            if (_engine is not null) _engine.Quitting -= OnQuitting;
            CloseConnection();
        }
    }
}

/// <summary>Statements prepared on one SQLite connection, run with bound values; every failure is a <see cref="SqliteException"/>.</summary>
internal sealed class RawStatements : IDisposable
{
    private readonly SQLitePCL.sqlite3 _db;
    private readonly List<SQLitePCL.sqlite3_stmt> _all = new();

    public RawStatements(SQLitePCL.sqlite3 db) => _db = db;

    public SQLitePCL.sqlite3_stmt Prepare(string sql)
    {
        Check(SQLitePCL.raw.sqlite3_prepare_v2(_db, sql, out var stmt));
        _all.Add(stmt);
        return stmt;
    }

    public void Text(SQLitePCL.sqlite3_stmt stmt, int index, string value) =>
        Check(SQLitePCL.raw.sqlite3_bind_text16(stmt, index, value.AsSpan()));

    public void Text(SQLitePCL.sqlite3_stmt stmt, int index, ReadOnlySpan<char> value) =>
        Check(SQLitePCL.raw.sqlite3_bind_text16(stmt, index, value));

    public void Int(SQLitePCL.sqlite3_stmt stmt, int index, long value) => Check(SQLitePCL.raw.sqlite3_bind_int64(stmt, index, value));

    public void Null(SQLitePCL.sqlite3_stmt stmt, int index) => Check(SQLitePCL.raw.sqlite3_bind_null(stmt, index));

    /// <summary>Steps a statement that returns no rows to its end, then makes it ready to run again.</summary>
    public void Run(SQLitePCL.sqlite3_stmt stmt)
    {
        var rc = SQLitePCL.raw.sqlite3_step(stmt);
        SQLitePCL.raw.sqlite3_reset(stmt);
        if (rc != SQLitePCL.raw.SQLITE_DONE && rc != SQLitePCL.raw.SQLITE_ROW) Check(rc);
    }

    /// <summary>Rolls back an open transaction; a connection that is gone keeps nothing open anyway.</summary>
    public void RollBack(SQLitePCL.sqlite3_stmt rollback)
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(_db) != 0) return;
        SQLitePCL.raw.sqlite3_step(rollback);
        SQLitePCL.raw.sqlite3_reset(rollback);
    }

    private void Check(int rc)
    {
        if (rc != SQLitePCL.raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }

    public void Dispose()
    {
        foreach (var s in _all) s.Dispose();
        _all.Clear();
    }
}
