using System.Diagnostics;

namespace Dornak.Bench;

/// <summary>
/// Start-up: the time from process start to the first frame drawn with the home location and the HUD on
/// screen, beside the first frame of a bare window in the same run, and their ratio. Both are child processes
/// of the desktop program as it ships (published, compiled ahead), measured from here the same way (start to
/// the line they print when ready); without a display the scenario runs them on a virtual one of its own (Xvfb).
/// </summary>
public sealed class StartBench : IBenchScenario
{
    public string Name => "start";

    private const int Runs = 5;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public void Run(BenchReport report)
    {
        var desktop = Publish() ?? FindDesktop();
        if (desktop is null)
        {
            report.Row("skipped: build desktop first", 0, "");
            return;
        }
        using var display = VirtualDisplay.IfNeeded();
        if (display is { Failed: true })
        {
            report.Row("skipped: no display and no Xvfb", 0, "");
            return;
        }
        var data = Directory.CreateTempSubdirectory("dornak-bench-start-");
        try
        {
            // One run of each first, so the program's files are in the disk cache for both.
            TimeToReady(desktop, ["--bare-window"], display);
            TimeToReady(desktop, ["--exit-when-ready", "--data-dir", Path.Combine(data.FullName, "warm")], display);
            var bare = new List<double>();
            var game = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                bare.Add(TimeToReady(desktop, ["--bare-window"], display));
                // A fresh data folder each time: a first start, as a new player sees it.
                game.Add(TimeToReady(desktop, ["--exit-when-ready", "--data-dir", Path.Combine(data.FullName, "run" + i)], display));
            }
            var bareMs = Median(bare);
            var gameMs = Median(game);
            report.Row("bare window: process start to first frame", bareMs, "ms");
            report.Row("game: process start to home with HUD drawn", gameMs, "ms");
            report.Row("ratio game / bare window", gameMs / bareMs, "x", "<= 3");
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Milliseconds from starting the program to its "ready:" line.</summary>
    private static double TimeToReady(string desktop, string[] args, VirtualDisplay? display)
    {
        var psi = Launch(desktop);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display.Name;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(Limit);
        double? ready = null;
        try
        {
            while (p.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult() is { } line)
                if (ready is null && line.StartsWith("ready:", StringComparison.Ordinal)) ready = clock.Elapsed.TotalMilliseconds;
        }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); }
        p.WaitForExit();
        return ready ?? throw new InvalidOperationException($"'{string.Join(' ', args)}' never said it was ready (exit code {p.ExitCode})");
    }

    /// <summary>How a player starts the program: the published one by its own executable (it carries its runtime),
    /// a built one through the dotnet host.</summary>
    private static ProcessStartInfo Launch(string desktop)
    {
        var exe = Path.ChangeExtension(desktop, OperatingSystem.IsWindows() ? ".exe" : null);
        var own = File.Exists(exe) && File.Exists(Path.Combine(Path.GetDirectoryName(desktop)!, "Dornak.Desktop.r2r.dll"));
        var psi = new ProcessStartInfo(own ? exe : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!own) psi.ArgumentList.Add(desktop);
        return psi;
    }

    /// <summary>The desktop program published as it ships (into a folder of its own under the temp folder), or null
    /// when the project or the SDK is not at hand (the built program is measured then).</summary>
    private static string? Publish()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "desktop", "Dornak.Desktop.csproj");
            if (!File.Exists(project)) continue;
            // A folder per checkout: two checkouts benched at once must not publish over each other.
            var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(dir.FullName)))[..12];
            var output = Path.Combine(Path.GetTempPath(), "dornak-bench-start-shipped-" + key);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "publish", project, "-c", configuration, "-o", output, "-nologo", "-v", "q" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var dll = Path.Combine(output, "Dornak.Desktop.dll");
            return p.ExitCode == 0 && File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>The built desktop program of the same configuration as this bench, found from the repository root.</summary>
    private static string? FindDesktop()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "desktop", "bin", configuration, "net10.0", "Dornak.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>An Xvfb display started for the measurement when there is none, stopped (by its process) at the end.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process? _server;
        public string Name { get; }
        public bool Failed => _server is null;

        private VirtualDisplay(Process? server, string name)
        {
            _server = server;
            Name = name;
        }

        // Display numbers tried; the window tests take theirs from 200 on.
        private const int FirstNumber = 4100, Numbers = 2000;

        public static VirtualDisplay? IfNeeded()
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            // Numbers held by a lock file are passed over without counting as an attempt: servers killed by earlier runs
            // (xvfb-run's among them, from 99 up) leave their locks behind, and twenty numbers from 90 were all taken so.
            for (int n = FirstNumber, attempts = 0; n < FirstNumber + Numbers && attempts < 20; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                attempts++;
                Process? server;
                try
                {
                    server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp -noreset")
                        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true });
                }
                catch (System.ComponentModel.Win32Exception) { return new VirtualDisplay(null, ""); }
                if (server is null) return new VirtualDisplay(null, "");
                server.ErrorDataReceived += (_, _) => { };
                server.BeginErrorReadLine();
                var waited = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(server, ":" + n);
                if (!server.HasExited) server.Kill();
                server.Dispose();
            }
            return new VirtualDisplay(null, "");
        }

        public void Dispose()
        {
            if (_server is null) return;
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
