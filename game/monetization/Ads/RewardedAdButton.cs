using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Loot;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Ads;

/// <summary>
/// The one entry every feature calls to show a rewarded ad for an offer, and the one place where the
/// offer's reward is granted, counted and reported once the ad paid out. With no-ads owned every offer
/// pays at once, without an ad. The same component is the HUD's timed ad offer.
/// </summary>
public partial class RewardedAdButton : Behaviour
{
    public const string ReasonPrefix = "RewardedAdButton ";
    public const string CounterPrefix = "totalRewardsGetByUser_";
    public const string FirstSessionKey = "isFirstSessionAds";
    public const long SkipSeconds = 3600;
    /// <summary>Frames between the button's loads of a rewarded ad while none is ready.</summary>
    public const int LoadEveryFrames = 300;

    /// <summary>Kept for the callers that read the default unit's fallback.</summary>
    public const string DefaultAdUnit = AdsSdkWrapper.DefaultAdUnit;

    /// <summary>The offer the card's click asks for, set with its variant.</summary>
    public AdsOffer offer = AdsOffer.ChooseReward;

    public AdsOffer lastRequestedOffer;
    public bool isInited;
    public ResourceType rewardRes = ResourceType.SmithWheelTicket;
    public float rewardAmont = 1f;
    public Cost doubleReward = new();
    public Cost fiveResourceReward = new();

    private sealed class RunStatics
    {
        public Action<ResourceType, float> OnPlayerGetAdReward = static (_, _) => { };
        public Action? WatchedAds;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Raised with the single reward's type and amount at every counted resource grant.</summary>
    public static event Action<ResourceType, float> OnPlayerGetAdReward
    {
        add => Statics.OnPlayerGetAdReward += value;
        remove => Statics.OnPlayerGetAdReward = (Statics.OnPlayerGetAdReward - value) ?? (static (_, _) => { });
    }

    /// <summary>Raised first at every grant.</summary>
    public static event Action? WatchedAds
    {
        add => Statics.WatchedAds += value;
        remove => Statics.WatchedAds -= value;
    }

    private readonly List<ILootable> _loot = new();
    // Room for its one pair from the start: the session's first offer would give it its room mid-play.
    private readonly Dictionary<string, object?> _payload = new(1);

    /// <summary>True while an ad is on screen.</summary>
    public bool IsShowingAd => AdsSdkWrapper.IsShowing;

    protected override void Awake() => Service<RewardedAdButton>.Set(this);

    protected override void Start()
    {
        // The reward choice is ready before any offer opens it (the console opens it too).
        Service<ChooseRewardWindow>.Get()?.InitView();
        var social = Engine.Current.GetModule<OutsideServices>()?.Social;
        Init(social is { IsInitialized: true });
        var console = DebugConsole.Current;
        foreach (var each in Enum.GetValues<AdsOffer>())
        {
            var o = each;
            console.AddAction("Ad " + o, () => ShowRewardedAds(o, o == AdsOffer.AddFishingTry ? _debugLake : null), DebugGroup);
        }
        console.AddAction("No-ads state", () => Log.Info(NoAdsStateText()), DebugGroup);
    }

    public const string DebugGroup = "Ads";

    /// <summary>The console's lake: the fishing ad's tries land here until a lake asks.</summary>
    private sealed class DebugLake : IFishingLake
    {
        public int tries { get; set; }
        public void ShowInLakeWindow() => Log.Info("Debug lake tries: " + tries);
    }

    private readonly DebugLake _debugLake = new();

    /// <summary>Which no-ads products run and the time left.</summary>
    public static string NoAdsStateText()
    {
        var state = NoAdsState.Current;
        return "No-ads: week " + state.noadsWeekSavable.Value + ", year " + state.noadsYearSavable.Value
               + (NoAdsState.IsOwned ? ", " + NoAdsState.TimerText(state.TimeToReset()) : "");
    }

    protected override void Update()
    {
        if (!isInited) return;
        // Ends a no-ads period that has run out, once a second.
        if (Time.FrameCount % 60 == 0 && NoAdsState.IsOwned) NoAdsState.Current.Tick();
        StepOffer();
    }

