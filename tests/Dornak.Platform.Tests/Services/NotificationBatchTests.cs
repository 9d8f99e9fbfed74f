using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Services;

/// <summary>
/// The notifications stand-in under a batch of requests (the game resends every offline notification each minute):
/// the schedule file is written once at the batch's end, the log lines keep their form, and a resend makes no garbage.
/// </summary>
public sealed class NotificationBatchTests : IDisposable
{
    private readonly ManualClock _clock = new(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc));
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("dornak-notifications-");
    private readonly ServiceLog _log;

    public NotificationBatchTests() => _log = new ServiceLog(null, _clock, () => []);

    public void Dispose() => _dir.Delete(recursive: true);

    private string File => Path.Combine(_dir.FullName, "notifications.json");

    private LocalNotifications Open(string? file)
    {
        var n = new LocalNotifications(_log, () => null!, _clock, file);
        n.RegisterChannel("DEFAULT", "Default", NotificationImportance.Default);
        return n;
    }

    /// <summary>What another run of the game would read from the schedule file now.</summary>
    private NotificationStatus OnDisk(int id) => Open(File).GetStatus(id);

    private LocalNotification Later(string title = "Mine full") => new() { Title = title, FireTimeUtc = _clock.UtcNow.AddHours(1) };

    [Fact]
    public void A_batch_writes_the_schedule_once_at_its_outermost_end()
    {
        var n = Open(File);
        var first = n.Send(Later());
        Assert.Equal(NotificationStatus.Scheduled, OnDisk(first));

        n.BeginChanges();
        n.BeginChanges();
        n.Cancel(first);
        var second = n.Send(Later());
        n.EndChanges();
        // Still inside the outer batch: the file holds the schedule from before it.
        Assert.Equal(NotificationStatus.Scheduled, OnDisk(first));
        Assert.Equal(NotificationStatus.Unknown, OnDisk(second));
        // The running game answers from what it holds.
        Assert.Equal(NotificationStatus.Unknown, n.GetStatus(first));
        Assert.Equal(NotificationStatus.Scheduled, n.GetStatus(second));

        n.EndChanges();
        Assert.Equal(NotificationStatus.Unknown, OnDisk(first));
        Assert.Equal(NotificationStatus.Scheduled, OnDisk(second));

        // Outside a batch each request is written at once again, and an unmatched end changes nothing.
        n.EndChanges();
        var third = n.Send(Later());
        Assert.Equal(NotificationStatus.Scheduled, OnDisk(third));
    }

    [Fact]
    public void A_batch_that_changed_nothing_writes_nothing()
    {
        var n = Open(File);
        n.BeginChanges();
        n.Cancel(42);
        n.EndChanges();
        Assert.False(System.IO.File.Exists(File));
    }

    public static TheoryData<string, string> Lines => new()
    {
        { "permission", """{"granted":true}""" },
        { "channel", """{"id":"DEFAULT","importance":"Default"}""" },
        { "send", """{"id":1,"title":"Mine \"full\" – 100%","fire":"2026-01-01T09:00:00.0000000Z","channel":"DEFAULT"}""" },
        { "update", """{"id":1}""" },
        { "cancel", """{"id":1}""" },
        { "delivered", """{"id":1}""" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_request_logs_its_line(string what, string data)
    {
        // Granted on a schedule of its own: with the permission a delivery would be shown through the dialogs.
        Open(null).RequestPermission(_ => { });
        var n = Open(null);
        var id = n.Send(Later("Mine \"full\" – 100%"));
        n.Update(id, Later());
        n.Cancel(id);
        n.Send(new LocalNotification { Title = "due", FireTimeUtc = _clock.UtcNow });
        n.Tick();
        var line = _log.Lines.First(l => (string?)l["service"] == "notifications" && (string?)l["event"] == what);
        if (what == "delivered") data = """{"id":2}""";
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(data)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        Assert.True(JToken.DeepEquals(JToken.ReadFrom(reader), line["data"]), $"{what}: {line["data"]}");
    }

    [Fact]
    public void Resending_a_notification_in_a_batch_allocates_nothing()
    {
        var n = Open(null);
        var notification = Later();
        var id = n.Send(notification);
        void Resend()
        {
            n.BeginChanges();
            n.Cancel(id);
            id = n.Send(notification);
            n.EndChanges();
        }
        for (var i = 0; i < 50; i++) Resend();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Resend();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(NotificationStatus.Scheduled, n.GetStatus(id));
    }
}
