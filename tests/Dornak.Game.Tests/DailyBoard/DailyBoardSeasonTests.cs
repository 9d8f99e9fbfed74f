/*
 * Pins down the rules of the daily board: how experience fills the season bar, when quests reset
 * and seasons end, which reward is drawn and which quest is tracked. The season object takes the
 * time as an argument, so the tests pass plain second counts from a fixed UTC midnight and need no
 * clock. Its state lives in the object, and calls such as BeginSeason or GiveExp must come before
 * the question under test. The quest tests use a listener that hears nothing, so progress changes
 * just when a test reports it.
 */
using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.UI.Scripts;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.DailyBoard;

/// <summary>The daily board's season: the capped bar, the once-paid reward, the day grid, season ends and the reward draw.</summary>
public sealed class DailyBoardSeasonTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    private const long Day = 86400;
    private const long Monday = 1_700_006_400; // a 00:00 UTC boundary

    /// <summary>
    /// Subscribes to nothing, which leaves OnValueUpdated as the one source of progress in these
    /// tests.
    /// </summary>
    private sealed class Manual : AValueListener
    {
        protected override void Subscribe() { }
        protected override void Unsubscribe() { }
    }

    private static Quest NewQuest(string name, int target, int basePriority, int progress = 0)
    {
        var q = new Quest(new QuestInfo
        {
            name = name, targetValue = target, basePriority = basePriority, listener = new Manual(),
            lootReward = new QuestExp { amount = 50 },
        }, QuestType.DailyQuest);
        if (progress > 0) q.OnValueUpdated(progress);
        return q;
    }

    /// <summary>
    /// 150 + 300 is cut to 400, and -50 adds nothing, since the bar would otherwise end at 50
    /// instead of 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150, 300 }, 400, true)]
    [InlineData(new[] { 399 }, 399, false)]
    [InlineData(new[] { 400, 100 }, 400, true)]
    [InlineData(new[] { -50, 100 }, 100, false)]
    public void Experience_fills_the_bar_up_to_400_and_pays_once(int[] amounts, int expected, bool paid)
    {
        var s = new DailyBoardSeason();
        // Count calls GiveExp once per amount, in array order, and counts the calls that returned
        // true, that is, those that paid.
        var payments = amounts.Count(s.GiveExp);
        Assert.Equal(expected, s.Completed);
        Assert.Equal(paid ? 1 : 0, payments);
        Assert.Equal(paid, s.IsClaimed);
        Assert.Equal($"{expected}/400", s.BarText);
        // An unpaid season still pays when this call fills the bar, so the expected result is the
        // reverse of paid.
        Assert.Equal(!paid, s.GiveExp(400)); // a bar filled a second time in the season pays nothing
    }

    /// <summary>
    /// EndSeason clears the bar and the start time, and the next BeginSeason makes the payment
    /// possible again. The firstReceived flag outlives the season; once it is set, NewReward draws
    /// from the worn items.
    /// </summary>
    [Fact]
    public void A_new_season_empties_the_bar_and_can_pay_again_and_draws_from_the_equipped_items()
    {
        var s = new DailyBoardSeason();
        s.BeginSeason(Monday);
        Assert.True(s.GiveExp(400));
        s.EndSeason();
        Assert.Equal(0, s.Completed);
        Assert.Equal(0, s.Started.Value);
        Assert.True(s.firstReceived.Value);
        s.BeginSeason(Monday + 5 * Day);
        Assert.Equal(Monday + 5 * Day, s.Started.Value);
        Assert.True(s.GiveExp(400));
    }

    /// <summary>
    /// The last refresh lies 60 s after midnight, so the case of a full Day is just 86340 s later
    /// and still resets: the UTC date counts, not 24 elapsed hours. The first look must also record
    /// the new day, or the second would reset again.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(Day - 1, false)]
    [InlineData(Day, true)]
    [InlineData(Day + 3600, true)]
    public void The_quests_reset_at_the_first_look_on_a_new_utc_day_and_only_once(long after, bool resets)
    {
        var s = new DailyBoardSeason();
        s.refresh.Value = Monday + 60;
        Assert.Equal(resets, s.TakeDailyReset(Monday + after));
        Assert.False(s.TakeDailyReset(Monday + after), "a second look on the same day resets nothing");
    }

    /// <summary>
    /// Both limits are exclusive: exactly 21 days or exactly one day after the start is still
    /// inside the season. The one-day limit applies just to a paid season, as the last two cases
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(DailyBoardSeason.DURATION, false, false, false)]
    [InlineData(DailyBoardSeason.DURATION + 1, false, true, false)]
    [InlineData(Day, true, false, false)]
    [InlineData(Day + 1, true, false, true)]
    [InlineData(Day + 1, false, false, false)]
    public void A_season_ends_after_21_days_and_a_paid_one_after_a_day(long after, bool paid, bool over, bool next)
    {
        var s = new DailyBoardSeason();
        s.BeginSeason(Monday);
        if (paid) s.GiveExp(400);
        Assert.Equal(over, s.SeasonOver(Monday + after));
        Assert.Equal(next, s.NextSeasonAfterClaim(Monday + after));
    }

    /// <summary>
    /// In the second case 21 days less 1 d 1 h 0 m 5 s leaves 19 d 22 h 59 m 55 s, of which the two
    /// largest units are shown. The reset text counts down to the next midnight, so midnight itself
    /// reads 24:00:00. A season that has run out stops at "0 s".
    /// </summary>
    [Theory]
    [InlineData(0, "21 d 0 h", "24:00:00")]
    [InlineData(Day + 3600 + 5, "19 d 22 h", "22:59:55")]
    [InlineData(DailyBoardSeason.DURATION - 61, "1 m 1 s", "00:01:01")]
    [InlineData(DailyBoardSeason.DURATION + 100, "0 s", "23:58:20")]
    public void Timer_texts(long after, string season, string reset)
    {
        var s = new DailyBoardSeason();
        s.BeginSeason(Monday);
        s.refresh.Value = Monday + after;
        Assert.Equal(season, s.SeasonRemaining(Monday + after));
        Assert.Equal(reset, s.ResetRemaining(Monday + after));
    }

    /// <summary>
    /// Legendary is the lowest reward, so a Common item jumps straight to it, and Immortal is the
    /// ceiling. With a single worn item the random pick has one possible outcome.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, Rarity.Legendary)]
    [InlineData(Rarity.Epic, Rarity.Legendary)]
    [InlineData(Rarity.Legendary, Rarity.Mythical)]
    [InlineData(Rarity.Mythical, Rarity.Immortal)]
    [InlineData(Rarity.Immortal, Rarity.Immortal)]
    public void The_drawn_reward_is_a_level_100_copy_one_rarity_up(Rarity equipped, Rarity reward)
    {
        var s = new DailyBoardSeason();
        s.firstReceived.Value = true;
        var worn = new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, itemClassType = ItemClassType.Fire, rarity = equipped, level = 7 };
        var r = s.NewReward([worn], new RandomSource(3));
        Assert.Equal((ItemConfigType.Armor, ItemType.Armor, ItemClassType.Fire, reward, 100), (r.configType, r.itemType, r.itemClassType, r.rarity, r.level));
        Assert.True(s.firstReceived.Value);
    }

    /// <summary>
    /// The flag is inverted whenever the fixed weapon is given, so a hero wearing nothing who
    /// already had it goes back to false. The next reward is then the fixed one again, whatever is
    /// worn.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_fixed_reward_comes_first_or_with_nothing_equipped_and_flips_the_draw_flag(bool first, bool wearing, bool flagAfter)
    {
        var s = new DailyBoardSeason();
        s.firstReceived.Value = first;
        var worn = new EquipableItem { configType = ItemConfigType.Armor, rarity = Rarity.Epic };
        var r = s.NewReward(wearing ? [worn] : [], new RandomSource(1));
        Assert.Equal((ItemConfigType.Weapon, ItemType.Weapon, ItemClassType.Electro, Rarity.Legendary, 100), (r.configType, r.itemType, r.itemClassType, r.rarity, r.level));
        Assert.Equal(flagAfter, s.firstReceived.Value);
    }

    /// <summary>
    /// The base priority is divided by the share already done: 5 of 10 gives 10 / 0.5 = 20. With no
    /// progress the base priority is returned undivided, and a completed quest ranks 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 5, 20)]
    [InlineData(3, 4, 8)]   // 3 / 0.4 = 7.5: half to even gives 8
    [InlineData(5, 4, 12)]  // 5 / 0.4 = 12.5: half to even gives 12
    [InlineData(10, 10, 0)] // completed: never a division by a zero share
    [InlineData(10, 15, 0)]
    public void Priority_ranks_a_little_progress_above_none(int basePriority, int progress, int expected)
    {
        using var q = NewQuest("P", 10, basePriority, progress);
        Assert.Equal(expected, DailyBoardSeason.CalculatePriority(q));
    }

    /// <summary>
    /// The priorities are 10 for A, 10 / 0.5 = 20 for B and 0 for the completed C. C still wins at
    /// first because its reward is unclaimed; once that is claimed, B wins by rank. The chosen
    /// quest also gets the CurrentTracked mark, and the others lose it.
    /// </summary>
    [Fact]
    public void Tracking_keeps_an_open_tracked_quest_and_otherwise_prefers_the_best_priority()
    {
        using var untouched = NewQuest("A", 10, 10);
        using var started = NewQuest("B", 10, 10, 5);
        using var done = NewQuest("C", 10, 50, 10);
        List<Quest> list = [untouched, started, done];

        var tracked = DailyBoardSeason.GetTrackedQuest(list);
        Assert.Same(done, tracked);  // completed unclaimed, met after the best open one
        Assert.True(done.CurrentTracked);
        Assert.False(started.CurrentTracked);

        done.rewardClaimed.Value = true;
        Assert.Same(started, DailyBoardSeason.GetTrackedQuest(list));
        Assert.False(untouched.CurrentTracked);
        Assert.True(started.CurrentTracked);

        untouched.OnValueUpdated(1);  // now ranks 100, yet the tracked open quest stays
        Assert.Same(started, DailyBoardSeason.GetTrackedQuest(list));
    }

    /// <summary>
    /// Both quests rank 0, so no priority stands out and list order decides.
    /// </summary>
    [Fact]
    public void Tracking_falls_back_to_the_first_quest_and_an_empty_list_tracks_none()
    {
        using var a = NewQuest("A", 10, 0);
        using var b = NewQuest("B", 10, 0);
        Assert.Same(a, DailyBoardSeason.GetTrackedQuest([a, b]));
        Assert.Null(DailyBoardSeason.GetTrackedQuest([]));
    }
}
