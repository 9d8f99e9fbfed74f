using Dornak.Features.Attack.Scripts;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>The hero's experience curve and the training base's bonuses and prices.</summary>
public static class Balance
{
    public static class Player
    {
        private static readonly float[] FirstLevels = [50, 80, 120, 200, 300, 400, 500, 700, 900, 1200];

        /// <summary>The experience the hero needs to pass from <paramref name="level"/> to the next.</summary>
        public static float GetExp(int level) =>
            level is >= 1 and <= 10 ? FirstLevels[level - 1] : 1200f * Pow(1.2f, level - 10);
    }

    public static class TrainingBase
    {
        /// <summary>The training base's bonus to a hero stat at a level.</summary>
        public static float GetValue(StatType statType, int level) => statType switch
        {
            StatType.Attack => level,
            StatType.Health => 10 * level,
            StatType.Speed => level <= 10 ? 5 * level : level + 40,
            StatType.Regen => level <= 0 ? 0.25f : level == 1 ? 1.5f : 1.5f + 0.25f * (level - 1),
            StatType.Crit => level <= 0 ? 0f : level == 1 ? 5f : 5f + 0.5f * (level - 1),
            StatType.AttackSpeed => level <= 10 ? 4 * level : 40 + 2 * (level - 10),
            StatType.MineIncome or StatType.MineCapacity => 0f,
            StatType.CritMult => 2 * level,
            StatType.Splash => level <= 0 ? 0f : level == 1 ? 10f : 10 + (level - 1),
            StatType.Defense => level <= 0 ? 0f : level == 1 ? 2f : level == 2 ? 4f : 4f + 0.4f * (level - 2),
            StatType.LifeSteal => level <= 0 ? 0f : level == 1 ? 5f : level == 2 ? 10f : level + 8,
            _ => throw BadStat(statType),
        };

        /// <summary>The wood price of the next training level.</summary>
        public static Cost GetCost(int level, StatType statType)
        {
            var late = level >= 11;
            var price = statType switch
            {
                StatType.Attack or StatType.Health => 5 * level + 15 + (late ? 30 * level - 300 : 0),
                StatType.Speed => 30 * level + 60 + (late ? 300 * level - 3000 : 0),
                StatType.AttackSpeed => 40 * level + 80 + (late ? 500 * level - 5000 : 0),
                StatType.Regen => 300f * getCoefCostSpecialStats(level),
                StatType.Crit or StatType.CritMult => 3000f * getCoefCostSpecialStats(level),
                StatType.Splash => 500f * getCoefCostSpecialStats(level),
                StatType.Defense or StatType.LifeSteal => 25000f * getCoefCostSpecialStats(level),
                _ => throw BadStat(statType),
            };
            if (level >= 51) price *= Pow(1.4f, level - 50);
            return new Cost(ResourceType.Wood, price);
        }

        /// <summary>
        /// Price factor of the special stats. It jumps at every tenth level (1.9 at level 9, then 110),
        /// which is how the curve was tuned, not a slip of 2.0.
        /// </summary>
        public static float getCoefCostSpecialStats(int level) => level switch
        {
            <= 9 => 1f + 0.1f * level,
            <= 19 => level + 100,
            <= 29 => level + 1000,
            <= 39 => level + 10000,
            <= 49 => level + 100000,
            _ => 200000f,
        };
    }
}
