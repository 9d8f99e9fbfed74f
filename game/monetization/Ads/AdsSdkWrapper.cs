using System.Collections;
using Dornak.Features.ABTests;
using Dornak.Features.UI;
using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Services;

namespace Dornak.Features.Ads;

/// <summary>
/// Between the game and the ad mediation's rewarded ads: keeps the ad units, listens to the mediation's
/// rewarded-ad events once, and shows a rewarded ad with the game paused, calling the reward action only
/// when the ad paid out.
/// </summary>
public static class AdsSdkWrapper
{
    /// <summary>The setting naming the default rewarded unit.</summary>
    public const string DefaultUnitSetting = "rewardedAdUnit";
    /// <summary>The setting naming the rewarded unit of the separate-units cohort.</summary>
    public const string SeparateUnitSetting = "rewardedAdUnitSeparate";
    /// <summary>Both settings hold this id when the configuration names none.</summary>
    public const string DefaultAdUnit = "d2cce8038a39d5e0";
    /// <summary>Real seconds after the show call with no outcome before the show is ended as paid.</summary>
    public const double HangSeconds = 60;
    /// <summary>Frames a close without a reward waits for a late reward event.</summary>
    public const int LateRewardFrames = 5;

    private sealed class RunStatics
    {
        public bool Initialized, Started, Reward, Closed, Opened;
        public string? Error, PendingLoad;
        public bool WaitingForSdk;
        public UnPauseOnClick? UnPause;
        public string Unit = DefaultAdUnit;
        public IAdMediationSdk? Sdk;
    }

    private static RunStatics S => EngineState<RunStatics>.Current;

    private static IAdMediationSdk? Sdk => Engine.Current.GetModule<OutsideServices>()?.Ads;

    /// <summary>The default rewarded unit (the separate one in its cohort, from the first set-up on).</summary>
    public static string rewardedAdUnit => S.Unit;

    /// <summary>True between a show's start and its end.</summary>
    public static bool IsShowing => S.Started;

    public static bool IsInitialized => S.Initialized;

    public static string DefaultUnit() =>
        Engine.Current.GetModule<OutsideServices>()?.Settings.GetString(DefaultUnitSetting, DefaultAdUnit) ?? DefaultAdUnit;

    public static string SeparateUnit() =>
        Engine.Current.GetModule<OutsideServices>()?.Settings.GetString(SeparateUnitSetting, DefaultAdUnit) ?? DefaultAdUnit;

    /// <summary>Keeps the un-pause control; the first call also picks the unit and subscribes the mediation's events.</summary>
    public static void Initialize(UnPauseOnClick? unPauseOnClick)
    {
        var s = S;
        s.UnPause = unPauseOnClick;
        if (s.Initialized) return;
        var sdk = Sdk;
        if (sdk is null) return;
        s.Unit = ABTestingSystem.GetSeparateAdUnits() ? SeparateUnit() : DefaultUnit();
        s.Initialized = true;
        s.Sdk = sdk;
        sdk.AdDisplayed += OnRewardedVideoAdDisplayedEvent;
        sdk.AdReceivedReward += OnRewardedVideoAdRewardedEvent;
        sdk.AdHidden += OnRewardedVideoAdClosedEvent;
        sdk.AdDisplayFailed += OnRewardedVideoAdShowFailedEvent;
    }

    public static bool IsRewardedAvailable() => IsRewardedAvailable(S.Unit);

    public static bool IsRewardedAvailable(string unit) => Sdk is { } sdk && sdk.IsAdReady(AdFormat.Rewarded, unit);

    /// <summary>Asks the mediation for a rewarded ad of the unit (its set-up first when needed).</summary>
    public static void Load(string unit)
    {
        if (Sdk is not { } sdk) return;
        if (!sdk.IsInitialized)
        {
            var s = S;
            s.PendingLoad = unit;
            if (!s.WaitingForSdk)
            {
                s.WaitingForSdk = true;
                sdk.Initialized += OnSdkInitialized;
                sdk.InitializeSdk();
            }
            return;
        }
        if (!sdk.IsAdReady(AdFormat.Rewarded, unit)) sdk.LoadAd(AdFormat.Rewarded, unit);
    }

    private static void OnSdkInitialized()
    {
        var s = S;
        s.WaitingForSdk = false;
        if (Sdk is not { } sdk) return;
        sdk.Initialized -= OnSdkInitialized;
        if (s.PendingLoad is { } unit) sdk.LoadAd(AdFormat.Rewarded, unit);
        s.PendingLoad = null;
    }

