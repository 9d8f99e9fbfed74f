using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

public enum ServicesInitializationState { Uninitialized = 0, Initializing = 1, Initialized = 2 }

public enum ConfigOrigin { Default = 0, Cached = 1, Remote = 2 }

public enum ConfigRequestStatus { None, Failed, Success, Pending }

/// <summary>The engine vendor's online services: initialisation with an environment, and anonymous sign-in.</summary>
public interface IOnlineServices
{
    ServicesInitializationState State { get; }
    string Environment { get; }
    Task InitializeAsync(string environmentName);
    bool IsSignedIn { get; }
    Task SignInAnonymouslyAsync();
}

/// <summary>The remote-configuration service: fetch (with where the answer came from) and integers by key.</summary>
public interface IRemoteConfig
{
    event Action<ConfigOrigin, ConfigRequestStatus>? FetchCompleted;
    void FetchConfigs();
    int GetInt(string key, int defaultValue = 0);
    bool HasKey(string key);
    IReadOnlyDictionary<string, int> All { get; }
}

/// <summary>
/// Online services and remote configuration served from <c>content/remote-config.json</c> (or an
/// address in the settings), with the values of <c>remote-config.json</c> in the data folder laid over
/// it key by key: that file stands for what an operator changed on the server. Without a network the
/// fetch answers from the cache of the last remote answer, else from the defaults, as the real service does.
/// </summary>
public sealed class LocalOnlineServices : IOnlineServices, IRemoteConfig
{
    private readonly ServiceLog _log;
    private readonly ServiceDispatcher _dispatch;
    private readonly string _configFile;
    private readonly string? _cacheFile;
    private readonly string? _overrideFile;
    private readonly INetworkReachability _network;
    private readonly Func<string, Task<WebResponse>>? _fetchUrl;
    private readonly string? _url;
    private Dictionary<string, int> _values = new(StringComparer.Ordinal);

    private readonly IClock _clock;

    /// <remarks>The data folder's <paramref name="overrideFile"/> is read once here, so a folder in its place (or a
    /// file that cannot be opened) stops the start with its name, and a garbled one is set aside at once.</remarks>
    public LocalOnlineServices(ServiceLog log, ServiceDispatcher dispatch, string configFile, string? cacheFile, INetworkReachability network,
        string? url = null, Func<string, Task<WebResponse>>? fetchUrl = null, string? overrideFile = null, IClock? clock = null)
    {
        _overrideFile = overrideFile;
        _clock = clock ?? new SystemClock();
        ReadOverrides();
        _log = log;
        _dispatch = dispatch;
        _configFile = configFile;
        _cacheFile = cacheFile;
        _network = network;
        _url = string.IsNullOrWhiteSpace(url) ? null : url;
        _fetchUrl = fetchUrl;
    }

    public StandInBehaviour Behaviour { get; } = new();
    public ServicesInitializationState State { get; private set; }
    public string Environment { get; private set; } = "";
    public bool IsSignedIn { get; private set; }
    public IReadOnlyDictionary<string, int> All => _values;
    public event Action<ConfigOrigin, ConfigRequestStatus>? FetchCompleted;

    public async Task InitializeAsync(string environmentName)
    {
        if (State != ServicesInitializationState.Uninitialized) return;
        State = ServicesInitializationState.Initializing;
        Environment = environmentName;
        _log.Write("online", "initialize", new JObject { ["environment"] = environmentName });
        try
        {
            await _dispatch.Answer(Behaviour, background: false);
            State = ServicesInitializationState.Initialized;
        }
        catch
        {
            State = ServicesInitializationState.Uninitialized;
            throw;
        }
    }

    public Task SignInAnonymouslyAsync()
    {
        _log.Write("online", "sign_in_anonymously");
        return _dispatch.Answer(Behaviour, background: false, () => IsSignedIn = true);
    }

    public void FetchConfigs()
    {
        _log.Write("remote_config", "fetch");
        _dispatch.Later(Behaviour, background: false, () => _ = Fetch());
    }

