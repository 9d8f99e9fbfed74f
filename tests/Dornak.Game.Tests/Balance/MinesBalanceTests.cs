/*
 * Pins the income, capacity and upgrade price curves of the static `Mines` class. The mines fall
 * into three families with rules of their own: wood and stone paid in gold, stat mines paid in
 * sushi, and ingot mines paid in an ingot. `GetValue` and `GetCost` take the mine, the stat and
 * the level, and refuse a stat the mine does not have. `GetSpecialValue` gives the boosted income.
 * The last test covers the summing and scaling helpers with small inputs that can be checked by
 * hand.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;

namespace Dornak.Game.Tests.Balance;

public class MinesBalanceTests
{
    /// <summary>
    /// The rows fit three linked formulas: income is 16 + 6L, the periods stored are 3 + L + L²/10
    /// up to 1440, and the price is (14 + 4L) x periods. At level 10 that makes 76 income, 23
    /// periods, 76 x 23 = 1748 capacity and 54 x 23 = 1242 gold. Because the periods feed both
    /// capacity and price, changing them moves two columns.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Wood, 0, 16, 48, 42)]
    [InlineData(ResourceType.Stone, 10, 76, 1748, 1242)]
    [InlineData(ResourceType.Wood, 1, 22, 90.2, 73.8)] // 4.1 periods, 18 x 4.1 gold
    [InlineData(ResourceType.Wood, 114, 700, 991620, 665802)] // 1416.6 periods: just below the cap
    [InlineData(ResourceType.Wood, 115, 706, 1016640, 682560)] // 1440.5 clamped to 1440
    [InlineData(ResourceType.Stone, 120, 736, 1059840, 711360)]
    public void Resource_mines(ResourceType type, int level, double income, double capacity, double price)
    {
        Close.Equal(income, Mines.GetValue(type, StatType.MineIncome, level, 1));
        Close.Equal(capacity, Mines.GetValue(type, StatType.MineCapacity, level, 1));
        // Wood and stone charge the same for an income step as for a capacity step, unlike the
        // ingot mines below, where capacity costs half.
        foreach (var stat in new[] { StatType.MineIncome, StatType.MineCapacity })
        {
            var cost = Mines.GetCost(type, stat, level, 1);
            Assert.Equal([ResourceType.Gold], cost.GetResources().Keys);
            Close.Equal(price, cost[ResourceType.Gold]);
        }
    }

    /// <summary>
    /// Each stat mine has its own pair of stats, so every row names both. Levels 0 and -3 must give
    /// exactly nothing, which keeps a logarithmic curve away from inputs where it has no useful
    /// value.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.MineAttack, StatType.AttackMineIncome, StatType.AttackMineCapacity, 1, 0.0217329, 1.5942385)]
    [InlineData(ResourceType.MineAttack, StatType.AttackMineIncome, StatType.AttackMineCapacity, 5, 0.0244794, 4.1210468)]
    [InlineData(ResourceType.MineHealth, StatType.HealthMineIncome, StatType.HealthMineCapacity, 1, 0.0373287, 15.942385)]
    [InlineData(ResourceType.MineHealth, StatType.HealthMineIncome, StatType.HealthMineCapacity, 5, 0.0647940, 41.210468)]
    [InlineData(ResourceType.MineRegen, StatType.RegenMineIncome, StatType.RegenMineCapacity, 1, 0.0204332, 0.3985596)]
    [InlineData(ResourceType.MineDefence, StatType.DefenceMineIncome, StatType.DefenceMineCapacity, 5, 0.0202489, 0.2289470)]
    [InlineData(ResourceType.MineDefence, StatType.DefenceMineIncome, StatType.DefenceMineCapacity, 0, 0, 0)]
    [InlineData(ResourceType.MineHealth, StatType.HealthMineIncome, StatType.HealthMineCapacity, -3, 0, 0)]
    public void Stat_mines_grow_logarithmically_and_give_nothing_before_level_1(ResourceType type, StatType income, StatType capacity, int level, double expectedIncome, double expectedCapacity)
    {
        Close.Equal(expectedIncome, Mines.GetValue(type, income, level, 1));
        Close.Equal(expectedCapacity, Mines.GetValue(type, capacity, level, 1));
    }

    [Theory]
    [InlineData(0, 0.5)] // level 0 still has a price
    [InlineData(1, 1.2910266)]
    [InlineData(4, 3.3334996)]
    [InlineData(10, 10.039645)]
    public void Stat_mine_prices_in_sushi(int level, double expected)
    {
        // Two different mines, one asked for income and the other for capacity, must give the same
        // price, so here the level alone decides it.
        foreach (var (type, stat) in new[] { (ResourceType.MineAttack, StatType.AttackMineCapacity), (ResourceType.MineRegen, StatType.RegenMineIncome) })
        {
            var cost = Mines.GetCost(type, stat, level, 1);
            Assert.Equal([ResourceType.Sushi], cost.GetResources().Keys);
            Close.Equal(expected, cost[ResourceType.Sushi]);
        }
    }

    [Theory]
    [InlineData(ResourceType.Wood, StatType.Regen)]
    [InlineData(ResourceType.Stone, StatType.AttackMineIncome)]
    [InlineData(ResourceType.MineAttack, StatType.HealthMineIncome)]
    [InlineData(ResourceType.MineDefence, StatType.MineIncome)]
    public void Mines_refuse_stats_they_do_not_have(ResourceType type, StatType stat)
    {
        // The parameter name is checked as well, so an exception raised over the resource type
        // would not pass for a refused stat.
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => Mines.GetValue(type, stat, 3, 1)).ParamName);
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => Mines.GetCost(type, stat, 3, 1)).ParamName);
        // Also at level 0, where a stat mine's own stats give 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mines.GetValue(type, stat, 0, 1));
    }

    [Fact]
    public void Bronze_ingot_mine()
    {
        // An unbuilt mine earns nothing yet already has room: its capacity of 24.556952 is twice
        // the level 1 income of 12.278476.
        Assert.Equal(0f, Mines.GetValue(ResourceType.BronzeIgnot, StatType.MineIncome, 0, 1));
        Close.Equal(24.556952, Mines.GetValue(ResourceType.BronzeIgnot, StatType.MineCapacity, 0, 1));
        Close.Equal(12.278476, Mines.GetValue(ResourceType.BronzeIgnot, StatType.MineIncome, 1, 1));
        Close.Equal(39.445503, Mines.GetValue(ResourceType.BronzeIgnot, StatType.MineCapacity, 1, 1));
        Close.Equal(10000, Mines.GetValue(ResourceType.BronzeIgnot, StatType.MineIncome, 202, 1), 1e-6);
        // The first upgrade is free; later ones follow x^2 + 1 scaled to a million over 201 levels.
        var first = Mines.GetCost(ResourceType.BronzeIgnot, StatType.MineIncome, 0, 1);
        Assert.Equal([ResourceType.BronzeIgnot], first.GetResources().Keys);
        Assert.Equal(0f, first[ResourceType.BronzeIgnot]);
        // Between levels 1 and 10 the price grows by (10² + 1) / (1² + 1) = 50.5, and 0.7333255 x
        // 50.5 gives the 37.032936 expected next. Level 0 would not be free on this curve, so its
        // zero is a separate case.
        Close.Equal(0.7333255, Mines.GetCost(ResourceType.BronzeIgnot, StatType.MineIncome, 1, 1)[ResourceType.BronzeIgnot]);
        Close.Equal(37.032936, Mines.GetCost(ResourceType.BronzeIgnot, StatType.MineIncome, 10, 1)[ResourceType.BronzeIgnot]);
        // A capacity step costs half the income step of the same level.
        Close.Equal(37.032936 / 2, Mines.GetCost(ResourceType.BronzeIgnot, StatType.MineCapacity, 10, 1)[ResourceType.BronzeIgnot]);
    }

    [Fact]
    public void Silver_and_gold_ingot_mines_follow_the_prefix_sum_curve()
    {
        // inc(202) = 18562.6 on the prefix-sum curve.
        Close.Equal(2000, Mines.GetValue(ResourceType.SilverIgnot, StatType.MineIncome, 202, 1), 1e-6);
        // Each resource scales the same curve so that level 202 lands on its own target: 2000 for
        // silver, 400 for gold, 1 for runes.
        Close.Equal(400, Mines.GetValue(ResourceType.GoldIgnot, StatType.MineIncome, 202, 1), 1e-6);
        // This equals 400 / 18562.6 x 14.5, where 14.5 is the unscaled curve at level 10.
        Close.Equal(0.31245623, Mines.GetValue(ResourceType.GoldIgnot, StatType.MineIncome, 10, 1));
        Close.Equal(10.666609, Mines.GetValue(ResourceType.SilverIgnot, StatType.MineCapacity, 10, 1));
        Close.Equal(1, Mines.GetValue(ResourceType.Rune, StatType.MineIncome, 202, 1), 1e-6);

        // Silver pays in bronze and pays for its first level; gold pays in silver.
        var silver0 = Mines.GetCost(ResourceType.SilverIgnot, StatType.MineIncome, 0, 1);
        Assert.Equal([ResourceType.BronzeIgnot], silver0.GetResources().Keys);
        Close.Equal(68.138765, silver0[ResourceType.BronzeIgnot]);
        Close.Equal(107.318555, Mines.GetCost(ResourceType.SilverIgnot, StatType.MineIncome, 5, 1)[ResourceType.BronzeIgnot]);
        Close.Equal(53.659278, Mines.GetCost(ResourceType.SilverIgnot, StatType.MineCapacity, 5, 1)[ResourceType.BronzeIgnot]);
        var gold0 = Mines.GetCost(ResourceType.GoldIgnot, StatType.MineIncome, 0, 1);
        Assert.Equal([ResourceType.SilverIgnot], gold0.GetResources().Keys);
        // Gold's first step costs a third of silver's, counted in silver ingots instead of bronze.
        Close.Equal(68.138765 / 3, gold0[ResourceType.SilverIgnot]);
    }

    [Fact]
    public void Wood_mine_boost_doubles_the_income_curve()
    {
        // Plain wood income is 16 at level 0 and 76 at level 10, so the boost gives 32 and 152.
        // Capacity has no boosted form and is refused.
        Assert.Equal(32f, Mines.GetSpecialValue(ResourceType.Wood, StatType.MineIncome, 0, 1));
        Assert.Equal(152f, Mines.GetSpecialValue(ResourceType.Wood, StatType.MineIncome, 10, 1));
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => Mines.GetSpecialValue(ResourceType.Wood, StatType.MineCapacity, 1, 1)).ParamName);
        // For gold ingots the call must agree with `SpecialMineValue`, so this holds the two
        // together without fixing a figure.
        Assert.Equal(Mines.SpecialMineValue(ResourceType.GoldIgnot, StatType.MineIncome, 7), Mines.GetSpecialValue(ResourceType.GoldIgnot, StatType.MineIncome, 7, 1));
    }

    [Fact]
    public void Integral_and_koefs()
    {
        // `Integral` returns a function whose result at n is the sum of the terms below n: at 4 it
        // is 1 + 2 + 3 = 6, without the 4 itself.
        var sums = Mines.Integral(i => i, 4);
        Assert.Equal([0f, 0f, 1f, 3f, 6f], Enumerable.Range(0, 5).Select(sums));
        // The price factor divides the total by the sum of the steps below the last level, so all
        // the steps together cost 100.
        Assert.Equal(100f / (1 + 2 + 3), Mines.GetPriceKoef(4, i => i, 100f));
        // The income factor divides by the curve's value at the last level only, 100 / 4 = 25, so
        // that level reaches the target exactly.
        Assert.Equal(25f, Mines.GetIncomeKoef(4, i => i, 100f));
    }
}
