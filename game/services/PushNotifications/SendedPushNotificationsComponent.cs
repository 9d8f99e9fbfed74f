namespace Dornak.Features.PushNotifications;

/// <summary>The ids sent during this run.</summary>
public struct SendedPushNotificationsComponent
{
    public List<int> identifiers;
}
