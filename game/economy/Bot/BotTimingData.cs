using Dornak.Platform;

namespace Dornak.Features.Bot.Scripts;

/// <summary>The hero's strength at a moment of play, as the daily estimate balances it.</summary>
[ContentType]
public sealed class BotStats
{
    public float DPS;
    public float EHP;
    public float Block;
    public float Splash;
    public float Regen;
    public float LifeSteal;
}

/// <summary>One balancing snapshot: the hero's stats at <see cref="time"/> seconds of play.</summary>
[ContentType]
public sealed class BotSnapshot
{
    public float time;
    public BotStats stats = new();
}

/// <summary>The balancing snapshots of the daily resource estimate, in time order.</summary>
public class BotTimingData : Asset
{
    [Authored] public List<BotSnapshot> snaps = new();

    /// <summary>The stats of the first snapshot later than <paramref name="time"/>; all zeros when there is none.</summary>
    public BotStats getStatFromTime(float time)
    {
        foreach (var snap in snaps)
            if (snap.time > time) return snap.stats;
        return new BotStats();
    }
}
