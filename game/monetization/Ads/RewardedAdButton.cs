using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Ads;

/// <summary>
/// A rewarded-ad offer button. Set up with <see cref="AdsOffer.ChooseReward"/> it draws the
/// choose-reward window's rewards and its button opens that window; the window's claim asks for the
/// ad, and the granted choice is presented in the reward window.
/// </summary>
public class RewardedAdButton : Behaviour
{
    public const string ReasonPrefix = "RewardedAdButton ";

    [Authored] public AdsOffer offer = AdsOffer.ChooseReward;
    [Authored] public Button? button;
    private bool _initialised;

    protected override void Awake() => Service<RewardedAdButton>.Set(this);

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        if (offer == AdsOffer.ChooseReward)
        {
            Service<ChooseRewardWindow>.Get()?.InitView();
            button?.onClick.AddListener(() => Service<ChooseRewardWindow>.Get()?.Open());
        }
    }

    /// <summary>One-time set-up; a second call does nothing.</summary>
    public void Init(bool socialSdkAvailable)
    {
        if (_initialised) return;
        _initialised = true;
    }

    /// <summary>The ad unit of rewarded ads when the settings name none.</summary>
    public const string DefaultAdUnit = "rewarded";

    private AdsOffer? _waiting;
    private string _unit = DefaultAdUnit;
    private Action<AdInfo>? _onReward, _onHidden, _onLoaded;
    private Action<AdInfo, string>? _onDisplayFailed;
    private Action<string, string>? _onLoadFailed;
    private Action? _onInitialized;

    /// <summary>True while an ad asked for an offer is loading or on screen.</summary>
    public bool IsShowingAd => _waiting is not null;

    /// <summary>
    /// Shows a rewarded ad for the offer through the ad mediation (initialised and loaded first when
    /// needed) and grants the offer's reward only when the ad was watched to the end; closed early,
    /// failed or not loaded, nothing is granted. Without an ad service (a bare test world) the offer is
    /// granted at once, as with an active no-ads purchase. A second ask while one runs is ignored.
    /// </summary>
    public void ShowRewardedAds(AdsOffer offer)
    {
        if (Engine.Current.GetModule<OutsideServices>() is not { } services)
        {
            Grant(offer);
            return;
        }
        if (_waiting is not null) return;
        _waiting = offer;
        var ads = services.Ads;
        _unit = services.Settings.GetString("rewardedAdUnit", DefaultAdUnit);
        _onReward ??= info => { if (info.AdUnitId == _unit && _waiting is { } o) { Stop(ads); Grant(o); } };
        _onHidden ??= info => { if (info.AdUnitId == _unit) Stop(ads); };
        _onDisplayFailed ??= (info, error) => { if (info.AdUnitId == _unit) { Log.Warning("Rewarded ad failed to show: " + error); Stop(ads); } };
        _onLoadFailed ??= (unit, error) => { if (unit == _unit) { Log.Warning("Rewarded ad failed to load: " + error); Stop(ads); } };
        _onLoaded ??= info => { if (info.AdUnitId == _unit && _waiting is not null) ads.ShowAd(AdFormat.Rewarded, _unit, _waiting.Value.ToString()); };
        _onInitialized ??= () => { if (_waiting is not null) LoadOrShow(ads); };
        ads.AdReceivedReward += _onReward;
        ads.AdHidden += _onHidden;
        ads.AdDisplayFailed += _onDisplayFailed;
        ads.AdLoadFailed += _onLoadFailed;
        ads.AdLoaded += _onLoaded;
        if (ads.IsInitialized) LoadOrShow(ads);
        else
        {
            ads.Initialized += _onInitialized;
            ads.InitializeSdk();
        }
    }

    private void LoadOrShow(IAdMediationSdk ads)
    {
        if (ads.IsAdReady(AdFormat.Rewarded, _unit)) ads.ShowAd(AdFormat.Rewarded, _unit, _waiting!.Value.ToString());
        else ads.LoadAd(AdFormat.Rewarded, _unit);
    }

    private void Stop(IAdMediationSdk ads)
    {
        _waiting = null;
        ads.AdReceivedReward -= _onReward;
        ads.AdHidden -= _onHidden;
        ads.AdDisplayFailed -= _onDisplayFailed;
        ads.AdLoadFailed -= _onLoadFailed;
        ads.AdLoaded -= _onLoaded;
        ads.Initialized -= _onInitialized;
    }

    protected override void OnDestroy()
    {
        if (_waiting is not null && Engine.Current.GetModule<OutsideServices>() is { } services) Stop(services.Ads);
    }

    private static void Grant(AdsOffer offer)
    {
        if (offer == AdsOffer.SkipBuilding)
        {
            // An hour off the construction the timer window shows; no counter, no ad reward event.
            Buildings.BuildingTimeWindow.Current?.buildingTimeWidget?.SkipTime(Buildings.BuildingTimeWidget.AdSkipSeconds);
            Analytics.VardelosAnalytics.Report("RewardedAdUserGetReward", new Dictionary<string, object?> { [offer.ToString()] = null });
            return;
        }
        if (offer == AdsOffer.AdsSlotsRepair)
        {
            Analytics.VardelosAnalytics.Report("RewardedAdUserGetReward", new Dictionary<string, object?> { [offer.ToString()] = "SlotBreak_AdRepair" });
            SlotBreak.Scripts.SlotBreakBehaviour.Current?.RepairAll();
            return;
        }
        if (offer != AdsOffer.ChooseReward) return;
        var window = Service<ChooseRewardWindow>.Get();
        if (window is null || !window.IsAlive) return;
        var (type, amount) = window.GetPlayerChoise();
        if (amount <= 0f) return;
        var cost = new Cost();
        cost.resources[type] = amount;
        Service<RewardLootWindow>.Get()?.ShowAndCollectLoot(cost, ReasonPrefix + offer);
    }
}
