/*
 * Pins the smaller balance classes: laboratory, reaper, cinema and rewarded bonuses. Each test
 * calls static methods with plain arguments and compares the answer with a literal, so no setup or
 * order is needed. The classes differ in how they meet input they do not handle: some throw,
 * others return 0 or a fallback figure. Those differences are part of what the rows protect.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;

namespace Dornak.Game.Tests.Balance;

public class SmallBalanceTests
{
    /// <summary>
    /// From level 1 the rows fit 25 x (1 + 0.4L)², then rounded: level 2 gives 81, which becomes
    /// 80. Level 0 is priced apart from that curve.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 50)] // 25 x 1.96 = 49
    [InlineData(2, 80)]
    [InlineData(5, 220)] // 225 lies half-way on a step of 10: the even 22
    [InlineData(10, 600)]
    public void Laboratory_prices_in_stars(int level, float expected)
    {
        var cost = LaboratoryBalance.GetUpgradeCost(level);
        Assert.Equal([ResourceType.Star], cost.GetResources().Keys);
        Assert.Equal(expected, cost[ResourceType.Star]);
    }

    [Theory]
    [InlineData(StatType.Attack, 5, 3)]
    [InlineData(StatType.Health, 2, 10)]
    [InlineData(StatType.Regen, 5, 0.15)]
    [InlineData(StatType.AttackSpeed, 10, 2)]
    [InlineData(StatType.Speed, 0, 0)] // nothing at level 0, even for a stat it does not handle
    [InlineData(StatType.Attack, 0, 0)]
    public void Laboratory_bonuses(StatType stat, int level, double expected)
    {
        Close.Equal(expected, LaboratoryBalance.GetValue(stat, level));
    }

    [Fact]
    public void Laboratory_refuses_other_stats_above_level_0()
    {
        // The level is looked at before the stat, so Speed throws here but gives 0 at level 0.
        // `Mines` works the other way round and refuses a foreign stat at level 0 too.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LaboratoryBalance.GetValue(StatType.Speed, 1));
        Assert.Equal("statType", e.ParamName);
        Assert.Equal(StatType.Speed, e.ActualValue);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    [InlineData(2, 18)]
    [InlineData(3, 100)]
    [InlineData(4, 1488)]
    public void Reaper_smith_prices_ignore_the_item_type(int level, float expected)
    {
        // Three item types go through the same level, so a price that began to depend on the type
        // would fail here.
        foreach (var type in new[] { ItemConfigType.Helmet, ItemConfigType.Boots, ItemConfigType.Weapon })
        {
            var cost = ReaperBalance.GetSmithItemUpgradeCost(type, level);
            Assert.Equal([ResourceType.ExpeditionsCoinGold], cost.GetResources().Keys);
            Assert.Equal(expected, cost[ResourceType.ExpeditionsCoinGold]);
        }
    }

    [Fact]
    public void Reaper_ability_figures()
    {
        Assert.Equal(1f, ReaperBalance.GetMaskLifeStealChance());
        Assert.Equal(0.03f, ReaperBalance.GetMaskLifeStealValue());
        Assert.Equal(0.4f, ReaperBalance.GetBootsSlowdownPercent());
        Assert.Equal(0.3f, ReaperBalance.GetBootsDamagePercent());
        Assert.Equal(1f, ReaperBalance.GetArmorDamageReturnPercent());
        Assert.Equal(0.04f, ReaperBalance.GetGlovesAbilityChance());
        // The first five rarities heal 30 + 20r. Values past them, and -1 below, give 0 and do not
        // throw.
        Assert.Equal([30f, 50f, 70f, 90f, 110f, 0f, 0f], Enumerable.Range(0, 7).Select(r => ReaperBalance.GetWearHealValue((Rarity)r)));
        Assert.Equal(0f, ReaperBalance.GetWearHealValue((Rarity)(-1)));
    }

    [Theory]
    [InlineData(Rarity.Common, 27, 55)]
    [InlineData(Rarity.Uncommon, 90, 180)]
    [InlineData(Rarity.Rare, 290, 600)]
    [InlineData(Rarity.Epic, 1000, 1900)]
    [InlineData(Rarity.Legendary, 3000, 6000)]
    public void Cinema_reroll_prices(Rarity rarity, float normal, float vip)
    {
        // The VIP price is only roughly double, 290 against 600 and 1000 against 1900, so it
        // cannot be derived from the normal one and both columns need upkeep.
        Assert.Equal(normal, CinemaBalance.GetRerollCost(rarity, false)[ResourceType.AdsCoin]);
        Assert.Equal(vip, CinemaBalance.GetRerollCost(rarity, true)[ResourceType.AdsCoin]);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 16)]
    [InlineData(3, 26)]
    [InlineData(5, 70)]
    [InlineData(10, 700)]
    public void Cinema_level_experience(int level, float expected)
    {
        Assert.Equal(expected, CinemaBalance.GetCinemaLevelRequiredExp(level));
    }

    /// <summary>
    /// Level 50 is the last on the first curve; the pair 50 and 51 holds the switch in place.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(20, 19)]
    [InlineData(50, 80)]
    [InlineData(51, 90)] // the second curve
    [InlineData(100, 300)]
    public void Cinema_training_prices(int level, float expected)
    {
        var cost = CinemaBalance.GetStatUpgradeCost(level);
        Assert.Equal([ResourceType.AdsCoin], cost.GetResources().Keys);
        Assert.Equal(expected, cost[ResourceType.AdsCoin]);
    }

    /// <summary>
    /// Unlike the laboratory, the cinema answers 0 for a stat it does not train, at a level above
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 4, 4)]
    [InlineData(StatType.Health, 4, 40)]
    [InlineData(StatType.Regen, 4, 0.4)]
    [InlineData(StatType.Defense, 4, 1)]
    [InlineData(StatType.Speed, 4, 0)] // 0, never an error
    [InlineData(StatType.DefenceMineCapacity, 4, 0)]
    public void Cinema_training_bonuses(StatType stat, int level, double expected)
    {
        Close.Equal(expected, CinemaBalance.GetValue(stat, level));
    }

    [Fact]
    public void Cinema_small_figures()
    {
        Assert.Equal(5f, CinemaBalance.GetKatanaHeal(Rarity.Common));
        Assert.Equal(9f, CinemaBalance.GetKatanaHeal(Rarity.Legendary));
        Assert.Equal(10f, CinemaBalance.GetAdsCoinReward(0));
        // The reward rises by one coin per unit from a base of 10, so 7 gives 17.
        Assert.Equal(17f, CinemaBalance.GetAdsCoinReward(7));
    }

    /// <summary>
    /// The amount holds at 120 from 15 to 27 and then drops back to 1 at 28. A plain clamp to the
    /// last figure would therefore be wrong at the upper end, as the last two rows show.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(9, 45)]
    [InlineData(14, 110)]
    [InlineData(15, 120)]
    [InlineData(16, 120)]
    [InlineData(27, 120)]
    [InlineData(28, 1)]
    public void Essences_by_bridges(int bridges, float expected)
    {
        Assert.Equal(expected, RewardedBalance.GetEssencesAmountByBridge(bridges));
    }

    /// <summary>
    /// From 300 at one bridge the interval falls by 60 per bridge, so five bridges give 300 - 4 x
    /// 60 = 60, and it ends at a floor of 20. A negative count gets that floor, not the starting
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(-1, 20)]
    [InlineData(0, 300)]
    [InlineData(1, 300)]
    [InlineData(2, 240)]
    [InlineData(5, 60)]
    [InlineData(7, 20)]
    [InlineData(12, 20)]
    public void Rewarded_button_interval_by_bridges(int bridges, float expected)
    {
        Assert.Equal(expected, RewardedBalance.GetShowUpIntervalByBridge(bridges));
    }

    /// <summary>
    /// The rows fit a lookup at rod + bait - 2. Levels 10 and 10 reach entry 18 and give 19; 11 and
    /// 10 would need entry 19, and 1 and 0 entry -1, so both fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(10, 9, 17)]
    [InlineData(10, 10, 19)]
    [InlineData(11, 10, 1)]
    [InlineData(0, 0, 1)] // no rod and no bait
    [InlineData(1, 0, 1)]
    public void Sushi_by_the_best_fishing_tools(int rod, int bait, float expected)
    {
        Assert.Equal(expected, RewardedBalance.GetSushiAmountByEquip(rod, bait));
    }

    [Fact]
    public void Sushi_takes_the_best_rod_and_bait_of_the_tool_list()
    {
        (ItemConfigType, int)[] tools =
        [
            (ItemConfigType.FishingRod, 3), (ItemConfigType.Shovel, 9), (ItemConfigType.FishingBait, 2),
            (ItemConfigType.FishingRod, 7), (ItemConfigType.FishingBait, 1), (ItemConfigType.Crowbar, 10),
        ];
        // The best rod comes last and the best bait first, so taking the first or last match would
        // fail. The shovel and crowbar have higher levels and must not count.
        Assert.Equal(4f, RewardedBalance.GetSushiAmountByEquip(tools)); // rod 7 and bait 2: entry 7
        // A list with no rod or bait, like an empty one, gives the fallback of 1.
        Assert.Equal(1f, RewardedBalance.GetSushiAmountByEquip([(ItemConfigType.Shovel, 5)]));
        Assert.Equal(1f, RewardedBalance.GetSushiAmountByEquip([]));
    }
}
