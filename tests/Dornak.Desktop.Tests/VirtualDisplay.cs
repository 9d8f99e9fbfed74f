using System.Diagnostics;

namespace Dornak.Desktop.Tests;

/// <summary>
/// An Xvfb server of the test's own. xvfb-run was used before, but several of them started at once
/// pick display numbers by looking and then starting, and its clean-up fails now and again under
/// load with an exit code of its own that hid the game's. Here a number that another server holds
/// simply makes ours exit at once, and the next number is tried.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    // Display numbers tried: from First on, Range of them. Other checkouts' test runs on the machine hold numbers too.
    private const int First = 200, Range = 3800;
    private static int _next = First + Environment.ProcessId % Range;
    private readonly Process _server;

    public string Name { get; }

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public static VirtualDisplay Start()
    {
        Assert.True(File.Exists("/usr/bin/Xvfb"), "Xvfb is needed for the window tests (apt-get install xvfb)");
        // Numbers held by a lock file are passed over without counting as an attempt: locks left behind by
        // servers of earlier runs can fill long stretches of numbers.
        for (int attempt = 0, looked = 0; attempt < 40 && looked < Range; looked++)
        {
            var n = First + (Interlocked.Increment(ref _next) - First) % Range;
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            attempt++;
            var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp -noreset")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            // The number is ours only once its lock names our server: a server of another run that won the number first
            // shows its socket while ours is still starting, and may stop (taking them away) before our test is done.
            while (!server.HasExited && !Holds(server.Id, n) && waited.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            if (!server.HasExited && Holds(server.Id, n)) return new VirtualDisplay(server, ":" + n);
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
        Assert.Fail("no virtual display could be started");
        return null!;
    }

    /// <summary>Whether display <paramref name="n"/>'s lock file names the server <paramref name="id"/> and its socket is there.</summary>
    private static bool Holds(int id, int n) => LockHolder(n) == id && File.Exists($"/tmp/.X11-unix/X{n}");

    /// <summary>The process display <paramref name="n"/>'s lock file names; null without a lock, -1 for one being written.</summary>
    public static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var holder) ? holder : -1;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    /// <summary>The display's number, as in its lock file /tmp/.X<i>n</i>-lock.</summary>
    public int Number => int.Parse(Name.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The server's process id, as its lock file names it.</summary>
    public int ServerId => _server.Id;

    /// <summary>
    /// Stops the server as a terminal would, so that it takes its lock file and socket with it: a killed server leaves
    /// them behind, and a day of test runs left every number this class tries locked.
    /// </summary>
    public void Dispose()
    {
        // A loaded machine can take a while to schedule the server's clean exit: killing it early leaves the lock behind.
        if (!_server.HasExited && kill(_server.Id, SigTerm) == 0) _server.WaitForExit(30000);
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
