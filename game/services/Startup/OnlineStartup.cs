using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Startup;

/// <summary>
/// Initialises the engine vendor's online services with the configured environment on its first frame,
/// unless something has started them already. Nothing waits for it and nothing retries.
/// </summary>
public sealed class InitOnlineServices : Behaviour
{
    [Authored] public string environment = "production";

    /// <summary>True once the initialisation has ended, whichever way.</summary>
    public bool Finished { get; private set; }

    protected override void Start() => _ = Initialize();

    private async Task Initialize()
    {
        try
        {
            if (Engine.Current.GetModule<OutsideServices>() is not { } services) return;
            Log.Info($"Online services: initialising in the environment '{environment}'");
            await services.Online.InitializeAsync(environment);
            Log.Info("Online services: initialised");
        }
        catch (Exception e)
        {
            Log.Error("Online services: the initialisation failed: " + e.Message);
        }
        finally
        {
            Finished = true;
        }
    }
}

/// <summary>
/// Starts the attribution SDK with the configured app token and logs every change of the install's
/// attribution. The device id is not written to the log: it identifies the player.
/// </summary>
public sealed class AttributionInit : Behaviour
{
    /// <summary>The setting holding the attribution app token (12 lower-case letters and digits).</summary>
    public const string AppTokenSetting = "attributionAppToken";

    private Action<string>? _onChanged;
    private IAttributionSdk? _sdk;

    public void Init()
    {
        if (Engine.Current.GetModule<OutsideServices>() is not { } services) return;
        Log.Warning("AttributionInit: starting the attribution SDK");
        _sdk = services.Attribution;
        if (_onChanged is null)
        {
            _onChanged = OnAttributionChanged;
            _sdk.AttributionChanged += _onChanged;
        }
        _sdk.Start(services.Settings.GetString(AppTokenSetting), AttributionEnvironment.Production);
    }

    protected override void OnDestroy()
    {
        if (_sdk is not null && _onChanged is not null) _sdk.AttributionChanged -= _onChanged;
    }

    /// <summary>What the SDK tells about the install; its network is all the stand-in knows.</summary>
    public static void OnAttributionChanged(string network)
    {
        Log.Warning("Attribution");
        Log.Warning("Campaign: ");
        Log.Warning("Network: " + network);
        Log.Warning("Adid (not logged)");
        Log.Warning("Tracker Name ");
        Log.Warning("Group ");
    }
}

/// <summary>
/// The tracking-consent step: once the A/B tests are ready (at once when they already are, and again on
/// every later readiness event), runs the social SDK check with the rewarded-ad set-up and starts the
/// attribution SDK a second time, from the components on its own object.
/// </summary>
public sealed class ATTBehaviour : Behaviour
{
    private Action? _continue;

    /// <summary>How many times the step has run in this life.</summary>
    public int Runs { get; private set; }

    protected override void Start()
    {
        if (ABTestingSystem.isReady)
        {
            Continue();
            return;
        }
        _continue = Continue;
        ABTestingSystem.OnTestsReadyToUse += _continue;
    }

    protected override void OnDestroy()
    {
        if (_continue is not null) ABTestingSystem.OnTestsReadyToUse -= _continue;
    }

    private void Continue()
    {
        if (!IsAlive) return;
        Runs++;
        GetComponent<SocialSdkInit>()?.Init();
        if (GetComponent<AttributionInit>() is { Enabled: true } attribution) attribution.Init();
    }
}

/// <summary>A single instance that outlives every scene; it has no behaviour of its own.</summary>
public sealed class SKAdManager : Behaviour
{
    public static SKAdManager? instance { get => EngineState<Holder>.Current.Instance; set => EngineState<Holder>.Current.Instance = value; }

    private sealed class Holder { public SKAdManager? Instance; }

    protected override void Awake()
    {
        if (instance is not null && instance.IsAlive)
        {
            EngineObject.Destroy(this);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
