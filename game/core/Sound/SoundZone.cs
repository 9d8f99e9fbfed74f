/*
 * Merges the entries of many SoundZoneElement triggers into one static event that footprints
 * subscribe to. Awake watches the live elements that are active in the hierarchy, then listens to
 * Created for later ones. Each watched element's OnEnter runs Relay, which raises
 * OnFootstepsChange only when the key differs from lastFootsteps.
 */
using Dornak.Platform;

namespace Dornak.Features.Sound;

/// <summary>Relays the zone elements' entries to every character's footprints, ignoring repeats.</summary>
public sealed class SoundZone : Behaviour
{
    public readonly List<SoundZoneElement> elements = new();
    public SoundsConstants lastFootsteps = SoundsConstants.Footsteps_Snow;

    public static event Action<SoundsConstants>? OnFootstepsChange
    {
        add => Statics.OnFootstepsChange += value;
        remove => Statics.OnFootstepsChange -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<SoundsConstants>? OnFootstepsChange;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private readonly Action<SoundsConstants> _relay;
    private readonly Action<SoundZoneElement> _watch;

    public SoundZone()
    {
        _relay = Relay;
        _watch = Watch;
    }

    protected override void Awake()
    {
        foreach (var e in SoundZoneElement.Live)
            if (e.IsAlive && e.GameObject.ActiveInHierarchy) Watch(e);
        SoundZoneElement.Created += _watch;
    }

    protected override void OnDestroy()
    {
        SoundZoneElement.Created -= _watch;
        foreach (var e in elements) e.OnEnter -= _relay;
        elements.Clear();
    }

    private void Watch(SoundZoneElement e)
    {
        // Keeps one list entry and one subscription per element, matching the removal loop in
        // OnDestroy.
        if (elements.Contains(e)) return;
        elements.Add(e);
        e.OnEnter += _relay;
    }

    private void Relay(SoundsConstants key)
    {
        // The starting value is Footsteps_Snow, so entering snow first raises nothing; wood, wood,
        // snow raises twice.
        if (key == lastFootsteps) return;
        lastFootsteps = key;
        Statics.OnFootstepsChange?.Invoke(key);
    }
}
