using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// What the listings a rewarded ad pays share: the ad, then a lock of <c>timeout</c> seconds after each reward, shown by
/// a panel that counts up from the last reward while the button is deaf. It follows the saved time, so it holds over
/// restarts; it is looked at every 30th frame, and while its window is closed not at all.
/// </summary>
public sealed class AdCooldownPanel
{
    private readonly GameObject? _panel;
    private readonly Text? _text;
    private readonly Button? _button;
    private readonly long _timeout;

    public AdCooldownPanel(GameObject? panel, Text? text, Button? button, SavableLong lastRewarded, long timeout)
    {
        _panel = panel;
        _text = text;
        _button = button;
        LastRewarded = lastRewarded;
        _timeout = timeout;
    }

    public SavableLong LastRewarded { get; }

    public bool Locked => _panel is { ActiveSelf: true };

    public void Update() => Update(FloatExtension.UtcNowSeconds());

    public void Update(long now)
    {
        var lastRewarded = LastRewarded.Value;
        var elapsed = now - lastRewarded;
        if (_panel is null) return;
        if (_panel.ActiveSelf)
        {
            if (_text is not null) _text.text = ExpeditionsStoreRules.ElapsedText(elapsed);
            if (elapsed < _timeout) return;
            _panel.SetActive(false);
            if (_button is not null) _button.interactable = true;
        }
        else if (ExpeditionsStoreRules.IsLocked(now, lastRewarded, _timeout))
        {
            _panel.SetActive(true);
            if (_text is not null) _text.text = ExpeditionsStoreRules.ElapsedText(elapsed);
            if (_button is not null) _button.interactable = false;
        }
    }

    /// <summary>A frame of the listing: the panel every 30th frame and an ad kept loaded, only while it is on screen.</summary>
    public void Tick(bool onScreen)
    {
        if (!onScreen) return;
        if (Time.FrameCount % 30 == 0) Update();
        KeepAdLoaded();
    }

    /// <summary>Starts the rewarded ad for <paramref name="reward"/> unless locked or no ad is ready.</summary>
    public void TryShowAd(Behaviour owner, ILootable? reward, Action onRewarded)
    {
        if (reward is null || Locked || !AdsSdkWrapper.IsRewardedAvailable()) return;
        owner.StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(onRewarded, reward.GetData().name, null));
    }

    /// <summary>The ad paid: the lock starts now, the listing's reward is credited and shown, and it is reported.</summary>
    public void Rewarded(AStoreLot lot)
    {
        if (lot.Lootable is not { } reward) return;
        LastRewarded.Value = FloatExtension.UtcNowSeconds();
        lot.Collect();
        ReportAdReward(reward, AdvertisingStoreLot.OfferKind);
        Update();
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
    public static SavableLong LastRewardedOf(string key, long defaultValue = 0)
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
        lastRewarded = AdCooldownPanel.LastRewardedOf(lootable is null ? KeyPrefix + KeySuffix : KeyOf(lootable));
        _panel = new AdCooldownPanel(timerPanel, timerText, Button, lastRewarded, timeout);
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

    protected override void Update() => _panel?.Tick(OnScreen);

    public void UpdateTimer() => _panel?.Update();

    public override void OnClick() => _panel?.TryShowAd(this, lootable, _onRewarded!);

    public void OnRewardedCompleted() => _panel?.Rewarded(this);
}

/// <summary>
/// A listing sold for a store product that a rewarded ad also pays, then locked for <see cref="timeout"/> seconds after
/// each ad reward; the ad is shown from its own button (<see cref="adButton"/>), the purchase from the listing's.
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
    private StoreProductSale? _sale;
    private Action? _onRewarded, _onAd, _onOpening;

    public bool Locked => _panel?.Locked ?? false;

    protected override void Start()
    {
        lastRewarded = AdCooldownPanel.LastRewardedOf(lastRewardedKey.Length > 0 ? lastRewardedKey : "Expeditions_IapAdvertisingLot_" + productId, lastRewardedDefault);
        _panel = new AdCooldownPanel(timerPanel, timerText, adButton ?? Button, lastRewarded, timeout);
        _onRewarded = OnRewardedCompleted;
        adButton?.onClick.AddListener(_onAd = ShowAd);
        if (Window is { } window) window.OpeningEvent += _onOpening = UpdateTimer;
        _sale = new StoreProductSale(this, productId, priceText);
        UpdateTimer();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _sale?.Stop();
        if (_onAd is not null) adButton?.onClick.RemoveListener(_onAd);
        if (_onOpening is not null && Window is { } window) window.OpeningEvent -= _onOpening;
    }

    public void UpdateText() => _sale?.UpdateText();

    public override void OnClick() => StoreProductSale.Buy(productId);

    public void OnIapReward(string grantedId) => _sale?.OnIapReward(grantedId);

    protected override void Update() => _panel?.Tick(OnScreen);

    public void UpdateTimer() => _panel?.Update();

    private void ShowAd() => _panel?.TryShowAd(this, lootable, _onRewarded!);

    public void OnRewardedCompleted() => _panel?.Rewarded(this);
}
