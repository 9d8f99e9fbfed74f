using Dornak.Features.Attack.Scripts;
using Dornak.Features.Medals;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>Medal bonuses by tier and the ingot price of the next random medal of a tier.</summary>
public static class Medals
{
    /// <summary>A medal's bonus to a stat: (level + 4) times the stat's factor in the tier; 0 below level 1 and for pairs without a factor.</summary>
    public static float GetValue(MedalType medalType, StatType statType, int level)
    {
        var n = level >= 1 ? level + 4 : 0;
        return n * Factor(medalType, statType);
    }

    private static float Factor(MedalType tier, StatType stat)
    {
        switch (stat)
        {
            // Resource stats give the same in every tier, a tier number outside the three included.
            case StatType.WoodDamage or StatType.StoneDamage or StatType.WoodDrop or StatType.StoneDrop:
                return 0.5f;
            case StatType.Attack:
                return tier switch { MedalType.Bronze => 0.5f, MedalType.Silver => 1f, MedalType.Gold => 2f, _ => 0f };
            case StatType.Health:
                return tier switch { MedalType.Bronze => 5f, MedalType.Silver => 10f, MedalType.Gold => 20f, _ => 0f };
            case StatType.Regen:
                return tier is MedalType.Bronze or MedalType.Silver or MedalType.Gold ? 0.1f : 0f;
        }
        return tier switch
        {
            MedalType.Bronze => stat switch
            {
                StatType.CritMult or StatType.HealthPerMine => 1f,
                _ => 0f,
            },
            MedalType.Silver => stat switch
            {
                StatType.Speed or StatType.AttackSpeed => 0.5f,
                StatType.RangeResistance or StatType.MeleeResistance => 0.4f,
                StatType.ReturnDamage => 1.5f,
                StatType.HealthPerKill => 1f,
                _ => 0f,
            },
            MedalType.Gold => stat switch
            {
                StatType.Splash => 0.5f,
                StatType.LifeSteal => 1f,
                StatType.StrongHit => 20f,
                StatType.CounterAttack => 5f,
                StatType.SplashChance or StatType.LifeSteelChance => 0.1f,
                _ => 0f,
            },
            _ => 0f,
        };
    }

    /// <summary>The ingot price of the next random medal of a tier, given how many of that tier were bought so far.</summary>
    public static Cost GetCost(MedalType medalType, int amount)
    {
        float x = amount + 2;
        return medalType switch
        {
            MedalType.Bronze => new Cost(ResourceType.BronzeIgnot, Round(MathF.Min(150f * Pow(x, 1.2f), 80000f))),
            MedalType.Silver => new Cost(ResourceType.SilverIgnot, Round(MathF.Min(8f * Pow(x, 1.4f), 24000f))),
            MedalType.Gold => new Cost(ResourceType.GoldIgnot, Round(MathF.Min(0.5f * Pow(x, 1.5f), 5000f))),
            _ => throw new ArgumentOutOfRangeException("medalType", medalType, null),
        };
    }
}
