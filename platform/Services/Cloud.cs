using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>A signed-in user of the cloud backend and the providers it signed in through.</summary>
public sealed record CloudUser(string UserId, IReadOnlyList<string> ProviderIds, string DisplayName);

/// <summary>What a provider hands the backend to sign in.</summary>
public sealed record CloudCredential(string ProviderId, string Token)
{
    public static CloudCredential OAuth(string providerId, string identityToken, string rawNonce, string? accessToken) => new(providerId, identityToken);
    public static CloudCredential Social(string accessToken) => new(ProviderIds.Social, accessToken);
    public static CloudCredential GameServices(string serverAuthCode) => new(ProviderIds.GameServices, serverAuthCode);
}

/// <summary>The backend's identifiers of the kinds of sign-in.</summary>
public static class ProviderIds
{
    public const string Anonymous = "anonymous";
    public const string Social = "social.local";
    public const string Apple = "apple.local";
    public const string GameServices = "gameservices.local";
}

public enum DependencyStatus { Available, UnavailableOther }

/// <summary>The cloud backend: dependency check, authentication, callable functions and the realtime database.</summary>
public interface ICloudBackend
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    CloudUser? CurrentUser { get; }
    Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential);
    Task<CloudUser> SignInAnonymouslyAsync();
    void SignOut();
    Task DeleteCurrentUserAsync();
    /// <summary>A server function by name; fails with a <see cref="ServiceException"/> on a server error.</summary>
    Task<JToken?> CallFunctionAsync(string name, IDictionary<string, object?>? data = null);
    /// <summary>Reads the value at a path once; null when nothing is there.</summary>
    Task<JToken?> GetValueAsync(string path);
    /// <summary>Writes several paths at once: all of them or, on failure, none.</summary>
    Task UpdateChildrenAsync(IDictionary<string, JToken?> updates);
}

/// <summary>
/// The backend on this machine: accounts and the database live in their own SQLite file, apart from
/// the preference store, and are reached only through this interface, like a server. Answers come
/// later, on a background thread, as the real library's do.
/// </summary>
public sealed class LocalCloudBackend : ICloudBackend, IDisposable
{
    private readonly string _connectionString;
    private readonly ServiceLog _log;
    private readonly ServiceDispatcher _dispatch;
    private readonly object _gate = new();
    private readonly Dictionary<string, Func<IDictionary<string, object?>?, JToken?>> _functions = new(StringComparer.Ordinal);
    private readonly string? _sessionFile;
    private CloudUser? _current;
    private readonly HashSet<string> _perUserRoots = new(StringComparer.Ordinal);

    /// <param name="clock">Stamps the name a damaged file is kept under; the system clock when null.</param>
    /// <param name="sessionFile">Where this device keeps who is signed in; null keeps it in the database file.</param>
    /// <param name="prepareAhead">The database is opened, checked and made on the thread pool: every call waits for it,
    /// and <see cref="WaitPrepared"/> throws what opening it threw (a first start waits for the disk there).</param>
    public LocalCloudBackend(string file, ServiceLog log, ServiceDispatcher dispatch, IClock? clock = null, string? sessionFile = null, bool prepareAhead = false)
    {
        _log = log;
        _dispatch = dispatch;
        _sessionFile = sessionFile;
        file = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();
        // A file that cannot be opened stops the game (DataFileException); one that opens and fails its
        // check is kept aside and the backend starts empty, like the preference store.
        foreach (var suffix in new[] { "", "-wal", "-shm" }) DataFiles.CheckOpens(file + suffix);
        _functions["appleSignIn"] = data => data is not null && data.TryGetValue("auth_code", out var code) && code is string s && s.Length > 0
            ? new JObject { ["ok"] = true }
            : throw new ServiceException("invalid-argument: auth_code");
        _functions["appleDeleteAccount"] = _ => new JObject { ["ok"] = true };
        if (prepareAhead) _prepared = Task.Run(() => PrepareOrSetAside(file, clock));
        else PrepareOrSetAside(file, clock);
    }

