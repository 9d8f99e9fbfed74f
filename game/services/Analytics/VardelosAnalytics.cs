using Dornak.Features.Bot.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Analytics;

/// <summary>
/// The path by which features report analytics events. Every event goes to the SDK twice: as the caller
/// built it, and wrapped in "CohortData" under the player's install day (whole days since the facade first
/// ran on this installation), so every event can be sliced by the age of the player. It also counts the
/// minutes played within the current install day ("PlaytimeInNewDay").
/// </summary>
/// <remarks>
/// A scene component whose state is the engine's: <see cref="Report(string, IDictionary{string, object?})"/> works
/// from anywhere once one has been created; before that, reports are dropped. The SDK takes what it needs
/// from a payload during the call, so callers may clear their map afterwards.
/// </remarks>
public class VardelosAnalytics : Behaviour
{
    public const float DaySeconds = 86400f;

    internal static SavableLong? startDate { get => Day.StartDate; set => Day.StartDate = value; }
    internal static SavableInt? currentDay { get => Day.CurrentDay; set => Day.CurrentDay = value; }
    internal static SavableInt? playtime { get => Day.Playtime; set => Day.Playtime = value; }

    /// <summary>The install-day savables, one set per engine.</summary>
    private sealed class DayState
    {
        public SavableLong? StartDate;
        public SavableInt? CurrentDay;
        public SavableInt? Playtime;
    }

    private static DayState Day => EngineState<DayState>.Current;

    private Action<int>? _onMinutePassed;
    private readonly Dictionary<string, object?> _minuteMap = new(1);

    /// <summary>The install day as last computed, or null before any facade was created.</summary>
    public static int? CurrentDay => currentDay?.Value;

    protected override void Awake()
    {
        startDate = new SavableLong("VardelosAnalytics__STARTDATE", 0);
        currentDay = new SavableInt("VardelosAnalytics__CURRENTDAY", 0);
        playtime = new SavableInt("VardelosAnalytics__PLAYTIME", 0);
        if (startDate.Value == 0) startDate.Value = FloatExtension.UtcNowSeconds();
        UpdateInstallDay();
        _onMinutePassed = OnMinutePassed;
        IncomeHelper.MinutePassed += _onMinutePassed;
    }

    protected override void OnDestroy()
    {
        if (_onMinutePassed is not null) IncomeHelper.MinutePassed -= _onMinutePassed;
    }

    /// <summary>Whole days from the start date to now, floored (a clock set back before the start gives -1).</summary>
    public static int InstallDay(long startSeconds, long nowSeconds) => (int)MathF.Floor((float)(nowSeconds - startSeconds) / DaySeconds);

    // A new install day starts its minute count from zero.
    private static void UpdateInstallDay()
    {
        if (startDate is null || currentDay is null || playtime is null) return;
        var day = InstallDay(startDate.Value, FloatExtension.UtcNowSeconds());
        if (day == currentDay.Value) return;
        currentDay.Value = day;
        playtime.Value = 0;
    }

    /// <summary>
    /// One more minute played today. The day is checked first, so a run that crosses midnight of the
    /// install day counts the new day's minutes from one instead of going on with the old day's count.
    /// </summary>
    public void OnMinutePassed(int x)
    {
        if (playtime is null) return;
        UpdateInstallDay();
        playtime.Value = playtime.Value + 1;
        _minuteMap[InvariantText.Of(playtime.Value)] = "";
        Report("PlaytimeInNewDay", _minuteMap);
        _minuteMap.Clear();
    }

    /// <summary>Sends the event, then "CohortData" {install day: {event: data}}; nothing before a facade exists or without an SDK.</summary>
    public static void Report(string eventName, IDictionary<string, object?> data)
    {
        var day = currentDay;
        if (day is null) return;
        var sdk = Sdk();
        if (sdk is null || !sdk.HasInstance) return;
        sdk.ReportEvent(eventName, data);
        // The SDK is done with a payload when it returns, so the cohort wrapper's two maps are reused; a report
        // made from inside another one (an SDK calling back) builds its own.
        var wrap = t_cohort is { InUse: false } reused ? reused : new CohortWrapper();
        t_cohort ??= wrap;
        wrap.InUse = true;
        try
        {
            wrap.Inner[eventName] = data;
            wrap.Outer[InvariantText.Of(day.Value)] = wrap.Inner;
            sdk.ReportEvent("CohortData", wrap.Outer);
        }
        finally
        {
            wrap.Outer.Clear();
            wrap.Inner.Clear();
            wrap.InUse = false;
        }
    }

    private sealed class CohortWrapper
    {
        public readonly Dictionary<string, object?> Outer = new(1);
        public readonly Dictionary<string, object?> Inner = new(1);
        public bool InUse;
    }

    [ThreadStatic] private static CohortWrapper? t_cohort;

    /// <summary>Reports nested one-entry maps built from a path: Spends, Gold gives {"Spends": {"Gold": ""}}.</summary>
    public static void Report(string eventName, params string[]? path) => Report(eventName, FromPath(path));

    internal static Dictionary<string, object?> FromPath(string[]? path)
    {
        var map = new Dictionary<string, object?>();
        if (path is null || path.Length == 0) return map;
        object? inner = "";
        for (var i = path.Length - 1; i >= 1; i--) inner = new Dictionary<string, object?> { [path[i]] = inner };
        map[path[0]] = inner;
        return map;
    }

    private static IAnalyticsSdk? Sdk()
    {
        if (!Engine.HasCurrent) return null;
        return Engine.Current.GetModule<OutsideServices>()?.AnalyticsSdk;
    }
}
