using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Triggers;

/// <summary>
/// Objects, components and renderers a <see cref="TriggerDisabler"/> switches: the "enable" lists are on and the
/// "disable" lists off exactly once <see cref="activated"/> is set (key "DisabledByTrigger_" + guid + "_" + triggerGuid).
/// </summary>
public struct DisabledByTriggerComponent
{
    public string guid;
    public string triggerGuid;
    public List<GameObject> enableObjects;
    public List<GameObject> disableObjects;
    public List<Behaviour> enableBehaviours;
    public List<Behaviour> disableBehaviours;
    public List<Behaviour> enableRenderers;
    public List<Behaviour> disableRenderers;
    public SavableBool? activated;

    /// <summary>Applies the flag to every listed item: components, then renderers, then objects.</summary>
    public readonly void SetBehavioursState()
    {
        var on = activated?.Value ?? false;
        Set(enableBehaviours, on);
        Set(disableBehaviours, !on);
        Set(enableRenderers, on);
        Set(disableRenderers, !on);
        if (enableObjects is not null) foreach (var o in enableObjects) o?.SetActive(on);
        if (disableObjects is not null) foreach (var o in disableObjects) o?.SetActive(!on);
    }

    private static void Set(List<Behaviour>? list, bool value)
    {
        if (list is null) return;
        foreach (var b in list) if (b is not null) b.Enabled = value;
    }
}
