namespace Dornak.Features.PushNotifications;

/// <summary>On a definition's entity: cancel its scheduled notification.</summary>
public struct RemoveNotificationMarker { }
