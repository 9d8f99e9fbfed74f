using System.Diagnostics;

namespace Dornak.Desktop.Tests;

/// <summary>What a finished run of the game printed and returned.</summary>
public sealed record GameRun(int ExitCode, string Out, string Err)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Out}\n--- stderr\n{Err}";
}

/// <summary>
/// The built game as a child process (the program copied beside the tests, with its content), for
/// faults only a real process shows: exit codes, what reaches the console, locks, kills.
/// </summary>
public static class GameProcess
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Dornak.Desktop.dll");

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
    }

    /// <summary>Starts the game with <paramref name="args"/>. With <paramref name="asPlainUser"/> a process
    /// running as root drops the rights that let it read any file, so a permission denied is real.</summary>
    public static Process Start(IEnumerable<string> args, bool asPlainUser = false, IDictionary<string, string>? environment = null)
    {
        Assert.True(File.Exists(Program), "game missing: " + Program);
        ProcessStartInfo psi;
        if (asPlainUser && Environment.IsPrivilegedProcess)
        {
            Assert.True(File.Exists("/usr/bin/setpriv"), "running as root: setpriv is needed to drop file access rights");
            psi = new ProcessStartInfo("/usr/bin/setpriv");
            foreach (var a in new[] { "--bounding-set=-dac_override,-dac_read_search,-fowner", "--inh-caps=-all", DotnetHost() }) psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo(DotnetHost());
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.UseShellExecute = false;
        // Never the player's own folders, whatever a test forgets to pass.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "dornak-desktop-tests", "xdg-data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "dornak-desktop-tests", "xdg-state");
        psi.Environment.Remove("DORNAK_CONTENT");
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>Runs the game to its end (at most two minutes) and collects its output.</summary>
    public static GameRun Run(IEnumerable<string> args, bool asPlainUser = false, IDictionary<string, string>? environment = null)
    {
        using var p = Start(args, asPlainUser, environment);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within two minutes");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, output.Result, err.Result);
    }

    /// <summary>Reads the child's output until a line satisfies <paramref name="done"/>; fails if it ends first.</summary>
    public static string ReadUntil(Process p, Func<string, bool> done)
    {
        while (p.StandardOutput.ReadLine() is { } line)
            if (done(line)) return line;
        Assert.Fail("the game ended early: " + p.StandardError.ReadToEnd());
        return "";
    }

    public static void Kill(Process p)
    {
        p.Kill(entireProcessTree: true);
        Assert.True(p.WaitForExit(60_000), "the killed game did not exit");
    }
}

/// <summary>A temporary folder, deleted afterwards (rights restored first, so a test that took them away cleans up).</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dornak-desktop-tests", Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            foreach (var e in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                File.SetUnixFileMode(e, Directory.Exists(e) ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
