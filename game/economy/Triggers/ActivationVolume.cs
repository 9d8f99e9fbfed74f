using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Triggers;

/// <summary>Whether an element shows while the tagged collider is inside (Enter) or outside (Exit). Numbers are scene data.</summary>
public enum TriggerState
{
    Exit = 0,
    Enter = 1,
}

/// <summary>One object of a volume and when it shows.</summary>
public sealed class ActivationElement
{
    public GameObject? targetObject;
    public TriggerState triggerState;
}

/// <summary>Shows and hides its objects while a collider with its tag is inside; holds nothing beyond the contact.</summary>
public class ActivationVolume : Behaviour
{
    [Authored] public string targetTag = TriggerKeys.PlayerTag;
    [Authored] public List<ActivationElement> activationElements = new();

    /// <summary>The enabled volumes of this engine.</summary>
    public static List<ActivationVolume> volumes => EngineState<VolumeList>.Current;

    /// <summary>Every enabled volume back to its resting state (the hero got into a machine: no contact counts).</summary>
    public static void RefreshAll()
    {
        foreach (var v in volumes.ToArray()) if (v.IsAlive) v.Refresh();
    }

    protected override void Awake() => Refresh();

    protected override void OnEnable() => volumes.Add(this);

    protected override void OnDisable() => volumes.Remove(this);

    /// <summary>Every element's object off.</summary>
    public void Refresh()
    {
        foreach (var e in activationElements) e.targetObject?.SetActive(false);
    }

    /// <summary>A contact of a collider with that tag began (Enter) or ended (Exit); other tags change nothing.</summary>
    public void ApplyActivation(string tag, TriggerState state)
    {
        if (tag != targetTag) return;
        foreach (var e in activationElements) e.targetObject?.SetActive(e.triggerState == state);
    }

    protected override void OnTriggerEnter(Collider other) => ApplyActivation(other.GameObject.Tag, TriggerState.Enter);

    protected override void OnTriggerExit(Collider other) => ApplyActivation(other.GameObject.Tag, TriggerState.Exit);

    /// <summary>One engine's enabled volumes.</summary>
    public sealed class VolumeList : List<ActivationVolume>;
}