    // Only rewarded ads move the show state: app-open and interstitial ads raise the same events.
    internal static void OnRewardedVideoAdDisplayedEvent(AdInfo info)
    {
        if (info.Format != AdFormat.Rewarded) return;
        RewardedAdButton.LogRewardedAd("RewardedAdDisplayed", info.AdUnitId);
        S.Opened = true;
        S.Sdk?.LoadAd(AdFormat.Rewarded, info.AdUnitId);
    }

    internal static void OnRewardedVideoAdRewardedEvent(AdInfo info)
    {
        if (info.Format == AdFormat.Rewarded) S.Reward = true;
    }

    internal static void OnRewardedVideoAdClosedEvent(AdInfo info)
    {
        if (info.Format != AdFormat.Rewarded) return;
        S.Closed = true;
        S.Sdk?.LoadAd(AdFormat.Rewarded, info.AdUnitId);
    }

    internal static void OnRewardedVideoAdShowFailedEvent(AdInfo info, string error)
    {
        if (info.Format != AdFormat.Rewarded) return;
        S.Error = error ?? "";
        S.Sdk?.LoadAd(AdFormat.Rewarded, info.AdUnitId);
    }

    private static void ResetShow(RunStatics s)
    {
        s.Opened = s.Closed = s.Reward = false;
        s.Error = null;
    }

    /// <summary>
    /// Shows a rewarded ad of the unit with the game paused and calls <paramref name="rewardCallback"/> only
    /// when it paid out. Ends at once, showing nothing, when not set up, while another show runs, or with no
    /// ad ready.
    /// </summary>
    public static IEnumerator ShowRewardedRoutine(Action rewardCallback, string rewardInfo, string? overrideAdUnit)
    {
        var s = S;
        var unit = overrideAdUnit ?? s.Unit;
        if (!s.Initialized || s.Started || !IsRewardedAvailable(unit)) yield break;
        ResetShow(s);
        s.Started = true;
        RewardedAdButton.LogRewardedAd("RewardedAdOpened", rewardInfo);
        var audio = AudioSystem.Of(Engine.Current);
        try
        {
            Time.TimeScale = 0f;
            audio.PauseAll = true;
            s.UnPause?.GameObject.SetActive(true);
            var wait = ShowRewardedAndWaitForCompletion(overrideAdUnit);
            while (wait.MoveNext()) yield return wait.Current;
            if (s.Reward)
            {
                try { rewardCallback(); }
                catch (Exception e) { Log.Exception(e, "Rewarded ad reward"); }
            }
            else if (s.Error is { } error) RewardedAdButton.LogRewardedAd("RewardedAdShowFailed", error);
        }
        finally
        {
            // Also when the routine's owner goes away mid-show: the game must not stay paused.
            ResetShow(s);
            s.Started = false;
            Time.TimeScale = 1f;
            audio.PauseAll = false;
            if (s.UnPause is { IsAlive: true } unPause) unPause.GameObject.SetActive(false);
            RewardedAdButton.LogRewardedAd("RewardedAdClosed", rewardInfo);
        }
    }

    /// <summary>Asks the mediation to show the ad and waits, a frame at a time, for its outcome.</summary>
    public static IEnumerator ShowRewardedAndWaitForCompletion(string? overrideAdUnit)
    {
        var s = S;
        var unit = overrideAdUnit ?? s.Unit;
        Log.Warning("Showing a rewarded ad of unit " + unit);
        try { Sdk?.ShowAd(AdFormat.Rewarded, unit); }
        catch (Exception e)
        {
            Log.Exception(e, "Rewarded ad show");
            yield break;
        }
        // Real time since start-up, not the local clock: a clock or time-zone change during an ad must not
        // end it as paid.
        var time = Engine.Current.Time;
        var clickTime = time.RealtimeSinceStartupAsDouble;
        while (true)
        {
            if (time.RealtimeSinceStartupAsDouble - clickTime > HangSeconds)
            {
                RewardedAdButton.LogRewardedAd("RewardedCoroutineHang", unit);
                if (!s.Opened)
                {
                    RewardedAdButton.LogRewardedAd("RewardedCoroutineOpenCallbackMissed", unit);
                    s.Opened = true;
                }
                s.Reward = true;
                s.Closed = true;
                yield break;
            }
            if (s.Error is not null) yield break;
            if (s.Closed)
            {
                if (s.Reward) yield break;
                for (var i = 0; i < LateRewardFrames && !s.Reward; i++) yield return null;
                yield break;
            }
            yield return null;
        }
    }
}
