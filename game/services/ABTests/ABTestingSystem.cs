using System.Collections;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Korvel.CloudSaves;

namespace Dornak.Features.ABTests;

/// <summary>
/// The A/B hub: holds the game's 51 tests, decides at start whether the stored cohorts are final or must
/// wait for the remote configuration, draws or fixes cohorts from it while the player is still new, and
/// announces readiness. Features read their cohort through the static getters (<c>ABTestingSystem.Getters.cs</c>)
/// and either read at once when <see cref="isReady"/> is set or subscribe to <see cref="OnTestsReadyToUse"/>.
/// </summary>
/// <remarks>
/// It lives in the start scene for the whole run. Readiness is raised once per run by one of three paths:
/// at start when an earlier run initialised the tests; after the server's configuration arrived
/// (<see cref="InitTests"/>, or the restored cohorts when the player confirmed a cloud restore in this run);
/// or at once when a configuration was loaded earlier but the tests never initialised.
/// </remarks>
public sealed partial class ABTestingSystem : Behaviour
{
    public const string IsTestInitializedKey = "isTestInitialized";
    public const string FirstLoadedRemoteConfigKey = "FirstLoadedRemoteConfig";
    public const string FirstABTestsReadyKey = "FirstABTestsReady";
    /// <summary>Beyond this many seconds between the device clock and a web server's, the player is reported.</summary>
    public const double TimeCheatSeconds = 86400;

    /// <summary>What the hub keeps for the run, one per engine.</summary>
    internal sealed class HubState
    {
        public ABTestingSystem? Instance;
        public bool IsReady;
        public Action? OnTestsReadyToUse;
        public Func<bool> IsOnRestore = RestoreConfirmed;
    }

    private static HubState Hub => EngineState<HubState>.Current;

    /// <summary>The hub: the first one built in the run, replaced only once it is destroyed.</summary>
    public static ABTestingSystem? Instance { get => Hub.Instance; private set => Hub.Instance = value; }

    /// <summary>Set once the hub has applied its toggles after the cohorts became final; never cleared in a run.</summary>
    public static bool isReady { get => Hub.IsReady; private set => Hub.IsReady = value; }

    private static Action? ReadyHandlers { get => Hub.OnTestsReadyToUse; set => Hub.OnTestsReadyToUse = value; }

    /// <summary>Raised when the cohorts are final for this run.</summary>
    public static event Action? OnTestsReadyToUse
    {
        add => ReadyHandlers += value;
        remove => ReadyHandlers -= value;
    }

    /// <summary>Whether the player has confirmed a cloud restore in this run; a missing restore window counts as none.</summary>
    public static Func<bool> IsOnRestore { get => Hub.IsOnRestore; set => Hub.IsOnRestore = value; }

    private static bool RestoreConfirmed() =>
        Service<KorvelGames.CloudSaves.RestoreSavesWindow>.Get() is { } window && window.IsAlive && window.isOnRestore;

    public RemoteConfigClient? remoteConfigClient;
    /// <summary>Remote integers are applied only while the saved play time is at most this many seconds.</summary>
    public float playtimeToApply;
    /// <summary>The saved play time when the hub started.</summary>
    public float startPlayTime;
    public ABObjectToggle[] listDisables = [];

    // Inputs and output of CalcProb, a design-time estimate of how far a cohort's share can drift.
    [Authored] public float interval = 5f;
    [Authored] public float precision = 1000000f;
    [Authored] public int cnt;
    [Authored] public float prob;
    public float disp;

    private Action? _ownReadyHandler, _loadedHandler, _skipHandler, _firstLoadHandler;
    private bool _announced;
    private SavableBool? _configFlag;

    /// <summary>True when the hub exists: set and its object not destroyed.</summary>
    public static bool HubExists => Instance is { } hub && hub.IsAlive;

    /// <summary>True once the tests were initialised (in this or an earlier run, here or on a restored device).</summary>
    public bool isTestInitialized => CloudPrefs.GetInt(IsTestInitializedKey, 0) == 1;

    /// <summary>True once readiness was raised in this run.</summary>
    public bool Announced => _announced;

    private Engine? _engine;

    protected override void Awake()
    {
        _engine = Engine.Current;
        if (Instance is null || !Instance.IsAlive)
        {
            // A hub of an engine that has since ended (a game started again in the same process, as tests
            // do) leaves no readiness behind: this run's cohorts are not final yet.
            if (Instance is not null && !ReferenceEquals(Instance._engine, _engine)) isReady = false;
            Instance = this;
        }
        _ = LoadTextFromServer(ProbeAddress());
    }

