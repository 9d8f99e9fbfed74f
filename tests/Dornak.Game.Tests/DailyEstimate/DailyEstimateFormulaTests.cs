/*
 * Checks the pure arithmetic behind the daily resource estimate: hero figures, mining and fighting
 * times, mine income, farming budget and carried kills. Every calculation is a static call on
 * plain numbers, so no game world is needed; only the snapshot lookup at the end uses a data
 * object. Many cases feed zero, infinity or NaN, because one bad figure would otherwise spread
 * through the later sums. The alias Estimate is needed because the namespace ends in the same name
 * as the tested class, and the bare name would mean the namespace.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;

namespace Dornak.Game.Tests.DailyEstimate;

using Estimate = Features.Bot.Scripts.DailyEstimate;

/// <summary>The arithmetic of the daily resource estimate, case by case, the guarded divisions included.</summary>
public class DailyEstimateFormulaTests
{
    /// <summary>
    /// Builds the stat lookup that the hero figures are read from. A stat that is not listed reads
    /// as 0, and listing one twice throws.
    /// </summary>
    private static Func<StatType, float> Stats(params (StatType Type, float Value)[] values)
    {
        var map = values.ToDictionary(v => v.Type, v => v.Value);
        return t => map.GetValueOrDefault(t);
    }

    /// <summary>
    /// Attack speed 100 gives a cooldown of 120 / 100 = 1.2 s, and 10 / 1.2 = 8.333. Half of the
    /// swings at double damage raise that by 1.5 to 12.5. An attack speed of zero, below zero or
    /// NaN gives 0 instead of a division.
    /// </summary>
    [Theory]
    // attack, attack speed, crit, crit multiplier -> damage a second (120 ticks a swing)
    [InlineData(10f, 100f, 0f, 0f, 8.3333f)]
    [InlineData(10f, 100f, 50f, 200f, 12.5f)]
    [InlineData(12f, 200f, 0f, 0f, 20f)]
    [InlineData(10f, 0f, 50f, 200f, 0f)]
    [InlineData(10f, -5f, 0f, 0f, 0f)]
    [InlineData(10f, float.NaN, 0f, 0f, 0f)]
    public void Damage_a_second_divides_attack_by_the_cooldown_and_a_hero_without_attack_speed_deals_none(float attack, float attackSpeed, float crit, float critMult, float dps)
    {
        var hero = Estimate.Hero(Stats((StatType.Attack, attack), (StatType.AttackSpeed, attackSpeed), (StatType.Crit, crit), (StatType.CritMult, critMult)), 120f);
        Assert.Equal(dps, hero.Dps, 3);
        Assert.True(float.IsFinite(hero.Dps));
    }

    /// <summary>
    /// Second case: evasion 50 doubles 100 to 200, and the mean resistance of 30 percent raises it
    /// to 260. Evasion 99 is the cap, 100 / 0.01 = 10000, while an infinite evasion counts as none.
    /// </summary>
    [Theory]
    // health, evasion, melee, range -> effective health
    [InlineData(100f, 0f, 0f, 0f, 100f)]
    [InlineData(100f, 50f, 20f, 40f, 260f)]
    [InlineData(100f, 100f, 0f, 0f, 10000f)]
    [InlineData(100f, 150f, 0f, 0f, 10000f)]
    [InlineData(100f, float.PositiveInfinity, 0f, 0f, 100f)]
    public void Effective_health_counts_evasion_and_resistances_and_an_evasion_of_100_or_more_counts_as_99(float health, float evasion, float melee, float range, float ehp)
    {
        // The tolerance grows with the value, since 1 - 0.99 is not exact in floats and the
        // division magnifies the error.
        Assert.Equal(ehp, Estimate.Ehp(health, evasion, melee, range), ehp * 1e-4f);
    }

    /// <summary>
    /// The defaults give round figures, and a case names just what it changes. The record takes its
    /// values by position and in another order than these parameters, so check both when adding
    /// one.
    /// </summary>
    private static HeroFigures Hero(float attack = 5f, float wood = 5f, float stone = 0f, float cooldown = 1.2f, float speed = 100f, float dps = 10f,
        float ehp = 100f, float splash = 0f, float defense = 0f) =>
        new(cooldown, dps, ehp, attack, speed, splash, defense, wood, stone, 100f);

    public static TheoryData<HeroFigures, float, float, bool, float> Nodes() => new()
    {
        // 25 / 1 / (5 + 5) -> 3 hits: 3 x 1.2 + 500 / 100
        { Hero(), 25f, 1f, true, 8.6f },
        // a stone takes the stone damage: 25 / 5 -> 5 hits
        { Hero(), 25f, 1f, false, 11f },
        // two thirds of the amount a point of damage: 30 / 0.5 / 10 -> 6 hits
        { Hero(), 30f, 0.5f, true, 12.2f },
        { Hero(), 25f, 0f, true, float.PositiveInfinity },
        { Hero(speed: 0f), 25f, 1f, true, float.PositiveInfinity },
        { Hero(attack: 0f, wood: 0f), 25f, 1f, true, float.PositiveInfinity },
        { Hero(cooldown: float.PositiveInfinity), 25f, 1f, true, float.PositiveInfinity },
    };

    /// <summary>
    /// The last four cases each remove one condition for mining: the damage coefficient, the
    /// walking speed, the damage or a finite cooldown. Infinity marks such a node, and Rate turns
    /// it into 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nodes))]
    public void A_node_takes_whole_hits_and_a_walk_and_a_node_nothing_can_mine_takes_for_ever(HeroFigures hero, float amount, float coef, bool wood, float time)
    {
        var t = Estimate.MiningTime(hero, amount, coef, wood);
        Assert.Equal(time, t, 3);
        // For ever means no rate, never a NaN.
        Assert.Equal(float.IsFinite(time) ? amount / time : 0f, Estimate.Rate(amount, t), 4);
    }

    /// <summary>
    /// The default hero needs 10 s for 100 health. Its own 100 effective health lasts 12 s against
    /// hits of 10 and 10.9 s against hits of 11, and just the first lead is wide enough. A hero
    /// without damage loses even to a harmless group.
    /// </summary>
    public static TheoryData<string, HeroFigures, float, float, float, int, bool> Fights() => new()
    {
        { "10 s against 12 s", Hero(), 100f, 10f, 1f, 1, true },
        { "10 s beats 10.9 s but not by the margin", Hero(), 100f, 11f, 1f, 1, false },
        { "defense cuts a hit to a quarter at least", Hero(defense: 9f), 100f, 11f, 1f, 1, true },
        { "a group that deals nothing", Hero(), 100f, 0f, 1f, 1, true },
        { "a group that never attacks", Hero(), 100f, 10f, 0f, 1, true },
        { "a hero that deals nothing", Hero(dps: 0f), 100f, 0f, 0f, 1, false },
        { "three with splash hit harder together", Hero(splash: 50f), 100f, 10f, 1f, 3, false },
        { "splash shortens the hero's time", Hero(splash: 100f, ehp: 1200f), 300f, 10f, 1f, 3, true },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_hero_beats_a_group_only_by_the_margin_of_a_tenth(string why, HeroFigures hero, float maxHealth, float damage, float attackSpeed, int amount, bool wins)
    {
        // The text is the failure message, so a failing case names itself.
        Assert.True(wins == Estimate.CanWin(hero, maxHealth, damage, attackSpeed, amount), why);
    }

    /// <summary>
    /// Income is per minute unless the flag says per hour. First case: 2 hours give 120, and the
    /// store is full at 500, so 620. Third case: 2 x 16 + 22 x 16 = 384, as the capacity of 1000 is
    /// not reached.
    /// </summary>
    [Theory]
    [InlineData(1f, 500f, false, 620f)]
    [InlineData(16f, 48f, true, 80f)]
    [InlineData(16f, 1000f, true, 384f)]
    [InlineData(0f, 1000f, true, 0f)]
    [InlineData(float.NaN, 1000f, true, 0f)]
    public void A_mine_adds_two_hours_running_and_up_to_22_hours_stored(float income, float capacity, bool inHour, float day)
    {
        Assert.Equal(day, Estimate.MineDay(income, capacity, inHour), 3);
    }

    /// <summary>
    /// Efficiency is six tenths of the window divided by the work, at most 1: 600 / 800 = 0.75 and
    /// 900 / 1500 = 0.6, while 600 / 400 is cut to 1.
    /// </summary>
    [Theory]
    // summed work, budget reached -> window, efficiency
    [InlineData(400f, false, 1000f, 1f)]
    [InlineData(800f, false, 1000f, 0.75f)]
    [InlineData(1000f, true, 1000f, 0.6f)]
    [InlineData(1500f, true, 1500f, 0.6f)]
    [InlineData(0f, false, 1000f, 1f)]
    public void Less_work_than_the_budget_keeps_the_window_at_1000_and_enough_gives_six_tenths(float sum, bool reached, float window, float efficiency)
    {
        var (w, e) = Estimate.FarmWindow(sum, reached);
        Assert.Equal(window, w, 3);
        Assert.Equal(efficiency, e, 4);
    }

    /// <summary>
    /// The share is the priority times 1000, divided by the time needed: 600 / 1200 = 0.5. A result
    /// above 1 is cut to 1, and no work also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, 1f)]
    [InlineData(0.6f, 500f, 1f)]
    [InlineData(0.6f, 1200f, 0.5f)]
    [InlineData(1f, 2000f, 0.5f)]
    public void Gathering_gets_its_share_of_the_budget_and_all_of_it_without_work(float priority, float time, float efficiency)
    {
        Assert.Equal(efficiency, Estimate.GatherEfficiency(priority, time), 4);
    }

    /// <summary>
    /// The array lists the frame of each kill, so two kills in one frame repeat its number. At 1.5
    /// a frame, frame 1 kills one and carries 0.5, and frame 2 reaches 2.0 and kills two.
    /// </summary>
    [Theory]
    // a quarter of a kill a frame: a kill on the 4th and the 8th frame
    [InlineData(0.25f, 9, new[] { 4, 8 })]
    [InlineData(0.5f, 6, new[] { 2, 4, 6 })]
    [InlineData(1.5f, 2, new[] { 1, 2, 2 })]
    [InlineData(0f, 5, new int[0])]
    public void Kill_fractions_carry_over_between_bot_frames(float perFrame, int frames, int[] killFrames)
    {
        // efficiency 1, f = W / respawn: a frame of deltaTime seconds kills deltaTime / respawn x amount.
        const float window = 1000f, respawn = 10f;
        var carry = 0f;
        var kills = new List<int>();
        for (var frame = 1; frame <= frames; frame++)
        {
            var (n, c) = Estimate.KillStep(carry, 1f, window / respawn, perFrame * respawn, window, 1);
            carry = c;
            for (var i = 0; i < n; i++) kills.Add(frame);
            Assert.InRange(carry, 0f, 1f);
        }
        Assert.Equal(killFrames, kills);
    }

    /// <summary>
    /// The carry comes back as 0 as well, so a NaN does not live on into the next frame.
    /// </summary>
    [Fact]
    public void A_kill_step_over_a_window_of_0_or_a_poisoned_carry_kills_nothing()
    {
        Assert.Equal((0, 0f), Estimate.KillStep(0f, 1f, 10f, 1f, 0f, 1));
        Assert.Equal((0, 0f), Estimate.KillStep(float.NaN, 1f, 10f, 1f, 1000f, 1));
    }

    /// <summary>
    /// The comparison is strict: asking for 600 skips the snapshot taken at 600 and returns the one
    /// at 1200. Past the last one the result is a zeroed value, not an exception.
    /// </summary>
    [Fact]
    public void A_snapshot_is_the_first_one_after_the_time_asked_for_and_zeros_past_the_last()
    {
        var data = new BotTimingData();
        data.snaps.Add(new SnapBotPropagateStats { time = 600f, stats = new BotPropagateStats { DPS = 1f } });
        data.snaps.Add(new SnapBotPropagateStats { time = 1200f, stats = new BotPropagateStats { DPS = 2f } });
        Assert.Equal(1f, data.getStatFromTime(0f).DPS);
        Assert.Equal(2f, data.getStatFromTime(600f).DPS);
        Assert.Equal(0f, data.getStatFromTime(1200f).DPS);
    }
}
