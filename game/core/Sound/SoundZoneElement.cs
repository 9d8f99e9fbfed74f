using Dornak.Platform;

namespace Dornak.Features.Sound;

/// <summary>A trigger area whose floor sounds like <see cref="footstepsSound"/> when the hero walks in.</summary>
public sealed class SoundZoneElement : Behaviour
{
    [Authored] public SoundsConstants footstepsSound = SoundsConstants.Footsteps_Snow;

    public event Action<SoundsConstants>? OnEnter;

    /// <summary>Every live element, so a zone also hears elements of scenes loaded after it.</summary>
    internal static List<SoundZoneElement> Live => Statics.Live;
    internal static event Action<SoundZoneElement>? Created
    {
        add => Statics.Created += value;
        remove => Statics.Created -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public readonly List<SoundZoneElement> Live = new();
        public Action<SoundZoneElement>? Created;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    protected override void Awake()
    {
        Live.Add(this);
        Statics.Created?.Invoke(this);
    }

    protected override void OnDestroy() => Live.Remove(this);

    protected override void OnTriggerEnter(Dornak.Platform.Physics.Collider other) => OnTouchEnter(other.GameObject);

    /// <summary>A collider entered the trigger; only the hero (tag "Player") changes the footsteps.</summary>
    public void OnTouchEnter(GameObject other)
    {
        if (other.CompareTag("Player")) OnEnter?.Invoke(footstepsSound);
    }
}
