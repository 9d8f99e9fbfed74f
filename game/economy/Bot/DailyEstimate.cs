using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The hero's strength as the daily estimate reads it: one attack's cooldown, damage a second and
/// effective health, beside the stats the farming and gathering figures use.
/// </summary>
public readonly record struct HeroFigures(
    float Cooldown, float Dps, float Ehp, float Attack, float Speed, float Splash, float Defense,
    float WoodDamage, float StoneDamage, float GoldDrop)
{
    /// <summary>A hero that never swings: no damage, and every node or group out of reach.</summary>
    public static readonly HeroFigures Idle = new(float.PositiveInfinity, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
}

/// <summary>
/// The arithmetic of the daily resource estimate. A day is 7200 s of play in which the hero works the most
/// profitable groups and nodes it can beat within 1000 s a cycle, plus what the built mines yield.
/// Every figure here comes out finite: a stat or an authored value that would divide by zero (no attack
/// speed, no walking speed, a node that takes nothing a hit, a respawn time of 0) makes its node or group
/// count for nothing instead, because one NaN kept as "the highest estimate ever" would stay for good.
/// </summary>
public static class DailyEstimate
{
    public const float DaySeconds = 7200f;
    public const float Budget = 1000f;
    public const float GroupWalk = 1200f;
    public const float NodeWalk = 500f;
    public const float Priority = 0.6f;
    /// <summary>An evasion of 100 or more would leave nothing to hit; it counts as this.</summary>
    public const float MaxEvasion = 99f;

    public static bool Finite(float v) => float.IsFinite(v);

    private static float Or0(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary><paramref name="a"/> over a positive, finite <paramref name="b"/>; 0 for any other divisor.</summary>
    public static float Rate(float a, float b) => b > 0f && float.IsFinite(b) ? Or0(a / b) : 0f;

    /// <summary>Seconds between two attacks; never for a hero without attack speed.</summary>
    public static float AttackCooldown(float baseAttackTicks, float attackSpeed) =>
        attackSpeed > 0f && float.IsFinite(attackSpeed) && float.IsFinite(baseAttackTicks)
            ? MathF.Max(baseAttackTicks / attackSpeed, 0f)
            : float.PositiveInfinity;

    public static float Dps(float attack, float cooldown, float crit, float critMult)
    {
        if (!(cooldown > 0f) || !float.IsFinite(cooldown)) return 0f;
        return Or0(attack / cooldown * (crit / 100f * (critMult / 100f - 1f) + 1f));
    }

    public static float Ehp(float health, float evasion, float meleeResistance, float rangeResistance)
    {
        var dodge = 1f - MathF.Min(Or0(evasion), MaxEvasion) / 100f;
        return Or0(health / dodge * ((meleeResistance + rangeResistance) / 2f / 100f + 1f));
    }

    /// <summary>The hero's figures from its final stat values.</summary>
    public static HeroFigures Hero(Func<StatType, float> stat, float baseAttackTicks)
    {
        var cooldown = AttackCooldown(baseAttackTicks, stat(StatType.AttackSpeed));
        var attack = Or0(stat(StatType.Attack));
        return new HeroFigures(
            cooldown,
            Dps(attack, cooldown, Or0(stat(StatType.Crit)), Or0(stat(StatType.CritMult))),
            Ehp(Or0(stat(StatType.Health)), stat(StatType.Evasion), Or0(stat(StatType.MeleeResistance)), Or0(stat(StatType.RangeResistance))),
            attack,
            Or0(stat(StatType.Speed)),
            Or0(stat(StatType.Splash)),
            Or0(stat(StatType.Defense)),
            Or0(stat(StatType.WoodDamage)),
            Or0(stat(StatType.StoneDamage)),
            Or0(stat(StatType.GoldDrop)));
    }

    /// <summary>Seconds to gather a node once, walking included; never when no hit takes anything or the hero cannot walk.</summary>
    public static float MiningTime(in HeroFigures hero, float baseAmount, float miningCoef, bool wood)
    {
        var damage = (wood ? hero.WoodDamage : hero.StoneDamage) + hero.Attack;
        if (!(miningCoef > 0f) || !(damage > 0f) || !float.IsFinite(miningCoef) || !(hero.Speed > 0f)) return float.PositiveInfinity;
        var hits = MathF.Ceiling(MathF.Max(baseAmount, 0f) / miningCoef / damage);
        var time = hero.Cooldown * hits + NodeWalk / hero.Speed;
        return float.IsFinite(time) ? time : float.PositiveInfinity;
    }

    /// <summary>The hero beats the group when 1.1 times its time to clear it is less than the group's time to kill it.</summary>
    public static bool CanWin(in HeroFigures hero, float maxHealth, float damage, float attackSpeed, int amount)
    {
        var spread = hero.Dps * (1f + 0.3f * hero.Splash / 100f * Math.Min(amount - 1, 4));
        if (!(spread > 0f)) return false;
        var heroTime = maxHealth * amount / spread;
        var pressure = attackSpeed * MathF.Max(0.25f * damage, damage - hero.Defense) * MathF.Min((amount + 1) / 2f, 3f);
        // A group that deals nothing can never win.
        var enemyTime = pressure > 0f ? 1.2f * hero.Ehp / pressure : float.PositiveInfinity;
        return float.IsFinite(heroTime) && 1.1f * heroTime < enemyTime;
    }

    /// <summary>Seconds to clear a group once, walking included.</summary>
    public static float FarmedTime(in HeroFigures hero, float enemyHP)
    {
        if (!(hero.Dps > 0f) || !(hero.Speed > 0f)) return float.PositiveInfinity;
        var time = enemyHP / hero.Dps + GroupWalk / hero.Speed;
        return float.IsFinite(time) ? time : float.PositiveInfinity;
    }

    /// <summary>What a built mine adds to a day: two hours of running income and up to 22 hours stored.</summary>
    public static float MineDay(float income, float capacity, bool inHour)
    {
        var hourly = Or0(income * 3600f / (inHour ? 3600f : 60f));
        return 2f * hourly + MathF.Min(22f * hourly, Or0(capacity));
    }

    /// <summary>The window and efficiency of the first farming walk over the farmed groups' <c>farmedTime × 1000 / respawnTime</c> terms.</summary>
    public static (float Window, float Efficiency) FarmWindow(float sum, bool reached)
    {
        var window = reached ? sum : Budget;
        var efficiency = sum > 0f ? MathF.Min(window * Priority / sum, 1f) : 1f;
        return (window, efficiency);
    }

    /// <summary>Per pair (<paramref name="priorityTime"/> × 1000 / time, capped at 1); 1 without any work.</summary>
    public static float GatherEfficiency(float priorityTime, float time) =>
        time > 0f ? MathF.Min(priorityTime * Budget / time, 1f) : 1f;

    /// <summary>Kills of one bot step: the carried fraction plus this step's share; the whole kills and what is carried on.</summary>
    public static (int Kills, float Carry) KillStep(float carry, float efficiency, float f, float deltaTime, float window, int amount)
    {
        var c = carry + Rate(efficiency * f * deltaTime, window) * amount;
        if (!float.IsFinite(c) || c < 0f) return (0, 0f);
        var n = (int)MathF.Min(MathF.Floor(c), int.MaxValue / 2f);
        return (n, c - n);
    }

    /// <summary>Orders <paramref name="list"/> by <paramref name="key"/>, highest first, equal keys keeping their order.</summary>
    public static void SortDescendingStable<T>(List<T> list, Func<T, float> key)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(list[j]) < k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
