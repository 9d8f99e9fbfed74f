using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

public enum AdFormat { Rewarded, AppOpen, Interstitial }

/// <summary>What the ad network reports with an ad: who served it and what it earned.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string Placement, double Revenue, string RevenuePrecision)
{
    /// <summary>The placement name the serving network uses; empty when it gives none.</summary>
    public string NetworkPlacement { get; init; } = "";
    /// <summary>The creative that was shown; empty when the network gives none.</summary>
    public string CreativeIdentifier { get; init; } = "";
}

/// <summary>The ad-mediation SDK as the game calls it.</summary>
public interface IAdMediationSdk
{
    void SetSdkKey(string key);
    void SetHasUserConsent(bool consent);
    void SetDoNotSell(bool doNotSell);
    void SetIsAgeRestrictedUser(bool restricted);
    void SetVerboseLogging(bool on);
    void InitializeSdk();
    bool IsInitialized { get; }
    /// <summary>Raised on the main thread once the SDK is ready.</summary>
    event Action? Initialized;
    string UserId { get; set; }

    void LoadAd(AdFormat format, string adUnitId);
    bool IsAdReady(AdFormat format, string adUnitId);
    /// <summary>Shows a loaded ad; <paramref name="placement"/> is reported with its revenue.</summary>
    void ShowAd(AdFormat format, string adUnitId, string placement = "");
    void ShowMediationDebugger();

    event Action<AdInfo>? AdLoaded;
    event Action<string, string>? AdLoadFailed;
    event Action<AdInfo>? AdDisplayed;
    event Action<AdInfo, string>? AdDisplayFailed;
    /// <summary>The player earned the reward of a rewarded ad.</summary>
    event Action<AdInfo>? AdReceivedReward;
    event Action<AdInfo>? AdHidden;
    /// <summary>Revenue of a shown ad; raised on a background thread, as the real SDK does.</summary>
    event Action<AdInfo>? AdRevenuePaid;
}

/// <summary>
/// Ads on this machine: a card with a countdown that the player watches (reward) or closes early
/// (no reward). Loads take the stand-in delay; revenue reports arrive on a background thread.
/// </summary>
public sealed class LocalAdMediation : IAdMediationSdk
{
    private readonly ServiceLog _log;
    private readonly ServiceDispatcher _dispatch;
    private readonly Func<IServiceDialogs> _dialogs;
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private readonly HashSet<(AdFormat, string)> _loading = new();
    private bool _showing;
    private string _sdkKey = "";

    public LocalAdMediation(ServiceLog log, ServiceDispatcher dispatch, Func<IServiceDialogs> dialogs)
    {
        _log = log;
        _dispatch = dispatch;
        _dialogs = dialogs;
    }

    public StandInBehaviour Behaviour { get; } = new();
    /// <summary>Seconds the player must watch before the reward is earned.</summary>
    public float AdSeconds { get; set; } = 5f;
    public double RevenuePerAd { get; set; } = 0.012;
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public bool DoNotSell { get; private set; }
    public bool AgeRestricted { get; private set; }
    public string UserId { get; set; } = "";
    public bool IsShowing => _showing;

    public event Action? Initialized;
    public event Action<AdInfo>? AdLoaded;
    public event Action<string, string>? AdLoadFailed;
    public event Action<AdInfo>? AdDisplayed;
    public event Action<AdInfo, string>? AdDisplayFailed;
    public event Action<AdInfo>? AdReceivedReward;
    public event Action<AdInfo>? AdHidden;
    public event Action<AdInfo>? AdRevenuePaid;

    private void Note(string what, JObject? data = null) => _log.Write("ads", what, data);

    public void SetSdkKey(string key)
    {
        _sdkKey = key ?? "";
        Note("set_sdk_key", new JObject { ["given"] = _sdkKey.Length > 0 });
    }

    public void SetHasUserConsent(bool consent) { HasUserConsent = consent; Note("consent", new JObject { ["value"] = consent }); }
    public void SetDoNotSell(bool doNotSell) { DoNotSell = doNotSell; Note("do_not_sell", new JObject { ["value"] = doNotSell }); }
    public void SetIsAgeRestrictedUser(bool restricted) { AgeRestricted = restricted; Note("age_restricted", new JObject { ["value"] = restricted }); }
    public void SetVerboseLogging(bool on) => Note("verbose", new JObject { ["value"] = on });
    public void ShowMediationDebugger() => Note("mediation_debugger");

    public void InitializeSdk()
    {
        Note("initialize");
        _dispatch.Later(Behaviour, background: false, () =>
        {
            if (Behaviour.Mode == StandInMode.Fail)
            {
                Note("initialize_failed");
                return;
            }
            IsInitialized = true;
            Note("initialized");
            Initialized?.Invoke();
        });
    }

    private AdInfo Info(AdFormat f, string unit, string placement = "") => new(unit, f, "LocalNetwork", placement, RevenuePerAd, "estimated");

    public void LoadAd(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId);
        if (_ready.Contains(key) || !_loading.Add(key)) return;
        Note("load", new JObject { ["format"] = format.ToString(), ["unit"] = adUnitId });
        _dispatch.Later(Behaviour, background: false, () =>
        {
            _loading.Remove(key);
            if (!IsInitialized || Behaviour.Mode == StandInMode.Fail)
            {
                Note("load_failed", new JObject { ["unit"] = adUnitId });
                AdLoadFailed?.Invoke(adUnitId, IsInitialized ? Behaviour.FailureMessage : "sdk not initialized");
                return;
            }
            _ready.Add(key);
            Note("loaded", new JObject { ["unit"] = adUnitId });
            AdLoaded?.Invoke(Info(format, adUnitId));
        });
    }

    public bool IsAdReady(AdFormat format, string adUnitId) => _ready.Contains((format, adUnitId));

    public void ShowAd(AdFormat format, string adUnitId, string placement = "")
    {
        var info = Info(format, adUnitId, placement);
        if (!_ready.Remove((format, adUnitId)) || _showing)
        {
            Note("display_failed", new JObject { ["unit"] = adUnitId });
            AdDisplayFailed?.Invoke(info, _showing ? "an ad is already showing" : "ad not ready");
            return;
        }
        _showing = true;
        Note("displayed", new JObject { ["unit"] = adUnitId, ["placement"] = placement });
        AdDisplayed?.Invoke(info);
        _dialogs().ShowAd(adUnitId, format.ToString(), format == AdFormat.Rewarded ? AdSeconds : Math.Min(AdSeconds, 3f), watched =>
        {
            _showing = false;
            if (watched && format == AdFormat.Rewarded)
            {
                Note("reward", new JObject { ["unit"] = adUnitId });
                AdReceivedReward?.Invoke(info);
            }
            Note("hidden", new JObject { ["unit"] = adUnitId, ["watched"] = watched });
            AdHidden?.Invoke(info);
            _dispatch.Later(Behaviour, background: true, () =>
            {
                _log.Write("ads", "revenue_paid", new JObject { ["unit"] = adUnitId, ["revenue"] = info.Revenue });
                AdRevenuePaid?.Invoke(info);
            });
        });
    }
}
