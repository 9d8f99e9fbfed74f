using Dornak.Platform;

namespace Dornak.Features.PushNotifications;

/// <summary>The definitions of the game's notifications.</summary>
public sealed class PushNotificationsData : Asset
{
    [Authored] public List<PushNotificationComponent> data = new();
}
