using System.Buffers;
using System.Globalization;
using Utf8JsonWriter = System.Text.Json.Utf8JsonWriter;
using Newtonsoft.Json;

namespace Dornak.Platform.Services;

public enum NotificationImportance { Low, Default, High }

public enum NotificationStatus { Unavailable, Unknown, Scheduled, Delivered }

public sealed class LocalNotification
{
    public string Title = "";
    public string Text = "";
    public DateTime FireTimeUtc;
    public string Channel = "DEFAULT";
    public string? SmallIcon;
    public string? LargeIcon;
    /// <summary>Data handed back when the player opens the game through this notification.</summary>
    public string? IntentData;
}

/// <summary>Local notifications: permission, channels, send, update, status, cancel and the launch intent.</summary>
public interface INotifications
{
    bool HasPermission { get; }
    void RequestPermission(Action<bool> done);
    void RegisterChannel(string id, string name, NotificationImportance importance, string description = "");
    bool HasChannel(string id);
    int Send(LocalNotification notification);
    void Update(int id, LocalNotification notification);
    NotificationStatus GetStatus(int id);
    void Cancel(int id);
    void CancelAll();
    /// <summary>The notification the game was opened through, if any.</summary>
    LocalNotification? LastLaunchIntent { get; }
    /// <summary>
    /// Starts a batch of requests (a cancel and a resend of each notification, say): a store that keeps its schedule
    /// writes it once, at <see cref="EndChanges"/>, instead of at every request. Batches nest.
    /// </summary>
    void BeginChanges() { }
    /// <summary>Ends a batch begun by <see cref="BeginChanges"/>; the outermost end writes what the batch changed.</summary>
    void EndChanges() { }
}

/// <summary>
/// Notifications on this machine: kept in a schedule file, and shown through the dialogs (as a desktop
/// notification) when their time on the engine clock comes.
/// </summary>
public sealed class LocalNotifications : INotifications
{
    private readonly ServiceLog _log;
    private readonly Func<IServiceDialogs> _dialogs;
    private readonly IClock _clock;
    private readonly string? _file;
    private readonly Dictionary<string, (string Name, NotificationImportance Importance)> _channels = new(StringComparer.Ordinal);
    private Schedule _schedule = new();
    private int _batches;
    private bool _unsaved;
    // The data of a log line is written here, not built as objects: the game resends its offline notifications every minute.
    private readonly ArrayBufferWriter<byte> _data = new(256);
    private readonly Utf8JsonWriter _writer;

    private sealed class Schedule
    {
        public int NextId = 1;
        public Dictionary<int, LocalNotification> Pending = new();
        public HashSet<int> Delivered = new();
        public bool Permission;
    }

    public LocalNotifications(ServiceLog log, Func<IServiceDialogs> dialogs, IClock clock, string? file)
    {
        _log = log;
        _dialogs = dialogs;
        _clock = clock;
        _file = file;
        _writer = new Utf8JsonWriter(_data, JsonValues.Options);
        // A damaged schedule is kept aside before the next save could overwrite what it still holds.
        if (file is not null)
            _schedule = DataFiles.Read(file, clock, text => JsonConvert.DeserializeObject<Schedule>(text) ?? throw new JsonException("empty file"), "Notification schedule") ?? new Schedule();
    }

    /// <summary>Whether a permission request is granted by the player (the stand-in's answer).</summary>
    public bool GrantPermission { get; set; } = true;
    public bool HasPermission => _schedule.Permission;
    public LocalNotification? LastLaunchIntent { get; set; }

    public void BeginChanges() => _batches++;

    public void EndChanges()
    {
        if (_batches == 0 || --_batches > 0 || !_unsaved) return;
        Save();
    }

    private void Save()
    {
        if (_batches > 0)
        {
            _unsaved = true;
            return;
        }
        _unsaved = false;
        if (_file is null) return;
        DataFiles.WriteAtomically(_file, JsonConvert.SerializeObject(_schedule));
    }

    private Utf8JsonWriter BeginData()
    {
        _data.ResetWrittenCount();
        _writer.Reset(_data);
        _writer.WriteStartObject();
        return _writer;
    }

    private void WriteLine(string what)
    {
        _writer.WriteEndObject();
        _writer.Flush();
        _log.WriteJson("notifications", what, _data.WrittenSpan);
    }

    private void WriteLine(string what, int id)
    {
        BeginData().WriteNumber("id", id);
        WriteLine(what);
    }

    public void RequestPermission(Action<bool> done)
    {
        _schedule.Permission = GrantPermission;
        Save();
        BeginData().WriteBoolean("granted", GrantPermission);
        WriteLine("permission");
        done(GrantPermission);
    }

    public void RegisterChannel(string id, string name, NotificationImportance importance, string description = "")
    {
        _channels[id] = (name, importance);
        var w = BeginData();
        w.WriteString("id", id);
        w.WriteString("importance", importance.ToString());
        WriteLine("channel");
    }

    public bool HasChannel(string id) => _channels.ContainsKey(id);

    public int Send(LocalNotification n)
    {
        if (!_channels.ContainsKey(n.Channel)) throw new ArgumentException($"notification channel '{n.Channel}' is not registered");
        var id = _schedule.NextId++;
        _schedule.Pending[id] = n;
        Save();
        var w = BeginData();
        w.WriteNumber("id", id);
        w.WriteString("title", n.Title);
        Span<char> fire = stackalloc char[40];
        n.FireTimeUtc.TryFormat(fire, out var length, "O", CultureInfo.InvariantCulture);
        w.WriteString("fire", fire[..length]);
        w.WriteString("channel", n.Channel);
        WriteLine("send");
        return id;
    }

    public void Update(int id, LocalNotification n)
    {
        _schedule.Delivered.Remove(id);
        _schedule.Pending[id] = n;
        Save();
        WriteLine("update", id);
    }

    public NotificationStatus GetStatus(int id) =>
        _schedule.Pending.ContainsKey(id) ? NotificationStatus.Scheduled
        : _schedule.Delivered.Contains(id) ? NotificationStatus.Delivered
        : NotificationStatus.Unknown;

    public void Cancel(int id)
    {
        if (_schedule.Pending.Remove(id)) Save();
        WriteLine("cancel", id);
    }

    public void CancelAll()
    {
        _schedule.Pending.Clear();
        Save();
        _log.Write("notifications", "cancel_all");
    }

    /// <summary>Shows what is due; called once a second or so by the services module.</summary>
    public void Tick()
    {
        if (_schedule.Pending.Count == 0) return;
        var now = _clock.UtcNow;
        List<int>? due = null;
        foreach (var (id, n) in _schedule.Pending)
            if (n.FireTimeUtc <= now) (due ??= new List<int>()).Add(id);
        if (due is null) return;
        foreach (var id in due)
        {
            var n = _schedule.Pending[id];
            _schedule.Pending.Remove(id);
            _schedule.Delivered.Add(id);
            WriteLine("delivered", id);
            if (HasPermission) _dialogs().Notify(n.Title, n.Text);
        }
        // The schedule file keeps the status of recent deliveries only; older ids answer Unknown.
        if (_schedule.Delivered.Count > KeptDelivered)
        {
            var oldest = _schedule.Delivered.Max() - KeptDelivered;
            _schedule.Delivered.RemoveWhere(id => id <= oldest);
        }
        Save();
    }

    /// <summary>How many delivered ids the schedule remembers.</summary>
    public const int KeptDelivered = 256;
}
