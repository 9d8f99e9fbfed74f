namespace Dornak.Platform.Services;

/// <summary>
/// Every outside service the game reaches, as one engine module of local stand-ins. Game code asks
/// for the interfaces; tests build the module with in-memory logs and drive the stand-ins' behaviour.
/// </summary>
public sealed class OutsideServices : IDisposable
{
    private readonly IDisposable _tickHook;
    private double _nextTick;

    public ServiceSettings Settings { get; }
    /// <summary>The phone system the game behaves as (setting "devicePlatform").</summary>
    public DevicePlatform Device { get; }
    public ServiceLog Log { get; }
    public ServiceDispatcher Dispatcher { get; }
    /// <summary>What the stand-ins show; the UI replaces the self-answering default in the window.</summary>
    public IServiceDialogs Dialogs { get; set; }

    public LocalAdMediation Ads { get; }
    public LocalAttribution Attribution { get; }
    public LocalAnalytics Analytics { get; }
    public LocalCloudBackend Cloud { get; }
    public LocalAccounts Accounts { get; }
    public LocalOnlineServices Online { get; }
    public LocalStore Store { get; }
    public LocalNotifications Notifications { get; }
    public LocalReviewFlow Review { get; }
    public LocalRewardsOverlay Overlay { get; }
    public LocalAppLinks Links { get; }
    public LocalVideoPlayer Video { get; }
    public LocalNetwork Network { get; }
    public IWebRequests Web { get; }

    public IAnalyticsSdk AnalyticsSdk => Analytics;
    public IPlainAnalyticsSdk PlainAnalyticsSdk => Analytics;
    public ISocialSdk Social => Accounts;
    public IGameServices GameServices => Accounts;
    public IAppleSignIn Apple => Accounts;
    public IRemoteConfig RemoteConfig => Online;
    public IEntitlements Entitlements => Store;

