using Dornak.Features.Analytics;
using Dornak.Features.Savables;

namespace Dornak.Features.Parachute;

/// <summary>
/// How many parachutes came down, had their window looked at and had their item claimed; each count is
/// reported as "AdsItemParachute". "Collected" and "Claimed" move only once their key exists: the dropper
/// writes all three as 0 on the player's first run.
/// </summary>
public sealed class ParachuteCounters
{
    public const string EventName = "AdsItemParachute";
    public const string DroppedKey = "AdsItemParachute_Dropped";
    public const string CollectedKey = "AdsItemParachute_Collected";
    public const string ClaimedKey = "AdsItemParachute_Claimed";

    public readonly SavableInt dropped = new(DroppedKey);
    public readonly SavableInt collected = new(CollectedKey);
    public readonly SavableInt claimed = new(ClaimedKey);

    private readonly Dictionary<string, object?> _payload = new(1);

    /// <summary>Sets all three to 0 (the first run's start).</summary>
    public void Reset()
    {
        dropped.Value = 0;
        collected.Value = 0;
        claimed.Value = 0;
    }

    public void CountDropped() => Count(dropped, "Dropped", always: true);

    /// <summary>False when the key does not exist (nothing counted).</summary>
    public bool CountCollected() => Count(collected, "Collected", always: false);

    public bool CountClaimed() => Count(claimed, "Claimed", always: false);

    private bool Count(SavableInt counter, string name, bool always)
    {
        if (!always && !counter.IsStored) return false;
        counter.Value++;
        _payload.Clear();
        _payload[name] = counter.Value;
        VardelosAnalytics.Report(EventName, _payload);
        return true;
    }
}
