namespace Dornak.Features.PushNotifications;

/// <summary>The id of the notification that opened the game.</summary>
public struct NotificationIntendDataComponent
{
    public int identifier;
}