    /// <summary>The database's opening on the thread pool (see the constructor's prepareAhead); null when it was opened in place.</summary>
    private readonly Task? _prepared;

    /// <summary>Waits until the database is open; throws what opening it threw (each time it is asked).</summary>
    public void WaitPrepared()
    {
        if (_prepared is { IsCompletedSuccessfully: false } t) t.GetAwaiter().GetResult();
    }

    private void PrepareOrSetAside(string file, IClock? clock)
    {
        try
        {
            Prepare();
        }
        catch (Exception e) when (e is InvalidDataException or SqliteException { SqliteErrorCode: 11 or 26 })
        {
            SqliteConnection.ClearAllPools();
            var kept = DataFiles.SetAside(file, clock ?? SystemClock.Instance, "-wal", "-shm");
            Platform.Log.Warning($"Cloud database {file} could not be read ({e.Message}); it was kept as {kept} and a fresh one starts");
            Prepare();
        }
        catch (SqliteException e)
        {
            throw new DataFileException(file, "cannot be opened: " + e.Message, inner: e);
        }
    }

    private void Prepare()
    {
        using (var c = OpenPrepared())
        {
            Exec(c, "PRAGMA journal_mode=WAL;");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                if (check.ExecuteScalar() is not string ok || !ok.Equals("ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException("integrity check failed");
            }
            // One commit for the three: each commit of its own waits for the disk, and a first start makes all three.
            using var tx = c.BeginTransaction();
            using (var create = c.CreateCommand())
            {
                create.Transaction = tx;
                create.CommandText =
                    "CREATE TABLE IF NOT EXISTS accounts (uid TEXT PRIMARY KEY, name TEXT NOT NULL, providers TEXT NOT NULL);" +
                    "CREATE TABLE IF NOT EXISTS session (id INTEGER PRIMARY KEY CHECK (id = 1), uid TEXT);" +
                    "CREATE TABLE IF NOT EXISTS db (id INTEGER PRIMARY KEY CHECK (id = 1), json TEXT NOT NULL);";
                create.ExecuteNonQuery();
            }
            tx.Commit();
        }
        var current = LoadSession();
        lock (_gate) _current = current;
    }

    public StandInBehaviour Behaviour { get; } = new();

    /// <summary>
    /// Declares a root of the database whose children are keyed by user id, as the real service's rules
    /// would: there a signed-in user reads and writes only the child named by their own id.
    /// </summary>
    public void KeepPerUser(string root)
    {
        var segments = Segments(root);
        if (segments.Length != 1) throw new ArgumentException($"'{root}' is not a root of the database");
        lock (_gate) _perUserRoots.Add(segments[0]);
    }

    /// <summary>Everything needs a signed-in user; under a per-user root, only that user's own child.</summary>
    private void CheckAccess(string[] segments, string path)
    {
        var user = CurrentUser ?? throw new ServiceException("permission-denied");
        bool perUser;
        lock (_gate) perUser = _perUserRoots.Contains(segments[0]);
        if (perUser && (segments.Length < 2 || segments[1] != user.UserId)) throw new ServiceException("permission-denied: " + path);
    }

    /// <summary>Adds or replaces a server function (tests, tools).</summary>
    public void SetFunction(string name, Func<IDictionary<string, object?>?, JToken?> body) => _functions[name] = body;

    public CloudUser? CurrentUser
    {
        get
        {
            WaitPrepared();
            lock (_gate) return _current;
        }
    }

    private SqliteConnection Open()
    {
        WaitPrepared();
        return OpenPrepared();
    }

    /// <summary>A connection without waiting for the database's preparation: for the preparation itself.</summary>
    private SqliteConnection OpenPrepared()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    private CloudUser? LoadSession()
    {
        using var c = OpenPrepared();
        using var cmd = c.CreateCommand();
        if (_sessionFile is not null)
        {
            var uid = DataFiles.ReadText(_sessionFile)?.Trim() ?? "";
            if (uid.Length == 0) return null;
            cmd.CommandText = "SELECT uid, name, providers FROM accounts WHERE uid = $u";
            cmd.Parameters.AddWithValue("$u", uid);
        }
        else cmd.CommandText = "SELECT a.uid, a.name, a.providers FROM session s JOIN accounts a ON a.uid = s.uid WHERE s.id = 1";
        using var r = cmd.ExecuteReader();
        return r.Read() ? new CloudUser(r.GetString(0), JsonConvert.DeserializeObject<List<string>>(r.GetString(2)) ?? [], r.GetString(1)) : null;
    }

    private void SaveSession(string? uid)
    {
        if (_sessionFile is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_sessionFile))!);
            DataFiles.WriteAtomically(_sessionFile, uid ?? "");
            return;
        }
        using var c = Open();
        Exec(c, "INSERT INTO session (id, uid) VALUES (1, $u) ON CONFLICT(id) DO UPDATE SET uid = excluded.uid", ("$u", uid));
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        _log.Write("cloud", "check_dependencies");
        return _dispatch.Answer(Behaviour, background: true, () => DependencyStatus.Available);
    }

    /// <summary>Local credentials carry the account name: "local:NAME".</summary>
    public Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential)
    {
        _log.Write("cloud", "sign_in", new JObject { ["provider"] = credential.ProviderId });
        return _dispatch.Answer(Behaviour, background: true, () =>
        {
            if (!credential.Token.StartsWith("local:", StringComparison.Ordinal) || credential.Token.Length <= 6)
                throw new ServiceException("invalid-credential");
            var name = credential.Token[6..];
            var user = Upsert(name, credential.ProviderId);
            lock (_gate) _current = user;
            SaveSession(user.UserId);
            _log.Write("cloud", "signed_in", new JObject { ["uid"] = user.UserId });
            return user;
        });
    }

    public Task<CloudUser> SignInAnonymouslyAsync() => SignInWithCredentialAsync(new CloudCredential(ProviderIds.Anonymous, "local:anonymous-" + Environment.MachineName));

    private CloudUser Upsert(string name, string provider)
    {
        // The user id is derived from the account name, so the same account signs in as the same user.
        var uid = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name)))[..28].ToLowerInvariant();
        using var c = Open();
        using var tx = c.BeginTransaction();
        List<string> providers;
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT providers FROM accounts WHERE uid = $u";
            cmd.Parameters.AddWithValue("$u", uid);
            providers = cmd.ExecuteScalar() is string s ? JsonConvert.DeserializeObject<List<string>>(s) ?? [] : [];
        }
        if (!providers.Contains(provider)) providers.Add(provider);
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO accounts (uid, name, providers) VALUES ($u, $n, $p) ON CONFLICT(uid) DO UPDATE SET providers = excluded.providers";
            cmd.Parameters.AddWithValue("$u", uid);
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$p", JsonConvert.SerializeObject(providers));
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return new CloudUser(uid, providers, name);
    }

    /// <summary>The names of the local accounts, for the sign-in dialog.</summary>
    public IReadOnlyList<string> AccountNames()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM accounts WHERE name NOT LIKE 'anonymous-%' ORDER BY name";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void SignOut()
    {
        WaitPrepared();
        lock (_gate) _current = null;
        SaveSession(null);
        _log.Write("cloud", "sign_out");
    }

    public Task DeleteCurrentUserAsync()
    {
        _log.Write("cloud", "delete_user");
        return _dispatch.Answer(Behaviour, background: true, () =>
        {
            var user = CurrentUser ?? throw new ServiceException("no-current-user");
            using var c = Open();
            Exec(c, "DELETE FROM accounts WHERE uid = $u", ("$u", user.UserId));
            // The deleted account is signed out, as the real service does; it must not go on writing.
            lock (_gate)
            {
                if (!ReferenceEquals(_current, user)) return true;
                _current = null;
            }
            SaveSession(null);
            return true;
        });
    }

    public Task<JToken?> CallFunctionAsync(string name, IDictionary<string, object?>? data = null)
    {
        _log.Write("cloud", "call_function", new JObject { ["name"] = name });
        return _dispatch.Answer(Behaviour, background: true, () =>
        {
            if (CurrentUser is null) throw new ServiceException("unauthenticated");
            if (!_functions.TryGetValue(name, out var f)) throw new ServiceException("not-found: " + name);
            return f(data);
        });
    }

    public Task<JToken?> GetValueAsync(string path)
    {
        var segments = Segments(path);
        _log.Write("cloud", "db_get", new JObject { ["path"] = path });
        return _dispatch.Answer(Behaviour, background: true, () =>
        {
            CheckAccess(segments, path);
            return ValueAt(segments);
        });
    }

    /// <summary>What the database holds at a path, read past the users' rules as the service's own console does (tools, tests).</summary>
    public JToken? ReadAsAdministrator(string path) => ValueAt(Segments(path));

    private JToken? ValueAt(string[] segments)
    {
        lock (_gate)
        {
            JToken? node = LoadTree();
            foreach (var s in segments)
            {
                node = (node as JObject)?[s];
                if (node is null) return null;
            }
            return node.DeepClone();
        }
    }

    public Task UpdateChildrenAsync(IDictionary<string, JToken?> updates)
    {
        // Paths are checked before anything is written: a bad key fails the whole update.
        var parsed = updates.Select(u => (Segments: Segments(u.Key), Value: u.Value?.DeepClone(), Path: u.Key)).ToList();
        _log.Write("cloud", "db_update", new JObject { ["paths"] = new JArray(updates.Keys) });
        return _dispatch.Answer(Behaviour, background: true, () =>
        {
            foreach (var (segments, _, path) in parsed) CheckAccess(segments, path);
            lock (_gate)
            {
                var root = LoadTree();
                foreach (var (segments, value, _) in parsed) SetAt(root, segments, value);
                using var c = Open();
                using var tx = c.BeginTransaction();
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO db (id, json) VALUES (1, $j) ON CONFLICT(id) DO UPDATE SET json = excluded.json";
                cmd.Parameters.AddWithValue("$j", root.ToString(Formatting.None));
                cmd.ExecuteNonQuery();
                tx.Commit();
            }
        });
    }

    private JObject LoadTree()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT json FROM db WHERE id = 1";
        if (cmd.ExecuteScalar() is not string s) return new JObject();
        // Values come back as they were written: a text that looks like a date stays a text.
        using var reader = new JsonTextReader(new StringReader(s)) { DateParseHandling = DateParseHandling.None };
        return JObject.Load(reader);
    }

    private static void SetAt(JObject root, string[] segments, JToken? value)
    {
        var node = root;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            if (node[segments[i]] is not JObject child)
            {
                child = new JObject();
                node[segments[i]] = child;
            }
            node = child;
        }
        if (value is null || value.Type == JTokenType.Null) node.Remove(segments[^1]);
        else node[segments[^1]] = value;
    }

    /// <summary>Database keys may not hold '.', '#', '$', '[' or ']', and paths have no empty segment.</summary>
    public static string[] Segments(string path)
    {
        var parts = path.Trim('/').Split('/');
        if (parts.Length == 0 || parts.Any(p => p.Length == 0 || p.IndexOfAny(['.', '#', '$', '[', ']']) >= 0))
            throw new ArgumentException($"'{path}' is not a valid database path");
        return parts;
    }

    public void Dispose()
    {
        // A preparation still under way finishes first: its connection must not outlive the backend.
        // What it threw was the boot's to report.
        try { WaitPrepared(); }
        catch (Exception) { }
        SqliteConnection.ClearAllPools();
    }
}
