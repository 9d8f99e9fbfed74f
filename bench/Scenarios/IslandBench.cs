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
/// time of a frame (median and 99th percentile) and the bytes a frame allocates on the main thread.
/// </summary>
public sealed class IslandBench : IBenchScenario
{
    public string Name => "island";

    private const int Warmup = 300;
    private const int Frames = 900;

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dornak-bench-island", Guid.NewGuid().ToString("N"));
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        var clock = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        try
        {
            using var app = new GameApp(new GameOptions { Headless = true, DataDir = dir, Seed = 1 }, clock);
            if (app.Boot() is { } error) throw error;
            var engine = app.Engine;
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
            var step = engine.Time.MaximumDeltaTime;
            for (var f = 0; f < Warmup; f++)
            {
                clock.AdvanceSeconds(step);
                engine.Frame(step);
            }
            var live = spawners.Sum(s => s.spawnedEnemies.Count);
            var times = new double[Frames];
            long bytes = 0;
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
            Array.Sort(times);
            report.Row("live enemies", live, "", ">= 150");
            report.Row("game time a frame, median", times[Frames / 2], "ms", "< 1");
            report.Row("game time a frame, 99th percentile", times[(int)(Frames * 0.99)], "ms");
            report.Row("bytes allocated a frame", bytes / (double)Frames, "B", "0");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
