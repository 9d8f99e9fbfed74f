/*
 * Fills an engine with objects whose component adds the frame's delta to a float, runs ten frames
 * before measuring, then times whole frames and counts the bytes each allocates.
 */
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>10,000 objects with a per-frame component each: the cost of the frame loop itself.</summary>
public sealed class EngineBench : IBenchScenario
{
    public string Name => "engine";

    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += Time.DeltaTime;
    }

    public void Run(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        const int count = 10_000;
        for (var i = 0; i < count; i++) new GameObject("o" + i).AddComponent<Spinner>();
        engine.RunFrames(10);
        const int frames = 300;
        var ns = Measure.NanosPer(frames, () => engine.Frame(1f / 60f));
        report.Row("frame with 10,000 per-frame components", ns / 1e6, "ms");
        // The time of the whole frame is shared out, so the loop's fixed cost is in this figure
        // too: 100,000 ns a frame gives 10 ns per component.
        report.Row("per component call", ns / count, "ns", "< 20 ns");
        report.Row("allocated per frame", Measure.BytesPer(frames, () => engine.Frame(1f / 60f)), "bytes", "0");
    }
}
