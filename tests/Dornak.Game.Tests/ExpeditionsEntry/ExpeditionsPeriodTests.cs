/*
 * Checks the period's state and remaining hours, first through the pure functions that take start,
 * now and length, then through the ones that read the clock and the current cohort. The elapsed
 * time is cut to whole hours before it is taken from the length, which is why the cases sit close
 * to hour boundaries.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.ExpeditionsEntry;

/// <summary>The one period of the mode: not started, running and over, counted in whole hours either way round.</summary>
public sealed class ExpeditionsPeriodTests
{
    /// <summary>
    /// Only the distance from this value matters, but it must not be zero, since a zero start means
    /// the period has not begun.
    /// </summary>
    private const long Start = 1_800_000_000;

    [Theory]
    // seconds from the start to now, length in hours -> state, hours the countdown shows
    [InlineData(1800, 168, ExpeditionsPeriodState.Running, 168)]
    [InlineData(167 * 3600 + 59 * 60, 168, ExpeditionsPeriodState.Running, 1)]
    [InlineData(168 * 3600, 168, ExpeditionsPeriodState.Over, 0)]
    [InlineData(400 * 3600, 168, ExpeditionsPeriodState.Over, -232)]
    [InlineData(-(10 * 3600 + 5), 168, ExpeditionsPeriodState.Running, 158)]   // a clock set back runs it down too
    [InlineData(-168 * 3600, 168, ExpeditionsPeriodState.Over, 0)]
    [InlineData(200 * 3600, 336, ExpeditionsPeriodState.Running, 136)]
    public void The_period_runs_for_its_length_in_whole_hours_of_the_absolute_difference(long elapsed, int length, ExpeditionsPeriodState state, int hoursLeft)
    {
        Assert.Equal(state, ExpeditionsPeriod.StateAt(Start, Start + elapsed, length));
        // Half an hour counts as 0 whole hours and leaves 168; 167 h 59 min counts as 167 and
        // leaves 1; 400 h leaves 168 - 400 = -232, as the result is not clamped at zero.
        Assert.Equal(hoursLeft, ExpeditionsPeriod.HoursLeftAt(Start, Start + elapsed, length));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(Start)]
    [InlineData(Start + 1000 * 3600)]
    public void A_start_time_of_zero_is_a_period_not_started_whatever_the_clock(long now) =>
        Assert.Equal(ExpeditionsPeriodState.NotStarted, ExpeditionsPeriod.StateAt(0, now, 168));

    [Fact]
    public void Joining_the_long_cohort_while_the_period_runs_lengthens_it_at_the_next_evaluation()
    {
        using var w = new WalletWorld();
        var start = FloatExtension.UtcNowSeconds();
        w.T.Clock.AdvanceSeconds(200 * 3600);
        // No hub exists yet, and 200 hours already exceed the length used without one.
        Assert.True(ExpeditionsPeriod.IsOver(start));

        var hub = new GameObject("Hub").AddComponent<ABTestingSystem>();
        hub.expeditionsDuration.CurrentCohort = 1;
        Assert.Equal(ExpeditionsPeriodState.Running, ExpeditionsPeriod.StateNow(start));
        // The length is looked up at each call and not fixed at the start, so cohort 1 gives 336 -
        // 200 = 136 hours and a return to cohort 0 ends the period again.
        Assert.Equal(136, ExpeditionsPeriod.HoursLeftNow(start));

        hub.expeditionsDuration.CurrentCohort = 0;
        Assert.True(ExpeditionsPeriod.IsOver(start));
    }
}
