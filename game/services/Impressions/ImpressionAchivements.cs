using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Attribution;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Impressions;

/// <summary>
/// Follows what the player's ads earn: impressions and revenue per format (rewarded, interstitial) and their
/// eCPM, kept as analytics profile attributes; every paid ad revenue forwarded to the attribution SDK and both
/// analytics SDKs; one-shot attribution events when the summed revenue passes 0.5, 1, 2, 3 and 4 and when
/// the play time reaches 100, 150 and 200 minutes within 24 or 48 hours of the first open; and the authored
/// milestones of <see cref="achievementsModel"/>, each sent once per installation.
/// </summary>
/// <remarks>
/// One tracker per process: a later one destroys itself at creation. Revenue reports arrive on the ad SDK's
/// thread: the revenue path touches only the SDKs there, and the impression source posts impressions to the
/// main thread, where the counters change. The counters and play-time flags travel with the cloud save;
/// the milestones' sent flags and the first-open time stay on the device.
/// </remarks>
public class ImpressionAchivements : Behaviour
{
    public const string DebugGroup = "Analytics";
    public const string FirstOpenKey = "firstOpenTimeString";
    public const string AchievementKeyPrefix = "impressionAchivement_";
    /// <summary>Month/day/year hours:minutes:seconds on the 24-hour clock, every part but the year two digits.</summary>
    public const string FirstOpenFormat = "MM/dd/yyyy HH:mm:ss";

    public static readonly IReadOnlyList<string> PlayTimeMilestones =
        ["100_min_playtime_in_24_hours", "100_min_playtime_in_48_hours", "150_min_playtime_in_48_hours", "200_min_playtime_in_48_hours"];

    private static readonly (float Above, string Text)[] RevenueMilestones = [(0.5f, "0.5"), (1f, "1"), (2f, "2"), (3f, "3"), (4f, "4")];

    public static ImpressionAchivements? instance { get => Statics.Instance; set => Statics.Instance = value; }
    /// <summary>Reported as the flag "Is Active Subscription" when 1.</summary>
    public static int isSubscribed { get => Statics.IsSubscribed; set => Statics.IsSubscribed = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public ImpressionAchivements? Instance;
        public int IsSubscribed;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public AchievementsModel? achievementsModel;

    public SavableInt userRewardedImpressions = null!;
    public SavableFloat userRewardedAdRevenue = null!;
    public SavableFloat userRewardedECPM = null!;
    public SavableInt userInterImpressions = null!;
    public SavableFloat userInterAdRevenue = null!;
    public SavableFloat userInterECPM = null!;
    public SavableBool adsTargetEvent100minIn24h = null!;
    public SavableBool adsTargetEvent100minIn48h = null!;
    public SavableBool adsTargetEvent150minIn48h = null!;
    public SavableBool adsTargetEvent200minIn48h = null!;
    /// <summary>1 once the milestone of that index was sent.</summary>
    public int[] impressionAchivements = [];
    public DateTime firstOpenTime;
    // The milestones' sent flags (one a milestone, by index) and the first-open time stay on this device.
    private SavableInt[] _sentFlags = [];
    private SavableString _firstOpen = null!;

    private bool _isInstance;
    private IDisposable? _impressions;
    private Action<int>? _onMinute;
    private IAdMediationSdk? _ads;
    private Action<AdInfo>? _onRevenue;
    private Action<AdInfo>? _onHidden;

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        _isInstance = true;
        GameObject.DontDestroyOnLoad(GameObject);

        userRewardedImpressions = new SavableInt("userRewardedImpressions", 0);
        userRewardedAdRevenue = new SavableFloat("userRewardedAdRevenue", 0f);
        userRewardedECPM = new SavableFloat("userRewardedECPM", 0f);
        userInterImpressions = new SavableInt("userInterImpressions", 0);
        userInterAdRevenue = new SavableFloat("userInterAdRevenue", 0f);
        userInterECPM = new SavableFloat("userInterECPM", 0f);
        adsTargetEvent100minIn24h = new SavableBool("adsTargetEvent100minIn24h");
        adsTargetEvent100minIn48h = new SavableBool("adsTargetEvent100minIn48h");
        adsTargetEvent150minIn48h = new SavableBool("adsTargetEvent150minIn48h");
        adsTargetEvent200minIn48h = new SavableBool("adsTargetEvent200minIn48h");
        _firstOpen = new SavableString(FirstOpenKey, "") { LocalOnly = true };

        var console = DebugConsole.Current;
        console.AddAction("Impress Rewarded", () =>
        {
            userRewardedImpressions.Value = userRewardedImpressions.Value + 1;
            UpdateAchievements();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Impressions {0}", userRewardedImpressions.Value));
        }, DebugGroup);
        console.AddAction("Add Rewarded Revenue 0.1", () =>
        {
            userRewardedAdRevenue.Value = userRewardedAdRevenue.Value + 0.1f;
            UpdateAchievements();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Revenue {0}", userRewardedAdRevenue.Value));
        }, DebugGroup);

        if (achievementsModel is not null)
        {
            achievementsModel.Init();
            _impressions = achievementsModel.Subscribe(ImpressionSuccessEvent);
        }
        else Log.Warning($"{nameof(ImpressionAchivements)}: no milestone list is set, only the fixed milestones are sent");
        _onMinute = CheckPlayTime;
        IncomeHelper.MinutePassed += _onMinute;
    }

