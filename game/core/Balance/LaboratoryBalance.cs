using Dornak.Features.Attack.Scripts;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>Prices and bonuses of the laboratory's stat elements.</summary>
public static class LaboratoryBalance
{
    /// <summary>The star price of an element's next level.</summary>
    public static Cost GetUpgradeCost(int level)
    {
        if (level == 0) return new Cost(ResourceType.Star, Circle(5f));
        var b = 1f + 0.4f * level;
        return new Cost(ResourceType.Star, Circle(Round(25f * (b * b))));
    }

    /// <summary>An element's bonus to a hero stat; nothing at level 0, whatever the stat.</summary>
    public static float GetValue(StatType statType, int level)
    {
        if (level == 0) return 0f;
        return statType switch
        {
            StatType.Attack => 0.4f * level + 1f,
            StatType.Health => 2.5f * level + 5f,
            StatType.Regen => 0.02f * level + 0.05f,
            StatType.AttackSpeed => 0.15f * level + 0.5f,
            _ => throw BadStat(statType),
        };
    }
}
