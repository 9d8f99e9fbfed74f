using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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
        // A damaged schedule is kept aside before the next save could overwrite what it still holds.
        if (file is not null)
            _schedule = DataFiles.Read(file, clock, text => JsonConvert.DeserializeObject<Schedule>(text) ?? throw new JsonException("empty file"), "Notification schedule") ?? new Schedule();
    }

    /// <summary>Whether a permission request is granted by the player (the stand-in's answer).</summary>
    public bool GrantPermission { get; set; } = true;
    public bool HasPermission => _schedule.Permission;
    public LocalNotification? LastLaunchIntent { get; set; }

    private void Save()
    {
        if (_file is null) return;
        DataFiles.WriteAtomically(_file, JsonConvert.SerializeObject(_schedule));
    }

    public void RequestPermission(Action<bool> done)
    {
        _schedule.Permission = GrantPermission;
        Save();
        _log.Write("notifications", "permission", new JObject { ["granted"] = GrantPermission });
        done(GrantPermission);
    }

    public void RegisterChannel(string id, string name, NotificationImportance importance, string description = "")
    {
        _channels[id] = (name, importance);
        _log.Write("notifications", "channel", new JObject { ["id"] = id, ["importance"] = importance.ToString() });
    }

    public bool HasChannel(string id) => _channels.ContainsKey(id);

    public int Send(LocalNotification n)
    {
        if (!_channels.ContainsKey(n.Channel)) throw new ArgumentException($"notification channel '{n.Channel}' is not registered");
        var id = _schedule.NextId++;
        _schedule.Pending[id] = n;
        Save();
        _log.Write("notifications", "send", new JObject { ["id"] = id, ["title"] = n.Title, ["fire"] = n.FireTimeUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture), ["channel"] = n.Channel });
        return id;
    }

    public void Update(int id, LocalNotification n)
    {
        _schedule.Delivered.Remove(id);
        _schedule.Pending[id] = n;
        Save();
        _log.Write("notifications", "update", new JObject { ["id"] = id });
    }

    public NotificationStatus GetStatus(int id) =>
        _schedule.Pending.ContainsKey(id) ? NotificationStatus.Scheduled
        : _schedule.Delivered.Contains(id) ? NotificationStatus.Delivered
        : NotificationStatus.Unknown;

    public void Cancel(int id)
    {
        if (_schedule.Pending.Remove(id)) Save();
        _log.Write("notifications", "cancel", new JObject { ["id"] = id });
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
            _log.Write("notifications", "delivered", new JObject { ["id"] = id });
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
