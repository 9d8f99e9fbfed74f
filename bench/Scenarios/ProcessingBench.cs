/*
 * Times two systems that walk 1,000 entities each, one passing its items a float delta, the other
 * a total in seconds. Both are started in one group, but the timings call their Update directly;
 * only the allocation figure runs whole engine frames.
 */
using Dornak.Features.Processing;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Bench;

/// <summary>The per-frame and wall-clock processing walks: 1,000 processables and 1,000 difference-processables.</summary>
public sealed class ProcessingBench : IBenchScenario
{
    public string Name => "processing";

    private sealed class Timer : IProcessable
    {
        /// <summary>
        /// Large enough that the countdown stays far above zero throughout the run.
        /// </summary>
        public float Left = 1e9f;
        public void Process(float deltaTime) => Left -= deltaTime;
    }

    private sealed class Offer : IDiffProcessable
    {
        public long Start = 1_700_000_000;
        public long Remaining;
        /// <summary>
        /// Not clamped: a total of 1,700,001,000 leaves 2,600, and totals more than 3,600 past
        /// Start give a negative value.
        /// </summary>
        public void Process(long totalSeconds) => Remaining = Start + 3600 - totalSeconds;
    }

    public void Run(BenchReport report)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        using var engine = new Engine(new EngineOptions { ManualRealtime = true, Clock = clock });
        var module = EcsModule.For(engine);
        var world = module.DefaultWorld;
        var process = new ProcessSystem();
        var diff = new DiffProcessSystem();
        module.CreateSystems().Add(process).Add(diff).Start();
        for (var i = 0; i < 1000; i++)
        {
            world.NewEntity().Add(new ProcessableComponent { processable = new Timer() });
            world.NewEntity().Add(new DiffProcessableComponent { diffProcessable = new Offer() });
        }
        // This second group gets no systems and is not started here; it only serves as the
        // argument to Update.
        var systems = module.CreateSystems();
        const int rounds = 2000;
        report.Row("walk 1,000 processables", Measure.NanosPer(rounds, () => process.Update(systems)) / 1e6, "ms", "< 0.1 ms");
        report.Row("walk 1,000 difference-processables", Measure.NanosPer(rounds, () => diff.Update(systems)) / 1e6, "ms", "< 0.1 ms");
        // Runs both in one timed call, so the figure is measured, not added up from the two above.
        report.Row("both walks", Measure.NanosPer(rounds, () => { process.Update(systems); diff.Update(systems); }) / 1e6, "ms", "< 0.2 ms");
        report.Row("allocated per frame", Measure.BytesPer(rounds, () => engine.Frame(1f / 60f)), "bytes", "0");
    }
}
