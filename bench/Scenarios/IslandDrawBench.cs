using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// The home location drawn by the desktop program at 1280x720, in two views: zone 1 as the hero reaches it,
/// and a crowd of 150 enemies round the hero. For each, the game's median frame over the frames after the
/// home showed (not the loading screen), the median frame of a bare program drawing the same scene
/// (<see cref="BareScene"/>: the game's last frame replayed, its meshes and placements, as many labels and
/// bars), and their ratio. The two programs take turns, three times (game, bare, game, bare, ...): the machine is
/// shared, and the ratio of each round's neighbouring runs, whose median is printed, is the least moved by its load.
/// Runs only where a display is present.
/// </summary>
public sealed partial class IslandDrawBench : IBenchScenario
{
    public string Name => "island-draw";

    /// <summary>Frames measured in each program (the game's first ones after the home showed are its settling).</summary>
    public const int Frames = 300;

    private static readonly (string Name, string[] Actions, int MinEnemies)[] Views =
    [
        ("zone 1", ["Go to zone 1"], 0),
        ("crowd", ["Place a crowd of 150"], 150),
    ];

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Row("skipped: no display (run under xvfb-run)", 0, "");
            return;
        }
        var desktop = FindDesktop();
        if (desktop is null)
        {
            report.Row("skipped: build desktop first", 0, "");
            return;
        }
        foreach (var view in Views) RunView(report, desktop, view.Name, view.Actions, view.MinEnemies);
    }

    /// <summary>Rounds of a game run followed by a bare run: the two programs take turns on the shared machine.</summary>
    public const int Rounds = 3;

    /// <summary>A player out in the zones has named the hero already: the first-start window stays shut, as it does for them.</summary>
    private static void NamedPlayer(string dataDir)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        using var store = SqlitePreferenceStore.Install(engine, dataDir);
        store.SetString("HasNickname", "Bench");
        store.Flush();
    }

    private static void RunView(BenchReport report, string desktop, string name, string[] actions, int minEnemies)
    {
        var dir = Directory.CreateTempSubdirectory("dornak-bench-island-draw-");
        try
        {
            var game = new List<double>();
            var bare = new List<double>();
            BareScene.Scene? s = null;
            var enemies = int.MaxValue;
            for (var round = 0; round < Rounds; round++)
            {
                var scene = Path.Combine(dir.FullName, $"frame{round}.json");
                var data = Path.Combine(dir.FullName, $"data{round}");
                NamedPlayer(data);
                var args = new List<string> { desktop, "--size", "1280x720", "--data-dir", data, "--frames-after-home", (Frames + 30).ToString(CultureInfo.InvariantCulture) };
                foreach (var a in actions) args.AddRange(["--debug-action", a]);
                var output = Run("dotnet", args, ("DORNAK_DRAW_REPORT", scene));
                if (!File.Exists(scene))
                {
                    report.Row($"{name}: skipped, the game wrote no frame ({output.Split('\n').LastOrDefault(l => l.Length > 0)})", 0, "");
                    return;
                }
                s = BareScene.Read(scene);
                game.Add(s.GameMedianMs);
                enemies = Math.Min(enemies, s.EnemiesOnScreen);
                var b = BareMedian(scene);
                if (double.IsNaN(b))
                {
                    report.Row($"{name}: skipped, the bare program did not run", 0, "");
                    return;
                }
                bare.Add(b);
            }
            static double Median(IEnumerable<double> v) => v.Order().ElementAt(Rounds / 2);
            var gameMs = Median(game);
            var bareMs = Median(bare);
            // Each round's two runs are next to each other in time: their ratio is the least moved by the machine's load.
            var ratio = Median(game.Zip(bare, (g, b) => g / b));
            report.Row($"{name}: enemies on screen (fewest of the runs)", enemies, "", minEnemies > 0 ? $">= {minEnemies}" : "");
            report.Row($"{name}: instanced calls", s!.Calls.Count, "");
            report.Row($"{name}: instances", s.Instances, "");
            report.Row($"{name}: triangles", s.Triangles, "");
            report.Row($"{name}: UI labels (bare: as many)", s.Labels.Count, "");
            report.Row($"{name}: UI bars (bare: as many)", s.Bars.Count, "");
            report.Row($"{name}: UI quads of the game", s.UiQuads, "");
            report.Row($"{name}: game frame, median of {Rounds} runs ({s.GameFrames} fr.)", gameMs, "ms", name == "zone 1" ? "<= 12" : "");
            report.Row($"{name}: bare program, same scene, median of runs", bareMs, "ms");
            report.Row($"{name}: ratio game / bare, median of rounds", ratio, "x", "<= 2");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The bare program's median frame on the scene, or NaN when it could not run.</summary>
    private static double BareMedian(string scene)
    {
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") args.Add(typeof(BareScene).Assembly.Location);
        args.AddRange([BareScene.ChildFlag, scene, Frames.ToString(CultureInfo.InvariantCulture)]);
        var output = Run(Environment.ProcessPath!, args);
        var m = BareLine().Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static string Run(string program, IEnumerable<string> args, params (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (n, v) in env) psi.Environment[n] = v;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    [GeneratedRegex(@"bare median: ([0-9.]+) ms")]
    private static partial Regex BareLine();

    private static string? FindDesktop()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "desktop", "bin", configuration, "net10.0", "Dornak.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
