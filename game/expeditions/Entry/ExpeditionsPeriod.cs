using Dornak.Features.Utils;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions;

/// <summary>Where a player stands in the one period the mode is open for.</summary>
public enum ExpeditionsPeriodState
{
    NotStarted,
    Running,
    Over,
}

/// <summary>
/// The rule of the mode's single period: it starts at the unlock ("Expeditions_start_time", 0 until then) and lasts
/// <see cref="ExpeditionsConstants.GetAvailabilityDurationWithAB"/> hours, counted in whole hours of the absolute
/// difference to the clock, so a clock set back runs the period down too. The length is read at every evaluation, so
/// a cohort that changes while the period runs takes effect at once.
/// </summary>
public static class ExpeditionsPeriod
{
    public const string StartTimeKey = "Expeditions_start_time";
    public const string UnlockedKey = "Expeditions_is_unlocked";
    public const string LastZoneKey = "Expeditions_last_zone";

    public static ExpeditionsPeriodState StateAt(long startTime, long now, int durationHours)
    {
        if (startTime == 0) return ExpeditionsPeriodState.NotStarted;
        return TimeUtils.HoursBetween(now, startTime) < durationHours ? ExpeditionsPeriodState.Running : ExpeditionsPeriodState.Over;
    }

    /// <summary>The period's state now, with the length the cohorts give now.</summary>
    public static ExpeditionsPeriodState StateNow(long startTime) =>
        StateAt(startTime, FloatExtension.UtcNowSeconds(), ExpeditionsConstants.GetAvailabilityDurationWithAB());

    public static bool IsOver(long startTime) => StateNow(startTime) == ExpeditionsPeriodState.Over;

    /// <summary>The hours the countdown shows: the length less the whole hours gone (the hour in progress counts).</summary>
    public static int HoursLeftAt(long startTime, long now, int durationHours) => durationHours - TimeUtils.HoursBetween(now, startTime);

    public static int HoursLeftNow(long startTime) =>
        HoursLeftAt(startTime, FloatExtension.UtcNowSeconds(), ExpeditionsConstants.GetAvailabilityDurationWithAB());
}
