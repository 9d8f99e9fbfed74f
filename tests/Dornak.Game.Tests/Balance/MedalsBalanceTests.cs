/*
 * Pins the bonuses and ingot prices of the static `Medals` class to literal figures. `GetValue`
 * turns a tier, stat and level into a bonus, and `GetCost` turns a tier and a purchase count into
 * a price held in one resource. The tests share no state and depend on no order. Since the rows
 * hold results and not formulas, any change to the balance has to be matched by new rows here.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Medals;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;

namespace Dornak.Game.Tests.Balance;

public class MedalsBalanceTests
{
    /// <summary>
    /// A stat pays only on the tiers that carry it: Health gives 50 on Silver and 100 on Gold at
    /// level 1. Stats without a medal, such as Luck, and levels of zero or below give 0 instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(MedalType.Silver, StatType.Health, 1, 50)]
    [InlineData(MedalType.Bronze, StatType.Attack, 2, 3)]
    [InlineData(MedalType.Gold, StatType.Attack, 6, 20)]
    [InlineData(MedalType.Gold, StatType.Health, 1, 100)]
    [InlineData(MedalType.Bronze, StatType.Regen, 6, 1)]
    [InlineData(MedalType.Gold, StatType.Regen, 1, 0.5)]
    [InlineData(MedalType.Bronze, StatType.CritMult, 1, 5)]
    [InlineData(MedalType.Silver, StatType.CritMult, 5, 0)] // bronze only
    [InlineData(MedalType.Bronze, StatType.HealthPerMine, 3, 7)]
    [InlineData(MedalType.Silver, StatType.Speed, 2, 3)]
    [InlineData(MedalType.Silver, StatType.AttackSpeed, 2, 3)]
    [InlineData(MedalType.Gold, StatType.Speed, 2, 0)]
    [InlineData(MedalType.Silver, StatType.RangeResistance, 1, 2)]
    [InlineData(MedalType.Silver, StatType.MeleeResistance, 6, 4)]
    [InlineData(MedalType.Silver, StatType.ReturnDamage, 2, 9)]
    [InlineData(MedalType.Silver, StatType.HealthPerKill, 2, 6)]
    [InlineData(MedalType.Gold, StatType.Splash, 2, 3)]
    [InlineData(MedalType.Gold, StatType.LifeSteal, 2, 6)]
    [InlineData(MedalType.Gold, StatType.StrongHit, 1, 100)]
    [InlineData(MedalType.Gold, StatType.CounterAttack, 1, 25)]
    [InlineData(MedalType.Gold, StatType.SplashChance, 6, 1)]
    [InlineData(MedalType.Gold, StatType.LifeSteelChance, 6, 1)]
    [InlineData(MedalType.Bronze, StatType.WoodDrop, 6, 5)]
    [InlineData(MedalType.Silver, StatType.WoodDrop, 6, 5)]
    [InlineData(MedalType.Gold, StatType.StoneDamage, 6, 5)]
    [InlineData((MedalType)7, StatType.WoodDamage, 6, 5)] // resource rows ignore the tier
    [InlineData((MedalType)7, StatType.Attack, 6, 0)]
    [InlineData(MedalType.Gold, StatType.Luck, 6, 0)]
    [InlineData(MedalType.Silver, StatType.Health, 0, 0)]
    [InlineData(MedalType.Gold, StatType.StrongHit, -2, 0)]
    public void Medal_bonuses(MedalType tier, StatType stat, int level, double expected)
    {
        Close.Equal(expected, Medals.GetValue(tier, stat, level));
    }

    [Fact]
    public void A_level_0_medal_gives_nothing_for_any_stat()
    {
        // Walking the enum itself means a newly added stat is held to the level 0 rule without a
        // new row.
        foreach (var stat in Enum.GetValues<StatType>())
            Assert.Equal(0f, Medals.GetValue(MedalType.Silver, stat, 0));
    }

    /// <summary>
    /// The Gold rows fit 0.5 x (bought + 2)^1.5, rounded. At 100 that is 515.07, so 515; at 500 it
    /// would be about 5624, so the expected 5000 shows the ceiling.
    /// </summary>
    [Theory]
    [InlineData(MedalType.Bronze, 0, ResourceType.BronzeIgnot, 345)]
    [InlineData(MedalType.Bronze, 10, ResourceType.BronzeIgnot, 2959)]
    [InlineData(MedalType.Bronze, 2000, ResourceType.BronzeIgnot, 80000)] // capped
    [InlineData(MedalType.Silver, 0, ResourceType.SilverIgnot, 21)]
    [InlineData(MedalType.Silver, 100, ResourceType.SilverIgnot, 5190)]
    [InlineData(MedalType.Silver, 1000, ResourceType.SilverIgnot, 24000)]
    [InlineData(MedalType.Gold, 0, ResourceType.GoldIgnot, 1)] // 0.5 x 2^1.5 = 1.41
    [InlineData(MedalType.Gold, 100, ResourceType.GoldIgnot, 515)]
    [InlineData(MedalType.Gold, 400, ResourceType.GoldIgnot, 4030)]
    [InlineData(MedalType.Gold, 500, ResourceType.GoldIgnot, 5000)]
    public void Medal_prices_in_ingots(MedalType tier, int bought, ResourceType paidIn, float expected)
    {
        var cost = Medals.GetCost(tier, bought);
        // Comparing the whole key list also proves that no second resource is charged.
        Assert.Equal([paidIn], cost.GetResources().Keys);
        Assert.Equal(expected, cost[paidIn]);
    }

    [Fact]
    public void Medal_price_of_an_unknown_tier_is_refused()
    {
        // Prices throw for an unknown tier, whereas `GetValue` answers for tier 7 above, so one
        // shared tier check would break one of the two.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Medals.GetCost((MedalType)3, 0));
        Assert.Equal("medalType", e.ParamName);
        Assert.Equal((MedalType)3, e.ActualValue);
    }
}