    /// <summary>One-time set-up of this component; the first call wins.</summary>
    public void Init(bool socialSdkInitialized)
    {
        if (isInited) return;
        AdsSdkWrapper.Initialize(GameObject.GetComponentInChildren<UnPauseOnClick>(includeInactive: true)
                                 ?? GameObject.FindObjectOfType<UnPauseOnClick>(includeInactive: true));
        if (socialSdkInitialized && Engine.Current.GetModule<OutsideServices>()?.Social is { } social)
        {
            social.SetAdvertiserTrackingEnabled(true);
            social.SetAdvertiserIdCollectionEnabled(true);
        }
        var first = new SavableInt(FirstSessionKey) { LocalOnly = true };
        InitOffer(!first.IsStored);
        if (first.IsStored)
        {
            foreach (var type in possibleRewards) Counter(ResourceTypes.GetName(type)).Value = 0;
            foreach (var name in (ReadOnlySpan<string>)[ResourceTypes.GetName(ResourceType.Crystal), nameof(AdsOffer.SpinWheel),
                         nameof(AdsOffer.DoubleRandomResource), nameof(AdsOffer.AdsItemParachute), nameof(AdsOffer.AddFishingTry)])
                Counter(name).Value = 0;
        }
        else first.Value = 0;
        AdsSdkWrapper.Load(AdsSdkWrapper.rewardedAdUnit);
        if (ABTestingSystem.GetSeparateAdUnits()) AdsSdkWrapper.Load(AdsSdkWrapper.SeparateUnit());
        isInited = true;
        Log.Info("Ads System Inited");
    }

    private static SavableInt Counter(string name) => new(CounterPrefix + name) { LocalOnly = true };

    public void ShowRewardedAds(AdsOffer offer) => ShowRewardedAds(offer, null);

    /// <summary>
    /// Shows a rewarded ad for the offer; its reward follows only when the ad paid out (at once with no-ads
    /// owned). With no ad ready, or while another ad runs, nothing happens.
    /// </summary>
    public void ShowRewardedAds(AdsOffer offer, IFishingLake? lake)
    {
        lastRequestedOffer = offer;
        if (offer != AdsOffer.SkipBuilding) DeactivateAdButton(false);
        if (NoAdsState.IsOwned)
        {
            GiveAdRewardToPlayer(offer, lake);
            return;
        }
        var unit = ABTestingSystem.GetSeparateAdUnits() && rewardRes is ResourceType.Gold or ResourceType.Wood
            ? AdsSdkWrapper.SeparateUnit() : null;
        // The offer and the lake are bound into the reward: a later request cannot turn this ad's pay-out
        // into another offer's grant.
        StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(() => GiveAdRewardToPlayer(offer, lake), ResourceTypes.GetName(rewardRes), unit));
        ApplyIntervalByBridges(false);
    }

    public void GiveAdRewardToPlayer(IFishingLake? lake) => GiveAdRewardToPlayer(lastRequestedOffer, lake);

