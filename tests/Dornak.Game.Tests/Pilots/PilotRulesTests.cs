/*
 * Tests the rules behind rescuing a pilot, his chain of paid tasks and the map pieces. In the
 * chain, ConfirmTask takes the price and starts a timer, then CheckTimer or a paid SkipTimer ends
 * it and moves on to the next task until none is left. The time is passed in as seconds, so tests
 * move the clock by adding to Now instead of waiting. Kill count, task index and map progress are
 * saved, and a new object reads them back.
 */
using Dornak.Features.Localization;
using Dornak.Features.Utils;
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;
using Dornak.Game.Tests.Resources;
using KorvelGames.Expeditions.VardelosStuff;

namespace Dornak.Game.Tests.Pilots;

public sealed class PilotRulesTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public PilotRulesTests()
    {
        // The shipped texts, in English.
        LocalizationDataTable.cacheLanguage = SystemLanguage.English;
        var table = new LocalizationDataTable { file = "" };
        table.items.AddRange(LocalizationDataTable.Read(new StringReader(File.ReadAllText(Path.Combine(_w.T.ContentRoot, "tables", "Localization.csv")))));
        // The table and the language are static, so they must be set before a test asks for a text
        // such as RemainingText.
        LocalizeTextStyle.DataTable = table;
    }

    public void Dispose() => _w.Dispose();

    private long Now => FloatExtension.UtcNowSeconds();

    private static Cost Crystals(float n) => new(ResourceType.Crystal, n);

    /// <summary>
    /// The first task costs 10 wood and runs for the given minutes, the second costs 5 stone and
    /// runs for 60. A skip costs 3 crystals for each minute left.
    /// </summary>
    private static SavedPilotTasks Chain(int minutes = 30) => new(
    [
        new PilotTask { description = "wood", cost = new Cost(ResourceType.Wood, 10), taskTimeMinutes = minutes },
        new PilotTask { description = "stone", cost = new Cost(ResourceType.Stone, 5), taskTimeMinutes = 60 },
    ], Crystals(3));

    [Theory]
    [InlineData(0, 50, false)]
    [InlineData(49, 1, false)]
    [InlineData(50, 0, true)]
    [InlineData(57, 0, true)]
    public void Kills_count_past_the_goal_and_the_remainder_stops_at_zero(int kills, int remaining, bool completed)
    {
        var pilot = new EndangeredPilotProgress();
        for (var i = 0; i < kills; i++) pilot.CountKill();
        // A freshly made progress reads the saved count. After 57 kills it holds 57, while the
        // remainder shows 0 and not -7.
        Assert.Equal(kills, new EndangeredPilotProgress().killsAmount.Value);
        Assert.Equal(remaining, pilot.KillsRemaining);
        Assert.Equal(completed, pilot.IsCompleted);
        Assert.Equal("Remaining kills: <color=\"green\">" + remaining + "</color>", EndangeredPilotProgress.RemainingText(pilot.KillsRemaining));
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(59, 30)]
    [InlineData(659, 20)] // 10 min 59 s: whole minutes gone, truncated
    [InlineData(1799, 1)]
    [InlineData(1800, 0)]
    [InlineData(-600, 20)] // a clock set back counts the difference too
    public void The_time_left_is_whole_minutes_and_the_skip_costs_each_of_them(int secondsGone, int minutesLeft)
    {
        _w.Wallet.Add(ResourceType.Wood, 10, "test");
        var chain = Chain();
        Assert.True(chain.ConfirmTask(_w.Wallet, Now));
        var now = Now + secondsGone;
        Assert.Equal(minutesLeft, chain.TimeRemainingAt(now));
        Assert.Equal(3f * minutesLeft, chain.SkipCostAt(now)[ResourceType.Crystal]);
        // The skip price must be multiplied in a copy. Scaling minuteSkipCost itself would make
        // each later price grow on top of the last.
        Assert.Equal(3f, chain.minuteSkipCost[ResourceType.Crystal]);
    }

    [Fact]
    public void A_task_is_paid_once_runs_its_timer_and_finishes_when_the_time_is_up()
    {
        var chain = Chain();
        var started = 0;
        var ended = 0;
        chain.TimerStarted += () => started++;
        chain.TimerEnded += () => ended++;
        // An empty wallet is refused before the timer starts, so TimerStarted is raised once in
        // the whole test.
        Assert.False(chain.ConfirmTask(_w.Wallet, Now));
        Assert.False(chain.IsProcessingTimer);

        _w.Wallet.Add(ResourceType.Wood, 25, "test");
        Assert.True(chain.ConfirmTask(_w.Wallet, Now));
        // A second press while the timer runs must not take the price again.
        Assert.False(chain.ConfirmTask(_w.Wallet, Now));
        // 25 - 10 = 15. The second press could have been afforded and would have left 5, so it was
        // the running timer that refused it.
        Assert.Equal(15f, _w.Wallet[ResourceType.Wood]);
        Assert.Equal(1, started);

        Assert.False(chain.CheckTimer(Now + 29 * 60));
        Assert.True(chain.CheckTimer(Now + 30 * 60));
        Assert.Equal(1, chain.CurrentTaskIndex);
        Assert.False(chain.IsProcessingTimer);
        Assert.Equal(1, ended);
        // The saved state is what the next start reads.
        Assert.Equal(1, new Dornak.Features.Savables.SavableInt(SavedPilotTasks.CurrentTaskKey).Value);
    }

    [Fact]
    public void A_skip_takes_the_crystals_of_the_minutes_left_and_an_unpaid_skip_changes_nothing()
    {
        var chain = Chain();
        _w.Wallet.Add(ResourceType.Wood, 10, "test");
        chain.ConfirmTask(_w.Wallet, Now);
        // 50 crystals pay for 16 minutes but not for 29, so the same wallet shows both outcomes.
        _w.Wallet.Add(ResourceType.Crystal, 50, "test");
        Assert.False(chain.SkipTimer(_w.Wallet, Now + 60)); // 29 min x 3 = 87
        Assert.Equal(50f, _w.Wallet[ResourceType.Crystal]);
        Assert.True(chain.IsProcessingTimer);

        // The refused skip left the timer as it was, so the minutes still count from ConfirmTask:
        // 30 - 14 = 16.
        Assert.True(chain.SkipTimer(_w.Wallet, Now + 14 * 60)); // 16 min x 3 = 48
        Assert.Equal(2f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(1, chain.CurrentTaskIndex);
        Assert.False(chain.SkipTimer(_w.Wallet, Now)); // no timer runs
    }

    [Fact]
    public void The_chain_ends_after_its_last_task_and_asks_for_nothing_more()
    {
        var chain = Chain(minutes: 1);
        _w.Wallet.Add(ResourceType.Wood, 100, "test");
        _w.Wallet.Add(ResourceType.Stone, 100, "test");
        // Attention is wanted when the next task can be paid and again when a running timer is up
        // but not yet checked; in between there is nothing to do.
        Assert.True(chain.WantsAttention(_w.Wallet, Now));
        chain.ConfirmTask(_w.Wallet, Now);
        Assert.False(chain.WantsAttention(_w.Wallet, Now));
        Assert.True(chain.WantsAttention(_w.Wallet, Now + 60));
        chain.CheckTimer(Now + 60);
        chain.ConfirmTask(_w.Wallet, Now);
        chain.CheckTimer(Now + 3600);
        Assert.True(chain.IsTasksCompleted);
        Assert.Null(chain.CurrentTask);
        Assert.False(chain.ConfirmTask(_w.Wallet, Now));
        Assert.False(chain.WantsAttention(_w.Wallet, Now));
    }

    [Fact]
    public void A_map_of_three_pieces_reveals_them_in_order_and_then_nothing()
    {
        var map = new PilotMapProgress("map1", 0, 3);
        Assert.Equal("0/3", map.CountText);
        // The return value is the zero-based index of the piece just revealed, so it is one behind
        // the count in the text, and -1 means that no piece is left.
        Assert.Equal(0, map.IncreaseProgress());
        Assert.Equal("1/3", map.CountText);
        Assert.Equal(1, map.IncreaseProgress());
        Assert.Equal(2, map.IncreaseProgress());
        Assert.Equal(-1, map.IncreaseProgress());
        Assert.Equal("3/3", map.CountText);
        // The saved 3 wins over the 0 passed in, which serves as a start value only while nothing
        // is saved under that name; map2 has its own entry and so begins at 1.
        Assert.Equal("3/3", new PilotMapProgress("map1", 0, 3).CountText);
        Assert.Equal("1/3", new PilotMapProgress("map2", 1, 3).CountText);
    }
}