    /// <param name="dataDir">Where the cloud database, purchases and the notification schedule live; null keeps them in a temp folder.</param>
    /// <param name="logDir">Where the JSON-lines logs go; null keeps them in memory.</param>
    public OutsideServices(Engine engine, string contentRoot, string? dataDir, string? logDir, IWebRequests? web = null, bool prepareCloudAhead = false)
    {
        // The store's catalogue is read on the thread pool while the stand-ins before it are made (its first read
        // builds the JSON reader's contracts); the store takes the products, or the read's fault, in its turn.
        var catalogue = LocalStore.ReadLater(Path.Combine(contentRoot, "store-catalogue.json"));
        ThreadPool.UnsafeQueueUserWorkItem(static c =>
        {
            try { _ = c.Value; }
            catch (Exception) { }
        }, catalogue, preferLocal: false);
        Settings = ServiceSettings.Load(contentRoot, dataDir);
        Log = new ServiceLog(logDir, engine.Clock, () => Settings.SecretValues(), () => Settings.Version);
        Dispatcher = new ServiceDispatcher(engine);
        // A run driven by its frames (headless, tests) must not race the thread pool: a background callback
        // still runs on a thread of its own, but its frame waits for it, so a run repeats frame for frame.
        // Code awaited on that thread continues on the main thread, in a routines step, not on the pool.
        if (engine.Options.ManualRealtime) Dispatcher.BackgroundRunner = work => RunJoined(engine.MainThread, work);
        Dialogs = new AutoDialogs(engine);
        var store = dataDir ?? Path.Combine(Path.GetTempPath(), "dornak-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(store);
        Network = new LocalNetwork
        {
            Reachability = Settings.GetString("network", "wifi") switch
            {
                "none" => NetworkReachability.NotReachable,
                "carrier" => NetworkReachability.ReachableViaCarrier,
                _ => NetworkReachability.ReachableViaLocalArea,
            },
        };
        Web = web ?? new HttpWebRequests();
        Analytics = new LocalAnalytics(Log);
        Attribution = new LocalAttribution(Log, Dispatcher, DeviceId(store));
        Ads = new LocalAdMediation(Log, Dispatcher, () => Dialogs) { AdSeconds = Settings.GetFloat("adSeconds", 5f) };
        Device = DevicePlatforms.Parse(Settings.GetString("devicePlatform", "android"));
        Cloud = CreateCloud(store, engine.Clock, prepareCloudAhead);
        Accounts = new LocalAccounts(Log, Dispatcher, () => Dialogs, Cloud, Settings.GetString("gameServicesAccount", System.Environment.UserName is { Length: > 0 } u ? u : "player"))
        {
            GameServicesAvailable = Device == DevicePlatform.Android,
            AppleSupported = Device == DevicePlatform.IOS,
        };
        Online = new LocalOnlineServices(Log, Dispatcher, Path.Combine(contentRoot, "remote-config.json"), Path.Combine(store, "remote-config.cache.json"), Network,
            Settings.GetString("remoteConfigUrl"), url => Web.GetAsync(url), Path.Combine(store, "remote-config.json"), engine.Clock);
        Store = new LocalStore(Log, Dispatcher, () => Dialogs, engine.Clock, catalogue, Path.Combine(store, "purchases.json"));
        Notifications = new LocalNotifications(Log, () => Dialogs, engine.Clock, Path.Combine(store, "notifications.json"));
        Review = new LocalReviewFlow(Log, Dispatcher, () => Dialogs);
        Overlay = new LocalRewardsOverlay(Log, () => Dialogs);
        Links = new LocalAppLinks(Log, Settings.GetStrings("installedApps"), Settings.GetBool("openLinks", true));
        Video = new LocalVideoPlayer(Log, () => Dialogs);
        ApplyScriptedAnswers();
        ApplyLatency();
        _tickHook = engine.AddHook(FramePhase.Routines, () =>
        {
            var now = engine.Time.UnscaledTimeAsDouble;
            if (now < _nextTick) return;
            _nextTick = now + 1.0;
            Notifications.Tick();
        }, order: 100, name: "Notifications");
    }

    /// <summary>
    /// The cloud database lives in the data folder, unless the setting "cloudDir" (absolute, or
    /// relative to the data folder) names a folder that several data folders share, the way several
    /// devices share one server; the sign-in session then stays with each data folder.
    /// </summary>
    private LocalCloudBackend CreateCloud(string store, IClock clock, bool ahead)
    {
        var shared = Settings.GetString("cloudDir").Trim();
        if (shared.Length == 0) return new LocalCloudBackend(Path.Combine(store, "cloud.db"), Log, Dispatcher, clock, prepareAhead: ahead);
        var dir = Path.GetFullPath(Path.Combine(store, shared));
        return new LocalCloudBackend(Path.Combine(dir, "cloud.db"), Log, Dispatcher, clock, sessionFile: Path.Combine(store, "cloud-session.txt"), prepareAhead: ahead);
    }

    /// <summary>Every stand-in's behaviour switch.</summary>
    public IEnumerable<StandInBehaviour> Behaviours =>
        [Ads.Behaviour, Attribution.Behaviour, Cloud.Behaviour, Accounts.Behaviour, Online.Behaviour, Store.Behaviour, Review.Behaviour];

    /// <summary>The setting "scriptedAnswers" ("accept", the default, "cancel", "fail" or "never"): how a run
    /// without a player answers purchases, sign-ins, ads and reviews, so they finish headless too.</summary>
    private void ApplyScriptedAnswers()
    {
        var text = Settings.GetString("scriptedAnswers", "accept");
        if (!Enum.TryParse<ScriptedAnswer>(text, ignoreCase: true, out var answer) || !Enum.IsDefined(answer))
        {
            Platform.Log.Warning($"Setting \"scriptedAnswers\" is '{text}', not one of accept, cancel, fail, never; accepting");
            answer = ScriptedAnswer.Accept;
        }
        Apply(answer);
        switch (Settings.GetString("restoreAnswer").Trim().ToLowerInvariant())
        {
            case "": break;
            case "restore": SetRestoreAnswer(true); break;
            case "keep": SetRestoreAnswer(false); break;
            case var other:
                Platform.Log.Warning($"Setting \"restoreAnswer\" is '{other}', not restore or keep; the question waits for a player");
                break;
        }
    }

    private void Apply(ScriptedAnswer answer)
    {
        ScriptedAnswers = answer;
        if (Dialogs is AutoDialogs auto) auto.Apply(answer);
        var mode = answer switch { ScriptedAnswer.Fail => StandInMode.Fail, ScriptedAnswer.Never => StandInMode.NeverAnswer, _ => StandInMode.Normal };
        foreach (var b in Behaviours) b.Mode = mode;
    }

    /// <summary>The setting "standInLatencySeconds": seconds every stand-in waits before it answers (0, the
    /// default: the next frame), to try the game on a slow network.</summary>
    private void ApplyLatency()
    {
        var latency = Settings.GetFloat("standInLatencySeconds", 0f);
        if (!float.IsFinite(latency) || latency < 0)
        {
            Platform.Log.Warning($"Setting \"standInLatencySeconds\" is {latency}, not a number of seconds of 0 or more; answering at once");
            latency = 0;
        }
        foreach (var b in Behaviours) b.Delay = latency;
    }

    /// <summary>The scripted answer the settings chose.</summary>
    public ScriptedAnswer ScriptedAnswers { get; private set; }

    /// <summary>The words of <c>--auto-answer</c> (see <see cref="GameOptions.AutoAnswerWords"/>), over the settings:
    /// a scripted answer for the stand-ins, and "restore" or "keep" for the cloud restore question.</summary>
    public void ApplyAutoAnswers(IEnumerable<string> words)
    {
        foreach (var word in words)
        {
            switch (word)
            {
                case "restore": SetRestoreAnswer(true); break;
                case "keep": SetRestoreAnswer(false); break;
                default:
                    if (Enum.TryParse<ScriptedAnswer>(word, ignoreCase: true, out var answer) && Enum.IsDefined(answer)) Apply(answer);
                    break;
            }
        }
    }

    private void SetRestoreAnswer(bool restore)
    {
        if (Dialogs is AutoDialogs auto) auto.RestoreCloudSave = restore;
    }

    private static void RunJoined(SynchronizationContext main, Action work)
    {
        var thread = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(main);
            work();
        }) { IsBackground = true, Name = "Service callback" };
        thread.Start();
        thread.Join();
    }

    private static string DeviceId(string dir)
    {
        // A stable, random id for this installation, like an advertising id.
        var file = Path.Combine(dir, "device-id");
        if (DataFiles.ReadText(file)?.Trim() is { Length: > 0 } kept) return kept;
        var id = Guid.NewGuid().ToString();
        DataFiles.WriteAtomically(file, id);
        return id;
    }

    public static OutsideServices Of(Engine engine) => engine.GetModule<OutsideServices>() ?? throw new InvalidOperationException("Outside services are not installed");
    public static OutsideServices Current => Of(Engine.Current);

    /// <summary>Installs the stand-ins for a running game: data in the data folder, logs in the state folder.</summary>
    public static void Install(GameApp app)
    {
        // The cloud's database opens on the thread pool while the app goes on building; the app's boot waits for it.
        var services = new OutsideServices(app.Engine, ContentDatabase.For(app.Engine).Root, app.DataDir, app.StateDir, prepareCloudAhead: true);
        services.ApplyAutoAnswers(app.Options.AutoAnswers);
        app.Engine.SetModule(services);
    }

    public void Dispose()
    {
        _tickHook.Dispose();
        Log.Dispose();
        Cloud.Dispose();
        (Web as IDisposable)?.Dispose();
    }
}