    protected override void Start()
    {
        listDisables = GameObject.FindObjectsOfType<ABObjectToggle>(includeInactive: true);
        _ownReadyHandler = OwnReadyHandler;
        OnTestsReadyToUse += _ownReadyHandler;

        remoteConfigClient = GameObject.FindObjectOfType<RemoteConfigClient>(includeInactive: true);
        if (remoteConfigClient is null) Log.Warning("ABTestingSystem: no remote-configuration client in the scene; only stored cohorts are used");
        startPlayTime = SavedPlayTime();
        var reload = remoteConfigClient?.ReloadConfigOnEachSession ?? false;
        var limit = remoteConfigClient?.ApplyIfPlayTimeLess ?? 30;
        if (reload)
        {
            ABTest.ResetCohorts();
            playtimeToApply = startPlayTime + limit;
        }
        else playtimeToApply = limit;

        var configLoaded = ConfigWasAlreadyLoaded;
        if (!configLoaded || (CloudPrefs.HasKey(FirstLoadedRemoteConfigKey) && CloudPrefs.GetInt(FirstLoadedRemoteConfigKey, 0) == 1))
        {
            _firstLoadHandler = FirstLoadHandler;
            RemoteConfigClient.OnRemoteConfigLoadedFromServer += _firstLoadHandler;
        }
        else FirstLoadHandler();

        if (isTestInitialized && !reload)
        {
            ABTest.LogAllTestPrefsData();
            RaiseTestsReady();
        }
        else if (!configLoaded || reload)
        {
            _loadedHandler = LoadedHandler;
            _skipHandler = InitTests;
            RemoteConfigClient.OnRemoteConfigLoadedFromServer += _loadedHandler;
            RemoteConfigClient.OnSkipLoading += _skipHandler;
        }
        else InitTests();
    }

    protected override void OnDestroy()
    {
        if (_ownReadyHandler is not null) OnTestsReadyToUse -= _ownReadyHandler;
        if (_loadedHandler is not null) RemoteConfigClient.OnRemoteConfigLoadedFromServer -= _loadedHandler;
        if (_firstLoadHandler is not null) RemoteConfigClient.OnRemoteConfigLoadedFromServer -= _firstLoadHandler;
        if (_skipHandler is not null) RemoteConfigClient.OnSkipLoading -= _skipHandler;
    }

    private bool ConfigWasAlreadyLoaded =>
        remoteConfigClient is { } c ? c.configWasAlreadyLoaded.Value
            : (_configFlag ??= new SavableBool(RemoteConfigClient.ConfigWasAlreadyLoadedKey, false)).Value;

    /// <summary>The saved play time: the clock's when it is registered, else what the last run saved.</summary>
    internal static float SavedPlayTime()
    {
        if (Service<IncomeHelper>.Get() is { } clock && clock.IsAlive) return clock.playTime.Value;
        return NumberText.ParseFloat(CloudPrefs.GetString("playTime", "0"));
    }

    /// <summary>The remote configuration's integer under <paramref name="key"/>; 0 when it holds none.</summary>
    internal static int RemoteValue(string key) =>
        Engine.Current.GetModule<OutsideServices>()?.RemoteConfig.GetInt(key, 0) ?? 0;

