using System.Globalization;

namespace KorvelGames.Expeditions.Utils;

/// <summary>The mode's countdown texts and whole-unit differences of UTC times (seconds since 1970).</summary>
public static class TimeUtils
{
    /// <summary>
    /// Days and hours of a period's remainder, "6D 23H". Callers count the hour in progress (the period's hours minus the
    /// whole hours gone), so that hour is taken off: 24 reads "0D 23H", 1 reads "0D 0H". A period already over (0 hours or
    /// fewer) also reads "0D 0H", never a negative text.
    /// </summary>
    public static string DaysHoursString(int timeHours)
    {
        var h = timeHours <= 0 ? 0 : timeHours - 1;
        return string.Format(CultureInfo.InvariantCulture, "{0:0}D {1:0}H", h / 24, h % 24);
    }

    /// <summary>"01H 05m" for 65 minutes.</summary>
    public static string HoursMinutesString(int timeMinutes) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}H {1:00}m", timeMinutes / 60, timeMinutes % 60);

    /// <summary>"02m 59s" for 179 seconds.</summary>
    public static string MinutesSecondsString(int timeSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}m {1:00}s", timeSeconds / 60, timeSeconds % 60);

    /// <summary>Whole hours between two UTC times, either way round.</summary>
    public static int HoursBetween(long leftSeconds, long rightSeconds) => Whole(leftSeconds, rightSeconds, 3600);

    /// <summary>Whole minutes between two UTC times, either way round.</summary>
    public static int MinutesBetween(long leftSeconds, long rightSeconds) => Whole(leftSeconds, rightSeconds, 60);

    /// <summary>Seconds between two UTC times, either way round.</summary>
    public static int SecondsBetween(long leftSeconds, long rightSeconds) => Whole(leftSeconds, rightSeconds, 1);

    // Truncated toward zero, then made positive; a difference beyond the int range stops at its end rather than wrapping.
    private static int Whole(long left, long right, long unit)
    {
        var units = Math.Abs((left - right) / unit);
        return units > int.MaxValue ? int.MaxValue : (int)units;
    }
}
