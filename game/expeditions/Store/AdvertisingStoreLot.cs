using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The cooldown panel shared by the listings a rewarded ad pays: locked (panel shown, counting up from the last reward,
/// button deaf) for <c>timeout</c> seconds after each reward, then free again. It follows the saved time, so it holds
/// over restarts; it is looked at every 30th frame and while its window is closed not at all.
/// </summary>
public sealed class AdCooldownPanel
{
    private readonly GameObject? _panel;
    private readonly Text? _text;
    private readonly Button? _button;

    public AdCooldownPanel(GameObject? panel, Text? text, Button? button)
    {
        _panel = panel;
        _text = text;
        _button = button;
    }

    public bool Locked => _panel is { ActiveSelf: true };

    public void Update(long now, long lastRewarded, long timeout)
    {
        var elapsed = now - lastRewarded;
        if (_panel is null) return;
        if (_panel.ActiveSelf)
        {
            if (_text is not null) _text.text = ExpeditionsStoreRules.ElapsedText(elapsed);
            if (elapsed < timeout) return;
            _panel.SetActive(false);
            if (_button is not null) _button.interactable = true;
        }
        else if (ExpeditionsStoreRules.IsLocked(now, lastRewarded, timeout))
        {
            _panel.SetActive(true);
            if (_text is not null) _text.text = ExpeditionsStoreRules.ElapsedText(elapsed);
            if (_button is not null) _button.interactable = false;
        }
    }

    /// <summary>Every 300th frame: keep a rewarded ad loaded for the next press.</summary>
    public static void KeepAdLoaded()
    {
        if (Time.FrameCount % 300 == 0 && !AdsSdkWrapper.IsRewardedAvailable()) AdsSdkWrapper.Load(AdsSdkWrapper.rewardedAdUnit);
    }

    private sealed class Times
    {
        public readonly Dictionary<string, SavableLong> ByKey = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The one saved time of a key: listings whose rewards share a name share the value itself, so a reward taken through
    /// one locks the others at once.
    /// </summary>
    public static SavableLong LastRewarded(string key, long defaultValue = 0)
    {
        var times = EngineState<Times>.Current.ByKey;
        if (!times.TryGetValue(key, out var value)) times[key] = value = new SavableLong(key, defaultValue);
        return value;
    }

    public static void ReportAdReward(ILootable reward, string kind)
    {
        VardelosAnalytics.Report(ExpeditionsStoreRules.AnalyticsEvent, new Dictionary<string, object?> { ["Advertising"] = kind });
        var data = reward.GetData();
        VardelosAnalytics.Report(ExpeditionsStoreRules.AdRewardEvent, new Dictionary<string, object?> { [data.name] = data.amount.Format() });
    }
}

/// <summary>
/// A listing a rewarded ad pays, then locked for <see cref="timeout"/> seconds. Its cooldown is saved under the name of
/// its authored reward, so listings of one reward share it; in cohort 1 of "ExpeditionsAdsReward" it pays its second
/// reward instead (the key keeps the first reward's name).
/// </summary>
public class AdvertisingStoreLot : AStoreLot
{
    public const string KeyPrefix = "Expeditions_Store_";
    public const string KeySuffix = "_LastRewarded";
    public const string OfferKind = "Special Offer";

    [Authored] public GameObject? timerPanel;
    [Authored] public Text? timerText;
    [Authored] public ILootable? lootableB;
    [Authored] public long timeout = 1200;

    public SavableLong lastRewarded = null!;
    public bool isSubscribedOnAb;

    private AdCooldownPanel? _panel;
    private Action? _initialize, _onRewarded, _onOpening;

    public static string KeyOf(ILootable reward) => KeyPrefix + reward.GetData().name + KeySuffix;

    public bool Locked => _panel?.Locked ?? false;

    protected override void Start()
    {
        lastRewarded = AdCooldownPanel.LastRewarded(lootable is null ? KeyPrefix + KeySuffix : KeyOf(lootable));
        _panel = new AdCooldownPanel(timerPanel, timerText, Button);
        _onRewarded = OnRewardedCompleted;
        if (ABTestingSystem.isReady) Initialize();
        else
        {
            ABTestingSystem.OnTestsReadyToUse += _initialize = Initialize;
            isSubscribedOnAb = true;
        }
        if (Window is { } window) window.OpeningEvent += _onOpening = UpdateTimer;
        UpdateTimer();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (isSubscribedOnAb && _initialize is not null) ABTestingSystem.OnTestsReadyToUse -= _initialize;
        if (_onOpening is not null && Window is { } window) window.OpeningEvent -= _onOpening;
    }

    public void Initialize()
    {
        if (isSubscribedOnAb && _initialize is not null) ABTestingSystem.OnTestsReadyToUse -= _initialize;
        isSubscribedOnAb = false;
        if (ABTestingSystem.GetExpeditionsAdsRewardCohort() && lootableB is not null) lootable = lootableB;
        Refresh();
    }

    protected override void Update()
    {
        if (!OnScreen) return;
        if (Time.FrameCount % 30 == 0) UpdateTimer();
        AdCooldownPanel.KeepAdLoaded();
    }

    public void UpdateTimer() => _panel?.Update(FloatExtension.UtcNowSeconds(), lastRewarded.Value, timeout);

    public override void OnClick()
    {
        if (lootable is null || Locked || !AdsSdkWrapper.IsRewardedAvailable()) return;
        StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(_onRewarded!, lootable.GetData().name, null));
    }

    public void OnRewardedCompleted()
    {
        if (lootable is null) return;
        lastRewarded.Value = FloatExtension.UtcNowSeconds();
        Collect();
        AdCooldownPanel.ReportAdReward(lootable, OfferKind);
        UpdateTimer();
    }
}

/// <summary>
/// A listing sold for a store product that a rewarded ad also pays, then locked for <see cref="timeout"/> seconds after
/// each ad reward. The listing's scene wires the ad to <see cref="OnRewardedCompleted"/>.
/// </summary>
public class IapAdvertisingLot : AStoreLot
{
    [Authored] public Text? priceText;
    [Authored] public GameObject? timerPanel;
    [Authored] public Text? timerText;
    [Authored] public string productId = "";
    [Authored] public long timeout = 1200;
    /// <summary>The saved key of the last ad reward and its default.</summary>
    [Authored] public string lastRewardedKey = "";
    [Authored] public long lastRewardedDefault;
    /// <summary>The control that shows this listing's rewarded ad (when the scene has one).</summary>
    [Authored] public Button? adButton;

    public SavableLong lastRewarded = null!;

    private AdCooldownPanel? _panel;
    private Action? _updateText, _onRewarded, _onAd, _onOpening;
    private Action<string>? _onReward;
    private bool _holds;

    public bool Locked => _panel?.Locked ?? false;

    protected override void Start()
    {
        lastRewarded = AdCooldownPanel.LastRewarded(lastRewardedKey.Length > 0 ? lastRewardedKey : "Expeditions_IapAdvertisingLot_" + productId, lastRewardedDefault);
        _panel = new AdCooldownPanel(timerPanel, timerText, adButton ?? Button);
        _updateText = UpdateText;
        _onReward = OnIapReward;
        _onRewarded = OnRewardedCompleted;
        if (SampleIAPManager.IsInitialized) UpdateText();
        SampleIAPManager.OnInitializationComplete += _updateText;
        SampleIAPManager.OnUserRewardedForIAPPurchase += _onReward;
        adButton?.onClick.AddListener(_onAd = ShowAd);
        if (Window is { } window) window.OpeningEvent += _onOpening = UpdateTimer;
        if (productId.Length > 0) _holds = ListedProducts.Take(productId, this);
        UpdateTimer();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_updateText is not null) SampleIAPManager.OnInitializationComplete -= _updateText;
        if (_onReward is not null) SampleIAPManager.OnUserRewardedForIAPPurchase -= _onReward;
        if (_onAd is not null) adButton?.onClick.RemoveListener(_onAd);
        if (_onOpening is not null && Window is { } window) window.OpeningEvent -= _onOpening;
        if (_holds) ListedProducts.Release(productId, this);
    }

    public void UpdateText()
    {
        if (priceText is not null && SampleIAPManager.GetProduct(productId) is { } product) priceText.text = IAPCost.PriceText(product);
    }

    public override void OnClick() => SampleIAPManager.BuyProductID(productId);

    public void OnIapReward(string grantedId)
    {
        if (!IapGrant.Matches(grantedId, productId) || !ListedProducts.Holds(productId, this)) return;
        Collect();
        IapGrant.Report(productId);
    }

    protected override void Update()
    {
        if (!OnScreen) return;
        if (Time.FrameCount % 30 == 0) UpdateTimer();
        AdCooldownPanel.KeepAdLoaded();
    }

    public void UpdateTimer() => _panel?.Update(FloatExtension.UtcNowSeconds(), lastRewarded.Value, timeout);

    private void ShowAd()
    {
        if (lootable is null || Locked || !AdsSdkWrapper.IsRewardedAvailable()) return;
        StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(_onRewarded!, lootable.GetData().name, null));
    }

    public void OnRewardedCompleted()
    {
        if (lootable is null) return;
        lastRewarded.Value = FloatExtension.UtcNowSeconds();
        Collect();
        AdCooldownPanel.ReportAdReward(lootable, AdvertisingStoreLot.OfferKind);
        UpdateTimer();
    }
}
