using Dornak.Platform;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;

namespace Dornak.Features.Enemies;

/// <summary>
/// The bookkeeping of one death: the spawner's list and count, the hero's experience and heal, and the
/// enemy taken out of the targets. Both the death state and the destroy system come here, and whichever
/// sees the death first books it: a kill is counted, paid and taken off its spawner exactly once.
/// </summary>
public static class EnemyDeath
{
    /// <summary>Raised once per booked kill (the lifetime kill counter listens).</summary>
    public static event Action<Enemy>? Booked
    {
        add => Statics.Booked += value;
        remove => Statics.Booked -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<Enemy>? Booked;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Books the death unless it was booked already; true when it was booked now.</summary>
    public static bool Book(Enemy enemy, StatType healStat)
    {
        if (enemy.deathBooked) return false;
        enemy.deathBooked = true;
        Statics.Booked?.Invoke(enemy);
        if (Service<Game.GameData>.Get() is { IsAlive: true } gameData) gameData.killedWolfs.Value += 1;

        var spawner = enemy.spawner;
        if (spawner is not null && enemy.entity.IsAlive)
        {
            spawner.RemoveEnemy(enemy.entity);
            if (spawner.spawnByOne || spawner.spawnedEnemies.Count == 0) spawner.checkPointTime = FloatExtension.UtcNowSeconds();
        }

        // Only a kill by the hero on foot pays the hero: a war machine's kill gives no experience and no heal.
        var hero = Service<Player>.Get();
        if (hero is { IsAlive: true } && ReferenceEquals(Service<IPlayer>.Get(), hero))
        {
            hero.GiveExp(enemy.stats.expReward);
            hero.AddHitPoints(hero.GetStatValue(healStat));
        }

        if (enemy.entity.IsAlive) enemy.entity.Replace(new DisabledTargetMarker());
        return true;
    }
}
