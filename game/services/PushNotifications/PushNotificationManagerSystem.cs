/*
 * Turns marker components on the notification definition entities into calls on the platform's
 * notification service. Init builds the filters and creates one entity holding the list of sent
 * ids, which other systems find through its component. Update then tries to initialize on each
 * frame until the play-time clock has reached its threshold, and performs requests only from the
 * following frame on. Markers added earlier stay on their entities until then, and each is removed
 * once its request is performed.
 */
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using KorvelGames.CloudSaves;

namespace Dornak.Features.PushNotifications;

/// <summary>
/// Asks for the notification permission once the player has played ten minutes in total, registers
/// the channels, reads the launch intent, and performs the cancel and send requests.
/// </summary>
public sealed class PushNotificationManagerSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const string Permission = "android.permission.POST_NOTIFICATIONS";
    /// <summary>Seconds of total play before anything is scheduled.</summary>
    public const float PlayTimeBeforeInit = 600f;

    private EcsWorld _world = null!;
    private EcsFilter _toSend = null!;
    private EcsFilter _toRemove = null!;
    private EcsFilter _definitions = null!;
    private Entity _sent;
    private bool _begun;
    private bool _initialized;

    public bool IsInitialized => _initialized;

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _sent = _world.NewEntity();
        _sent.Add(new SendedPushNotificationsComponent { identifiers = new List<int>() });
        _toSend = _world.Filter<PushNotificationComponent>().With<SendNotificationMarker>().End();
        _toRemove = _world.Filter<PushNotificationComponent>().With<RemoveNotificationMarker>().End();
        _definitions = _world.Filter<PushNotificationComponent>().End();
    }

    /// <summary>
    /// Looked up anew on each use; null when the module or its service is absent, and Update then
    /// leaves all markers in place.
    /// </summary>
    private static INotifications? Notifications => Engine.Current.GetModule<OutsideServices>()?.Notifications;

    public void Update(EcsSystems systems)
    {
        var notifications = Notifications;
        if (notifications is null) return;
        if (!_initialized)
        {
            TryInitialize(notifications);
            return;
        }
        // Frames without requests stop here, so they neither open a batch nor cause the schedule
        // to be written.
        if (_toRemove.IsEmpty && _toSend.IsEmpty) return;
        // Every offline notification is cancelled and sent anew each minute: the schedule is written once for all of them.
        notifications.BeginChanges();
        try
        {
            Perform(notifications);
        }
        finally
        {
            // In a finally block, so the batch is closed even when a request throws.
            notifications.EndChanges();
        }
    }

    private void Perform(INotifications notifications)
    {
        var sent = _sent.IsAlive ? _sent.Get<SendedPushNotificationsComponent>().identifiers : new List<int>();
        // Cancels go first because one entity can carry both markers: after a send, the stored id
        // would be the new one, and the cancel would hit the notification just sent.
        foreach (var e in _toRemove)
        {
            var id = e.Get<PushNotificationComponent>().identifier?.Value ?? 0;
            notifications.Cancel(id);
            sent.Remove(id);
            e.Remove<RemoveNotificationMarker>();
        }
        foreach (var e in _toSend)
        {
            var definition = e.Get<PushNotificationComponent>();
            var delay = e.Get<SendNotificationMarker>().delay;
            var id = Send(notifications, definition, delay);
            sent.Add(id);
            // The definition is a copy of the struct, but its identifier is a shared object, so
            // this write reaches the entity's record too.
            if (definition.identifier is not null) definition.identifier.Value = id;
            e.Remove<SendNotificationMarker>();
        }
    }

    private void TryInitialize(INotifications notifications)
    {
        if (_begun) return;
        var clock = Service<Dornak.Features.Bot.Scripts.IncomeHelper>.Get();
        // The total spans all runs: at 599.9 seconds this still waits, at 600 it goes on.
        if (clock is null || !clock.IsAlive || clock.PlayTime < PlayTimeBeforeInit) return;
        _begun = true;
        // The answer is not awaited; the channels are registered in this same call.
        if (!notifications.HasPermission) notifications.RequestPermission(_ => { });
        _initialized = true;
        notifications.RegisterChannel("DEFAULT", "Default Channel", NotificationImportance.Default, "For Generic notifications");
        notifications.RegisterChannel("HIGH", "High Channel", NotificationImportance.High, "For Important notifications");
        notifications.RegisterChannel("LOW", "Low Channel", NotificationImportance.Low, "For Common notifications");
        if (notifications.LastLaunchIntent is { } intent)
        {
            var id = IdOfIntent(intent);
            if (id != 0) _world.NewEntity().Add(new NotificationIntendDataComponent { identifier = id });
        }
    }

    /// <summary>The saved id of the definition a launch intent names (by its guid), or 0.</summary>
    private int IdOfIntent(LocalNotification intent)
    {
        foreach (var e in _definitions)
        {
            var d = e.Get<PushNotificationComponent>();
            // The guid travels out as IntentData in Send and comes back here.
            if (string.Equals(d.guid, intent.IntentData, StringComparison.Ordinal)) return d.identifier?.Value ?? 0;
        }
        return 0;
    }

    private int Send(INotifications notifications, in PushNotificationComponent d, float delay)
    {
        // Counted from the moment of sending: a delay of 900 with a time of 60 fires 960 seconds
        // from now.
        var fire = Engine.Current.Clock.UtcNow.AddSeconds(delay + d.time);
        var channel = notifications.HasChannel(d.importance ?? "") ? d.importance! : "DEFAULT";
        var n = new LocalNotification
        {
            Title = DornakCloudSaves.Localized(d.title ?? "", d.title ?? ""),
            Text = DornakCloudSaves.Localized(d.text ?? "", d.text ?? ""),
            SmallIcon = d.smallIcon,
            LargeIcon = d.largeIcon,
            FireTimeUtc = fire,
            Channel = channel,
            IntentData = d.guid,
        };
        // Zero stands for never sent, so the platform is not asked about it.
        var saved = d.identifier?.Value ?? 0;
        var status = saved != 0 ? notifications.GetStatus(saved) : NotificationStatus.Unknown;
        if (status == NotificationStatus.Scheduled)
        {
            // A notification still waiting is changed in place and keeps its id; otherwise a new
            // one is sent and its id returned for the caller to store.
            notifications.Update(saved, n);
            return saved;
        }
        if (status == NotificationStatus.Delivered) notifications.Cancel(saved);
        return notifications.Send(n);
    }
}
