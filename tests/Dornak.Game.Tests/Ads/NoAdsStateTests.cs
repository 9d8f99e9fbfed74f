/*
 * Checks how long a bought ad-free week or year lasts, using a clock the tests move by hand. Grant
 * starts or extends a period, TimeToReset gives what is left, and Tick clears the flags of periods
 * that have run out and reports whether it did. The state is reached through NoAdsState.Current
 * and keeps its flags in savables, so the tests also set those directly.
 */
using Dornak.Features.Ads;
using Dornak.Features.Savables;
using Dornak.Game.Tests.Rewards;

namespace Dornak.Game.Tests.Ads;

public class NoAdsStateTests : IDisposable
{
    private readonly RewardWorld _w = new();
    public void Dispose() => _w.Dispose();
    private Dornak.Platform.ManualClock Clock => _w.Win.W.T.Clock;

    [Fact]
    public void A_week_counts_down_and_ends_on_the_utc_clock()
    {
        var state = NoAdsState.Current;
        state.Grant("zql.noads.week");
        Assert.True(NoAdsState.IsOwned);
        Clock.Advance(new TimeSpan(6, 23, 30, 0));
        Assert.Equal("Time to reset 0d 00h 30m", NoAdsState.TimerText(state.TimeToReset()));
        // A time-zone change moves nothing.
        Clock.LocalOffset = TimeSpan.FromHours(9);
        Assert.False(state.Tick());
        // Half an hour was left, so 31 minutes pass the end by one.
        Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.True(state.Tick());
        Assert.False(NoAdsState.IsOwned);
        Assert.Equal(0, state.noadsWeekSavable.Value);
    }

    [Fact]
    public void A_second_week_extends_the_first_and_a_week_does_not_stretch_the_year()
    {
        var state = NoAdsState.Current;
        state.Grant("zql.noads.week");
        Clock.Advance(TimeSpan.FromDays(3));
        state.Grant("zql.noads.week");
        // Four days were left of the first week, and the second adds seven.
        Assert.Equal(TimeSpan.FromDays(11), state.TimeToReset());
        state.Grant("zql.noads.year");
        // The year counts from now and the eleven days left of the week are not added to it.
        // Twelve days later the week is over while the year still runs.
        Assert.Equal(TimeSpan.FromDays(365), state.TimeToReset());
        Clock.Advance(TimeSpan.FromDays(12));
        state.Tick();
        Assert.Equal(0, state.noadsWeekSavable.Value);
        Assert.Equal(1, state.noadsYearSavable.Value);
    }

    [Fact]
    public void A_flag_without_a_date_ends_at_the_next_check()
    {
        var state = NoAdsState.Current;
        // Setting the flag without Grant leaves no date beside it, and the check treats that as
        // already expired.
        state.noadsYearSavable.Value = 1;
        Assert.True(state.Tick());
        Assert.False(NoAdsState.IsOwned);
    }

    [Theory]
    [InlineData(2026, 1, 1, 12, 0, 0)]
    [InlineData(1, 1, 1, 0, 0, 0)]
    [InlineData(2099, 12, 31, 23, 59, 59)]
    public void A_date_number_reads_back_the_time_it_was_written_from(int y, int mo, int d, int h, int mi, int s)
    {
        var t = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc);
        var n = NoAdsState.ToDateNumber(t);
        // The sign tells two stored forms apart: a written number is negative, even for the first
        // moment of year 1, while a plain tick count is zero or more. FromDateNumber reads both.
        Assert.True(n < 0);
        Assert.Equal(t, NoAdsState.FromDateNumber(n));
        Assert.Equal(t, NoAdsState.FromDateNumber(t.Ticks));
    }

    [Fact]
    public void The_older_keys_move_once()
    {
        // The old values are stored before the state is first asked for. The old date is the start
        // of the week, so a date of now leaves the full seven days.
        new SavableInt(NoAdsState.OldWeekKey) { LocalOnly = true }.Value = 1;
        new SavableString(NoAdsState.OldDateKey) { LocalOnly = true }.Value =
            NoAdsState.ToDateNumber(Clock.UtcNow).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var state = NoAdsState.Current;
        Assert.True(NoAdsState.IsOwned);
        Assert.Equal(TimeSpan.FromDays(7), state.TimeToReset());
        Assert.Equal(1, new SavableInt(NoAdsState.MovedKey) { LocalOnly = true }.Value);
    }
}
