using System.Diagnostics;
using System.Reflection;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// Persisted values over the preference store: a read after the first is a field read, a write
/// (text, store update and cloud declaration) stays under a microsecond, and a frame of 10,000 writes
/// commits quickly. Uses the durable store when the build has it, else the memory store (said so).
/// </summary>
public sealed class SavableBench : IBenchScenario
{
    public string Name => "savable";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dornak-bench-savable-" + Environment.ProcessId);
        try
        {
            using var engine = new Engine(new EngineOptions { ManualRealtime = true });
            var durable = InstallDurableStore(engine, dir);
            if (!durable) engine.SetModule<IPreferenceStore>(new MemoryPreferenceStore());
            var store = durable ? "" : " (memory store)";
            engine.Frame(1f / 60f);

            var gold = new SavableFloat("Gold", 10f);
            _ = gold.Value;
            var readNs = ReadLoop(gold, 1_000_000) is var warm && warm != float.MinValue
                ? TimeReads(gold, 20_000_000) : 0;
            report.Row("read after the first (loop of reads)", readNs, "ns", "< 5 ns");

            var i = 0;
            var writeNs = Measure.NanosPer(200_000, () => gold.Value = i++ * 0.5f);
            report.Row("write incl. store update" + store, writeNs, "ns", "< 1000 ns");
            report.Row("allocated per write", Measure.BytesPer(10_000, () => gold.Value = i++ * 0.5f), "bytes");
            engine.Frame(1f / 60f);

            const int count = 10_000;
            var values = new SavableFloat[count];
            for (var k = 0; k < count; k++) values[k] = new SavableFloat("Resource_" + k);
            engine.Frame(1f / 60f);
            // First writes of new keys also declare them (the key lists are written once, before the commit).
            var (firstWrites, firstFrame) = WriteAll(engine, values, 1.25f);
            report.Row("10,000 first writes (keys declared)", firstWrites, "ms");
            report.Row("frame committing them" + store, firstFrame, "ms", "< 20 ms");
            var (writes, frame) = WriteAll(engine, values, 2.5f);
            report.Row("10,000 writes", writes, "ms");
            report.Row("frame committing them" + store, frame, "ms", "< 20 ms");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (double Writes, double Frame) WriteAll(Engine engine, SavableFloat[] values, float scale)
    {
        var writes = Stopwatch.StartNew();
        for (var k = 0; k < values.Length; k++) values[k].Value = k * scale;
        writes.Stop();
        var frame = Stopwatch.StartNew();
        engine.Frame(1f / 60f);
        frame.Stop();
        return (writes.Elapsed.TotalMilliseconds, frame.Elapsed.TotalMilliseconds);
    }

    private static double TimeReads(SavableFloat value, int n)
    {
        var watch = Stopwatch.StartNew();
        var sum = ReadLoop(value, n);
        watch.Stop();
        if (sum == float.MinValue) Console.WriteLine(sum);
        return watch.Elapsed.TotalMilliseconds * 1e6 / n;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static float ReadLoop(SavableFloat value, int n)
    {
        var sum = 0f;
        for (var k = 0; k < n; k++) sum += value.Value;
        return sum;
    }

    /// <summary>The SQLite store commits a frame's writes at its end; installed when this build has it.</summary>
    private static bool InstallDurableStore(Engine engine, string dir)
    {
        var type = typeof(IPreferenceStore).Assembly.GetType("Dornak.Platform.SqlitePreferenceStore");
        var install = type?.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, [typeof(Engine), typeof(string)]);
        if (install is null) return false;
        Directory.CreateDirectory(dir);
        install.Invoke(null, [engine, dir]);
        return true;
    }
}
