/*
 * Pins the numbers used to rebuild a player as of a given day: tools, wood, bridges, rings, items,
 * mines and medals, plus the choice of the next training upgrade. Most tables are checked on both
 * sides of a step, so shifting a threshold by one day fails a row. The last tests cover the
 * economy simulation, from its price and income formulas up to a full run whose days must add up.
 * The functions are called statically and need no game world.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;

namespace Dornak.Game.Tests.Cheats;

/// <summary>The day tables and curves the console's "Simulate Day" rebuilds a player from, and the economy simulation's sums.</summary>
public class DaySimulationTests
{
    /// <summary>
    /// Surrounding spaces are not trimmed and a number too large for an int is refused, not
    /// wrapped. On refusal the out value is 0, which is itself no valid day.
    /// </summary>
    [Theory]
    [InlineData("", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("0", false, 0)]
    [InlineData("-3", false, 0)]
    [InlineData(" 7", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("7", true, 7)]
    [InlineData(null, false, 0)]
    public void Only_a_whole_day_from_1_on_is_a_valid_day(string? text, bool valid, int day)
    {
        Assert.Equal(valid, DaySimulation.TryParseDay(text, out var d));
        Assert.Equal(day, d);
    }

    [Theory]
    [InlineData(1, 5)] [InlineData(3, 5)] [InlineData(4, 6)] [InlineData(5, 6)] [InlineData(6, 7)] [InlineData(9, 7)]
    [InlineData(10, 8)] [InlineData(13, 8)] [InlineData(14, 9)] [InlineData(19, 9)] [InlineData(20, 10)] [InlineData(23, 10)]
    [InlineData(24, 11)] [InlineData(29, 11)] [InlineData(30, 12)] [InlineData(43, 12)] [InlineData(44, 13)] [InlineData(77, 13)]
    [InlineData(78, 14)] [InlineData(159, 14)] [InlineData(160, 15)] [InlineData(5000, 15)]
    public void Tools_of_each_kind_by_day(int day, int tools) => Assert.Equal(tools, DaySimulation.Tools(day));

    /// <summary>
    /// These are running totals; it is the daily amount that grows by 15000. Day 1 gives 40000 and
    /// day 2 adds 55000, making 95000. Day 44 adds 685000, and from day 45 on the addition stays at
    /// 700000.
    /// </summary>
    [Theory]
    [InlineData(1, 40000)] [InlineData(2, 95000)] [InlineData(44, 15950000)] [InlineData(45, 16650000)] [InlineData(46, 17350000)]
    public void Wood_for_training_grows_by_15000_a_day_up_to_day_44_and_700000_after(int day, double wood) =>
        Assert.Equal(wood, DaySimulation.Wood(day));

    [Theory]
    [InlineData(1, 4)] [InlineData(2, 5)] [InlineData(3, 7)] [InlineData(4, 7)] [InlineData(5, 8)] [InlineData(10, 8)] [InlineData(11, 9)]
    [InlineData(15, 9)] [InlineData(16, 10)] [InlineData(18, 10)] [InlineData(19, 11)] [InlineData(20, 11)] [InlineData(21, 12)]
    [InlineData(22, 12)] [InlineData(23, 13)] [InlineData(24, 13)] [InlineData(25, 14)] [InlineData(29, 14)] [InlineData(30, 15)] [InlineData(400, 15)]
    public void The_last_bridge_built_by_day(int day, int bridge) => Assert.Equal(bridge, DaySimulation.Bridges(day));

    /// <summary>
    /// The rows for days 360 and 1000 agree because both curves have reached their caps, 70 for
    /// rings and 200 for items.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 10)]
    [InlineData(7, 23, 61)]
    [InlineData(360, 70, 200)]
    [InlineData(1000, 70, 200)]
    public void Pet_ring_and_item_levels_follow_the_rounded_logarithm_of_the_day_up_to_their_caps(int day, int ringLevel, int itemLevel)
    {
        Assert.Equal(ringLevel, DaySimulation.PetRingLevel(day));
        Assert.Equal(itemLevel, DaySimulation.ItemLevel(day));
    }

    /// <summary>
    /// A heroRing of -1 stands for null, no ring yet, as an attribute row cannot hold a nullable
    /// Rarity. The two rings step on different days and neither always leads: on day 6 the hero's
    /// is ahead, 2 to 1, and on day 16 the pet's, 3 to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -1)] [InlineData(2, 0, 1)] [InlineData(3, 1, 1)] [InlineData(5, 1, 1)] [InlineData(6, 1, 2)] [InlineData(7, 2, 2)]
    [InlineData(15, 2, 2)] [InlineData(16, 3, 2)] [InlineData(17, 3, 2)] [InlineData(18, 3, 3)] [InlineData(38, 3, 3)] [InlineData(39, 4, 3)]
    [InlineData(50, 4, 3)] [InlineData(51, 4, 4)] [InlineData(96, 4, 4)] [InlineData(97, 5, 4)] [InlineData(149, 5, 4)] [InlineData(150, 5, 5)]
    [InlineData(245, 5, 5)] [InlineData(246, 6, 5)] [InlineData(434, 6, 5)] [InlineData(435, 6, 6)]
    public void Pet_ring_rarities_by_day_and_hero_pet_rings_from_day_2(int day, int ring, int heroRing)
    {
        var (r, h) = DaySimulation.PetRingRarities(day);
        Assert.Equal((Rarity)ring, r);
        Assert.Equal(heroRing < 0 ? null : (Rarity)heroRing, h);
    }

    /// <summary>
    /// Rarity rises at the powers of three: 3, 9, 27, 81 and 243. The rows on those exact days
    /// matter because a truncated floating-point logarithm can land just below the whole number
    /// there.
    /// </summary>
    [Theory]
    [InlineData(1, 1)] [InlineData(2, 1)] [InlineData(3, 2)] [InlineData(8, 2)] [InlineData(9, 3)] [InlineData(26, 3)]
    [InlineData(27, 4)] [InlineData(80, 4)] [InlineData(81, 5)] [InlineData(242, 5)] [InlineData(243, 6)]
    public void Item_rarity_by_day(int day, int rarity) => Assert.Equal((Rarity)rarity, DaySimulation.ItemRarity(day));

    [Theory]
    // day, mine -> level (-1: not yet)
    [InlineData(1, "WoodMine", 20)]
    [InlineData(7, "WoodMine", 100)]
    [InlineData(1, "StoneMine", 20)]
    [InlineData(2, "BronzeMine", -1)]
    [InlineData(3, "BronzeMine", 38)]
    [InlineData(6, "SilverMine", -1)]
    [InlineData(7, "SilverMine", 20)]
    [InlineData(8, "GoldMine", -1)]
    [InlineData(9, "GoldMine", 12)]
    [InlineData(100000, "WoodMine", 200)]
    public void Mines_come_on_their_first_day_at_the_level_of_their_curve(int day, string mine, int level)
    {
        // First day and curve values come from the real mine table, so editing that table can
        // break these rows. Single also fails if a mine is missing or listed twice.
        var (_, _, first, k, c) = DaySimulation.Mines.Single(m => m.Name == mine);
        Assert.Equal(level < 0 ? null : level, DaySimulation.MineLevel(day, first, k, c));
    }

    /// <summary>
    /// Totals, at three medals a day with the first day counted: day 14 is the eighth bronze day,
    /// so 24. Starting silver does not stop bronze; by day 25 the counts are 57, 33 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)] [InlineData(6, 0, 0, 0)] [InlineData(7, 3, 0, 0)] [InlineData(14, 24, 0, 0)]
    [InlineData(15, 27, 3, 0)] [InlineData(24, 54, 30, 0)] [InlineData(25, 57, 33, 3)]
    public void Free_medals_from_day_7_silver_from_15_and_gold_from_25(int day, int bronze, int silver, int gold) =>
        Assert.Equal((bronze, silver, gold), DaySimulation.Medals(day));

    /// <summary>
    /// The comparison is with the last price paid, not the current upgrade's new price. In the
    /// second row 11 beats 12 but not the 10 paid, so training stays at 0. Once something is below
    /// the paid price the cheapest wins, and the first of equals: 9 and 9 give index 1.
    /// </summary>
    [Theory]
    // prices, current, last paid -> next
    [InlineData(new[] { 10f, 20f, 30f }, 0, 10f, 0)]
    [InlineData(new[] { 12f, 20f, 11f }, 0, 10f, 0)]
    [InlineData(new[] { 12f, 9f, 9f }, 0, 10f, 1)]
    [InlineData(new[] { 12f, 9f, 8f }, 0, 10f, 2)]
    [InlineData(new[] { 40f, 50f, 45f }, 2, 45f, 0)]
    [InlineData(new[] { float.PositiveInfinity, 5f }, 0, 10f, 1)]
    public void Training_buys_the_same_upgrade_until_another_costs_less_than_the_last_price_paid(float[] prices, int current, float paid, int next) =>
        Assert.Equal(next, DaySimulation.NextUpgrade(prices, current, paid));

    /// <summary>
    /// Multipliers rise by 0.1 over three steps a day. Day 1 uses 1.0, 1.1 and 1.2, so 100 * (1 +
    /// 1.21 + 1.44) = 365, and day 2 continues with 1.3 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 365.0)]
    [InlineData(2, 100.0 * (1.5 * 1.5 + 1.4 * 1.4 + 1.3 * 1.3))]
    public void A_war_machine_day_pays_the_squares_of_its_three_steps(int day, double income) =>
        Assert.Equal(income, TestEconomy.DayIncome(day), 6);

    [Theory]
    [InlineData(1, 50.0, 2500.0)]
    [InlineData(11, 1600.0, 2500.0 * 5.8344104294814105)]
    public void Item_and_cap_prices_follow_their_powers(int level, double item, double cap)
    {
        Assert.Equal(item, TestEconomy.ItemCost(level), 6);
        Assert.Equal(cap, TestEconomy.CapCost(level), 3);
    }

    [Fact]
    public void The_economy_simulation_levels_items_after_every_third_purchase_and_buys_caps_while_the_money_lasts()
    {
        var days = TestEconomy.Simulate();
        Assert.Equal(TestEconomy.Days, days.Count);
        // Day 1: three rewards at level 1; the first cap (about 2000) is beyond the 215 left.
        Assert.Equal("Day 1; Income 365.00, Main Spend 150.00, Cap Spend 0(0), BALANCE 215.00", days[0].Text);
        // Day 2: three more at level 2.
        Assert.Equal(3 * TestEconomy.ItemCost(2), days[1].MainSpend, 6);
        // Starts at 1 because each day is compared with the one before it; day 1 is already pinned
        // by its text above.
        for (var i = 1; i < days.Count; i++)
        {
            Assert.True(days[i].NextCapLevel >= days[i - 1].NextCapLevel);
            // The balance carries over from day to day. The tolerance grows with the balance,
            // since a fixed 1e-6 would be too strict for doubles once the sums are large, and it
            // never drops below 1e-6.
            Assert.Equal(days[i - 1].Balance + days[i].Income - days[i].MainSpend - days[i].CapSpend, days[i].Balance, 1e-6 * Math.Max(1.0, Math.Abs(days[i].Balance)));
        }
    }
}
