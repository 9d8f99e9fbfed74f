/*
 * Exercises the expeditions entry button in an EntryWorld, which sets the cohorts, the unlock, the
 * period's start and the energy, and lets the test move the clock. The button decides at start
 * whether to stay, from its cohort, the unlock and the time left, and then keeps its timer, bar
 * and badge up to date. Opening the preview performs the unlock, and the button, when present,
 * goes with the period's start being stored. LoadIsland stands for the next start, with what was
 * saved carried over.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Platform;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using KorvelGames.Expeditions.Utils;

namespace Dornak.Game.Tests.ExpeditionsEntry;

/// <summary>The entry button over the manual clock: who sees it, its badge, timer, bar and swell, and the unlock.</summary>
public sealed class EntryButtonTests
{
    private const long Hour = 3600;

    /// <summary>
    /// Destroyed means that the component and its object are gone and cannot come back before the
    /// next load. Hidden means that the object exists but is inactive, so an unlock can still show
    /// it.
    /// </summary>
    public enum Seen { Destroyed, Hidden, Shown }

    /// <summary>
    /// The period lasts 168 h, or 336 h in duration cohort 1. After 100 h, 68 are left and show as
    /// 67 = 2 * 24 + 19. After 168 h the short period is over while the long one has another 168 to
    /// go. A player outside the "Expeditions" cohort gets the button only once unlocked; one inside
    /// it has the button hidden until then.
    /// </summary>
    [Theory]
    // "Expeditions" cohort, unlocked, period started this long ago (-1: not started), "ExpeditionsDuration" cohort
    //   -> the button, badge shown, timer shown, timer text
    [InlineData(0, false, -1L, 0, Seen.Destroyed, false, false, "")]
    [InlineData(1, false, -1L, 0, Seen.Hidden, true, false, "")]
    [InlineData(0, true, -1L, 0, Seen.Shown, true, false, "")]
    [InlineData(1, true, 1800L, 0, Seen.Shown, false, true, "6D 23H")]
    [InlineData(0, true, 100 * Hour, 0, Seen.Shown, false, true, "2D 19H")]
    [InlineData(0, true, 168 * Hour, 0, Seen.Destroyed, false, false, "")]
    [InlineData(0, true, 168 * Hour, 1, Seen.Shown, false, true, "6D 23H")]
    [InlineData(1, true, 336 * Hour, 1, Seen.Destroyed, false, false, "")]
    public void At_start_the_button_follows_the_admission_the_unlock_and_the_period(
        int cohort, bool unlocked, long startedAgo, int duration, Seen seen, bool badge, bool timer, string text)
    {
        // The table's -1 becomes null, meaning that no start is stored; 0 would mean a period
        // starting right now.
        using var w = new EntryWorld(cohort, duration, unlocked, startedAgo < 0 ? null : startedAgo);

        if (seen == Seen.Destroyed)
        {
            Assert.Null(w.Button);
            Assert.Null(w.ButtonObject);
            return;
        }
        Assert.Equal(seen == Seen.Shown, w.ButtonObject!.ActiveSelf);
        Assert.Equal(badge, w.Badge.ActiveSelf);
        Assert.Equal(timer, w.Timer.GameObject.ActiveSelf);
        if (timer) Assert.Equal(text, w.Timer.text);
    }

    [Fact]
    public void The_timer_counts_down_to_its_last_hour_and_the_button_goes_for_good_at_the_end()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 1800);
        Assert.Equal(TimeUtils.DaysHoursString(168), w.Timer.text);

        // Half an hour had already passed, so this brings the total to 167 h 59 min. The last
        // minute still counts as an hour in progress, and the text is that of 1 hour, "0D 0H".
        w.Hours(167 + 59 / 60.0 - 0.5);
        Assert.Equal(TimeUtils.DaysHoursString(1), w.Timer.text);

        w.Hours(1 / 60.0);
        Assert.Null(w.Button);
        Assert.Null(w.ButtonObject);

        // The next start does not bring it back, and the start time is never written again.
        var start = EntryWorld.StoredStart;
        w.LoadIsland("Entry2");
        Assert.Null(w.ButtonObject);
        // Opening the preview after the end must not begin a new period, so the stored start has
        // to stay as it was.
        w.Preview.Open();
        Assert.Equal(start, EntryWorld.StoredStart);
    }

    [Fact]
    public void A_clock_set_back_runs_the_period_down_as_well()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 0);
        // Time passed is taken without its sign: 100 h backwards leaves 168 - 100 = 68, and
        // another 68 back uses up the period.
        w.Hours(-100);
        Assert.Equal(TimeUtils.DaysHoursString(68), w.Timer.text);
        w.Hours(-68);
        Assert.Null(w.Button);
    }

    [Fact]
    public void Joining_the_long_cohort_while_the_period_runs_lengthens_the_countdown_at_once()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 100 * Hour);
        Assert.Equal(TimeUtils.DaysHoursString(68), w.Timer.text);
        Dornak.Features.ABTests.ABTestingSystem.Instance!.expeditionsDuration.CurrentCohort = 1;
        w.W.T.Frame();
        // The length is read again while the timer runs, not fixed at the start: 336 - 100 = 236.
        Assert.Equal(TimeUtils.DaysHoursString(236), w.Timer.text);
    }

    [Fact]
    public void Unlocking_starts_the_period_once_shows_the_button_and_refills_the_pools_each_time()
    {
        using var w = new EntryWorld(expeditionsCohort: 1);
        Assert.False(w.ButtonObject!.ActiveSelf);
        Assert.False(w.Energy.IsUnlocked);
        // Neither pool is at its full value, so the 380 and 220 checked below can only come from
        // the refill.
        w.Energy.mainEnergyDailyPool.Value = 5f;
        w.Energy.additionalEnergyDailyPool.Value = 0f;

        w.Preview.Open();
        w.W.T.Frame();

        Assert.True(w.ButtonObject.ActiveSelf);
        Assert.Equal(EntryWorld.Now, EntryWorld.StoredStart);
        Assert.True(w.Timer.GameObject.ActiveSelf);
        Assert.Equal(TimeUtils.DaysHoursString(168), w.Timer.text);
        Assert.True(w.Badge.ActiveSelf, "the badge keeps its state");
        Assert.Equal((380f, 220f), (w.Energy.mainEnergyDailyPool.Value, w.Energy.additionalEnergyDailyPool.Value));
        Assert.True(w.Energy.IsUnlocked, "kills yield energy from the unlock on, not from the next start");

        var first = EntryWorld.StoredStart;
        // Moves the clock on, so that a start written a second time would differ from the first.
        // The emptied pool shows that the refill, unlike the start, is repeated with each opening.
        w.Hours(2);
        w.Energy.mainEnergyDailyPool.Value = 0f;
        w.Preview.Close();
        w.Preview.Open();
        Assert.Equal(first, EntryWorld.StoredStart);
        Assert.Equal(380f, w.Energy.mainEnergyDailyPool.Value);
    }

    /// <summary>Stands for the reaper smith or the saved pilot: notes the period's start as it reads it when told.</summary>
    private sealed class Listener(List<string> heard, string name) : IReaperSmithUnlockListener, ISavedPilotUnlockListener
    {
        /// <summary>
        /// Reads the stored start inside the call. Checking it after Open would not show whether
        /// the period began before or after the listener was told.
        /// </summary>
        public void OnExpeditionsUnlocked() => heard.Add(name + " " + (EntryWorld.StoredStart != 0 ? "started" : "not started"));
    }

    [Fact]
    public void The_smith_and_the_pilot_hear_of_the_unlock_after_the_period_started_and_each_opening_tells_them_again()
    {
        using var w = new EntryWorld(expeditionsCohort: 1);
        var heard = new List<string>();
        Dornak.Features.Services.Service<IReaperSmithUnlockListener>.Set(new Listener(heard, "smith"));
        Dornak.Features.Services.Service<ISavedPilotUnlockListener>.Set(new Listener(heard, "pilot"));

        w.Preview.Open();
        w.Preview.Close();
        w.Preview.Open();

        // The order is part of the check: the smith hears before the pilot in each round, and the
        // start is already stored for both.
        Assert.Equal(new[] { "smith started", "pilot started", "smith started", "pilot started" }, heard);
    }

    [Fact]
    public void An_unlock_without_the_button_sets_the_flag_only_and_the_next_start_shows_the_badge_and_no_timer()
    {
        using var w = new EntryWorld(expeditionsCohort: 0);
        Assert.Null(w.ButtonObject);

        // Outside the cohort and still locked, the button has been destroyed, so opening the
        // preview saves the unlock but no start time. On the next load the unlock alone is enough
        // to admit the button, and with no period running there is no timer to show.
        w.Preview.Open();

        Assert.Equal("True", w.W.Store.GetString(ExpeditionsPeriod.UnlockedKey));
        Assert.Equal(0, EntryWorld.StoredStart);

        w.LoadIsland("Entry2");
        Assert.True(w.ButtonObject!.ActiveSelf);
        Assert.True(w.Badge.ActiveSelf);
        Assert.False(w.Timer.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The width is 200 * amount / 150, with the amount rounded first: 12.5 becomes 12 and gives
    /// 16, not 16.67. Above the maximum the bar stops at 200 while the counter goes on to
    /// "200/150".
    /// </summary>
    [Theory]
    // energy held -> bar width (of 200), counter
    [InlineData(75f, 100f, "75/150")]
    [InlineData(0f, 0f, "0/150")]
    [InlineData(150f, 200f, "150/150")]
    [InlineData(200f, 200f, "200/150")]
    [InlineData(12.5f, 16f, "12/150")]   // the amount rounded half to even
    public void The_bar_is_the_share_of_the_maximum_and_the_counter_held_over_maximum(float energy, float width, string counter)
    {
        using var w = new EntryWorld(unlocked: true, energy: 50f);
        // Adds the difference from the starting 50, negative for the smaller rows, so the bar has
        // to follow a change made after it was set up.
        w.Wallet.Add(ResourceType.ExpeditionsEnergy, energy - 50f, "test");
        Assert.Equal(width, w.BarShown, 3);
        Assert.Equal(counter, w.Counter.text);
    }

    [Fact]
    public void A_restorer_that_starts_after_the_button_still_gives_the_bar_and_counter_the_energy_held()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 60, energy: 150f);
        // Reloads with the restorer last, so the button has already started when the restorer
        // does. The bar and the counter must still end up full.
        w.LoadIsland("Entry2", restorerLast: true);
        Assert.Equal("150/150", w.Counter.text);
        Assert.Equal(EntryWorld.BarWidth, w.BarShown, 3);
    }

    [Fact]
    public void Energy_at_its_maximum_shows_the_badge_at_the_restorers_next_update_and_nothing_hides_it()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 60, energy: 149f);
        Assert.False(w.Badge.ActiveSelf);

        // Three minutes are enough for the one missing unit, and the frames that follow let the
        // restorer update and the badge react.
        w.W.T.Clock.AdvanceSeconds(180);
        w.W.T.Frames(2);
        Assert.Equal(150f, w.Wallet[ResourceType.ExpeditionsEnergy]);
        Assert.True(w.Badge.ActiveSelf);

        // Falls well below the maximum to show that the badge, once on, does not follow the energy
        // back down.
        w.Wallet.Add(ResourceType.ExpeditionsEnergy, -100f, "spent");
        w.W.T.Frames(2);
        Assert.True(w.Badge.ActiveSelf);
    }

    [Fact]
    public void Full_energy_shows_the_badge_at_once_when_the_period_has_started()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 60, energy: 150f);
        Assert.True(w.Badge.ActiveSelf);
    }

    [Fact]
    public void A_kill_that_yields_energy_swells_the_button_by_a_quarter_and_back_over_half_a_second()
    {
        using var w = new EntryWorld(unlocked: true, startedSecondsAgo: 60);
        var t = w.Button!.Transform;

        Enemy.RaiseEnergyCollected();
        // Fifteen frames reach the peak, halfway through the swell.
        w.W.T.Frames(15);
        Assert.Equal(1.25f, t.LocalScale.X, 2);
        // A second kill mid-swell starts again from the resting scale, not from the swollen one.
        Enemy.RaiseEnergyCollected();
        // Checked without running a frame: the second kill resets the scale at once. Starting from
        // the swollen size instead would let quick kills add up.
        Assert.Equal(Vector3.One, t.LocalScale);
        w.W.T.Frames(15);
        Assert.Equal(1.25f, t.LocalScale.Y, 2);
        // With the 15 frames before, these 20 carry the swell past its end, where the scale must
        // be exactly 1 again.
        w.W.T.Frames(20);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void The_running_timer_allocates_nothing_between_hour_changes()
    {
        // Starting half an hour in, the 200 s below move from 1800 to 2000 s and cross no hour, so
        // the timer text has no reason to change.
        using var w = new EntryWorld(expeditionsCohort: 1, durationCohort: 1, unlocked: true, startedSecondsAgo: 1800);
        var button = w.Button!;
        // Runs once before the measurement, so that the first text and other one-time work are not
        // counted.
        button.UpdateTimer();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            w.W.T.Clock.AdvanceSeconds(1);
            button.UpdateTimer();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Number texts such as "11" and "-3" are refused although .NET's enum parsing accepts them.
    /// Case matters, and "None" is refused even though it is a member of the enum.
    /// </summary>
    [Theory]
    [InlineData("ExpeditionsZone1", true, Location.ExpeditionsZone1)]
    [InlineData("ExpeditionsZone15", true, Location.ExpeditionsZone15)]
    [InlineData("Main", true, Location.Main)]
    [InlineData("None", false, Location.None)]
    [InlineData("11", false, Location.None)]
    [InlineData("-3", false, Location.None)]
    [InlineData("ExpeditionsZone16", false, Location.None)]
    [InlineData("expeditionszone1", false, Location.None)]
    [InlineData("", false, Location.None)]
    [InlineData(null, false, Location.None)]
    public void Only_a_locations_own_name_is_booted_on_entry(string? saved, bool boots, Location zone)
    {
        Assert.Equal(boots, LoadExpeditionsButton.TryZone(saved, out var found));
        // The out value is compared only when the call succeeds; the refused rows check the
        // returned false alone.
        if (boots) Assert.Equal(zone, found);
    }
}
