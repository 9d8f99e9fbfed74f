using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Ads;

/// <summary>
/// The no-ads purchases: a week and a year product. While either runs, every rewarded-ad offer pays at
/// once without an ad. Each product keeps its own end time on the UTC clock, so a second week extends the
/// first instead of restarting it, and a clock or time-zone change does not move the end.
/// </summary>
public sealed class NoAdsState
{
    public const string WeekKey = "NoAdsWeekIsActive";
    public const string YearKey = "NoAdsYearIsActive";
    public const string DateKey = "NoAdsPurchaseDate";
    public const string WeekEndKey = "NoAdsWeekEnds";
    public const string YearEndKey = "NoAdsYearEnds";
    public const string OldWeekKey = "NoAdsWeekIAP";
    public const string OldYearKey = "NoAdsYearIAP";
    public const string OldDateKey = "NoAdsWeekIAP_PurchaseDateTime";
    public const string MovedKey = "NoAdsPrefsLoaded";
    public const double SecInWeek = 604800;
    public const double SecInYear = 31536000;

    public readonly SavableInt noadsWeekSavable = new(WeekKey);
    public readonly SavableInt noadsYearSavable = new(YearKey);
    public readonly SavableString noadsDateSavable = new(DateKey);
    private readonly SavableString _weekEnd = new(WeekEndKey);
    private readonly SavableString _yearEnd = new(YearEndKey);

    private NoAdsState()
    {
        var moved = new SavableInt(MovedKey) { LocalOnly = true };
        if (moved.IsStored) return;
        var oldDate = new SavableString(OldDateKey) { LocalOnly = true };
        if (oldDate.IsStored)
        {
            noadsWeekSavable.Value = new SavableInt(OldWeekKey) { LocalOnly = true }.Value;
            noadsYearSavable.Value = new SavableInt(OldYearKey) { LocalOnly = true }.Value;
            noadsDateSavable.Value = oldDate.Value ?? "";
        }
        moved.Value = 1;
    }

    /// <summary>The state of this run, read (and moved from the older keys) on first use.</summary>
    public static NoAdsState Current => EngineState<Holder>.Current.State ??= new NoAdsState();

    private sealed class Holder { public NoAdsState? State; }

    /// <summary>Whether either product runs.</summary>
    public static bool IsOwned => Current.noadsWeekSavable.Value == 1 || Current.noadsYearSavable.Value == 1;

    private static DateTime UtcNow => Engine.Current.Clock.UtcNow;

    /// <summary>
    /// Grants a bought product: the week for an id holding "week" or "7", the year otherwise. It runs from
    /// its current end when it still runs, else from now.
    /// </summary>
    public void Grant(string productId)
    {
        var week = productId.Contains("week", StringComparison.OrdinalIgnoreCase) || productId.Contains('7', StringComparison.Ordinal);
        var now = UtcNow;
        var flag = week ? noadsWeekSavable : noadsYearSavable;
        var end = week ? _weekEnd : _yearEnd;
        var from = flag.Value == 1 && EndOf(week) is { } current && current > now ? current : now;
        end.Value = ToDateNumber(from.AddSeconds(week ? SecInWeek : SecInYear)).ToString(CultureInfo.InvariantCulture);
        flag.Value = 1;
        noadsDateSavable.Value = ToDateNumber(now).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>When the product ends; for a flag from before per-product ends, its length from the purchase date.</summary>
    public DateTime? EndOf(bool week)
    {
        var flag = week ? noadsWeekSavable : noadsYearSavable;
        if (flag.Value != 1) return null;
        var end = week ? _weekEnd : _yearEnd;
        if (TryRead(end.Value, out var e)) return e;
        // A flag without a date ends at once (the minimum date).
        var bought = TryRead(noadsDateSavable.Value, out var d) ? d : DateTime.MinValue;
        var length = week ? SecInWeek : SecInYear;
        return bought == DateTime.MinValue ? DateTime.MinValue : bought.AddSeconds(length);
    }

    /// <summary>The time left until the last owned product ends (zero when none runs).</summary>
    public TimeSpan TimeToReset()
    {
        var now = UtcNow;
        var last = DateTime.MinValue;
        foreach (var week in (ReadOnlySpan<bool>)[true, false])
            if (EndOf(week) is { } e && e > last) last = e;
        return last > now ? last - now : TimeSpan.Zero;
    }

    /// <summary>Ends what has run out; returns true when no-ads ended now.</summary>
    public bool Tick()
    {
        var was = noadsWeekSavable.Value == 1 || noadsYearSavable.Value == 1;
        if (!was) return false;
        var now = UtcNow;
        if (EndOf(true) is { } w && w <= now) noadsWeekSavable.Value = 0;
        if (EndOf(false) is { } y && y <= now) noadsYearSavable.Value = 0;
        return noadsWeekSavable.Value != 1 && noadsYearSavable.Value != 1;
    }

    /// <summary>"Time to reset 6d 23h 30m" form of the time left.</summary>
    public static string TimerText(TimeSpan left) =>
        "Time to reset " + string.Format(CultureInfo.InvariantCulture, "{0:D}d {1:D2}h {2:D2}m", left.Days, left.Hours, left.Minutes);

    private const long LocalMark = unchecked((long)0x8000_0000_0000_0000UL);

    /// <summary>A time as a date number: its UTC ticks with the top bit marking a local time.</summary>
    public static long ToDateNumber(DateTime utc) => utc.ToUniversalTime().Ticks | LocalMark;

    /// <summary>A date number back as a UTC time; a number without the mark is plain ticks.</summary>
    public static DateTime FromDateNumber(long number) =>
        new((number & ~LocalMark) is var t && t >= 0 && t <= DateTime.MaxValue.Ticks ? t : 0, DateTimeKind.Utc);

    private static bool TryRead(string? text, out DateTime time)
    {
        time = DateTime.MinValue;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return false;
        time = FromDateNumber(n);
        return true;
    }
}