    /// <summary>
    /// Applies the remote integers (unless the player has played past the limit), announces readiness,
    /// marks the tests initialised and reports the timings.
    /// </summary>
    public void InitTests()
    {
        var playTime = SavedPlayTime();
        if (playTime > playtimeToApply)
        {
            AnalyticsSdk.Report(AnalyticsSdk.GameInitializationEvent, new Dictionary<string, object?> { ["ABTestsDisabledWithTimeOut"] = 1 });
            ABTest.InitAllTest(false, RemoteValue);
            Log.Info($"ABTestingSystem: remote values not applied: play time {playTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s, "
                + $"start play time {startPlayTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s, limit {playtimeToApply.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
        }
        else ABTest.InitAllTest(true, RemoteValue);
        RaiseTestsReady();
        CloudPrefs.SetInt(IsTestInitializedKey, 1);
        AnalyticsSdk.ReportInitTime("ABTestsReadySST", Engine.Current.Time.RealtimeSinceStartupAsDouble);
        AnalyticsSdk.ReportInitTime("ABTestsReadyPT", SavedPlayTime());
        if (CloudPrefs.HasKey(FirstABTestsReadyKey) && CloudPrefs.GetInt(FirstABTestsReadyKey, 0) == 1) return;
        CloudPrefs.SetInt(FirstABTestsReadyKey, 1);
        CloudPrefs.Save();
        AnalyticsSdk.ReportInitTime("FirstABTestsReadySST", Engine.Current.Time.RealtimeSinceStartupAsDouble);
        AnalyticsSdk.ReportInitTime("FirstABTestsReadyPT", SavedPlayTime());
    }

    private void LoadedHandler()
    {
        if (IsOnRestore())
        {
            // The restore brought another device's cohorts: those are final, nothing is drawn over them.
            ABTest.LogAllTestPrefsData();
            RaiseTestsReady();
            return;
        }
        InitTests();
    }

    private static void FirstLoadHandler()
    {
        CloudPrefs.SetInt(FirstLoadedRemoteConfigKey, 1);
        CloudPrefs.Save();
        AnalyticsSdk.ReportInitTime("RemoteConfigLoadedSST", Engine.Current.Time.RealtimeSinceStartupAsDouble);
        AnalyticsSdk.ReportInitTime("RemoteConfigLoadedPT", Service<IncomeHelper>.Get() is { } c && c.IsAlive ? c.playTime.Value : 0f);
    }

    private void OwnReadyHandler()
    {
        foreach (var toggle in listDisables)
            if (toggle.IsAlive) toggle.Apply();
        isReady = true;
    }

    /// <summary>
    /// Raises <see cref="OnTestsReadyToUse"/>, handlers in the order they subscribed. A handler that throws is
    /// logged and the others still run, so one broken feature does not leave every other one uninitialised.
    /// </summary>
    private void RaiseTestsReady()
    {
        _announced = true;
        if (ReadyHandlers is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "ABTestingSystem: a tests-ready handler"); }
        }
    }

    private static string ProbeAddress() =>
        Engine.Current.GetModule<OutsideServices>()?.Settings.GetString("timeProbeUrl") ?? "";

    /// <summary>
    /// Asks a web server for its time once and reports "TimeCheater" when the device clock is more than a day
    /// off. A failed or unreadable answer reports nothing. The report waits for the analytics facade, which
    /// may start after the answer arrives.
    /// </summary>
    public async Task LoadTextFromServer(string address)
    {
        if (string.IsNullOrWhiteSpace(address) || Engine.Current.GetModule<OutsideServices>() is not { } services) return;
        var response = await services.Web.GetAsync(address);
        if (!IsAlive || !response.Success || !response.Headers.TryGetValue("date", out var header) || !HttpDate.TryParse(header, out var serverUtc)) return;
        if (!IsTimeCheat(serverUtc, Engine.Current.Clock.UtcNow)) return;
        Log.Warning("ABTestingSystem: the device clock is more than a day away from the web server's");
        StartCoroutine(ReportTimeCheater());
    }

    /// <summary>True when the two clocks are more than <see cref="TimeCheatSeconds"/> apart, either way.</summary>
    public static bool IsTimeCheat(DateTime serverUtc, DateTime deviceUtc) => Math.Abs((serverUtc - deviceUtc).TotalSeconds) > TimeCheatSeconds;

    private static IEnumerator ReportTimeCheater()
    {
        while (VardelosAnalytics.CurrentDay is null) yield return null;
        VardelosAnalytics.Report("TimeCheater", new Dictionary<string, object?>());
    }

    /// <summary>
    /// A design-time estimate: with <see cref="cnt"/> players and a wanted share <see cref="prob"/> percent,
    /// how far below it the share falls at the <see cref="interval"/>-th percentile of many simulated splits.
    /// </summary>
    public void CalcProb()
    {
        if (cnt <= 0) return;
        var count = (int)MathF.Floor(precision / cnt);
        if (count <= 0) return;
        var random = Engine.Current.Random;
        var shares = new float[count];
        for (var i = 0; i < count; i++)
        {
            var hits = 0;
            for (var j = 0; j < cnt; j++)
                if (random.Range(0f, 100f) < prob) hits++;
            shares[i] = hits * 100f / cnt;
        }
        Array.Sort(shares);
        var index = Math.Min(count - 1, (int)MathF.Floor(count * 0.01f * interval));
        disp = prob - shares[index];
    }

    /// <summary>Forgets the hub, its readiness and its tests (a new engine in the same process starts without them).</summary>
    public static void Reset()
    {
        Instance = null;
        isReady = false;
        ReadyHandlers = null;
        IsOnRestore = RestoreConfirmed;
        ABTest.Clear();
        RemoteConfigClient.Reset();
    }
}
