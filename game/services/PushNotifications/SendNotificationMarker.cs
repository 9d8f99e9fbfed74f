namespace Dornak.Features.PushNotifications;

/// <summary>On a definition's entity: send (or re-time) its notification.</summary>
public struct SendNotificationMarker
{
    public float delay;
}
