using Dornak.Features.Attribution;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Ads;

/// <summary>
/// The app-open ad of the configured unit (the setting "appOpenAdUnit"): loaded on request. Nothing in the game shows it;
/// it is kept loaded so that its revenue and close reach analytics if it ever is.
/// </summary>
public static class AppOpenAdManager
{
    public const string UnitSetting = "appOpenAdUnit";

    public static string Unit =>
        OnlineSdks.Services?.Settings.GetString(UnitSetting, AdsSdkWrapper.DefaultAdUnit) ?? AdsSdkWrapper.DefaultAdUnit;

    public static void LoadAd()
    {
        if (OnlineSdks.Ads is { IsInitialized: true } sdk) sdk.LoadAd(AdFormat.AppOpen, Unit);
    }
}

/// <summary>
/// Loads the app-open ad once the ad-mediation SDK is ready and again after every close, and reports "AppOpenAdPaid" and
/// "AppOpenAdClosed" straight to the analytics SDK. The revenue event comes on the SDK's thread and is reported on the
/// main thread.
/// </summary>
public sealed class AppOpenAdLoader : Behaviour
{
    public const string PaidEvent = "AppOpenAdPaid";
    public const string ClosedEvent = "AppOpenAdClosed";

    private IAdMediationSdk? _sdk;
    private Action? _onInitialized;
    private Action<AdInfo>? _onPaid, _onHidden;
    private Action? _reportPaid;
    private Engine? _engine;
    private bool _setUp;

    protected override void Start()
    {
        _sdk = OnlineSdks.Ads;
        if (_sdk is null) return;
        _engine = Engine.Current;
        if (_sdk.IsInitialized) SetUp();
        else _sdk.Initialized += _onInitialized = SetUp;
    }

    private void SetUp()
    {
        if (_setUp || _sdk is null) return;
        _setUp = true;
        if (_onInitialized is not null) _sdk.Initialized -= _onInitialized;
        _reportPaid = static () => OnlineSdks.Analytics?.ReportEvent(PaidEvent);
        _onPaid = info =>
        {
            if (info.Format == AdFormat.AppOpen) _engine?.MainThread.Post(_reportPaid!);
        };
        _onHidden = info =>
        {
            if (info.Format != AdFormat.AppOpen) return;
            OnlineSdks.Analytics?.ReportEvent(ClosedEvent);
            AppOpenAdManager.LoadAd();
        };
        _sdk.AdRevenuePaid += _onPaid;
        _sdk.AdHidden += _onHidden;
        AppOpenAdManager.LoadAd();
    }

    protected override void OnDestroy()
    {
        if (_sdk is null) return;
        if (_onInitialized is not null) _sdk.Initialized -= _onInitialized;
        if (_onPaid is not null) _sdk.AdRevenuePaid -= _onPaid;
        if (_onHidden is not null) _sdk.AdHidden -= _onHidden;
    }
}
