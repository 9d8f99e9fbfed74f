using System.Diagnostics;
using System.Globalization;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// The shipped game left running: booted headless as the program does it, then simulated for hours
/// at the longest frame the engine takes whole (a third of a second, every fixed step still run),
/// the wall clock moving with it, under a 48 MB heap cap. Memory that grows after the first hour is a leak.
/// DORNAK_SOAK_HOURS sets the length (default 10).
/// </summary>
public sealed class SoakBench : IBenchScenario
{
    public string Name => "soak";

    public const string ChildFlag = "--soak-child";

    /// <summary>Runs the soak in a process of its own: the other scenarios' memory is not counted, and the
    /// runtime compiles every method fully at once (DOTNET_TieredCompilation=0), or its tiered compiler,
    /// which keeps recompiling hotter code for hours, would show as growth that is not the game's.</summary>
    public void Run(BenchReport report)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(SoakBench).Assembly.Location);
        psi.ArgumentList.Add(ChildFlag);
        psi.Environment["DOTNET_TieredCompilation"] = "0";
        // Under a 48 MB heap cap, as a small device would give: a leak ends the run with OutOfMemory.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x3000000";
        using var child = Process.Start(psi)!;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var f = line.Split('|');
            if (f.Length == 5 && f[0] == "ROW") report.Row(f[1], double.Parse(f[2], CultureInfo.InvariantCulture), f[3], f[4]);
        }
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the soak run failed with exit code {child.ExitCode}");
    }

    /// <summary>The soak itself, in the child process; rows go to stdout for the parent.</summary>
    public static int Child()
    {
        void Row(string figure, double value, string unit, string target = "") =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ROW|{figure}|{value:R}|{unit}|{target}"));
        Soak(Row);
        return 0;
    }

    private static void Soak(Action<string, double, string, string> row)
    {
        var hours = double.TryParse(Environment.GetEnvironmentVariable("DORNAK_SOAK_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h >= 1 ? h : 10;
        using var game = new BenchGame("dornak-soak");
        var clock = game.Clock;
        var engine = game.Engine;
        var step = engine.Time.MaximumDeltaTime;
        var framesPerHour = (int)Math.Round(3600 / step);
        var wall = Stopwatch.StartNew();
        void Simulate(double simulatedHours)
        {
            var frames = (long)(framesPerHour * simulatedHours);
            for (long f = 0; f < frames; f++)
            {
                clock.AdvanceSeconds(step);
                engine.Frame(step);
                if (engine.ContentError is { } e) throw e;
            }
        }
        // A look every simulated hour, as a player's machine would see it over a long session.
        (long Rss, long Private, long Heap) first = default, last = default;
        var highest = 0L;
        for (var done = 0.0; done < hours; done += 1)
        {
            Simulate(Math.Min(1, hours - done));
            last = Memory();
            highest = Math.Max(highest, last.Heap);
            if (done == 0) first = last;
        }
        wall.Stop();
        row("RSS after 1 simulated hour", first.Rss / 1048576.0, "MB", "");
        row($"RSS after {hours:0.##} simulated hours", last.Rss / 1048576.0, "MB", "");
        row("RSS growth after the first hour", (last.Rss - first.Rss) * 100.0 / first.Rss, "%", "< 5");
        row("private memory growth after the first hour", (last.Private - first.Private) * 100.0 / first.Private, "%", "< 5");
        row("managed heap after 1 simulated hour", first.Heap / 1048576.0, "MB", "< 48");
        row("managed heap at the end", last.Heap / 1048576.0, "MB", "< 48");
        row("highest managed heap at an hourly look", highest / 1048576.0, "MB", "< 48");
        row("managed heap growth after the first hour", (last.Heap - first.Heap) * 100.0 / first.Heap, "%", "< 5");
        row("simulated hours per wall minute", hours / wall.Elapsed.TotalMinutes, "h", "");
    }

    /// <summary>Resident memory after a full, aggressive collection: garbage not yet collected and free
    /// heap the collector would hand back later are not growth.</summary>
    private static (long Rss, long Private, long Heap) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (self.WorkingSet64, self.PrivateMemorySize64, GC.GetTotalMemory(false));
    }
}