    protected override void Start()
    {
        if (!_isInstance) return;
        var count = achievementsModel?.achievements.Count ?? 0;
        impressionAchivements = new int[count];
        // The first milestone's flag tells an installation that counted before, also without milestones now.
        _sentFlags = new SavableInt[Math.Max(count, 1)];
        for (var i = 0; i < _sentFlags.Length; i++)
            _sentFlags[i] = new SavableInt(AchievementKeyPrefix + i.ToString(CultureInfo.InvariantCulture)) { LocalOnly = true };
        var now = Engine.Current.Clock.UtcNow;
        if (_sentFlags[0].IsStored)
        {
            if (DateTime.TryParseExact(_firstOpen.Value, FirstOpenFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var saved))
                firstOpenTime = saved;
            else
            {
                firstOpenTime = now;
                _firstOpen.Value = FirstOpenText(now);
            }
            for (var i = 0; i < count; i++) impressionAchivements[i] = _sentFlags[i].Value;
            SavableStore.Flush();
            SendECPM(userRewardedECPM.Value);
        }
        else
        {
            Log.Info("Init Achievement");
            firstOpenTime = now;
            _firstOpen.Value = FirstOpenText(now);
            for (var i = 0; i < count; i++) _sentFlags[i].Value = 0;
            SavableStore.Flush();
        }

        _ads = OnlineSdks.Ads;
        if (_ads is null) return;
        _onRevenue = info => AdRevenuePaidHandler(info.AdUnitId, info);
        _onHidden = info =>
        {
            if (info.Format == AdFormat.Rewarded) AttributionExtraEvents.SendReradedImpression();
        };
        _ads.AdRevenuePaid += _onRevenue;
        _ads.AdHidden += _onHidden;
    }

