/*
 * Pins the arena's pure number tables through the static methods of ArenaRules, without building a
 * world. The cases sit on both sides of the band edges, because a shifted edge is the likeliest
 * mistake in such tables. Wave tuning is checked twice, once against fixed values and once against
 * a running sum.
 */
using Dornak.Features.Arena;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Arena;

/// <summary>The arena's tables: medals per wave, the tournament bands and the wave tuning.</summary>
public sealed class ArenaRulesTests
{
    /// <summary>
    /// Up to wave 19 the pay rises by 5 at each fifth wave. From wave 20 it is 20 plus one for each
    /// full 20 waves, so 39 gives 21, 40 gives 22 and 100 gives 25.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 15)]
    [InlineData(14, 15)]
    [InlineData(15, 20)]
    [InlineData(19, 20)]
    [InlineData(20, 21)]
    [InlineData(39, 21)]
    [InlineData(40, 22)]
    [InlineData(100, 25)]
    public void A_cleared_wave_pays_medals_by_its_number(int wave, int medals)
    {
        var reward = ArenaRules.CalculateReward(wave);
        Assert.Equal(1, reward.Count);
        Assert.Equal(medals, reward.GetResourceByType(ResourceType.ArenaMedal));
    }

    /// <summary>
    /// Positions below 1 or above 1001 pay nothing yet still name row 0, the same row as first
    /// place. The row alone therefore doesn't tell whether a position is rewarded; the medals do.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 0, 0)]
    [InlineData(1, 240, 0)]
    [InlineData(2, 220, 1)]
    [InlineData(3, 200, 2)]
    [InlineData(4, 180, 3)]
    [InlineData(5, 180, 3)]
    [InlineData(6, 160, 4)]
    [InlineData(10, 160, 4)]
    [InlineData(11, 140, 5)]
    [InlineData(20, 140, 5)]
    [InlineData(21, 120, 6)]
    [InlineData(50, 120, 6)]
    [InlineData(51, 100, 7)]
    [InlineData(100, 100, 7)]
    [InlineData(101, 80, 8)]
    [InlineData(200, 80, 8)]
    [InlineData(201, 50, 9)]
    [InlineData(500, 50, 9)]
    [InlineData(501, 20, 10)]
    [InlineData(1001, 20, 10)]
    [InlineData(1002, 0, 0)]
    public void A_board_position_pays_its_band_and_names_its_row(int position, int medals, int row)
    {
        Assert.Equal(medals, ArenaRules.CalculateWeekReward(position).GetResourceByType(ResourceType.ArenaMedal));
        Assert.Equal(row, ArenaRules.GetPosForUI(position));
    }

    [Fact]
    public void Every_row_of_the_reward_table_starts_its_own_band()
    {
        // Ties the displayed table to the lookup: if a band edge moves in one and not in the
        // other, the first position of some row maps to a different row.
        for (var row = 0; row < ArenaRules.TableRows.Length; row++)
            Assert.Equal(row, ArenaRules.GetPosForUI(ArenaRules.TableRows[row].first));
    }

    [Theory]
    [InlineData(1, 400f, 1, null)]
    [InlineData(2, 1200f, 2, null)]
    [InlineData(3, 1000f, 3, 15f)]
    [InlineData(19, 17000f, 3, 15f)]
    [InlineData(20, 21000f, 3, 20f)]
    [InlineData(21, 25000f, 3, 20f)]
    public void A_wave_is_tuned_from_its_number_alone(int wave, float optimum, int amount, float? average)
    {
        var t = ArenaRules.Tuning(wave);
        Assert.Equal(optimum, t.optimumTime);
        Assert.Equal(amount, t.amount);
        Assert.Equal(average, t.averageTime);
    }

    [Fact]
    public void Clearing_wave_after_wave_grows_the_tuning_time_by_the_steps_of_a_continuous_run()
    {
        // 400 and 800 more for the first two waves, 1000 a wave after that (set outright), 4000 more a wave from 20.
        var stored = 0f;
        // The sum runs 400, 1200, then is set to 1000 at wave 3, so it drops once. It reaches
        // 17000 at wave 19, 21000 at wave 20 and 61000 at wave 30. These are whole numbers a float
        // holds exactly, so no tolerance is needed.
        for (var wave = 1; wave <= 30; wave++)
        {
            if (wave <= 2) stored += wave * 400f;
            else if (wave < 20) stored = (wave - 2) * 1000f;
            else stored += 4000f;
            Assert.Equal(stored, ArenaRules.Tuning(wave).optimumTime);
        }
    }

    /// <summary>
    /// Growth compounds from wave 500 on: wave 600 is 100 steps, and 1.005 to the power 100 is
    /// about 1.6467. Wave 500 itself still has factor 1.
    /// </summary>
    [Theory]
    [InlineData(499, 1f)]
    [InlineData(500, 1f)]
    [InlineData(600, 1.6467f)]
    public void From_wave_500_health_and_damage_grow_half_a_percent_a_wave(int wave, float factor) =>
        Assert.Equal(factor, ArenaRules.LateWaveFactor(wave), 3);
}
