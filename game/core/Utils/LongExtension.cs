namespace Dornak.Features.Utils;

/// <summary>
/// Periodic refreshes and countdowns over times held as whole UTC seconds since 1970. The period grid
/// is aligned to time 0, so a daily period turns at every 00:00 UTC whatever time of day was saved.
/// </summary>
public static class LongExtension
{
    /// <summary>A boundary of the period grid lies after <paramref name="val"/> and at or before now. A period of 0 or less never refreshes.</summary>
    public static bool NeedRefresh(this long val, long refreshFrequency, bool withCheat = false) =>
        NeedRefreshAt(val, refreshFrequency, FloatExtension.UtcNowSeconds());

    /// <summary>The same against a given <paramref name="now"/> (UTC seconds), for callers that took the time once this frame.</summary>
    public static bool NeedRefreshAt(long val, long refreshFrequency, long now) =>
        refreshFrequency > 0 && now / refreshFrequency - val / refreshFrequency > 0;

    /// <summary>Strictly more than one period has passed since <paramref name="val"/>.</summary>
    public static bool NeedRefreshWithoutPeriodically(this long val, long refreshFrequency, bool withCheat = false) =>
        NeedRefreshWithoutPeriodicallyAt(val, refreshFrequency, FloatExtension.UtcNowSeconds());

    /// <summary>The same against a given <paramref name="now"/> (UTC seconds), for callers that took the time once this frame.</summary>
    public static bool NeedRefreshWithoutPeriodicallyAt(long val, long refreshFrequency, long now) => now - val > refreshFrequency;

    /// <summary>Time from now to the next grid boundary after <paramref name="val"/>.</summary>
    public static string CooldownString(this long val, long refreshFrequency, int precision) =>
        CooldownStringAt(val, refreshFrequency, precision, FloatExtension.UtcNowSeconds());

    /// <summary>The same against a given <paramref name="now"/> (UTC seconds), for callers that took the time once this frame.</summary>
    public static string CooldownStringAt(long val, long refreshFrequency, int precision, long now) =>
        refreshFrequency > 0
            ? TimeToString(refreshFrequency * (val / refreshFrequency + 1) - now, precision)
            : TimeToString(0, precision);

    /// <summary>Time from now to <paramref name="val"/> plus one period.</summary>
    public static string CooldownStringWithoutPeriodically(this long val, long refreshFrequency, int precision) =>
        CooldownStringWithoutPeriodicallyAt(val, refreshFrequency, precision, FloatExtension.UtcNowSeconds());

    /// <summary>The same against a given <paramref name="now"/> (UTC seconds), for callers that took the time once this frame.</summary>
    public static string CooldownStringWithoutPeriodicallyAt(long val, long refreshFrequency, int precision, long now) =>
        TimeToString(val + refreshFrequency - now, precision);

    /// <summary>
    /// Clock text of a second count: total minutes and seconds for precision 2, else total hours, minutes
    /// and seconds. A count below zero (a timer already overdue) shows as zero.
    /// </summary>
    public static string TimeToString(this long time, int precision)
    {
        if (time < 0) time = 0;
        // Countdowns under an hour are made once each: every spawner in reach rewrites its timer each second.
        if (time >= CachedSeconds) return FormatClock(time, precision);
        var cache = precision == 2 ? t_minutes ??= new string?[CachedSeconds] : t_hours ??= new string?[CachedSeconds];
        return cache[time] ??= FormatClock(time, precision);
    }

    private const int CachedSeconds = 3600;
    [ThreadStatic] private static string?[]? t_minutes, t_hours;

    private static string FormatClock(long time, int precision)
    {
        Span<char> chars = stackalloc char[64];
        TryWriteClock(time, precision, chars, out var n);
        return new string(chars[..n]);
    }

    /// <summary>
    /// Writes <see cref="TimeToString"/>'s text into <paramref name="to"/> without making a string (a countdown over an
    /// hour changes its text every second); false when it does not fit.
    /// </summary>
    public static bool TryWriteClock(long time, int precision, Span<char> to, out int written)
    {
        if (time < 0) time = 0;
        written = 0;
        var n = 0;
        // Number by number: an interpolated text with a format boxes each number it writes.
        var ok = precision == 2
            ? TwoDigits(to, ref n, time / 60) && Colon(to, ref n) && TwoDigits(to, ref n, time % 60)
            : TwoDigits(to, ref n, time / 3600) && Colon(to, ref n) && TwoDigits(to, ref n, time / 60 - 60 * (time / 3600))
              && Colon(to, ref n) && TwoDigits(to, ref n, time % 60);
        if (ok) written = n;
        return ok;
    }

    /// <summary>A count of at least two digits ("d2").</summary>
    private static bool TwoDigits(Span<char> to, ref int n, long value)
    {
        if (value < 10)
        {
            if (n >= to.Length) return false;
            to[n++] = '0';
        }
        if (!value.TryFormat(to[n..], out var w, default, System.Globalization.CultureInfo.InvariantCulture)) return false;
        n += w;
        return true;
    }

    private static bool Colon(Span<char> to, ref int n)
    {
        if (n >= to.Length) return false;
        to[n++] = ':';
        return true;
    }

    /// <summary><see cref="TimeString"/>'s text written into <paramref name="to"/>, as <see cref="TryWriteClock"/> writes it.</summary>
    public static bool TryWriteTimeString(this long val, long buildingTime, long totalSeconds, Span<char> to, out int written) =>
        TryWriteClock(val + buildingTime - totalSeconds, 0, to, out written);

    /// <summary>Clock text of the time left of a timer that started at <paramref name="val"/> and lasts <paramref name="buildingTime"/>.</summary>
    public static string TimeString(this long val, long buildingTime, long totalSeconds) =>
        TimeToString(val + buildingTime - totalSeconds, 0);

    /// <summary>Worded text of the time left of a timer: its two largest units ("1 d 1 h", "1 h 1 m", "1 m 1 s", "59 s").</summary>
    public static string BuildingString(this long val, long buildingTime, long totalSeconds)
    {
        var r = val + buildingTime - totalSeconds;
        if (r < 0) r = 0;
        var d = r / 86400;
        var h = r % 86400 / 3600;
        var m = r / 60 - 60 * (r / 3600);
        var s = r % 60;
        if (d != 0) return string.Format("{0} d {1} h", d, h);
        if (h != 0) return string.Format("{0} h {1} m", h, m);
        if (m != 0) return string.Format("{0} m {1} s", m, s);
        return string.Format("{0} s", s);
    }
}