    protected override void OnDestroy()
    {
        if (!_isInstance) return;
        if (_ads is not null)
        {
            if (_onRevenue is not null) _ads.AdRevenuePaid -= _onRevenue;
            if (_onHidden is not null) _ads.AdHidden -= _onHidden;
        }
        if (_onMinute is not null) IncomeHelper.MinutePassed -= _onMinute;
        _impressions?.Dispose();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static string FirstOpenText(DateTime utc) => utc.ToString(FirstOpenFormat, CultureInfo.InvariantCulture);

    public int InterImpressions() => userInterImpressions.Value;
    public int RewardedImpressions() => userRewardedImpressions.Value;

    private static bool IsRewarded(string placement) => placement is "DefaultRewardedVideo" or "REWARDED";
    private static bool IsInterstitial(string placement) => placement is "DefaultInterstitial" or "NON-REWARDED FULLSCREEN";

    // The single-precision 1.1 of the original counting, kept so the reset happens at the same revenue.
    private const double LtvMargin = 1.100000023841858;

    /// <summary>One paid impression, on the main thread: the counters, the profile, the reports and the milestones.</summary>
    public void ImpressionSuccessEvent(ImpressionData data)
    {
        Log.Info("Impression Success " + data);
        OnlineSdks.PlainAnalytics?.LogEvent("ad_impression_mediation", new Dictionary<string, object?>
        {
            ["ad_platform"] = OnlineSdks.Setting("adImpressionPlatforms", "impression"),
            ["ad_source"] = data.AdNetwork,
            ["ad_unit_name"] = data.AdUnit,
            ["ad_format"] = data.Placement,
            ["currency"] = "usd",
            ["value"] = data.Revenue,
        });
        var analytics = OnlineSdks.Analytics;

        var r = (float)data.Revenue;
        var rewarded = IsRewarded(data.Placement);
        var interstitial = IsInterstitial(data.Placement);
        if (rewarded) Count(userRewardedImpressions, userRewardedAdRevenue, userRewardedECPM, r, data.Ltv, "Revarded Impressions and Revenu was reset");
        if (interstitial) Count(userInterImpressions, userInterAdRevenue, userInterECPM, r, data.Ltv, "Interstital Impressions and Revenu was reset");

        var n = userInterImpressions.Value + userRewardedImpressions.Value;
        var revenue = userRewardedAdRevenue.Value + userInterAdRevenue.Value;
        // Before any impression there is no eCPM: it is reported as 0 and unlocks nothing.
        float? ecpm = n > 0 ? revenue / n * 1000f : null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TotalImpressions: {0}", n));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "totalRevenue: {0}", revenue));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "totalECPM: {0}", ecpm ?? 0f));

        if (analytics is not null && analytics.HasInstance)
        {
            analytics.SetProfileBool("Is Active Subscription", isSubscribed == 1);
            if (interstitial)
            {
                analytics.SetProfileNumber("Intestitial Impressions", userInterImpressions.Value);
                analytics.SetProfileNumber("Intestitial eCPM", userInterECPM.Value);
            }
            if (rewarded)
            {
                analytics.SetProfileNumber("Rewarded Impressions", userRewardedImpressions.Value);
                analytics.SetProfileNumber("Rewarded eCPM", userRewardedECPM.Value);
            }
            if (data.Ltv != 0)
            {
                analytics.SetProfileCounter("Tracked Ads LTV", data.Revenue);
                analytics.SetProfileNumber("Total Ads LTV", data.Ltv);
            }
        }

        if (!string.IsNullOrEmpty(data.AllData))
        {
            if (RawData(data.AllData) is { } raw) VardelosAnalytics.Report("Raw Impression Data", raw);
            else Log.Warning("Impression data that is not a JSON object was not reported: " + data.AllData);
        }

        VardelosAnalytics.Report("User Local Impression Data", new Dictionary<string, object?>
        {
            ["Is Active Subscription"] = isSubscribed == 1,
            ["IcrementRevenu"] = data.Revenue,
            ["userRewardedImpressions"] = userRewardedImpressions.Value,
            ["userRewardedAdRevenue"] = userRewardedAdRevenue.Value,
            ["userRewardedECPM"] = userRewardedECPM.Value,
            ["userInterImpressions"] = userInterImpressions.Value,
            ["userInterAdRevenue"] = userInterAdRevenue.Value,
            ["userInterECPM"] = userInterECPM.Value,
            ["totalECPM"] = ecpm ?? 0f,
        });

        Log.Info("Sending Local Impression Data");
        if (analytics is not null && analytics.HasInstance) analytics.Flush();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "total rev: {0} ecpm: {1} impression: {2}", revenue, ecpm ?? 0f, n));

        var tokens = OnlineSdks.Table(AttributionExtraEvents.SettingsSection, "revenueMilestones");
        foreach (var (above, text) in RevenueMilestones)
            if (revenue > above && tokens.TryGetValue(text, out var token)) AttributionExtraEvents.SendOnce(token, text);

