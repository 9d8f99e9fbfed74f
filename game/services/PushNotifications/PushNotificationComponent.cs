using Dornak.Features.Savables;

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
