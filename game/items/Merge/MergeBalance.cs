using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The merge prices and durations by the rarity of the three inputs.</summary>
public static class MergeBalance
{
    /// <summary>Merge essence by input rarity, <see cref="Rarity.Common"/> to <see cref="Rarity.Mythical"/>.</summary>
    public static readonly int[] costs = { 30, 60, 120, 250, 500, 1000 };

    /// <summary>Seconds by input rarity; the last is a day and 100 s, as tuned.</summary>
    public static readonly long[] timings = { 5, 1200, 7200, 21600, 43200, 86500 };

    private static int Index(Rarity rarity)
    {
        var i = (int)rarity;
        if (i < 0 || i >= costs.Length) throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "an item of this rarity does not merge");
        return i;
    }

    /// <summary>The essence price of merging three items of this rarity; empty outside the paid cohort.</summary>
    public static Cost GetCost(Rarity rarity, bool paidCohort) =>
        paidCohort ? new Cost(ResourceType.MergeEssence, costs[Index(rarity)]) : new Cost();

    /// <summary>The seconds a merge of this rarity runs; 0 outside the timers cohort.</summary>
    public static long GetDuration(Rarity rarity, bool timersCohort) => timersCohort ? timings[Index(rarity)] : 0;

    /// <summary>One crystal per started minute left.</summary>
    public static Cost GetSkipTimeCost(long secondsLeft) =>
        new(ResourceType.Crystal, (float)Math.Ceiling(Math.Max(0, secondsLeft) / 60.0));

    /// <summary>Hours (not capped at 24), minutes and seconds: "24:01:40".</summary>
    public static string TimeLeft(long seconds)
    {
        var s = Math.Max(0, seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", s / 3600, s / 60 % 60, s % 60);
    }
}
