/*
 * Pins the war machine balance in `WMBalance`: part stats, captains, upgrade and repair prices,
 * garage training, stage rewards and daily limits. `GetValue` is the central entry, sending the
 * captain slot to one rule for all machines and other slots to the curve of the machine. Most
 * prices are rounded to a coarse step, so the expected figures often differ from the raw formula
 * noted beside them. Thresholds are tested on both sides, which makes the neighbouring rows the
 * ones to update when a limit moves. The tests keep no shared state.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.WarMachines;

namespace Dornak.Game.Tests.Balance;

public class WMBalanceTests
{
    /// <summary>
    /// Level and tier merge into one step count, x = 10 x tier + level - 1, so level 1 of tier 0 is
    /// the base value. For the APC at level 10, tier 2, x is 29: health is 3250 x 1.29 = 4192.5 and
    /// speed is 1200 + 20 x 29 = 1780. For the Jeep at level 5, tier 1, x is 14, which gives attack
    /// factors of 1 + 0.3x = 5.2 and 1 + 0.05x = 1.7.
    /// </summary>
    [Theory]
    [InlineData(WarMachineType.APC, StatType.Attack, 1, 0, 80)]
    [InlineData(WarMachineType.APC, StatType.Health, 1, 0, 3250)]
    [InlineData(WarMachineType.APC, StatType.Speed, 1, 0, 1200)]
    [InlineData(WarMachineType.APC, StatType.AttackSpeed, 1, 0, 240)]
    [InlineData(WarMachineType.APC, StatType.Crit, 1, 0, 0.25)]
    [InlineData(WarMachineType.APC, StatType.CritMult, 1, 0, 4)]
    [InlineData(WarMachineType.APC, StatType.Splash, 1, 0, 0)]
    [InlineData(WarMachineType.APC, StatType.Health, 10, 2, 4192.5)] // x = 29
    [InlineData(WarMachineType.APC, StatType.Speed, 10, 2, 1780)]
    [InlineData(WarMachineType.Tank, StatType.Attack, 1, 0, 800)]
    [InlineData(WarMachineType.Tank, StatType.Health, 1, 0, 20000)]
    [InlineData(WarMachineType.Tank, StatType.Speed, 1, 0, 1000)]
    [InlineData(WarMachineType.Tank, StatType.AttackSpeed, 1, 0, 60)]
    [InlineData(WarMachineType.Tank, StatType.Splash, 1, 0, 50)]
    [InlineData(WarMachineType.Tank, StatType.AttackSpeed, 3, 1, 78)]
    [InlineData(WarMachineType.Tank, StatType.Speed, 3, 1, 1120)]
    [InlineData(WarMachineType.Jeep, StatType.Attack, 1, 0, 12)]
    [InlineData(WarMachineType.Jeep, StatType.Attack, 5, 1, 36.705882)] // 12 x 5.2 / 1.7
    [InlineData(WarMachineType.Jeep, StatType.Health, 2, 0, 780)]
    [InlineData(WarMachineType.Jeep, StatType.Speed, 2, 1, 1915)]
    [InlineData(WarMachineType.Jeep, StatType.AttackSpeed, 1, 0, 360)]
    [InlineData(WarMachineType.Jeep, StatType.Crit, 4, 0, 0)]
    [InlineData(WarMachineType.Jeep, StatType.Defense, 4, 0, 0)]
    public void Machine_part_stats(WarMachineType machine, StatType stat, int level, int tier, double expected)
    {
        // The first check uses the weapon slot and the second the chassis with the same expected
        // value, so these stats do not depend on which part is asked for.
        Close.Equal(expected, WMBalance.GetValue(machine, WMSlotType.Weapon, stat, level, tier));
        // Level 0 counts as level 1.
        if (level == 1) Close.Equal(expected, WMBalance.GetValue(machine, WMSlotType.Chassis, stat, 0, tier));
    }

    /// <summary>
    /// Level 0 is treated as level 1 and gives 0.25. Regen and AttackRadius are accepted but give
    /// 0, while Luck throws in the next test.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 0, 0.25)]
    [InlineData(StatType.Attack, 1, 0.25)]
    [InlineData(StatType.Attack, 10, 2.5)]
    [InlineData(StatType.ReturnDamage, 4, 1)]
    [InlineData(StatType.Regen, 10, 0)]
    [InlineData(StatType.AttackRadius, 10, 0)]
    public void Captains_give_a_quarter_per_level_on_any_machine(StatType stat, int level, double expected)
    {
        Close.Equal(expected, WMBalance.GetCaptainValue(stat, level, 3));
        Close.Equal(expected, WMBalance.GetValue(WarMachineType.Tank, WMSlotType.Captain, stat, level, 0));
        // Machine 9 does not exist, yet the captain still answers, so the slot has to be tested
        // before the machine. The tiers 3 and 0 used in these calls make no difference either.
        Close.Equal(expected, WMBalance.GetValue((WarMachineType)9, WMSlotType.Captain, stat, level, 0));
    }

    [Fact]
    public void Unknown_machines_and_stats()
    {
        // Outside the captain slot an unknown machine gives 0, while `GetMachineValue` below
        // throws for one.
        Assert.Equal(0f, WMBalance.GetValue((WarMachineType)9, WMSlotType.Weapon, StatType.Attack, 3, 0));
        // The calls are wrapped as functions so that each runs inside its own exception check; the
        // first that fails ends the loop. Training cost is checked apart because it does not
        // return a float.
        foreach (var f in new Func<float>[]
                 {
                     () => WMBalance.GetValueAPC(StatType.Luck, 1, 0),
                     () => WMBalance.GetValueJeep(StatType.GoldDrop, 1, 0),
                     () => WMBalance.GetValueTank(StatType.Evasion, 1, 0),
                     () => WMBalance.GetCaptainValue(StatType.Luck, 1, 0),
                     () => WMBalance.GetTrainingValue(StatType.Regen, 1),
                 })
            Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => f()).ParamName);
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => WMBalance.GetTrainingCost(1, StatType.Regen)).ParamName);
        // `Assert.Throws` accepts only the exact type, so a derived `ArgumentOutOfRangeException`
        // would fail here, and the message must come without a parameter name.
        var e = Assert.Throws<ArgumentException>(() => WMBalance.GetMachineValue((WarMachineType)3));
        Assert.Null(e.ParamName);
    }

    /// <summary>
    /// Rarity raises the limit for captains only; the Legendary carcass and the Epic chassis stay
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(WMSlotType.Weapon, Rarity.Common, 10)]
    [InlineData(WMSlotType.Captain, Rarity.Common, 10)]
    [InlineData(WMSlotType.Captain, Rarity.Uncommon, 20)]
    [InlineData(WMSlotType.Captain, Rarity.Rare, 40)]
    [InlineData(WMSlotType.Captain, Rarity.Epic, 60)]
    [InlineData(WMSlotType.Captain, Rarity.Legendary, 100)]
    [InlineData(WMSlotType.Carcass, Rarity.Legendary, 10)]
    [InlineData(WMSlotType.Chassis, Rarity.Epic, 10)]
    public void Max_levels(WMSlotType slot, Rarity rarity, int expected)
    {
        Assert.Equal(expected, WMBalance.GetMaxLevel(slot, rarity));
    }

    [Theory]
    [InlineData(Rarity.Mythical)]
    [InlineData(Rarity.Immortal)]
    [InlineData((Rarity)9)]
    public void Max_level_beyond_legendary_is_refused(Rarity rarity)
    {
        // The weapon limit does not vary with rarity in the rows above, yet an unsupported rarity
        // is still refused, so it must be checked even for slots that do not use it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => WMBalance.GetMaxLevel(WMSlotType.Weapon, rarity));
        Assert.Equal("rarity", e.ParamName);
        Assert.Equal(rarity, e.ActualValue);
    }

    /// <summary>
    /// The part rows fit 50 x b^5 with b = 1 + tier + machine step + level / 10, the step being 0
    /// for the Jeep, 2 for the APC and 5 for the Tank. For the Tank chassis at tier 1, level 5, b
    /// is 1 + 1 + 5 + 0.5 = 7.5, which gives 1186523 before rounding. Only the Jeep at tier 0 has
    /// its level lowered by one.
    /// </summary>
    [Theory]
    [InlineData(WarMachineType.APC, WMSlotType.Weapon, 0, 1, 14000)] // 50 x 3.1^5 = 14314.6
    [InlineData(WarMachineType.Jeep, WMSlotType.Weapon, 0, 1, 50)] // priced as level 0
    [InlineData(WarMachineType.Jeep, WMSlotType.Weapon, 1, 1, 2000)] // at tier 1 the level stays: 50 x 2.1^5 = 2042
    [InlineData(WarMachineType.Jeep, WMSlotType.Captain, 0, 1, 2500)] // captains never shift
    [InlineData(WarMachineType.APC, WMSlotType.Captain, 0, 1, 2500)]
    [InlineData(WarMachineType.Tank, WMSlotType.Captain, 3, 10, 13000)] // 12586
    [InlineData(WarMachineType.Tank, WMSlotType.Chassis, 1, 5, 1200000)] // 1186523
    public void Upgrade_prices_in_bolts(WarMachineType machine, WMSlotType slot, int tier, int level, float expected)
    {
        var cost = WMBalance.GetUpgradeCost(machine, slot, tier, level);
        Assert.Equal([ResourceType.Bolt], cost.GetResources().Keys);
        Assert.Equal(expected, cost[ResourceType.Bolt]);
    }

    /// <summary>
    /// Repair takes a hundredth of an upgrade price with the level lowered by one. The APC at level
    /// 1 therefore uses 3^5 and not 3.1^5: 50 x 243 = 12150, then 121.5, rounded to 120.
    /// </summary>
    [Theory]
    [InlineData(WarMachineType.Jeep, 0, 1, 0)] // 0.5 rounds to the even 0
    [InlineData(WarMachineType.APC, 0, 1, 120)] // 12150 x 0.01 = 121.5
    [InlineData(WarMachineType.Jeep, 1, 1, 16)] // 50 x 2^5 = 1600, a hundredth
    public void Repair_prices_in_bolts(WarMachineType machine, int tier, int level, float expected)
    {
        Assert.Equal(expected, WMBalance.GetRepairCost(machine, tier, level)[ResourceType.Bolt]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 500)]
    [InlineData(2, 1400)]
    [InlineData(3, 3000)]
    [InlineData(10, 55000)]
    public void Upgrade_experience(int level, float expected)
    {
        Assert.Equal(expected, WMBalance.GetUpgradeExp(4, level));
    }

    /// <summary>
    /// The result is 0.3 + 0.7 x endurance / max, with the ratio held between 0 and 1. Half
    /// endurance gives 0.3 + 0.35 = 0.65. A zero maximum has to be caught before the division.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0.3)]
    [InlineData(50f, 100f, 0.65)]
    [InlineData(100f, 100f, 1)]
    [InlineData(150f, 100f, 1)]
    [InlineData(-10f, 100f, 0.3)]
    [InlineData(0f, 0f, 1)] // no maximum: nothing to wear down, never NaN
    [InlineData(5f, 0f, 1)]
    public void Worn_items_keep_part_of_their_stats(float endurance, float max, double expected)
    {
        Close.Equal(expected, WMBalance.GetDamageAffectMultiplier(endurance, max));
    }

    /// <summary>
    /// The chances add up to more than 1, so they are not shares of a single draw. Tiers outside 0
    /// to 4 get 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 0.016)]
    [InlineData(2, 0.005)]
    [InlineData(3, 0.0028)]
    [InlineData(4, 0.0016)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Captain_tier_chances(int tier, double expected)
    {
        Close.Equal(expected, WMBalance.GetCaptainTierChance(tier));
    }

    [Fact]
    public void Fixed_figures()
    {
        Assert.Equal(0.25f, WMBalance.GetCaptainMachinePerformance(3, 7));
        Assert.Equal(1, WMBalance.GetUpgradeDestination(WarMachineType.Tank, 2, 9));
        Assert.Equal(3, WMBalance.PlaysPerDay());
        Assert.Equal(360L, WMBalance.GetBonusLevelRefreshRate(1));
        Assert.Equal(1800L, WMBalance.GetBonusLevelRefreshRate(2));
        // Only 1 and 2 have rates of their own; 0 and 3 both fall to the default of 14400.
        Assert.Equal(14400L, WMBalance.GetBonusLevelRefreshRate(0));
        Assert.Equal(14400L, WMBalance.GetBonusLevelRefreshRate(3));
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(10, 1.1404878)]
    [InlineData(100, 4.0089049)]
    public void Stage_difficulty(int level, double expected)
    {
        Close.Equal(expected, WMBalance.GetStageDifficultyMultiplier(level));
    }

    [Fact]
    public void Stage_reward_scale_of_a_bonus_stage_follows_the_campaign()
    {
        // An ordinary stage counts as its number plus one. A bonus stage ignores its own number
        // and uses the third argument, so 7 and 0 both give 30 + 1 = 31.
        Assert.Equal(8f, WMBalance.GetStageMultiplier(7, false, 30));
        Assert.Equal(31f, WMBalance.GetStageMultiplier(7, true, 30));
        Assert.Equal(31f, WMBalance.GetStageMultiplier(0, true, 30));
    }

    /// <summary>
    /// The count does not fall steadily: it goes from 1 back to 2 at day 31 and switches between 0
    /// and 1 after day 108. No single set of falling thresholds can replace it, so the rows sit on
    /// either side of many of the changes.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    [InlineData(27, 2)]
    [InlineData(28, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(36, 2)]
    [InlineData(37, 1)]
    [InlineData(108, 1)]
    [InlineData(109, 0)]
    [InlineData(110, 1)]
    [InlineData(111, 0)]
    [InlineData(121, 1)]
    [InlineData(131, 1)]
    [InlineData(133, 0)]
    [InlineData(326, 1)]
    [InlineData(327, 1)]
    [InlineData(328, 0)]
    [InlineData(330, 1)]
    [InlineData(331, 0)]
    [InlineData(360, 1)]
    [InlineData(361, 0)]
    [InlineData(363, 0)]
    public void Rewarded_plays_per_day(int day, int expected)
    {
        Assert.Equal(expected, WMBalance.GetPerDayRewards(day));
    }

    /// <summary>
    /// The rows give the first and last stage of each count, so new bases start at stages 3, 7, 10,
    /// 18 and 30, and the count stays at 6 after that.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    [InlineData(17, 4)]
    [InlineData(18, 5)]
    [InlineData(29, 5)]
    [InlineData(30, 6)]
    [InlineData(300, 6)]
    public void Enemy_bases_per_stage(int level, int expected)
    {
        Assert.Equal(expected, WMBalance.GetBasesCountPerLevel(level));
    }

    [Theory]
    [InlineData(0, SpawnProperties.None)]
    [InlineData(1, SpawnProperties.None)]
    [InlineData(2, SpawnProperties.MainEnemies)]
    [InlineData(3, SpawnProperties.MainEnemies | SpawnProperties.GlobalEnemies)]
    [InlineData(40, SpawnProperties.MainEnemies | SpawnProperties.GlobalEnemies)]
    public void Spawners_per_stage(int level, SpawnProperties expected)
    {
        // The flags are compared as a whole, so an extra spawner fails just as a missing one does.
        Assert.Equal(expected, WMBalance.GetSpawnPropertiesPerLevel(level));
    }

    /// <summary>
    /// Bolts fit 5 x (stage + 1), then rounded. Stage 30 gives 155, half-way on a step of 10, and
    /// goes to the even 16, so it pays the same 160 as stage 31.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(30, 160, 90)]
    [InlineData(31, 160, 500)] // stars switch to the steeper curve
    [InlineData(9, 50, 19)] // 4 x 2.2^2 = 19.36
    public void Stage_chest_rewards(int stage, float bolts, float stars)
    {
        var cost = WMBalance.GetChestRewards(stage);
        // The key list is compared in order, so bolts must be added to the reward before stars.
        Assert.Equal([ResourceType.Bolt, ResourceType.Star], cost.GetResources().Keys);
        Assert.Equal(bolts, cost[ResourceType.Bolt]);
        Assert.Equal(stars, cost[ResourceType.Star]);
    }

    /// <summary>
    /// Seconds are divided by 120 and rounded up: 121 gives 1.008 and costs 2, while 3600 divides
    /// evenly and costs 30 with nothing added.
    /// </summary>
    [Theory]
    [InlineData(59, 1)]
    [InlineData(60, 1)]
    [InlineData(121, 2)]
    [InlineData(3600, 30)]
    [InlineData(0, 0)]
    public void Skipping_a_chest_costs_a_crystal_per_started_two_minutes(double seconds, float expected)
    {
        var cost = WMBalance.GetSkipChestCost(seconds);
        Assert.Equal([ResourceType.Crystal], cost.GetResources().Keys);
        Assert.Equal(expected, cost[ResourceType.Crystal]);
    }

    /// <summary>
    /// The prices are powers of five after rounding: 125 becomes 120, 625 becomes 600 and 3125
    /// becomes 3000.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    [InlineData(2, 25)]
    [InlineData(3, 120)]
    [InlineData(4, 600)]
    [InlineData(5, 3000)]
    public void Reroll_prices(int roll, float expected)
    {
        Assert.Equal(expected, WMBalance.GerRollCost(roll)[ResourceType.Crystal]);
    }

    /// <summary>
    /// Slots grow tenfold from 500 and fuel fivefold from 200, so only the last fuel price is
    /// changed by rounding.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 200)]
    [InlineData(1, 5000, 1000)]
    [InlineData(2, 50000, 5000)]
    [InlineData(3, 500000, 25000)]
    [InlineData(4, 5000000, 120000)] // 125000 on a step of 10000: 12.5 goes to the even 12
    public void Captain_slot_and_fuel_prices(int index, float slot, float fuel)
    {
        Assert.Equal(slot, WMBalance.GetExtraCaptainSlotCost(index)[ResourceType.Crystal]);
        Assert.Equal(fuel, WMBalance.GetFuelRestoreCost(index)[ResourceType.Crystal]);
    }

    /// <summary>
    /// Several stats jump at level 1. Crit follows 4.5 + 0.5L and Defense 0.4 + 0.1L, so without a
    /// separate zero case level 0 would give 4.5 and 0.4. Speed adds 25 per level up to 15 and then
    /// only 5.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 5, 2.5)]
    [InlineData(StatType.Health, 5, 100)]
    [InlineData(StatType.Speed, 15, 375)]
    [InlineData(StatType.Speed, 16, 380)]
    [InlineData(StatType.Crit, 0, 0)]
    [InlineData(StatType.Crit, 1, 5)]
    [InlineData(StatType.Crit, 5, 7)]
    [InlineData(StatType.Splash, 1, 5)]
    [InlineData(StatType.ReturnDamage, 5, 9)]
    [InlineData(StatType.AttackSpeed, 5, 40)]
    [InlineData(StatType.CritMult, 5, 10)]
    [InlineData(StatType.Defense, 0, 0)]
    [InlineData(StatType.Defense, 1, 0.5)]
    [InlineData(StatType.Defense, 6, 1)]
    public void Garage_training_bonuses(StatType stat, int level, double expected)
    {
        Close.Equal(expected, WMBalance.GetTrainingValue(stat, level));
    }

    /// <summary>
    /// AttackSpeed fits 70 + 50L, which gives 820 at level 15. At 16 that is 870, and the surcharge
    /// of 250 x 16 - 3750 = 250 brings it to 1120. The surcharge is 0 at level 15, so the two parts
    /// meet there.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 2, 130)]
    [InlineData(StatType.Health, 0, 50)]
    [InlineData(StatType.Speed, 3, 170)]
    [InlineData(StatType.Crit, 1, 1000)]
    [InlineData(StatType.CritMult, 2, 1300)]
    [InlineData(StatType.AttackSpeed, 15, 820)]
    [InlineData(StatType.AttackSpeed, 16, 1120)] // plus 250L - 3750 from level 16
    [InlineData(StatType.Splash, 1, 1300)]
    [InlineData(StatType.Defense, 2, 1700)]
    [InlineData(StatType.ReturnDamage, 1, 2200)]
    public void Garage_training_prices_in_bolts(StatType stat, int level, float expected)
    {
        // The level comes first here but second in `GetTrainingValue`.
        var cost = WMBalance.GetTrainingCost(level, stat);
        Assert.Equal([ResourceType.Bolt], cost.GetResources().Keys);
        Assert.Equal(expected, cost[ResourceType.Bolt]);
    }

    [Theory]
    [InlineData(WarMachineType.APC, 0, 0, 0, 0)]
    [InlineData(WarMachineType.Jeep, -20, -25, 30, 45)]
    [InlineData(WarMachineType.Tank, 70, 65, -20, -60)]
    public void Vehicle_base_modifiers(WarMachineType machine, float attack, float health, float speed, float attackSpeed)
    {
        var source = new object();
        var mods = WMBalance.GetMachineBaseStats(machine, source);
        // Four modifiers come back in this fixed order, even for the APC, whose values are all 0.
        Assert.Equal([StatType.Attack, StatType.Health, StatType.Speed, StatType.AttackSpeed], mods.Select(m => m.statType));
        Assert.Equal([attack, health, speed, attackSpeed], mods.Select(m => m.value));
        Assert.All(mods, m =>
        {
            Assert.Equal(StatModType.PercentMult, m.type);
            // The very same source object must be kept, not an equal one, so that a modifier can
            // be traced to what added it.
            Assert.Same(source, m.source);
            Assert.Equal((int)StatModType.PercentMult, m.order);
        });
        // Each call builds a new collection, so a caller that changes its own does not alter what
        // the next one receives.
        Assert.NotSame(mods, WMBalance.GetMachineBaseStats(machine, source));
    }

    [Fact]
    public void An_unknown_vehicle_has_no_base_modifiers()
    {
        // An unknown vehicle gives an empty collection, not null or an exception, and a null
        // source is accepted.
        Assert.Empty(WMBalance.GetMachineBaseStats((WarMachineType)5, null));
    }
}
