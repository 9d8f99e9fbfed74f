using Dornak.Features.Attack.Scripts;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>Incomes, capacities and prices of the resource mines, the stat mines and the ingot mines.</summary>
/// <remarks>The <c>tier</c> arguments are accepted and not used; owners pass 1.</remarks>
public static class Mines
{
    private const int IngotTableSize = 203;

    // The ingot curves depend on nothing but the level, so the prefix-sum table is built once.
    private static float[]? _prefixIncome;

    /// <summary>A mine's income per period or capacity.</summary>
    public static float GetValue(ResourceType type, StatType statType, int level, int tier)
    {
        switch (type)
        {
            case ResourceType.Wood or ResourceType.Stone:
            {
                float income = 6 * level + 16;
                return statType switch
                {
                    StatType.MineIncome => income,
                    StatType.MineCapacity => Periods(level) * income,
                    _ => throw BadStat(statType),
                };
            }
            case ResourceType.MineAttack:
                return StatMine(statType, StatType.AttackMineIncome, StatType.AttackMineCapacity, level, 10f);
            case ResourceType.MineHealth:
                return StatMine(statType, StatType.HealthMineIncome, StatType.HealthMineCapacity, level, 1f);
            case ResourceType.MineRegen:
                return StatMine(statType, StatType.RegenMineIncome, StatType.RegenMineCapacity, level, 40f);
            case ResourceType.MineDefence:
                return StatMine(statType, StatType.DefenceMineIncome, StatType.DefenceMineCapacity, level, 180f);
            default:
                return SpecialMineValue(type, statType, level);
        }
    }

    /// <summary>The price of the next level of a mine upgrade.</summary>
    public static Cost GetCost(ResourceType type, StatType statType, int level, int tier)
    {
        switch (type)
        {
            case ResourceType.Wood or ResourceType.Stone:
                if (statType is not (StatType.MineIncome or StatType.MineCapacity)) throw BadStat(statType);
                return new Cost(ResourceType.Gold, Periods(level) * (4 * level + 14));
            case ResourceType.MineAttack:
                return StatMineCost(statType, StatType.AttackMineIncome, StatType.AttackMineCapacity, level);
            case ResourceType.MineHealth:
                return StatMineCost(statType, StatType.HealthMineIncome, StatType.HealthMineCapacity, level);
            case ResourceType.MineRegen:
                return StatMineCost(statType, StatType.RegenMineIncome, StatType.RegenMineCapacity, level);
            case ResourceType.MineDefence:
                return StatMineCost(statType, StatType.DefenceMineIncome, StatType.DefenceMineCapacity, level);
            default:
                return SpecialMineCost(type, statType, level);
        }
    }

    /// <summary>The boosted income of a wood mine once its pack is bought.</summary>
    public static float GetSpecialValue(ResourceType type, StatType statType, int level, int tier)
    {
        if (type != ResourceType.Wood) return SpecialMineValue(type, statType, level);
        if (statType != StatType.MineIncome) throw BadStat(statType);
        return 12 * level + 32;
    }

    // How many periods of income a resource mine holds: grows with the level and stops at 1440 (level 115).
    private static float Periods(int level) => Math.Clamp(0.1f * (level * level) + level + 3, 0f, 1440f);

    private static float StatMine(StatType statType, StatType income, StatType capacity, int level, float divisor)
    {
        if (statType != income && statType != capacity) throw BadStat(statType);
        if (level <= 0) return 0f;
        // The health mine has no divisor; dividing by 1 leaves a float unchanged.
        if (statType == income) return 0.05f * Log(Sqrt(level + 1)) / divisor + 0.02f;
        return 23f * Log(level + 1) / divisor;
    }

    // 2.718 is written out as the tuning had it, not the exact e.
    private static Cost StatMineCost(StatType statType, StatType income, StatType capacity, int level)
    {
        if (statType != income && statType != capacity) throw BadStat(statType);
        return new Cost(ResourceType.Sushi, 0.5f * Pow(2.718f, Sqrt(0.9f * level)));
    }

