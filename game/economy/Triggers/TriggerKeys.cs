namespace Dornak.Features.Triggers;

/// <summary>The key stems and the tag of the world triggers.</summary>
public static class TriggerKeys
{
    /// <summary>The hero's collider tag.</summary>
    public const string PlayerTag = "Player";
    /// <summary>Timeline triggers and disablers: a disabler and a timeline trigger sharing a guid share one flag.</summary>
    public const string Trigger = "Trigger_";
    /// <summary>Objects bound to a disabler: followed by their guid, "_" and the disabler's guid.</summary>
    public const string DisabledByTrigger = "DisabledByTrigger_";
}
