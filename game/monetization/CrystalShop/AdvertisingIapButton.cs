using System.Globalization;
using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// A listing that alternates between a rewarded ad and a store purchase: after each watch it offers only its store
/// purchase, with a countdown, for <see cref="timer"/> seconds, then the ad again.
/// </summary>
public class AdvertisingIapButton : Behaviour
{
    [Authored] public Text? timerText;
    [Authored] public RectTransform? adText, iapText;
    [Authored] public Button? adButton, iapButton;
    [Authored] public float timer = 3600f;
    [Authored] public ResourcesLoot adReward = new(ResourceType.Gold, 100);

    public SavableLong lastWatch = null!;
    private Action? _onClick, _onRewarded, _onShown;
    // The window the listing sits in: while it is closed the listing does nothing, and it catches up on opening.
    private AWindow? _window;

    /// <summary>The saved key of the last watch: the reward's resource and amount.</summary>
    public static string KeyOf(ResourcesLoot reward) =>
        string.Format(CultureInfo.InvariantCulture, "ad_iap_btn_{0}_{1}", ResourceTypes.GetName(reward.resourceType), reward.amount);

    public static bool isNoAds => NoAdsState.IsOwned;

    /// <summary>The ad face shows (false: the purchase face with its countdown).</summary>
    public bool AdFace => adButton is { } b && b.GameObject.ActiveSelf;

    protected override void Awake()
    {
        lastWatch = new SavableLong(KeyOf(adReward));
        _onClick = OnClick;
        _onRewarded = OnRewardedCompleted;
        adButton?.onClick.AddListener(_onClick);
        ShowFace(ad: false, remaining: 0, writeTime: false);
    }

    protected override void Start()
    {
        _window = GameObject.GetComponentInParent<AWindow>(includeInactive: true);
        _onShown = Refresh;
        if (_window is not null) _window.OpeningEvent += _onShown;
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) adButton?.onClick.RemoveListener(_onClick);
        if (_window is not null && _onShown is not null) _window.OpeningEvent -= _onShown;
    }

    public void OnClick()
    {
        if (isNoAds) { OnRewardedCompleted(); return; }
        if (AdsSdkWrapper.IsRewardedAvailable())
            StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(_onRewarded!, ResourceTypes.GetName(adReward.resourceType), null));
    }

    public void OnRewardedCompleted()
    {
        lastWatch.Value = FloatExtension.UtcNowSeconds();
        adReward.Collect();
        if (!isNoAds)
        {
            var name = ResourceTypes.GetName(adReward.resourceType);
            VardelosAnalytics.Report("Squads", "Advertising", name);
            VardelosAnalytics.Report("RewardedAdUserGetReward", new Dictionary<string, object?> { [name] = adReward.amount.Format() });
        }
        Refresh();
    }

    protected override void Update()
    {
        if (_window is { IsVisible: false }) return;
        if (Time.FrameCount % 30 == 0) Refresh();
        if (Time.FrameCount % 300 == 0 && !AdsSdkWrapper.IsRewardedAvailable()) AdsSdkWrapper.Load(AdsSdkWrapper.rewardedAdUnit);
    }

    public void Refresh()
    {
        var d = FloatExtension.UtcNowSeconds() - lastWatch.Value;
        if (!AdFace)
        {
            if (d >= timer) ShowFace(ad: true, 0, writeTime: false);
            else ShowFace(ad: false, timer - d, writeTime: true);
        }
        else if (timer > d) ShowFace(ad: false, timer - d, writeTime: true);
    }

    /// <summary>"hh:mm:ss" of a remaining time in seconds, each part two digits, whole seconds (made once per second under an hour).</summary>
    public static string TimerText(double remaining) => ((long)Math.Floor(remaining)).TimeToString(3);

    private void ShowFace(bool ad, double remaining, bool writeTime)
    {
        adText?.GameObject.SetActive(ad);
        iapText?.GameObject.SetActive(!ad);
        adButton?.GameObject.SetActive(ad);
        iapButton?.GameObject.SetActive(!ad);
        if (timerText is not null) timerText.text = writeTime ? TimerText(remaining) : "";
    }
}
