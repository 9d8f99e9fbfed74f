/*
 * Follows a tournament from its first period through the end of the period to the claim, with
 * times passed in as plain seconds. SetPosition keeps the pending reward current, Process freezes
 * it once the grid boundary is reached, and ClaimWeekReward pays it and opens the next period. The
 * pending reward is also kept in CloudPrefs, so some tests read or plant the stored text.
 */
using Dornak.Features.Arena;
using Dornak.Features.Utils;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Arena;

/// <summary>The tournament's period on the two-day grid, the frozen reward and its claim.</summary>
public sealed class ArenaTournamentTests : IDisposable
{
    private readonly ArenaBoardWorld _a = new();

    public void Dispose() => _a.Dispose();

    private const long Grid = ArenaRules.TournamentPeriod;

    private float Medals => _a.W.Wallet[ResourceType.ArenaMedal];

    [Fact]
    public void A_claim_at_ten_on_the_first_day_of_a_period_is_due_again_at_the_next_boundary_38_hours_later()
    {
        var t = new ArenaTournament();
        // A multiple of the period lies exactly on a boundary. The claim comes 10 hours later,
        // which leaves 48 - 10 = 38 hours to the next one.
        var periodStart = 20000 * Grid;
        var claimAt = periodStart + 10 * 3600;
        t.StartFirstPeriod(claimAt);
        t.SetPosition(3);
        // One second before the boundary the period must still be running.
        Assert.False(t.Process(claimAt + 38 * 3600 - 1, arenaRunning: true));
        // The countdown counts toward 48 hours after the claim, so it still shows ten hours when the reward comes.
        Assert.Equal("10:00:00", ArenaTournament.TimerText(t.SecondsLeft(claimAt + 38 * 3600)));
        Assert.True(t.Process(claimAt + 38 * 3600, arenaRunning: true));
        Assert.True(t.Claimable);
        Assert.Equal(200f, t.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
        Assert.Contains("200", CloudPrefs.GetString(ArenaTournament.PendingKey, ""));
        // Only once.
        Assert.False(t.Process(claimAt + 40 * 3600, arenaRunning: true));
    }

    [Fact]
    public void The_period_does_not_end_in_a_run_in_which_the_arena_has_produced_no_enemy()
    {
        var t = new ArenaTournament();
        t.StartFirstPeriod(100);
        // The time is far past the boundary, so only arenaRunning holds the end back. The refusal
        // uses nothing up: the same time with true ends the period below.
        Assert.False(t.Process(5 * Grid, arenaRunning: false));
        Assert.False(t.Claimable);
        Assert.True(t.Process(5 * Grid, arenaRunning: true));
    }

    [Fact]
    public void While_a_period_runs_the_pending_reward_follows_the_position_and_once_frozen_it_does_not()
    {
        var t = new ArenaTournament();
        t.StartFirstPeriod(10);
        t.SetPosition(600);
        Assert.Equal(20f, t.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
        t.SetPosition(150);
        Assert.Equal(80f, t.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
        Assert.True(t.Process(Grid, arenaRunning: true));
        // First place pays 240, and weekReward follows it at once. The frozen
        // currentWaitWeekReward keeps the 80 of position 150.
        t.SetPosition(1);
        Assert.Equal(80f, t.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
        Assert.Equal(240f, t.weekReward.GetResourceByType(ResourceType.ArenaMedal));
    }

    [Fact]
    public void A_claim_pays_the_frozen_reward_once_reports_it_and_starts_a_new_period()
    {
        var t = new ArenaTournament();
        t.StartFirstPeriod(10);
        t.SetPosition(2);
        Assert.True(t.Process(Grid + 5, arenaRunning: true));
        // Position 40 is worth 120. The claim must still pay the 220 frozen at position 2, and
        // only afterwards does the pending reward become 120.
        t.SetPosition(40);
        Assert.Equal(220f, t.ClaimWeekReward(_a.W.Wallet, Grid + 7));
        Assert.Equal(220f, Medals);
        Assert.True(t.isWaitTournamentReward.Value);
        Assert.Equal(Grid + 7, t.lastTimeReward.Value);
        Assert.Equal(120f, t.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
        var ev = Assert.Single(_a.W.EventsNamed("Arena"));
        Assert.Equal(220f, (float)ev.Data!["ClaimWeekReward"]!);
        // A second press, or one while the period runs, pays nothing.
        Assert.Equal(0f, t.ClaimWeekReward(_a.W.Wallet, Grid + 8));
        Assert.Equal(220f, Medals);
    }

    /// <summary>
    /// Readable stored text wins over the position: 240 is kept although position 700 would give
    /// 20. Null, empty or broken text falls back to the position, so 7 gives 160 and 60 gives 100.
    /// </summary>
    [Theory]
    [InlineData(null, 7, 160f)]
    [InlineData("", 7, 160f)]
    [InlineData("{\"resources\":{\"ArenaMedal\":240.0}}", 700, 240f)]
    [InlineData("{broken", 60, 100f)]
    public void The_pending_reward_is_read_back_or_taken_from_the_position(string? stored, int position, float medals)
    {
        if (stored is not null) CloudPrefs.SetString(ArenaTournament.PendingKey, stored);
        var t = new ArenaTournament();
        t.LoadCurentWeekReward(position);
        Assert.Equal(medals, t.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
        // A second instance shows that the first load also stored its result. Position 1001 alone
        // would give 20, so getting the same medals means they were read back.
        var again = new ArenaTournament();
        again.LoadCurentWeekReward(1001);
        Assert.Equal(medals, again.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));
    }
}