        SendAchievements(Values(n, revenue, ecpm));
    }

    private static Dictionary<AchievementType, float> Values(int impressions, float revenue, float? ecpm)
    {
        var values = new Dictionary<AchievementType, float> { [AchievementType.IMPRESSION] = impressions, [AchievementType.REVENUE] = revenue };
        if (ecpm is { } e) values[AchievementType.ECPM] = e;
        return values;
    }

    // A lifetime value well below what was counted means the count went wrong (a reinstall, a reset of the
    // source): the format starts again from this impression.
    private static void Count(SavableInt impressions, SavableFloat revenue, SavableFloat ecpm, float r, double ltv, string resetCounter)
    {
        impressions.Value = impressions.Value + 1;
        revenue.Value = revenue.Value + r;
        if (ltv != 0 && ltv * LtvMargin < revenue.Value)
        {
            revenue.Value = r;
            impressions.Value = 1;
            if (OnlineSdks.Analytics is { HasInstance: true } sdk) sdk.SetProfileCounter(resetCounter, 1);
        }
        ecpm.Value = revenue.Value / impressions.Value * 1000f;
    }

    private static Dictionary<string, object?>? RawData(string json)
    {
        try { return JToken.Parse(json) is JObject o ? o.ToObject<Dictionary<string, object?>>() : null; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Every paid ad revenue, on the ad SDK's thread: to attribution (its revenue record and the per-revenue
    /// event), to analytics (its revenue record) and to the second analytics SDK ("ad_impression").
    /// </summary>
    public void AdRevenuePaidHandler(string adUnit, AdInfo info)
    {
        var format = ImpressionData.FormatText(info.Format);
        try
        {
            OnlineSdks.Attribution?.TrackAdRevenue(OnlineSdks.Setting(AttributionExtraEvents.SettingsSection, "adRevenueSource"), info.Revenue, "USD",
                info.NetworkName, info.AdUnitId, info.Placement, new Dictionary<string, string>
                {
                    ["AdFormat"] = format,
                    ["NetworkName"] = info.NetworkName,
                    ["NetworkPlacement"] = info.NetworkPlacement,
                    ["Placement"] = info.Placement,
                    ["CreativeIdentifier"] = info.CreativeIdentifier,
                });
            var analytics = OnlineSdks.Analytics;
            if (analytics is not null && analytics.HasInstance) analytics.ReportAdRevenue(info.Revenue, "USD", info.NetworkName, info.AdUnitId, info.Placement, format);
            Log.Info("Sending Ad Revenue");
            // The value is read by the attribution service's servers: written the same on every device.
            var token = OnlineSdks.Setting(AttributionExtraEvents.SettingsSection, "adRevenue");
            if (token.Length > 0)
                OnlineSdks.Attribution?.TrackEvent(token, new Dictionary<string, string>
                {
                    ["value"] = info.Revenue.ToString("F2", CultureInfo.InvariantCulture),
                    ["currency"] = "USD",
                });
        }
        catch (Exception e)
        {
            Log.Error("Ad revenue not reported to attribution and analytics: " + e);
        }

        var culture = CultureInfo.CurrentCulture;
        try
        {
            var numbers = (CultureInfo)culture.Clone();
            numbers.NumberFormat.NumberDecimalSeparator = ".";
            numbers.NumberFormat.CurrencyGroupSeparator = "";
            CultureInfo.CurrentCulture = numbers;
            OnlineSdks.PlainAnalytics?.LogEvent("ad_impression", new Dictionary<string, object?>
            {
                ["ad_platform"] = OnlineSdks.Setting("adImpressionPlatforms", "revenue"),
                ["ad_source"] = info.NetworkName,
                ["ad_unit_name"] = info.AdUnitId,
                ["ad_format"] = format,
                ["value"] = info.Revenue,
                ["currency"] = "USD",
            });
        }
        catch (Exception e)
        {
            Log.Error("Ad revenue not reported to the second analytics service: " + e);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>Whole hours since the first open on the UTC clock, cut toward zero.</summary>
    public int HoursSinceFirstOpen() => (int)(Engine.Current.Clock.UtcNow - firstOpenTime).TotalHours;

    /// <summary>Once per played minute: the play-time milestones, and the authored ones on the minutes played.</summary>
    // The minute's value for the milestone check, in a map of this component's own (read during the call only).
    private readonly Dictionary<AchievementType, float> _playTime = new(1);

    public void CheckPlayTime(int minute)
    {
        _playTime[AchievementType.PLAYTIME] = minute;
        SendAchievements(_playTime);
        var h = HoursSinceFirstOpen();
        if (minute >= 100 && !adsTargetEvent100minIn24h.Value && h <= 23)
        {
            SendPlayTimeMilestone(PlayTimeMilestones[0]);
            adsTargetEvent100minIn24h.Value = true;
        }
        if (h >= 48) return;
        if (minute >= 100 && !adsTargetEvent100minIn48h.Value)
        {
            SendPlayTimeMilestone(PlayTimeMilestones[1]);
            adsTargetEvent100minIn48h.Value = true;
        }
        if (minute >= 150 && !adsTargetEvent150minIn48h.Value)
        {
            SendPlayTimeMilestone(PlayTimeMilestones[2]);
            adsTargetEvent150minIn48h.Value = true;
        }
        if (minute >= 200 && !adsTargetEvent200minIn48h.Value)
        {
            SendPlayTimeMilestone(PlayTimeMilestones[3]);
            adsTargetEvent200minIn48h.Value = true;
        }
    }

    private static void SendPlayTimeMilestone(string name)
    {
        OnlineSdks.PlainAnalytics?.LogEvent(name);
        var token = OnlineSdks.Table(AttributionExtraEvents.SettingsSection, "playTimeMilestones").GetValueOrDefault(name, "");
        AttributionExtraEvents.SendOnce(token);
        if (OnlineSdks.Analytics is { HasInstance: true } sdk) sdk.ReportEventJson("AdsTargetEvent", name);
    }

    /// <summary>Sends every authored milestone not sent yet whose conditions hold with these values.</summary>
    public void SendAchievements(IReadOnlyDictionary<AchievementType, float> values)
    {
        if (achievementsModel is null) return;
        var h = HoursSinceFirstOpen();
        var list = achievementsModel.achievements;
        for (var i = 0; i < list.Count && i < impressionAchivements.Length; i++)
        {
            var a = list[i];
            if (impressionAchivements[i] != 0 || !a.IsUnlocked(values, h)) continue;
            impressionAchivements[i] = 1;
            _sentFlags[i].Value = 1;
            a.SendAnalytics();
            LogUnlocked(a);
        }
    }

    private static void LogUnlocked(AchievementModel a)
    {
        Span<char> line = stackalloc char[256];
        if (TryWriteUnlockedLine(line, out var n, a)) Log.Write(LogLevel.Info, line[..n]);
        else Log.Info("Achievement unlocked and send: " + a.parameterName + " " + a.parameterValue);
    }

    /// <summary>"Achievement unlocked and send: {name} {value}", as characters; false when it does not fit.</summary>
    internal static bool TryWriteUnlockedLine(Span<char> to, out int n, AchievementModel a)
    {
        n = 0;
        return SpanText.Append(to, ref n, "Achievement unlocked and send: ") && SpanText.Append(to, ref n, a.parameterName)
               && SpanText.Append(to, ref n, " ") && SpanText.Append(to, ref n, a.parameterValue);
    }

    /// <summary>The milestones evaluated from the saved counters (debug actions).</summary>
    public void UpdateAchievements()
    {
        var n = userInterImpressions.Value + userRewardedImpressions.Value;
        var revenue = userRewardedAdRevenue.Value + userInterAdRevenue.Value;
        SendAchievements(Values(n, revenue, n > 0 ? revenue / n * 1000f : null));
    }

    public void SendECPM(float ecpmAvg)
    {
        if (OnlineSdks.Analytics is { HasInstance: true } sdk) sdk.SetProfileNumber("ECPM avg", ecpmAvg);
    }
}
