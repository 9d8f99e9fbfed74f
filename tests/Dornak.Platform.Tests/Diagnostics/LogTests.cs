/*
 * Follows log lines from the static Log calls to a capture sink and to the game.log of a running
 * GameApp, then checks the rotation done when a FileLogSink opens a file that is already too big.
 * The app owns its log file, so the first test reads it only after the app is disposed. A
 * ManualClock fixes the time stamps, and Dispose removes the temporary folder.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Diagnostics;

public class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_level_reaches_the_capture_and_the_game_log_in_the_state_folder()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc));
        using var capture = new CaptureLogSink();
        string logFile;
        using (var app = new GameApp(new GameOptions { Headless = true, DataDir = _dir }, clock))
        {
            logFile = Path.Combine(app.StateDir, "game.log");
            Log.Info("an info line");
            Log.Warning("a warning line");
            Log.Error("an error line");
            // Thrown rather than just constructed, because an exception has no stack trace until
            // it is thrown; the check for this method's name in the file relies on that trace.
            try { throw new InvalidOperationException("boom"); }
            catch (InvalidOperationException e) { Log.Exception(e, "while testing"); }
        }
        // Disposing the app has ended its file logging, so this line must be missing from
        // game.log.
        Log.Info("after the app closed its log");

        Assert.Equal(Path.Combine(_dir, "state", "game.log"), logFile);
        var lines = File.ReadAllText(logFile);
        Assert.Contains("2026-03-04 05:06:07.890 INFO  an info line", lines);
        Assert.Contains("2026-03-04 05:06:07.890 WARN  a warning line", lines);
        Assert.Contains("2026-03-04 05:06:07.890 ERROR an error line", lines);
        Assert.Contains("2026-03-04 05:06:07.890 EXCPT while testing: boom", lines);
        Assert.Contains(nameof(Every_level_reaches_the_capture_and_the_game_log_in_the_state_folder), lines);
        Assert.DoesNotContain("after the app closed", lines);

        // The context and the exception's own message are joined with a colon, while the exception
        // object itself stays on the entry.
        var exception = Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception && e.Message == "while testing: boom");
        Assert.IsType<InvalidOperationException>(exception.Exception);
        Assert.Contains("a warning line", capture.Messages(LogLevel.Warning));
        Assert.Contains("an error line", capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_big_log_is_kept_as_the_previous_one_when_the_game_starts()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "game.log");
        // An earlier rotated copy is already in place, so the rotation has to replace it.
        File.WriteAllText(path + ".1", "older");
        // SetLength gives the file its size without writing content; one byte over the limit is
        // enough to rotate.
        using (var f = File.Create(path)) f.SetLength(FileLogSink.RotateBytes + 1);
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using (var sink = new FileLogSink(path, clock)) sink.Write(new LogEntry(LogLevel.Info, "fresh", null));
        // The length shows that the big file took the place of the five bytes of "older".
        Assert.Equal(FileLogSink.RotateBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Contains("fresh", File.ReadAllText(path));
        // Room for the fresh line only: nothing of the old log was carried over.
        Assert.True(new FileInfo(path).Length < 100);
    }
}
