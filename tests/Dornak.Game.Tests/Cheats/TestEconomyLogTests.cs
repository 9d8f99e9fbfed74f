/*
 * Runs the economy simulation's two commands in a temporary wallet world and reads back what they
 * logged. The nested sink adds itself to the log when constructed and collects matching error
 * lines; a test calls one command, then filters that list by prefix. xUnit makes a new instance
 * for each test, so the list starts empty, and Dispose takes the sink out before the world goes.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Cheats;

/// <summary>The economy simulation's two console commands write their lines at error level, and only there.</summary>
public sealed class TestEconomyLogTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Errors _errors = new();

    private sealed class Errors : ILogSink, IDisposable
    {
        public readonly List<string> Lines = new();
        public Errors() => Log.AddSink(this);

        public void Write(in LogEntry entry)
        {
            // Other tests log at the same time: only this simulation's own lines count.
            if (entry.Level == LogLevel.Error && (entry.Message.StartsWith("Day ", StringComparison.Ordinal)
                    || entry.Message.StartsWith("DAY ", StringComparison.Ordinal) || entry.Message.StartsWith("Bot timing assets", StringComparison.Ordinal)))
                lock (Lines) Lines.Add(entry.Message);
        }

        public void Dispose() => Log.RemoveSink(this);
    }

    public void Dispose()
    {
        _errors.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void Process_logs_a_line_a_day_for_360_days()
    {
        TestEconomy.Process();
        // The ordinal comparison is case-sensitive, so Check's "DAY " lines are not counted here.
        var days = _errors.Lines.Where(l => l.StartsWith("Day ", StringComparison.Ordinal) && l.Contains("BALANCE", StringComparison.Ordinal)).ToList();
        Assert.Equal(TestEconomy.Days, days.Count);
        // Comparing with Simulate's own first entry ties the log to the simulation instead of to a
        // copied string.
        Assert.Equal(TestEconomy.Simulate()[0].Text, days[0]);
    }

    [Fact]
    public void Check_counts_the_content_s_bot_timing_assets_and_logs_two_lines_for_each_of_100_days_from_the_first()
    {
        TestEconomy.Check();
        var count = Assert.Single(_errors.Lines, l => l.StartsWith("Bot timing assets: ", StringComparison.Ordinal));
        Assert.True(int.Parse(count["Bot timing assets: ".Length..], System.Globalization.CultureInfo.InvariantCulture) >= 1, count);
        var days = _errors.Lines.Where(l => l.StartsWith("DAY ", StringComparison.Ordinal)).ToList();
        // Two lines for each of 100 days make 200: index 0 is day 1's DPS, index 1 its splash, and
        // the last is day 100's splash.
        Assert.Equal(200, days.Count);
        Assert.StartsWith("DAY 1 ___ DPS: ", days[0], StringComparison.Ordinal);
        Assert.StartsWith("DAY 1 ___ Splash: ", days[1], StringComparison.Ordinal);
        Assert.StartsWith("DAY 100 ___ Splash: ", days[^1], StringComparison.Ordinal);
    }
}
