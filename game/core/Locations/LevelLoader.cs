using System.Collections;
using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Savables;

namespace Dornak.Features.Locations;

/// <summary>
/// Starts the game and shows every location switch on the loading screen. On its first frame it runs the
/// start-up sequence: the SDKs one after another, the cloud-save login (with a restore the player may
/// accept), and only then the default location, so the home island starts from the final saved state.
/// Afterwards every unload and load of the location loader becomes a progress bar, and components created
/// during a load defer their set-up to <see cref="LoadEndedEvent"/> or <see cref="OnGameLoaded"/>.
/// </summary>
/// <remarks>
/// A step that throws is logged and the next one starts. A step that waits on an SDK waits at most
/// "startupStepTimeoutSeconds" (a setting, 10 s by default), then logs and goes on: an SDK that never
/// answers must not keep the player on the loading screen. The login waits on the player (sign-in, the
/// restore question) and has no time-out. If the boot itself fails, the loading screen turns into an error
/// panel that names the log file.
/// </remarks>
public sealed class LevelLoader : Behaviour
{
    public const string StepTimeoutSetting = "startupStepTimeoutSeconds";
    public const float DefaultStepTimeoutSeconds = 10f;
    public const string FirstLoadKey = "FirstLoad";

    // The labels of the six start-up steps, also their localization keys.
    public const string LabelTracking = "Init ATT";
    public const string LabelAds = "Init Ads";
    public const string LabelCloud = "Init Cloud";
    public const string LabelSocial = "Init Social";
    public const string LabelGameServices = "Init Social Services";
    public const string LabelSaves = "Fetching saves";
    public const string LabelUnloading = "Unloading";
    public const string LabelLoading = "Loading";

    [Authored] public LoadLevelWindow? loadLevelWindow;

    public BootLoader? bootLoader;
    private bool isLoading;
    private Action? _onLoadStarted, _onUnloadStarted;

    public bool IsLoading => isLoading;