    private async Task Fetch()
    {
        ConfigOrigin origin;
        var status = ConfigRequestStatus.Success;
        Dictionary<string, int>? fresh = null;
        if (State == ServicesInitializationState.Initialized && _network.Reachability != NetworkReachability.NotReachable && Behaviour.Mode != StandInMode.Fail)
        {
            if (_url is not null && _fetchUrl is not null)
            {
                var response = await _fetchUrl(_url);
                if (response.Success) fresh = Parse(response.Text, _url);
            }
            else if (File.Exists(_configFile)) fresh = Parse(File.ReadAllText(_configFile), _configFile);
            if (fresh is not null) LayOverrides(fresh);
        }
        if (fresh is not null)
        {
            origin = ConfigOrigin.Remote;
            _values = fresh;
            if (_cacheFile is not null)
            {
                try { File.WriteAllText(_cacheFile, JObject.FromObject(fresh).ToString()); }
                catch (IOException e) { Log.Warning("Remote configuration cache not written: " + e.Message); }
            }
        }
        else if (_cacheFile is not null && File.Exists(_cacheFile) && Parse(File.ReadAllText(_cacheFile), _cacheFile) is { } cached)
        {
            origin = ConfigOrigin.Cached;
            _values = cached;
        }
        else
        {
            origin = ConfigOrigin.Default;
            status = Behaviour.Mode == StandInMode.Fail ? ConfigRequestStatus.Failed : ConfigRequestStatus.Success;
        }
        _log.Write("remote_config", "fetch_completed", new JObject { ["origin"] = origin.ToString(), ["status"] = status.ToString(), ["keys"] = _values.Count });
        FetchCompleted?.Invoke(origin, status);
    }

    /// <summary>The usable values of a served or cached answer; null when it is not a JSON object (with a warning).</summary>
    internal static Dictionary<string, int>? Parse(string text, string source)
    {
        try
        {
            return RemoteConfigText.ReadLenient(RemoteConfigText.ParseObject(text, source), source);
        }
        catch (ContentException e)
        {
            Log.Warning($"Remote configuration from {source} is not usable: {e.Message}");
            return null;
        }
    }

    /// <summary>The data folder's values (none when there is no such file); a garbled file is set aside as the other data files are.</summary>
    private Dictionary<string, int> ReadOverrides()
    {
        if (_overrideFile is null) return new Dictionary<string, int>(StringComparer.Ordinal);
        var values = DataFiles.Read(_overrideFile, _clock,
            text => RemoteConfigText.ReadLenient(RemoteConfigText.ParseObject(text, _overrideFile), _overrideFile), "Remote configuration");
        return values ?? new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private void LayOverrides(Dictionary<string, int> values)
    {
        Dictionary<string, int> overrides;
        try { overrides = ReadOverrides(); }
        catch (DataFileException e)
        {
            // Found after the start (the file was replaced meanwhile): the fetch goes on without it.
            Log.Warning("Remote configuration: " + e.Message);
            return;
        }
        foreach (var (k, v) in overrides) values[k] = v;
    }

    /// <summary>What a fetch from the server would answer now: the served file with the data folder's values over it.</summary>
    public IReadOnlyDictionary<string, int> ServedValues()
    {
        var values = File.Exists(_configFile) ? Parse(File.ReadAllText(_configFile), _configFile) ?? new(StringComparer.Ordinal) : new Dictionary<string, int>(StringComparer.Ordinal);
        LayOverrides(values);
        return values;
    }

    /// <summary>
    /// Changes what the server answers for <paramref name="key"/> from the next fetch on, by writing it
    /// into the data folder's file (the served file itself is content and stays as shipped).
    /// </summary>
    public void SetServedValue(string key, int value)
    {
        if (_overrideFile is null) throw new InvalidOperationException("The remote configuration has no data folder to keep changes in");
        var values = ReadOverrides();
        values[key] = value;
        var tmp = _overrideFile + ".tmp";
        File.WriteAllText(tmp, JObject.FromObject(values).ToString());
        File.Move(tmp, _overrideFile, overwrite: true);
        _log.Write("remote_config", "served_value_changed", new JObject { ["key"] = key, ["value"] = value });
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);
}

