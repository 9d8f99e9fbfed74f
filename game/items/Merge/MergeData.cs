using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One of the three input places of a merge; a selected cell sits under <see cref="transform"/>.</summary>
public sealed class MergeSlot
{
    public bool isUsed;
    public Transform? transform;
}

/// <summary>
/// The merge in progress, saved as JSON under "merged_item" while a timed merge runs or waits to be collected
/// (empty otherwise). Field names are the saved names; enumerations are saved as numbers.
/// </summary>
public sealed class MergeData
{
    public long startedMerge;
    public long duration;
    public List<int> itemId = new();
    public bool mergeStarted;
    public bool canCollect;
    public Rarity rarity;
    public ItemClassType itemClassType;
    public ItemConfigType configType;

    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
    };

    public string ToJson() => JsonConvert.SerializeObject(this, Settings);

    /// <summary>The saved merge, or null for a text that is not one (logged by the caller).</summary>
    public static MergeData? FromJson(string json)
    {
        var data = JsonConvert.DeserializeObject<MergeData>(json, Settings);
        if (data is null) return null;
        data.itemId ??= new List<int>();
        return data;
    }

    /// <summary>The seconds still to wait at <paramref name="now"/>: start + duration − now (negative once past).</summary>
    public long SecondsLeft(long now) => startedMerge + duration - now;
}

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
