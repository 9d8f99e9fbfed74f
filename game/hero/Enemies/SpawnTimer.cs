namespace Dornak.Features.Enemies;

/// <summary>
/// The respawn timer's arithmetic, saturating: a respawn time of <see cref="long.MaxValue"/> means never, and
/// no sum of it with a time may wrap round into the past (which would bring a "never" group back at once).
/// </summary>
public static class SpawnTimer
{
    /// <summary>respawnTime + (checkPoint − now), held within the long range; never is always never.</summary>
    public static long Remaining(long respawnTime, long checkPoint, long now)
    {
        if (respawnTime == EnemySpawner.NeverRespawns) return EnemySpawner.NeverRespawns;
        return Clamp((Int128)respawnTime + checkPoint - now);
    }

    /// <summary>checkPoint + respawnTime, held within the long range.</summary>
    public static long Advance(long checkPoint, long respawnTime) => Clamp((Int128)checkPoint + respawnTime);

    private static long Clamp(Int128 v) => v > long.MaxValue ? long.MaxValue : v < long.MinValue ? long.MinValue : (long)v;
}
