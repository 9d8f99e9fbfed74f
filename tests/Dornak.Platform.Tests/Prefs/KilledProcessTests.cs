using System.Diagnostics;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Preferences;

/// <summary>
/// The store in a real process that is killed (Process.Kill, no chance to flush): whatever was
/// committed at the end of a frame must be there when the file is opened again, and the file must open.
/// </summary>
public class KilledProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private Process StartHelper(string mode)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Dornak.Prefs.KillHelper.dll");
        Assert.True(File.Exists(helper), "helper missing: " + helper);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(helper);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(_dir);
        return Process.Start(psi)!;
    }

    // Generous: the helper is a fresh process that starts a runtime, on a machine that may be busy.
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(90);

    /// <summary>Reads the helper's lines until <paramref name="done"/> says so; fails if it exits first or stays silent too long.</summary>
    private static string ReadUntil(Process p, Func<string, bool> done)
    {
        using var timeout = new CancellationTokenSource(ReadTimeout);
        try
        {
            while (p.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult() is { } line)
            {
                if (done(line)) return line;
            }
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"helper gave no awaited line within {ReadTimeout.TotalSeconds} s");
        }
        Assert.Fail("helper ended early: " + p.StandardError.ReadToEnd());
        return "";
    }

    private static void Kill(Process p)
    {
        p.Kill(entireProcessTree: true);
        Assert.True(p.WaitForExit(60_000), "killed helper did not exit");
    }

    [Fact]
    public void Committed_writes_survive_a_kill_and_uncommitted_ones_are_not_half_written()
    {
        using var p = StartHelper("pending");
        ReadUntil(p, l => l == "ready");
        Kill(p);

        using var log = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(Path.Combine(_dir, "prefs.db"));
        Assert.Null(store.BrokenFileMovedTo);
        Assert.Equal(42, store.GetInt("level"));
        Assert.Equal(0.8f, store.GetFloat("volume"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.True(store.HasKey("doomed"));
        Assert.False(store.HasKey("pending"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(_dir, StringComparison.Ordinal));
    }

    [Fact]
    public void A_kill_in_the_middle_of_frame_after_frame_of_commits_keeps_a_whole_frame()
    {
        using var p = StartHelper("stream");
        var last = ReadUntil(p, l => l.StartsWith("committed ", StringComparison.Ordinal) && int.Parse(l[10..]) >= 40);
        Kill(p);
        var lastReported = int.Parse(last[10..]);

        using var store = new SqlitePreferenceStore(Path.Combine(_dir, "prefs.db"));
        Assert.Null(store.BrokenFileMovedTo);
        var frame = int.Parse(store.GetString("frame"));
        Assert.True(frame >= lastReported, $"frame {frame} on disk, {lastReported} reported committed");
        // Every key of one frame's transaction, never a mix of two frames.
        for (var i = 0; i < 200; i++) Assert.Equal(frame, store.GetInt("k" + i));
    }

    [Fact]
    public void A_kill_loses_at_most_a_second_of_frequent_writes_and_nothing_of_a_frame_with_another_write()
    {
        using var p = StartHelper("frequent");
        ReadUntil(p, l => l == "ready");
        Kill(p);

        using var store = new SqlitePreferenceStore(Path.Combine(_dir, "prefs.db"));
        Assert.Null(store.BrokenFileMovedTo);
        // The other key changed at frames 100 and 200, each committed at the frame's end with the frequent writes.
        Assert.Equal(200, store.GetInt("gold"));
        // Alone, the frequent writes waited at most a second (60 frames of 1/60 s) of the 280 frames played.
        Assert.InRange(int.Parse(store.GetString("health")), 220, 280);
    }
}
