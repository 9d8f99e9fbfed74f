/*
 * Holds the balance formulas for hero experience, training bonuses, training prices and skill
 * upgrades to worked numbers. Rows sit on both sides of the levels where a formula changes, since
 * a shifted boundary shows there first. Training prices of the special stats are a base price
 * times getCoefCostSpecialStats, so a change to that factor moves several price rows too.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using BalanceFormulas = Dornak.Features.Utils.Balance.Balance;

namespace Dornak.Game.Tests.Balance;

public class HeroAndTrainingBalanceTests
{
    /// <summary>
    /// Levels 1 to 10 come from the table. Beyond it the curve is 1200 * 1.2^(level - 10): level 11
    /// gives 1440 and level 12 gives 1728. Level 0 uses the same curve with a negative exponent,
    /// 1200 / 1.2^10, about 193.8.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 80)]
    [InlineData(5, 300)]
    [InlineData(9, 900)]
    [InlineData(10, 1200)]
    [InlineData(11, 1440)] // the curve takes over
    [InlineData(12, 1728)]
    [InlineData(20, 7430.0837)]
    [InlineData(0, 193.8067)] // level 0 is off the table too
    public void Hero_experience_follows_the_table_then_the_curve(int level, double expected)
    {
        Close.Equal(expected, BalanceFormulas.Player.GetExp(level));
    }

    /// <summary>
    /// Several stats change pace on the way: Speed gains 5 a level up to 50 at level 10, then
    /// reaches only 51 at 11. Level 0 is not always worth nothing, as Regen gives 0.25 there.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 7, 7)]
    [InlineData(StatType.Health, 7, 70)]
    [InlineData(StatType.Speed, 10, 50)]
    [InlineData(StatType.Speed, 11, 51)]
    [InlineData(StatType.Regen, 0, 0.25)]
    [InlineData(StatType.Regen, 1, 1.5)]
    [InlineData(StatType.Regen, 5, 2.5)]
    [InlineData(StatType.Crit, 0, 0)]
    [InlineData(StatType.Crit, 1, 5)]
    [InlineData(StatType.Crit, 3, 6)]
    [InlineData(StatType.AttackSpeed, 10, 40)]
    [InlineData(StatType.AttackSpeed, 11, 42)]
    [InlineData(StatType.MineIncome, 30, 0)]
    [InlineData(StatType.MineCapacity, 30, 0)]
    [InlineData(StatType.CritMult, 6, 12)]
    [InlineData(StatType.Splash, 0, 0)]
    [InlineData(StatType.Splash, 1, 10)]
    [InlineData(StatType.Splash, 4, 13)]
    [InlineData(StatType.Defense, 1, 2)]
    [InlineData(StatType.Defense, 2, 4)]
    [InlineData(StatType.Defense, 7, 6)]
    [InlineData(StatType.LifeSteal, 1, 5)]
    [InlineData(StatType.LifeSteal, 2, 10)]
    [InlineData(StatType.LifeSteal, 3, 11)]
    public void Training_base_bonuses(StatType stat, int level, double expected)
    {
        Close.Equal(expected, BalanceFormulas.TrainingBase.GetValue(stat, level));
    }

    /// <summary>
    /// Attack starts as 5L + 15, so level 10 costs 65; level 11 costs 70 + 330 - 300 = 100. For
    /// special stats the base is multiplied by the factor: CritMult at 25 is 3000 * 1025 = 3075000.
    /// Prices pass the range of int, as LifeSteal at 50 shows with 5000000000.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 0, 15)]
    [InlineData(StatType.Attack, 10, 65)]
    [InlineData(StatType.Attack, 11, 100)] // plus 30L - 300 from level 11
    [InlineData(StatType.Health, 20, 415)]
    [InlineData(StatType.Attack, 51, 2100)] // (255 + 15 + 1530 - 300) x 1.4
    [InlineData(StatType.Attack, 50, 1465)] // the 1.4 growth starts at 51
    [InlineData(StatType.Speed, 10, 360)]
    [InlineData(StatType.Speed, 11, 690)]
    [InlineData(StatType.AttackSpeed, 11, 1020)]
    [InlineData(StatType.Regen, 0, 300)]
    [InlineData(StatType.Crit, 9, 5700)] // 3000 x 1.9
    [InlineData(StatType.Crit, 10, 330000)] // the factor jumps to 110
    [InlineData(StatType.CritMult, 25, 3075000)]
    [InlineData(StatType.Splash, 35, 5017500)]
    [InlineData(StatType.Defense, 45, 2501125000)]
    [InlineData(StatType.LifeSteal, 50, 5000000000)]
    [InlineData(StatType.Crit, 55, 3226944000)] // 3000 x 200000 x 1.4^5
    public void Training_base_prices_in_wood(StatType stat, int level, double expected)
    {
        var cost = BalanceFormulas.TrainingBase.GetCost(level, stat);
        // Wood must be the only resource in the cost, not just one of them.
        Assert.Equal([ResourceType.Wood], cost.GetResources().Keys);
        Close.Equal(expected, cost[ResourceType.Wood]);
    }

    /// <summary>
    /// The factor is 1 + L / 10 below level 10, then L plus 100, 1000, 10000 or 100000 for each
    /// further ten levels, and a flat 200000 from 50. Level 19 gives 100 + 19 = 119, and level 20
    /// gives 1000 + 20 = 1020.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1.9)]
    [InlineData(10, 110)]
    [InlineData(19, 119)]
    [InlineData(20, 1020)]
    [InlineData(30, 10030)]
    [InlineData(49, 100049)]
    [InlineData(50, 200000)]
    [InlineData(80, 200000)]
    public void Special_stat_price_factor_jumps_at_every_tenth_level(int level, double expected)
    {
        Close.Equal(expected, BalanceFormulas.TrainingBase.getCoefCostSpecialStats(level));
    }

    [Fact]
    public void Training_base_refuses_stats_it_does_not_train()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BalanceFormulas.TrainingBase.GetValue(StatType.Luck, 3));
        Assert.Equal("statType", e.ParamName);
        Assert.Equal(StatType.Luck, e.ActualValue);
        // Mine stats are worth 0 here but have no price.
        e = Assert.Throws<ArgumentOutOfRangeException>(() => BalanceFormulas.TrainingBase.GetCost(3, StatType.MineIncome));
        Assert.Equal("statType", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => BalanceFormulas.TrainingBase.GetCost(3, StatType.MineCapacity));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(9, 50)]
    public void A_skill_needs_five_more_units_per_level(int level, int expected)
    {
        // The rows fit 5 * (level + 1), so level 0 already needs 5 and level 9 needs 50.
        Assert.Equal(expected, Skills.GetRequiredOnLevelUp(level));
    }
}