    private readonly record struct IngotMine(float Scale, float WantSum, ResourceType PaidIn, float LevelZeroFactor, bool Bronze);

    private static IngotMine Ingot(ResourceType resourceType) => resourceType switch
    {
        ResourceType.BronzeIgnot => new IngotMine(10000f, 1000000f, ResourceType.BronzeIgnot, 0f, true),
        ResourceType.SilverIgnot => new IngotMine(2000f, 3000000f, ResourceType.BronzeIgnot, 1f, false),
        ResourceType.GoldIgnot => new IngotMine(400f, 1000000f, ResourceType.SilverIgnot, 1f, false),
        _ => new IngotMine(1f, 1f, ResourceType.BronzeIgnot, 0f, false),
    };

    private static float BronzeIncome(int x) => x >= 1 ? Pow(x, 1.6f) + 5f : 0f;
    private static float BronzePrice(int x) => (float)(x * x) + 1f;

    private static float PrefixIncome(int x)
    {
        var table = _prefixIncome ??= BuildPrefixIncome();
        if ((uint)x >= (uint)table.Length) throw new ArgumentOutOfRangeException("level", x, "ingot mines are defined for levels 0 to 202");
        return table[x];
    }

    private static float PrefixPrice(int x) => (1f + 0.01f * x) * (PrefixIncome(x + 1) - PrefixIncome(x));

    private static float[] BuildPrefixIncome()
    {
        var growth = Integral(j => j <= 10 ? 0.1f : 1f, IngotTableSize);
        return Table(x => growth(x) + 1f, IngotTableSize);
    }

    /// <summary>Income (or any stat but capacity) and capacity of an ingot mine; defined for levels 0 to 202.</summary>
    public static float SpecialMineValue(ResourceType resourceType, StatType statType, int level)
    {
        var mine = Ingot(resourceType);
        Func<int, float> inc = mine.Bronze ? BronzeIncome : PrefixIncome;
        var k = mine.Scale / inc(202);
        if (statType == StatType.MineCapacity) return (0.4f * level + 2f) * (k * inc(level + 1));
        return k * inc(level);
    }

    /// <summary>The price of an ingot mine upgrade; a bronze mine's first level is free.</summary>
    public static Cost SpecialMineCost(ResourceType resourceType, StatType statType, int level)
    {
        var mine = Ingot(resourceType);
        Func<int, float> p = mine.Bronze ? BronzePrice : PrefixPrice;
        var c = GetPriceKoef(202, p, mine.WantSum);
        var price = c * p(level);
        if (statType == StatType.MineCapacity) price /= 2f;
        if (level == 0) price *= mine.LevelZeroFactor;
        return new Cost(mine.PaidIn, price);
    }

    /// <summary>A level function giving prefix sums of <paramref name="Foo"/>: entry i is Foo(0) + ... + Foo(i - 1), for i from 0 to <paramref name="maxLevel"/>.</summary>
    public static Func<int, float> Integral(Func<int, float> Foo, int maxLevel)
    {
        var table = Table(Foo, maxLevel);
        return i => table[i];
    }

    private static float[] Table(Func<int, float> foo, int maxLevel)
    {
        var table = new float[maxLevel + 1];
        var sum = 0f;
        for (var i = 1; i <= maxLevel; i++)
        {
            sum += foo(i - 1);
            table[i] = sum;
        }
        return table;
    }

    /// <summary>The scale that makes the prices of levels 1 to <paramref name="cntLvl"/> - 1 add up to <paramref name="wantSum"/>.</summary>
    public static float GetPriceKoef(int cntLvl, Func<int, float> Foo, float wantSum)
    {
        var sum = 0f;
        for (var i = 1; i < cntLvl; i++) sum += Foo(i);
        return wantSum / sum;
    }

    public static float GetIncomeKoef(int cntLvl, Func<int, float> Foo, float wantSum) => wantSum / Foo(cntLvl);
}
