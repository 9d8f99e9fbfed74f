using Dornak.Features.Bot.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Enemies;

/// <summary>
/// The authoring operations that turn a spawner's zone, or a snapshot of the hero's strength, into the stats
/// and rewards of its enemies. Nothing in play calls the zone balance: its results are the authored values.
/// </summary>
public static class SpawnerBalance
{
    /// <summary>One way a group is made up: its size, scale and respawn time, and its health and damage factors.</summary>
    public readonly record struct GroupVariant(int amount, float mobScale, long respawnTime, float health, float damage);

    public static readonly GroupVariant Boss = new(1, 2f, 300, 5f, 1.5f);

    /// <summary>The non-boss groups: three of a kind, five small weak ones, two big ones.</summary>
    public static readonly GroupVariant[] Variants =
    [
        new(3, 1f, 60, 1f, 1f),
        new(5, 0.7f, 60, 0.7f, 0.5f),
        new(2, 1.4f, 60, 2f, 1f),
    ];

    /// <summary>The level of a spawner of a zone: 3 a zone, plus 0 to 2.</summary>
    public static int Level(int zoneId, int extra) => extra + 3 * zoneId;

    /// <summary>The base strength of a level: 50, growing 1.2 times a level.</summary>
    public static float Base(int level) => 50f * MathF.Pow(1.2f, level);

    /// <summary>Balances the spawner with random rolls: the level's extra and the group variant.</summary>
    public static void Balance(this EnemySpawner spawner)
    {
        var random = Engine.Current.Random;
        spawner.Balance(random.Range(0, 3), random.Range(0, 3));
    }

    /// <summary>Balances the spawner for the given rolls (extra level 0 to 2, variant 0 to 2); a hand-set spawner is left alone.</summary>
    public static void Balance(this EnemySpawner spawner, int extra, int variant)
    {
        if (spawner.inHandSettings) return;
        spawner.spawnerLevel = Level(spawner.zoneId, extra);
        var b = Base(spawner.spawnerLevel);
        var v = spawner.isBoss ? Boss : Variants[Math.Clamp(variant, 0, Variants.Length - 1)];
        spawner.amount = v.amount;
        spawner.mobScale = v.mobScale;
        spawner.respawnTime = v.respawnTime;
        var s = spawner.enemyStats;
        s.damage = b * 0.08f * v.damage;
        s.maxHealth = s.currentHealth = (b * v.health).MakeItCute();
        s.speed = 3f;
        s.attackRadius = 1.5f;
        s.aggressionRadius = 5f;
        s.aggressionAttackRadius = 8f;
        s.chasingDistance = 10f;
        s.attackSpeed = 1f;
    }

    /// <summary>The rewards of one kill from the stats: experience and gold, each to the nearest whole number, half to even.</summary>
    public static void ResourceGenerate(this EnemySpawner spawner)
    {
        var s = spawner.enemyStats;
        s.expReward = MathF.Round(MathF.Pow(s.maxHealth * s.damage * 0.05f, 0.85f), MidpointRounding.ToEven);
        spawner.lootResources[ResourceType.Gold] =
            MathF.Round(s.maxHealth * MathF.Sqrt(s.damage * s.attackSpeed) * 0.05f, MidpointRounding.ToEven);
    }

    /// <summary>The arena's wave balance: enemies the hero of the snapshot at <c>optimumTime</c> beats in about <c>averageTime</c> seconds.</summary>
    public static void BalanceWithParams(this EnemySpawner spawner, BotTimingData? data)
    {
        if (spawner.inHandSettings) return;
        if (data is null)
        {
            Log.Error($"Spawner '{spawner.Name}': no balancing snapshot for the wave balance");
            return;
        }
        var hero = data.getStatFromTime(spawner.optimumTime);
        var s = spawner.enemyStats;
        var amount = Math.Max(spawner.amount, 1);
        var t = spawner.averageTime / spawner.difficult;
        var n = MathF.Min((amount + 1) * 0.5f, 3f);
        var x = (0.9f * hero.LifeSteal * t + hero.EHP + 1.2f * hero.Regen * t) / (s.attackSpeed * t * n);
        s.damage = MathF.Min(hero.Block + x, 4f * x);
        s.maxHealth = s.currentHealth =
            (spawner.averageTime * hero.DPS * (1f + 0.003f * hero.Splash * MathF.Min(amount - 1, 4)) / amount).CircleNumber();
    }

    /// <summary>A dungeon group: it never comes back once killed.</summary>
    public static void SetupForDungeons(this EnemySpawner spawner, float optimumTime)
    {
        spawner.respawnTime = EnemySpawner.NeverRespawns;
        spawner.optimumTime = optimumTime;
    }
}
