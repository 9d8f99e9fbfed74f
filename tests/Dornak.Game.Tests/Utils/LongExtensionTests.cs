/*
 * Covers the timer helpers of LongExtension, which work on whole seconds since 1970. Two rules for
 * a period are kept apart: NeedRefresh turns at fixed boundaries such as midnight, while the
 * WithoutPeriodically forms count from the saved moment. Methods ending in At take the current
 * time as an argument; their counterparts read it from the engine clock, so those tests build an
 * Engine first.
 */
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Utils;

public class LongExtensionTests
{
    private const long Day = 86400;
    /// <summary>
    /// Equals 20454 whole days of 86400 seconds, so it lies exactly on a boundary of the daily
    /// grid.
    /// </summary>
    private const long Midnight = 1767225600; // 2026-01-01 00:00:00 UTC

    /// <summary>
    /// What counts is whether a boundary lies between the two moments, not how long passed: one
    /// second is enough across midnight, while 86398 seconds inside one day are not.
    /// </summary>
    [Theory]
    [InlineData(Midnight - 1, Midnight, true)] // saved 23:59:59, one second later the day turned
    [InlineData(Midnight + 1, Midnight + Day - 1, false)] // saved 00:00:01, not until the next midnight
    [InlineData(Midnight + 1, Midnight + Day, true)]
    [InlineData(Midnight, Midnight, false)]
    [InlineData(Midnight + 5, Midnight + 5 + 3 * Day, true)]
    public void NeedRefresh_turns_at_each_grid_boundary(long saved, long now, bool expected)
    {
        Assert.Equal(expected, LongExtension.NeedRefreshAt(saved, Day, now));
    }

    [Fact]
    public void A_period_of_zero_never_refreshes_and_counts_down_nothing()
    {
        // Zero or negative periods have no boundaries to cross, so the answer is false however far
        // apart the moments are.
        Assert.False(LongExtension.NeedRefreshAt(0, 0, Midnight));
        Assert.False(LongExtension.NeedRefreshAt(0, -5, Midnight));
        Assert.Equal("00:00:00", LongExtension.CooldownStringAt(Midnight, 0, 0, Midnight + 10));
    }

    [Theory]
    [InlineData(1000, 1000 + Day, false)] // exactly one period is not more than one
    [InlineData(1000, 1001 + Day, true)]
    [InlineData(1000, 1000, false)]
    public void NeedRefreshWithoutPeriodically_wants_strictly_more_than_a_period(long saved, long now, bool expected)
    {
        Assert.Equal(expected, LongExtension.NeedRefreshWithoutPeriodicallyAt(saved, Day, now));
    }

    /// <summary>
    /// 3725 seconds are 1 h 2 m 5 s. Precision 2 drops the hours part and folds it into minutes, 60
    /// + 2 = 62; hours may run past two digits.
    /// </summary>
    [Theory]
    [InlineData(3725L, 0, "01:02:05")]
    [InlineData(3725L, 1, "01:02:05")]
    [InlineData(3725L, 2, "62:05")]
    [InlineData(360000L, 0, "100:00:00")]
    [InlineData(59L, 2, "00:59")]
    [InlineData(0L, 0, "00:00:00")]
    [InlineData(-5L, 0, "00:00:00")] // an overdue timer shows zero, not "-00:00:-5"
    public void TimeToString_writes_a_clock_text(long seconds, int precision, string expected)
    {
        Assert.Equal(expected, seconds.TimeToString(precision));
    }

    [Fact]
    public void Countdowns_run_to_the_next_boundary_or_to_one_period_after_the_start()
    {
        // Saved at 10:00, now 22:30: the grid turns at midnight, 1 h 30 m away.
        var saved = Midnight + 10 * 3600;
        var now = Midnight + 22 * 3600 + 30 * 60;
        Assert.Equal("01:30:00", LongExtension.CooldownStringAt(saved, Day, 0, now));
        Assert.Equal("90:00", LongExtension.CooldownStringAt(saved, Day, 2, now));
        // One period after the start is 10:00 tomorrow, 11 h 30 m away.
        Assert.Equal("11:30:00", LongExtension.CooldownStringWithoutPeriodicallyAt(saved, Day, 0, now));
    }

    [Fact]
    public void Countdowns_read_now_from_the_engine_clock()
    {
        // Starts 61 seconds before the next midnight. After 61 seconds exactly one period has
        // passed, so the grid has turned but the strict rule still says no; one more second
        // satisfies both.
        var clock = new ManualClock(DateTimeOffset.FromUnixTimeSeconds(Midnight + Day - 61).UtcDateTime);
        using var engine = new Engine(new EngineOptions { Clock = clock, ManualRealtime = true });
        Assert.Equal("00:01:01", Midnight.CooldownString(Day, 0));
        Assert.False(Midnight.NeedRefresh(Day));
        clock.AdvanceSeconds(61);
        Assert.True(Midnight.NeedRefresh(Day));
        Assert.False(Midnight.NeedRefreshWithoutPeriodically(Day));
        clock.AdvanceSeconds(1);
        Assert.True(Midnight.NeedRefreshWithoutPeriodically(Day));
    }

    [Theory]
    [InlineData(Day + 3661, "1 d 1 h")]
    [InlineData(3661L, "1 h 1 m")]
    [InlineData(3600L, "1 h 0 m")]
    [InlineData(61L, "1 m 1 s")]
    [InlineData(59L, "59 s")]
    [InlineData(0L, "0 s")]
    [InlineData(2 * Day + 59, "2 d 0 h")]
    public void BuildingString_words_the_two_largest_units(long left, string expected)
    {
        const long start = 5000;
        const long duration = 10000;
        // Works back from the time left, so start and duration can stay fixed. For longer cases
        // now falls before start, and even below zero, which is harmless as only the difference
        // matters.
        var now = start + duration - left;
        Assert.Equal(expected, start.BuildingString(duration, now));
    }

    [Fact]
    public void TimeString_shows_the_time_left_of_a_timer()
    {
        // The timer ends at 5000 and now is 1275, leaving 3725 seconds. At 9000 it is overdue and
        // reads zero.
        Assert.Equal("01:02:05", 1000L.TimeString(4000, 1000 + 4000 - 3725));
        Assert.Equal("00:00:00", 1000L.TimeString(4000, 9000));
    }
}
