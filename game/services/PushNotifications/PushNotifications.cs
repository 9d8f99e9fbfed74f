using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using KorvelGames.CloudSaves;

namespace Dornak.Features.PushNotifications;

/// <summary>
/// One local notification definition; the same record lives on its entity while the game runs.
/// <see cref="title"/> and <see cref="text"/> are localization keys (or texts shown as they are).
/// </summary>
[Serializable]
public struct PushNotificationComponent
{
    public const string Offline = "OFFLINE";

    public string name;
    public string title;
    public string text;
    public string smallIcon;
    public string largeIcon;
    /// <summary>The channel: "DEFAULT", "HIGH" or "LOW".</summary>
    public string importance;
    /// <summary>Only "OFFLINE" definitions are ever scheduled.</summary>
    public string showType;
    /// <summary>Extra seconds added to the fire time.</summary>
    public int time;
    /// <summary>The platform id of the last notification sent for this definition, kept on this device only.</summary>
    [NonSerialized] public SavableInt? identifier;
    /// <summary>The definition's unique key, and the key of <see cref="identifier"/>.</summary>
    public string guid;
}

/// <summary>The definitions of the game's notifications.</summary>
public sealed class PushNotificationsData : Asset
{
    [Authored] public List<PushNotificationComponent> data = new();
}

/// <summary>On a definition's entity: send (or re-time) its notification.</summary>
public struct SendNotificationMarker
{
    public float delay;
}

/// <summary>On a definition's entity: cancel its scheduled notification.</summary>
public struct RemoveNotificationMarker { }

/// <summary>The ids sent during this run.</summary>
public struct SendedPushNotificationsComponent
{
    public List<int> identifiers;
}

/// <summary>The id of the notification that opened the game.</summary>
public struct NotificationIntendDataComponent
{
    public int identifier;
}

/// <summary>Makes one entity per definition when the world starts, with its saved platform id.</summary>
public sealed class PushNotificationsInitializer : IEcsInitSystem
{
    public PushNotificationsData? data;

    public void Init(EcsSystems systems)
    {
        if (data is null) return;
        foreach (var definition in data.data)
        {
            var copy = definition;
            // The platform id means something only on this device: a cloud restore elsewhere must not
            // make that device update or cancel notifications it never sent.
            copy.identifier = new SavableInt(definition.guid, 0) { LocalOnly = true };
            systems.World.NewEntity().Add(copy);
        }
    }
}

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
        var sent = _sent.IsAlive ? _sent.Get<SendedPushNotificationsComponent>().identifiers : new List<int>();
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
            if (definition.identifier is not null) definition.identifier.Value = id;
            e.Remove<SendNotificationMarker>();
        }
    }

    private void TryInitialize(INotifications notifications)
    {
        if (_begun) return;
        var clock = Service<Dornak.Features.Bot.Scripts.IncomeHelper>.Get();
        if (clock is null || !clock.IsAlive || clock.PlayTime < PlayTimeBeforeInit) return;
        _begun = true;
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
            if (string.Equals(d.guid, intent.IntentData, StringComparison.Ordinal)) return d.identifier?.Value ?? 0;
        }
        return 0;
    }

    private int Send(INotifications notifications, in PushNotificationComponent d, float delay)
    {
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
        var saved = d.identifier?.Value ?? 0;
        var status = saved != 0 ? notifications.GetStatus(saved) : NotificationStatus.Unknown;
        if (status == NotificationStatus.Scheduled)
        {
            notifications.Update(saved, n);
            return saved;
        }
        if (status == NotificationStatus.Delivered) notifications.Cancel(saved);
        return notifications.Send(n);
    }
}

/// <summary>
/// Reports a launch from a notification, and once a minute re-arms every "OFFLINE" notification so
/// it fires a fixed time after the player last had the game open.
/// </summary>
public sealed class PushNotificationSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const float CycleSeconds = 60f;
    /// <summary>How long after the last cycle an "OFFLINE" notification fires, before its own extra time.</summary>
    public const float OfflineDelay = 900f;

    private EcsFilter _definitions = null!;
    private EcsFilter _intents = null!;
    private EcsFilter _sent = null!;
    private float _timer = CycleSeconds;

    public void Init(EcsSystems systems)
    {
        var world = systems.World;
        _definitions = world.Filter<PushNotificationComponent>().End();
        _intents = world.Filter<NotificationIntendDataComponent>().End();
        _sent = world.Filter<SendedPushNotificationsComponent>().End();
    }

    public void Update(EcsSystems systems)
    {
        foreach (var intent in _intents)
        {
            var id = intent.Get<NotificationIntendDataComponent>().identifier;
            foreach (var e in _definitions)
            {
                var d = e.Get<PushNotificationComponent>();
                if ((d.identifier?.Value ?? 0) != id) continue;
                VardelosAnalytics.Report("PushNotifications", new Dictionary<string, object?> { ["Click"] = d.name });
            }
            // Reported or not, an intent is handled once: one naming no definition must not wait for ever.
            intent.Remove<NotificationIntendDataComponent>();
        }

        _timer += Time.DeltaTime;
        if (_timer < CycleSeconds) return;
        _timer = 0f;
        List<int>? sent = null;
        foreach (var s in _sent) sent = s.Get<SendedPushNotificationsComponent>().identifiers;
        foreach (var e in _definitions)
        {
            var d = e.Get<PushNotificationComponent>();
            if (d.showType != PushNotificationComponent.Offline) continue;
            if (sent is not null && sent.Contains(d.identifier?.Value ?? 0) && !e.Has<RemoveNotificationMarker>())
                e.Add(new RemoveNotificationMarker());
        }
        foreach (var e in _definitions)
        {
            var d = e.Get<PushNotificationComponent>();
            if (d.showType != PushNotificationComponent.Offline) continue;
            if (!e.Has<SendNotificationMarker>()) e.Add(new SendNotificationMarker { delay = OfflineDelay });
        }
    }

    /// <summary>Sets the extra seconds of the first definition named <paramref name="name"/> in the default world.</summary>
    public static void ScheduledPushComponent(string name, int seconds)
    {
        var world = EcsWorld.Default;
        foreach (var e in world.Filter<PushNotificationComponent>().End())
        {
            ref var d = ref e.Get<PushNotificationComponent>();
            if (!string.Equals(d.name, name, StringComparison.Ordinal)) continue;
            d.time = seconds;
            return;
        }
    }
}
