/*
 * Runs the benchmarks as one console program and prints their figures as a table. Main first looks
 * for the two child-process flags, which hand over to BareScene or SoakBench; otherwise it finds
 * the IBenchScenario classes by reflection and runs the chosen ones in name order. They share one
 * BenchReport, whose Scenario has to be set before each Run because Row stamps it on the figures.
 * Measure supplies timing and allocation numbers for the scenarios to pass to Row.
 */
using System.Reflection;

namespace Dornak.Bench;

/// <summary>A named measurement; prints one row per figure through <see cref="BenchReport"/>.</summary>
public interface IBenchScenario
{
    string Name { get; }
    void Run(BenchReport report);
}

public sealed class BenchReport
{
    private readonly List<(string Scenario, string Figure, double Value, string Unit, string Target)> _rows = new();
    public string Scenario { get; set; } = "";

    /// <summary>
    /// The target is only printed, never compared with the value, so a missed target does not
    /// change the exit code.
    /// </summary>
    public void Row(string figure, double value, string unit, string target = "")
    {
        _rows.Add((Scenario, figure, value, unit, target));
        Console.WriteLine($"| {Scenario,-10} | {figure,-44} | {value,14:0.###} | {unit,-8} | {target,-12} |");
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [BareScene.ChildFlag, var sceneFile, var frameCount])
            return BareScene.Child(sceneFile, int.Parse(frameCount, System.Globalization.CultureInfo.InvariantCulture));
        if (args is [SoakBench.ChildFlag])
        {
            Dornak.Platform.Log.RemoveSinks<Dornak.Platform.ConsoleLogSink>();
            return SoakBench.Child();
        }
        // Scenarios are constructed even when not asked for, since Name is an instance property,
        // so each needs a public parameterless constructor and should leave its work to Run.
        var scenarios = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        // Filtering the sorted list makes the order and repetition of arguments irrelevant: "ecs
        // bot ecs" runs bot, then ecs once.
        var wanted = args.Length == 0 ? scenarios : scenarios.Where(s => args.Contains(s.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        var unknown = args.Where(a => scenarios.All(s => !s.Name.Equals(a, StringComparison.OrdinalIgnoreCase))).ToList();
        // One unknown name stops the run before anything is measured.
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown scenario(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", scenarios.Select(s => s.Name))}");
            return 64;
        }
        Dornak.Platform.Log.RemoveSinks<Dornak.Platform.ConsoleLogSink>();
        var report = new BenchReport();
        Console.WriteLine($"| {"scenario",-10} | {"figure",-44} | {"value",14} | {"unit",-8} | {"target",-12} |");
        Console.WriteLine($"|{new string('-', 12)}|{new string('-', 46)}|{new string('-', 16)}|{new string('-', 10)}|{new string('-', 14)}|");
        foreach (var s in wanted)
        {
            report.Scenario = s.Name;
            s.Run(report);
        }
        return 0;
    }
}

/// <summary>Timing and allocation helpers shared by the scenarios.</summary>
public static class Measure
{
    /// <summary>Mean nanoseconds per call of <paramref name="action"/> over <paramref name="iterations"/> after a warm-up.</summary>
    public static double NanosPer(int iterations, Action action, int warmup = 50)
    {
        for (var i = 0; i < warmup; i++) action();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) action();
        sw.Stop();
        // Milliseconds times 1e6 are nanoseconds: 2,000 calls in 4 ms give 2,000 ns each.
        return sw.Elapsed.TotalMilliseconds * 1e6 / iterations;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="action"/>, after a warm-up.</summary>
    public static double BytesPer(int iterations, Action action, int warmup = 50)
    {
        for (var i = 0; i < warmup; i++) action();
        // Allocations that other threads make during the action are not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }
}
