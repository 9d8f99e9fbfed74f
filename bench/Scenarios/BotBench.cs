using System.Diagnostics;
using Dornak.Features.Bot.Scripts;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// The auto-play bot's headless simulation as <c>--headless --bot</c> runs it: the shipped game, its bot at the
/// default step on the fixed 1/60 s frame, one simulated day after the boot. The figure is simulated seconds of play
/// per real second, boot not counted.
/// </summary>
public sealed class BotBench : IBenchScenario
{
    public string Name => "bot";

    public void Run(BenchReport report)
    {
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        var days = int.TryParse(Environment.GetEnvironmentVariable("DORNAK_BOT_DAYS"), out var d) && d >= 2 ? d : 3;
        var wall = new List<(double Seconds, float Simulated)>();
        var clock = Stopwatch.StartNew();
        BotRun.Run(new GameOptions { Seed = 1 }, days, row => wall.Add((clock.Elapsed.TotalSeconds, row.SimulatedSeconds)));
        // From the end of the first day (the boot and the first compilations behind) to the last.
        var (t0, s0) = wall[0];
        var (t1, s1) = wall[^1];
        report.Row("simulated seconds per real second", (s1 - s0) / (t1 - t0), "x", ">= 100");
        report.Row("real seconds per simulated day", (t1 - t0) / (wall.Count - 1), "s", "");
    }
}