    /// <summary>Raised when a location unload or load starts (twice in a switch).</summary>
    public event Action? LoadStartedEvent;
    /// <summary>Raised when a location load has completed.</summary>
    public event Action? LoadEndedEvent;
    /// <summary>Raised when a location load has completed, before <see cref="LoadEndedEvent"/>.</summary>
    public static event Action OnGameLoaded
    {
        add => Statics.OnGameLoaded += value;
        remove => Statics.OnGameLoaded -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? OnGameLoaded;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Tells the game-loaded listeners that a location load has completed.</summary>
    internal static void RaiseGameLoaded() => Statics.OnGameLoaded?.Invoke();

    /// <summary>True once the start-up sequence has booted the default location (or failed to).</summary>
    public bool StartupFinished { get; private set; }
    /// <summary>The failure that stopped the start, if any.</summary>
    public Exception? StartupError { get; private set; }

    // Sent once per installation: never part of the cloud copy.
    private SavableInt _firstLoad = null!;

    protected override void Awake()
    {
        Service<LevelLoader>.Set(this);
        _firstLoad = new SavableInt(FirstLoadKey) { LocalOnly = true };
    }

    protected override void Start() => _ = RunStartup();

    protected override void OnDestroy()
    {
        if (bootLoader is null) return;
        if (_onLoadStarted is not null) bootLoader.LoadStartedEvent -= _onLoadStarted;
        if (_onUnloadStarted is not null) bootLoader.UnloadStartedEvent -= _onUnloadStarted;
    }

    private static OutsideServices? Services => Engine.Current.GetModule<OutsideServices>();

    /// <summary>Seconds a step may wait on an SDK.</summary>
    public static float StepTimeoutSeconds
    {
        get
        {
            var s = Services?.Settings.GetFloat(StepTimeoutSetting, DefaultStepTimeoutSeconds) ?? DefaultStepTimeoutSeconds;
            return s > 0 && float.IsFinite(s) ? s : DefaultStepTimeoutSeconds;
        }
    }

    private async Task RunStartup()
    {
        try
        {
            bootLoader = Service<BootLoader>.Get() ?? throw new InvalidOperationException("LevelLoader: no location loader is registered");
            _onLoadStarted = OnLoadStarted;
            _onUnloadStarted = OnUnloadStarted;
            bootLoader.LoadStartedEvent += _onLoadStarted;
            bootLoader.UnloadStartedEvent += _onUnloadStarted;
            await EngineTask.Delay(0.1f);
            await RunStep(LabelTracking, static () => Task.CompletedTask, waitsOnPlayer: false);
            await RunStep(LabelAds, StartAdMediation, waitsOnPlayer: false);
            await RunStep(LabelCloud, CheckCloudDependencies, waitsOnPlayer: false);
            await RunStep(LabelSocial, StartSocialSdk, waitsOnPlayer: false);
            await RunStep(LabelGameServices, SignInToGameServices, waitsOnPlayer: false);
            await RunStep(LabelSaves, CloudSaveLogin, waitsOnPlayer: true);
            if (!IsAlive) return;
            if (!bootLoader.BootDefaultLocation() && bootLoader.CurrentLocation == Location.None)
                throw new InvalidOperationException($"LevelLoader: the default location '{bootLoader.DefaultLocation}' could not be booted");
        }
        catch (Exception e)
        {
            StartupError = e;
            Log.Exception(e, "The game could not start");
            if (IsAlive) loadLevelWindow?.ShowError(Log.FilePath);
        }
        finally
        {
            StartupFinished = true;
        }
    }

    /// <summary>Runs one labelled step: its text on the loading window, its failure logged, its SDK wait bounded.</summary>
    internal async Task RunStep(string label, Func<Task> step, bool waitsOnPlayer)
    {
        using var text = WithLoadingText(label);
        try
        {
            var task = step();
            if (!task.IsCompleted)
            {
                // Polled by the frames rather than joined with a timer task: the step then ends in the same
                // frame in every run, never on whichever thread finished a combined task first.
                var seconds = StepTimeoutSeconds;
                var deadline = Engine.Current.Time.UnscaledTimeAsDouble + seconds;
                await EngineTask.WaitUntil(() => task.IsCompleted || (!waitsOnPlayer && Engine.Current.Time.UnscaledTimeAsDouble >= deadline));
                if (!task.IsCompleted)
                {
                    Log.Warning($"Start-up step '{label}' had no answer within {seconds.ToString(CultureInfo.InvariantCulture)} s; the start goes on without it");
                    _ = task.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                    return;
                }
            }
            await task;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Start-up step '{label}'");
        }
    }

    // ---- the steps --------------------------------------------------------------------------------

    private static Task StartAdMediation()
    {
        if (Services is not { } s) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var ads = s.Ads;
        ads.SetSdkKey(s.Settings.GetString("adSdkKey"));
        ads.SetHasUserConsent(true);
        ads.SetDoNotSell(false);
        ads.SetIsAgeRestrictedUser(false);
        Action? onInitialized = null;
        onInitialized = () =>
        {
            ads.Initialized -= onInitialized;
            s.Attribution.Start(s.Settings.GetString("attributionAppToken"), AttributionEnvironment.Production);
            ads.UserId = s.Attribution.DeviceId;
            ads.LoadAd(AdFormat.Rewarded, s.Settings.GetString("rewardedAdUnit"));
            done.TrySetResult();
        };
        ads.Initialized += onInitialized;
        ads.InitializeSdk();
        return done.Task;
    }

    private static async Task CheckCloudDependencies()
    {
        if (Services is not { } s) return;
        // Not inspected: a backend that needs repair still lets the game start offline.
        var status = await s.Cloud.CheckAndFixDependenciesAsync();
        Log.Info("Cloud backend dependencies: " + status);
    }

    private static async Task StartSocialSdk()
    {
        if (Services is not { } s) return;
        var social = s.Social;
        if (!social.IsInitialized)
        {
            var initialised = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            social.Init(() => initialised.TrySetResult());
            await initialised.Task;
        }
        if (!social.IsInitialized) return;
        social.SetAdvertiserTrackingEnabled(true);
        social.SetAdvertiserIdCollectionEnabled(true);
        social.ActivateApp();
    }

    private static Task SignInToGameServices()
    {
        if (Services is not { } s) return Task.CompletedTask;
        var signedIn = new TaskCompletionSource<SignInStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        s.GameServices.Authenticate(status => signedIn.TrySetResult(status));
        return signedIn.Task;
    }

    /// <summary>The cloud-save login: sign-in, then the restore question when the cloud holds another save.</summary>
    private async Task CloudSaveLogin()
    {
        if (Services is null) return;
        // A run without a window (headless, tests) has nobody to answer the login's questions: like its
        // self-answering service dialogs it plays as a guest and keeps this device's save.
        var nobodyAtTheKeys = Services?.Dialogs is AutoDialogs auto ? !auto.NeverAnswer : Engine.Current.Options.ManualRealtime;
        var answering = nobodyAtTheKeys ? StartCoroutine(AnswerLoginQuestions()) : null;
        try
        {
            var signedIn = await KorvelGames.CloudSaves.DornakCloudSaves.Login();
            Log.Info("Start-up: cloud saves " + (signedIn ? "signed in" : "not signed in") + " (" + KorvelGames.CloudSaves.DornakCloudSaves.LastLogin + ")");
        }
        finally
        {
            answering?.Stop();
        }
    }

    private static IEnumerator AnswerLoginQuestions()
    {
        while (true)
        {
            if (Service<KorvelGames.CloudSaves.SignInWindow>.Get() is { IsAlive: true, IsAsking: true } signIn) signIn.Close();
            if (Service<KorvelGames.CloudSaves.RestoreSavesWindow>.Get() is { IsAlive: true, IsVisible: true } restore) restore.Close();
            yield return null;
        }
    }

    // ---- loading text and progress ----------------------------------------------------------------

    /// <summary>
    /// Shows <paramref name="message"/> (localized) with one, two and three dots, cycling every 0.3 s, until the
    /// returned handle is disposed; the last label stays until something else writes the text.
    /// </summary>
    public IDisposable WithLoadingText(string message)
    {
        if (loadLevelWindow is null || !IsAlive) return LoadingTextHandle.None;
        var shown = LocalizeTextStyle.GetLocalizedString(message);
        var routine = StartCoroutine(CycleText(loadLevelWindow, [shown + ".", shown + "..", shown + "..."]));
        return new LoadingTextHandle(routine);
    }

    private static IEnumerator CycleText(LoadLevelWindow window, string[] labels)
    {
        for (var i = 0; ; i = (i + 1) % labels.Length)
        {
            window.SetText(labels[i]);
            yield return new WaitForSeconds(0.3f);
        }
    }

    private void OnUnloadStarted()
    {
        isLoading = true;
        LoadStartedEvent?.Invoke();
        using (WithLoadingText(LabelUnloading))
            StartCoroutine(LoadScreen(bootLoader!.UnloadOperations, null));
    }

    private void OnLoadStarted()
    {
        isLoading = true;
        LoadStartedEvent?.Invoke();
        using (WithLoadingText(LabelLoading))
            StartCoroutine(LoadScreen(bootLoader!.LoadOperations, LoadCompleted));
    }

    /// <summary>
    /// The progress bar over <paramref name="operations"/>: it shows the progress measured one pass earlier
    /// (and at most the elapsed share of the first second) until the loads reach 0.9, then waits for every
    /// operation and calls <paramref name="callback"/>. An empty list finishes at once.
    /// </summary>
    public IEnumerator LoadScreen(IReadOnlyList<SceneOperation?> operations, Action? callback)
    {
        var start = Time.GameTime;
        var progress = 0f;
        if (operations.Count > 0)
        {
            do
            {
                loadLevelWindow?.Refresh(Clamp01(progress / 0.9f * Clamp01(Time.GameTime - start)));
                var sum = 0f;
                foreach (var op in operations) sum += op is null ? 1f : op.Progress;
                progress = sum / operations.Count;
                yield return new WaitForSeconds(0.016f);
            } while (progress < 0.9f);
            foreach (var op in operations)
                while (op is not null && !op.IsDone)
                    yield return new WaitForSeconds(0.016f);
        }
        callback?.Invoke();
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private void LoadCompleted()
    {
        isLoading = false;
        RaiseGameLoaded();
        LoadEndedEvent?.Invoke();
        var time = Engine.Current.Time;
        AnalyticsSdk.ReportInitTime("LoadTimeSST", time.RealtimeSinceStartupAsDouble);
        AnalyticsSdk.Report(AnalyticsSdk.GameInitializationEvent, new Dictionary<string, object?> { ["LoadTimeTT"] = time.GameTime });
        if (_firstLoad.IsStored) return;
        _firstLoad.Value = 1;
        SavableStore.Flush();
        AnalyticsSdk.ReportInitTime("FirstLoadSST", time.RealtimeSinceStartupAsDouble);
        AnalyticsSdk.Report(AnalyticsSdk.GameInitializationEvent, new Dictionary<string, object?> { ["FirstLoadTT"] = time.GameTime });
    }

    private sealed class LoadingTextHandle(Routine? routine) : IDisposable
    {
        public static readonly IDisposable None = new LoadingTextHandle(null);
        public void Dispose() => routine?.Stop();
    }
}
