using System.Diagnostics;
using System.Globalization;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>The preference store: writes into memory, the end-of-frame commit, and what an idle frame costs.</summary>
public sealed class PrefsBench : IBenchScenario
{
    public string Name => "prefs";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dornak-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new EngineOptions { ManualRealtime = true });
            using var store = SqlitePreferenceStore.Install(engine, dir);
            const int keyCount = 1000;
            var keys = new string[keyCount];
            for (var i = 0; i < keyCount; i++) keys[i] = "key_" + i.ToString(CultureInfo.InvariantCulture);
            var value = 0;

            void SetAll()
            {
                value++;
                for (var i = 0; i < keyCount; i++) store.SetInt(keys[i], value + i);
            }

            SetAll();
            engine.Frame(1f / 60f);

            // Write-through: every set changes a value, as a persisted value's assignment does.
            const int rounds = 2000;
            var ns = Measure.NanosPer(rounds, SetAll, warmup: 20);
            engine.Frame(1f / 60f);
            report.Row("write-through sets per second", 1e9 / (ns / keyCount), "sets/s");
            report.Row("allocated per set of an existing key", Measure.BytesPer(rounds, SetAll, warmup: 20) / keyCount, "bytes", "0");
            engine.Frame(1f / 60f);

            // The end-of-frame commit of 1,000 changed keys (one transaction).
            const int commits = 100;
            for (var i = 0; i < 5; i++) { SetAll(); engine.Frame(1f / 60f); }
            var commitTicks = 0L;
            for (var i = 0; i < commits; i++)
            {
                SetAll();
                var start = Stopwatch.GetTimestamp();
                engine.Frame(1f / 60f);
                commitTicks += Stopwatch.GetTimestamp() - start;
            }
            report.Row("end-of-frame commit of 1,000 changed keys", commitTicks * 1000.0 / Stopwatch.Frequency / commits, "ms");

            // The usual commit: one value changed in the frame (a play-time second, a wallet amount).
            const int single = 2000;
            var n = 0;
            void OneKey()
            {
                store.SetInt(keys[0], ++n);
                engine.Frame(1f / 60f);
            }
            var singleNs = Measure.NanosPer(single, OneKey);
            report.Row("end-of-frame commit of 1 changed key", singleNs / 1e6, "ms");
            report.Row("allocated per commit of 1 changed key", Measure.BytesPer(single, OneKey), "bytes", "0");

            // A frame in which nothing changed writes nothing and allocates nothing.
            var before = store.CommitCount;
            report.Row("allocated per unchanged frame", Measure.BytesPer(1000, () => engine.Frame(1f / 60f)), "bytes", "0");
            report.Row("commits in 1,050 unchanged frames", store.CommitCount - before, "commits", "0");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
