using System.Collections;
using System.Globalization;
using System.Text;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.ABTests;

/// <summary>
/// Fetches the remote configuration (one integer per A/B test) once per installation and tells the A/B
/// hub whether a fresh one came from the server or loading was skipped because an earlier run had one.
/// It initialises the online services itself when nothing else has, signs in anonymously, and fetches
/// again until an answer comes from the server rather than from defaults or the cache.
/// </summary>
/// <remarks>
/// Every wait is a routine of this component, so nothing of it runs once the component is gone. Waits grow
/// from <see cref="FirstRetrySeconds"/> to <see cref="MaxRetrySeconds"/>: a device that stays offline is not
/// polled every two seconds for ever, and one that comes back online still gets its first configuration
/// within a few seconds, well inside the play time in which cohorts may still be drawn.
/// </remarks>
public sealed class RemoteConfigClient : Behaviour
{
    public const float FirstRetrySeconds = 2f;
    public const float MaxRetrySeconds = 5f;

    /// <summary>Raised each time a fetch completes with a configuration from the server.</summary>
    public static event Action? OnRemoteConfigLoadedFromServer
    {
        add => Statics.OnRemoteConfigLoadedFromServer += value;
        remove => Statics.OnRemoteConfigLoadedFromServer -= value;
    }
    /// <summary>Raised when no fetch is made because a configuration was loaded in an earlier run.</summary>
    public static event Action? OnSkipLoading
    {
        add => Statics.OnSkipLoading += value;
        remove => Statics.OnSkipLoading -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? OnRemoteConfigLoadedFromServer;
        public Action? OnSkipLoading;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public const string ConfigWasAlreadyLoadedKey = "configWasAlreadyLoaded";

    /// <summary>Set on the first configuration that came from the server; travels with the cloud save.</summary>
    public SavableBool configWasAlreadyLoaded = null!;

    /// <summary>Play-time limit, in seconds, within which the hub applies remote integers.</summary>
    [Authored] public int ApplyIfPlayTimeLess = 30;
    /// <summary>Fetch on every start, not only once per installation (the hub then also resets the cohorts).</summary>
    [Authored] public bool ReloadConfigOnEachSession;
    /// <summary>Initialise the online services in the environment "test" instead of "production".</summary>
    [Authored] public bool UseTestEnviroment;
    /// <summary>Behave as if the device had no network connection.</summary>
    [Authored] public bool SimulateNoInternet;
    /// <summary>Seconds to wait before initialising the online services.</summary>
    [Authored] public int LagBeforeServicesInit;
    /// <summary>Seconds to wait between the initialisation and the first fetch.</summary>
    [Authored] public int LagBeforeFetchConfig;

    private bool _fetchRequested;
    private Action<ConfigOrigin, ConfigRequestStatus>? _onFetchCompleted;
    private IRemoteConfig? _subscribed;
    private int _connectionRetries;
    private int _fetchRetries;

    /// <summary>Origin and status of the last completed fetch.</summary>
    public ConfigOrigin LastOrigin { get; private set; }
    public ConfigRequestStatus LastStatus { get; private set; }
    /// <summary>True from the request of the first fetch on.</summary>
    public bool FetchRequested => _fetchRequested;

    /// <summary>The wait before retry number <paramref name="retry"/> (0 is the first): 2 s, doubling, at most 5 s.</summary>
    public static float RetryDelay(int retry) => MathF.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2f, Math.Min(retry, 8)));

    protected override void Awake()
    {
        configWasAlreadyLoaded = new SavableBool(ConfigWasAlreadyLoadedKey, false);
        StartCoroutine(CreationRoutine());
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _onFetchCompleted is not null) _subscribed.FetchCompleted -= _onFetchCompleted;
        _subscribed = null;
    }

    private static OutsideServices? Services => Engine.Current.GetModule<OutsideServices>();

    private IEnumerator CreationRoutine()
    {
        if (configWasAlreadyLoaded.Value && !ReloadConfigOnEachSession)
        {
            Statics.OnSkipLoading?.Invoke();
            yield break;
        }
        var services = Services;
        if (services is null)
        {
            Log.Warning("RemoteConfigClient: no online services; the remote configuration is not fetched");
            yield break;
        }
        _onFetchCompleted = OnFetchCompleted;
        _subscribed = services.RemoteConfig;
        _subscribed.FetchCompleted += _onFetchCompleted;
        while (!_fetchRequested)
        {
            if (services.Network.Reachability != NetworkReachability.NotReachable && !SimulateNoInternet)
            {
                if (LagBeforeServicesInit > 0) yield return new WaitForSecondsRealtime(LagBeforeServicesInit);
                if (services.Online.State == ServicesInitializationState.Uninitialized)
                {
                    var init = InitializeRemoteConfigAsync();
                    yield return init;
                    if (init.IsFaulted)
                    {
                        // As the services' own start does: a refused initialisation or sign-in ends the fetch for this run.
                        Log.Warning("RemoteConfigClient: the online services did not start (" + init.Exception?.GetBaseException().Message + "); no configuration is fetched in this run");
                        yield break;
                    }
                }
                if (services.Online.State == ServicesInitializationState.Initialized)
                {
                    if (LagBeforeFetchConfig > 0) yield return new WaitForSecondsRealtime(LagBeforeFetchConfig);
                    _fetchRequested = true;
                    services.RemoteConfig.FetchConfigs();
                    yield break;
                }
            }
            yield return new WaitForSecondsRealtime(RetryDelay(_connectionRetries++));
        }
    }

    /// <summary>Initialises the online services and signs in anonymously when nobody is signed in.</summary>
    public async Task InitializeRemoteConfigAsync()
    {
        ReloadConfigOnEachSession = false;
        SimulateNoInternet = false;
        ApplyIfPlayTimeLess = 30;
        LagBeforeServicesInit = 0;
        LagBeforeFetchConfig = 0;
        var online = Services?.Online ?? throw new InvalidOperationException("no online services");
        await online.InitializeAsync(UseTestEnviroment ? "test" : "production");
        if (!online.IsSignedIn) await online.SignInAnonymouslyAsync();
    }

    private void OnFetchCompleted(ConfigOrigin origin, ConfigRequestStatus status)
    {
        if (!IsAlive) return;
        LastOrigin = origin;
        LastStatus = status;
        if (origin != ConfigOrigin.Remote)
        {
            var delay = RetryDelay(_fetchRetries++);
            Log.Info("ConfigOrigin = " + origin + " retry in " + delay.ToString(CultureInfo.InvariantCulture) + " sec...");
            StartCoroutine(Refetch(delay));
            return;
        }
        _fetchRetries = 0;
        Log.Info(DescribeLoad());
        configWasAlreadyLoaded.Value = true;
        Statics.OnRemoteConfigLoadedFromServer?.Invoke();
    }

    private IEnumerator Refetch(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Services?.RemoteConfig.FetchConfigs();
    }

    private static string DescribeLoad()
    {
        var sb = new StringBuilder("RemoteConfigClient: configuration loaded from the server:");
        if (Services is { } s)
            foreach (var (k, v) in s.RemoteConfig.All) sb.Append(' ').Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture));
        sb.Append("; real time ").Append(Time.RealtimeSinceStartup.ToString("0.###", CultureInfo.InvariantCulture)).Append(" s");
        if (Service<IncomeHelper>.Get() is { } clock && clock.IsAlive)
            sb.Append("; play time ").Append(clock.playTime.Value.ToString("0.###", CultureInfo.InvariantCulture)).Append(" s");
        return sb.ToString();
    }

    /// <summary>Forgets the events (a new engine in the same process starts clean).</summary>
    internal static void Reset()
    {
        Statics.OnRemoteConfigLoadedFromServer = null;
        Statics.OnSkipLoading = null;
    }
}
