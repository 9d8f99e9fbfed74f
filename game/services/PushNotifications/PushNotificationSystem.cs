using Dornak.Features.Analytics;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.PushNotifications;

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
