using System.Diagnostics;
using System.Globalization;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// The shipped home location headless, every zone's spawners filled and the hero fighting in zone 1: the game
/// time of a frame (median and 99th percentile) and the bytes a frame allocates on the main thread, at a real
/// frame (1/60 s) and at the longest frame the engine takes whole (1/3 s, every fixed step run), and how many
/// times faster than real time the game plays headless at 1/60 s.
/// </summary>
public sealed class IslandBench : IBenchScenario
{
    public string Name => "island";

    private const int Warmup = 300;
    private const int Frames = 900;

    public void Run(BenchReport report)
    {
        using var game = new BenchGame("dornak-bench-island");
        var clock = game.Clock;
        var engine = game.Engine;
        if (!engine.RunUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 600))
        {
            report.Row("skipped: the home location did not show", 0, "");
            return;
        }
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        // Every spawner filled, as if the hero had passed by each of them.
        var spawners = GameObject.FindObjectsOfType<EnemySpawner>().Where(s => s.GetComponent<EnemySpawnerProvider>() is not null).ToList();
        var now = FloatExtension.UtcNowSeconds();
        for (var round = 0; round < 8; round++)
            foreach (var s in spawners) EnemySpawnSystem.StepSpawner(s, s.Transform.Position, now, 1);
        IsletsDebugActions.GoToZone(1);
        var live = spawners.Sum(s => s.spawnedEnemies.Count);
        report.Row("live enemies", live, "", ">= 150");

        // Both frame lengths warm first, then rounds of frames give the runtime time to finish compiling the hot code
        // fully, so neither figure counts the first compilations nor code still carrying its profiling probes.
        BenchGame.Advance(engine, clock, 1f / 60f, Warmup);
        BenchGame.Advance(engine, clock, engine.Time.MaximumDeltaTime, Warmup);
        report.Row("warm-up: methods compiled in its last round", WarmWhileCompiling(engine, clock), "methods", "few");
        var real = Run(engine, clock, 1f / 60f);
        report.Row("1/60 s frame: game time, median", real.Median, "ms", "<= 0.3");
        report.Row("1/60 s frame: game time, 99th percentile", real.P99, "ms");
        report.Row("1/60 s frame: bytes allocated", real.Bytes, "B", "0");
        report.Row("headless play: times real time", real.Frames / 60.0 / real.WallSeconds, "x", ">= 50");

        var longest = Run(engine, clock, engine.Time.MaximumDeltaTime);
        report.Row("1/3 s frame: game time, median", longest.Median, "ms", "<= 1");
        report.Row("1/3 s frame: game time, 99th percentile", longest.P99, "ms");
        report.Row("1/3 s frame: bytes allocated", longest.Bytes, "B", "0");
    }

    // About a minute of game time in all, well before the ten-minute notifications.
    private static long WarmWhileCompiling(Engine engine, ManualClock clock) => CompilerWarmup.Run(() =>
    {
        BenchGame.Advance(engine, clock, 1f / 60f, 100);
        BenchGame.Advance(engine, clock, engine.Time.MaximumDeltaTime, 3);
    });

    private readonly record struct Figures(double Median, double P99, double Bytes, int Frames, double WallSeconds);

    /// <summary>A few frames to settle, then measured frames of <paramref name="step"/> seconds, the wall clock moving with them.</summary>
    private static Figures Run(Engine engine, ManualClock clock, float step)
    {
        BenchGame.Advance(engine, clock, step, 60);
        var times = new double[Frames];
        long bytes = 0;
        var wall = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            clock.AdvanceSeconds(step);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            engine.Frame(step);
            times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.ContentError is { } e) throw e;
        }
        wall.Stop();
        Array.Sort(times);
        return new Figures(times[Frames / 2], times[(int)(Frames * 0.99)], bytes / (double)Frames, Frames, wall.Elapsed.TotalSeconds);
    }
}
