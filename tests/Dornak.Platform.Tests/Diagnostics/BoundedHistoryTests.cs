/*
 * Writes far more than the limits allow and checks both that the history stays bounded and that
 * the newest part survives. RotatingLogFile is driven directly, LocalAnalytics through a
 * ServiceLog on disk, and LocalNotifications through a ServiceLog without a folder. The file tests
 * share a temporary folder per test instance, which Dispose deletes.
 */
using Dornak.Platform.Services;

namespace Dornak.Platform.Tests.Diagnostics;

/// <summary>
/// A game left running for hours: no log file outgrows its limit and no stand-in keeps every event
/// it was given, while nothing written goes missing between the file and its rotated copy.
/// </summary>
public sealed class BoundedHistoryTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test runs apart. No test here creates the folder, so the writers have to.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so neither a missing folder nor a file
        // still in use fails the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_log_file_rotates_while_running_and_keeps_the_latest_lines_whole()
    {
        var path = Path.Combine(_dir, "game.log");
        const int limit = 4096;
        using (var file = new RotatingLogFile(path, limit))
        {
            for (var i = 0; i < 1000; i++)
            {
                // A line is 10 to 59 characters plus its line end, about 35,000 bytes in all,
                // which fills 4096 bytes more than eight times.
                file.WriteLine($"line {i:D4} " + new string('x', i % 50));
                // Checked after each write, with the writer still open: the limit must hold all
                // along, not just at the end.
                Assert.True(new FileInfo(path).Length <= limit, $"{new FileInfo(path).Length} bytes after line {i}");
            }
            Assert.True(file.Rotations > 5, $"{file.Rotations} rotations");
        }
        // The rotated copy holds the older lines, so it is read first.
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        // The newest lines, in order, each whole, up to the very last.
        Assert.Equal("line 0999 " + new string('x', 999 % 50), lines[^1]);
        var numbers = lines.Select(l => int.Parse(l.Substring(5, 4))).ToList();
        // Starting from the oldest surviving number, a line lost or doubled at a rotation would
        // break the run.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void Every_service_log_rotates_and_the_stand_ins_keep_only_a_recent_window()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var log = new ServiceLog(_dir, clock, () => []) { RotateBytes = 8192 };
        var analytics = new LocalAnalytics(log);
        for (var i = 0; i < 5000; i++) analytics.ReportEvent("tick", new Dictionary<string, object?> { ["i"] = i });

        Assert.True(new FileInfo(Path.Combine(_dir, ServiceLog.AnalyticsFile)).Length <= 8192);
        Assert.True(File.Exists(Path.Combine(_dir, ServiceLog.AnalyticsFile + ".1")));
        var events = analytics.Events;
        Assert.Equal(1000, events.Count);
        // Of 5000 events numbered from 0, the last 1000 remain: 4000 to 4999. The cast unboxes, so
        // the value must still be an int.
        Assert.Equal(4999, (int)events[^1].Data!["i"]!);
        Assert.Equal(4000, (int)events[0].Data!["i"]!);
        Assert.True(log.Lines.Count <= 1000);
    }
}

/// <summary>The notification schedule of a long game: it remembers recent deliveries, not every one.</summary>
public sealed class NotificationHistoryTests
{
    [Fact]
    public void The_schedule_keeps_only_recent_deliveries()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var n = new LocalNotifications(new ServiceLog(null, clock, () => []), () => null!, clock, null);
        n.RegisterChannel("DEFAULT", "Default", NotificationImportance.Default);
        var ids = new List<int>();
        for (var i = 0; i < 1000; i++)
        {
            // Due at the clock's current time, so the next Tick delivers it although the clock
            // never moves.
            ids.Add(n.Send(new LocalNotification { Title = "t", FireTimeUtc = clock.UtcNow }));
            n.Tick();
        }
        Assert.Equal(NotificationStatus.Delivered, n.GetStatus(ids[^1]));
        Assert.Equal(NotificationStatus.Unknown, n.GetStatus(ids[0]));
        // A delivery that has dropped out reads as Unknown, so counting the Delivered answers
        // gives the size of the window.
        Assert.Equal(LocalNotifications.KeptDelivered, ids.Count(id => n.GetStatus(id) == NotificationStatus.Delivered));
    }
}