    /// <summary>Grants, counts and reports the offer's reward.</summary>
    public void GiveAdRewardToPlayer(AdsOffer offer, IFishingLake? lake)
    {
        Statics.WatchedAds?.Invoke();
        var noAds = NoAdsState.IsOwned;
        if (noAds) Report("RewardedAdUserSkipped", offer.ToString(), null);
        switch (offer)
        {
            case AdsOffer.SkipBuilding:
                Buildings.BuildingTimeWindow.Current?.buildingTimeWidget?.SkipTime(SkipSeconds);
                Report("RewardedAdUserGetReward", offer.ToString(), null);
                return;
            case AdsOffer.DoubleRandomResource:
            case AdsOffer.FiveRandomResource:
                if (!noAds) Count(offer.ToString());
                Statics.OnPlayerGetAdReward(rewardRes, rewardAmont);
                Service<RewardLootWindow>.Get()?.ShowAndCollectLoot(
                    offer == AdsOffer.DoubleRandomResource ? doubleReward : fiveResourceReward, ReasonPrefix + offer);
                return;
            case AdsOffer.SpinWheel:
                if (!noAds) Count(offer.ToString());
                Service<IAdWheel>.Get()?.Spin();
                return;
            case AdsOffer.AdsItemParachute:
                var parachute = Service<IAdParachute>.Get();
                if (!noAds) { Counter(offer.ToString()).Value++; SavableStore.Flush(); Report("RewardedAdUserGetReward", offer.ToString(), parachute?.ItemName); }
                parachute?.GiveReward();
                return;
            case AdsOffer.AdsSlotsRepair:
                if (!noAds) { Counter(offer.ToString()).Value++; SavableStore.Flush(); Report("RewardedAdUserGetReward", offer.ToString(), "SlotBreak_AdRepair"); }
                SlotBreak.Scripts.SlotBreakBehaviour.Current?.RepairAll();
                return;
            case AdsOffer.AdsCrystalLot:
                rewardRes = ResourceType.Crystal;
                rewardAmont = 8f;
                break;
            case AdsOffer.ChooseReward:
                var window = Service<ChooseRewardWindow>.Get();
                if (window is null || !window.IsAlive) return;
                (rewardRes, rewardAmont) = window.GetPlayerChoise();
                if (rewardAmont <= 0f) return;
                break;
            case AdsOffer.AddFishingTry:
                if (lake is null) return;
                lake.tries += 2;
                rewardRes = ResourceType.FishingTicket;
                rewardAmont = 2f;
                lake.ShowInLakeWindow();
                break;
            case AdsOffer.RandomResource:
                break;
            default:
                return;
        }
        if (!noAds) Count(ResourceTypes.GetName(rewardRes));
        Statics.OnPlayerGetAdReward(rewardRes, rewardAmont);
        _loot.Clear();
        _loot.Add(new ResourcesLoot(rewardRes, rewardAmont));
        if (Service<IAdCoinsLoot>.Get() is { } coins && coins.CanGiveAdsCoin()) _loot.Add(coins.GetLoot());
        Service<RewardLootWindow>.Get()?.ShowAndCollectLoot(_loot.ToArray(), ReasonPrefix + offer);
        // Only the single offer's type came from the weighting's draw: a shop or fishing ad says nothing of it.
        if (offer == AdsOffer.RandomResource && ABTestingSystem.GetAdsRewardRecalc()) Service<IAdOfferWeighting>.Get()?.ProcessOffer(true);
    }

    private void Count(string name)
    {
        var counter = Counter(name);
        counter.Value++;
        SavableStore.Flush();
        Report("RewardedAdUserGetReward", name, counter.Value);
    }

    private void Report(string eventName, string key, object? value) => LogRewardedAd(eventName, key, Payload(key, value));

    /// <summary>An ad event's data, {key: value}, in the map this component reuses.</summary>
    internal Dictionary<string, object?> Payload(string key, object? value)
    {
        _payload.Clear();
        _payload[key] = value;
        return _payload;
    }

    /// <summary>The log line of an ad event, "Sending Ad Data: {data}In Event: {name}"; false when it does not fit.</summary>
    internal static bool TryWriteLogLine(Span<char> to, out int n, string name, string data)
    {
        n = 0;
        return SpanText.Append(to, ref n, "Sending Ad Data: ") && SpanText.Append(to, ref n, data)
               && SpanText.Append(to, ref n, "In Event: ") && SpanText.Append(to, ref n, name);
    }

    /// <summary>Logs and reports an ad event.</summary>
    public static void LogRewardedAd(string name, string data, IDictionary<string, object?>? moreData = null)
    {
        // Written as characters: the HUD offer logs its every appearance and timeout.
        Span<char> line = stackalloc char[160];
        if (TryWriteLogLine(line, out var n, name, data)) Log.Write(LogLevel.Warning, line[..n]);
        else Log.Warning("Sending Ad Data: " + data + "In Event: " + name);
        VardelosAnalytics.Report(name, moreData ?? new Dictionary<string, object?> { [data] = null });
    }
}
