using Dornak.Platform;

namespace Dornak.Features.Bot.Scripts;

/// <summary>The balancing snapshots of the daily resource estimate, in time order.</summary>
public class BotTimingData : Asset
{
    [Authored] public List<SnapBotPropagateStats> snaps = new();

    /// <summary>The stats of the first snapshot later than <paramref name="time"/>; all zeros when there is none.</summary>
    public BotPropagateStats getStatFromTime(float time)
    {
        foreach (var snap in snaps)
            if (snap.time > time) return snap.stats;
        return new BotPropagateStats();
    }
}
