using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Sound;

/// <summary>Where a character's feet are.</summary>
public sealed class CharacterMarkup : Behaviour
{
    [Authored] public Transform? leftFoot;
    [Authored] public Transform? rightFoot;

    public Transform? LeftFoot => leftFoot;
    public Transform? RightFoot => rightFoot;
}

/// <summary>
/// Step sounds and footprints of a walking character. The character's animation signals the feet
/// with the events "LFoot" and "RFoot", which the engine delivers to these methods by name.
/// </summary>
public sealed class Footprints : Behaviour
{
    [Authored] public CharacterMarkup characterMarkup = null!;
    [Authored] public Template? leftFootprintTemplate;
    [Authored] public Template? rightFootprintTemplate;
    [Authored] public SoundsConstants stepSound = SoundsConstants.Footsteps_Snow;

    public ParticleSystem? leftFootprint;
    public ParticleSystem? rightFootprint;

    private readonly Action<SoundsConstants> _changeSound;

    public Footprints() => _changeSound = ChangeSound;

    protected override void OnEnable()
    {
        SoundZone.OnFootstepsChange += _changeSound;
        leftFootprint = CreatePrint(leftFootprintTemplate, characterMarkup.LeftFoot);
        rightFootprint = CreatePrint(rightFootprintTemplate, characterMarkup.RightFoot);
    }

    protected override void OnDisable()
    {
        SoundZone.OnFootstepsChange -= _changeSound;
        if (leftFootprint is not null) Destroy(leftFootprint.GameObject);
        if (rightFootprint is not null) Destroy(rightFootprint.GameObject);
        leftFootprint = null;
        rightFootprint = null;
    }

    public void ChangeSound(SoundsConstants newSound) => stepSound = newSound;

    public void LFoot() => Step(ref leftFootprint, leftFootprintTemplate, characterMarkup.LeftFoot);

    public void RFoot() => Step(ref rightFootprint, rightFootprintTemplate, characterMarkup.RightFoot);

    private void Step(ref ParticleSystem? print, Template? template, Transform? foot)
    {
        if (print is not null && print.IsAlive)
        {
            // The print lies along the character's heading.
            var yaw = MathUtil.ToEuler(print.Transform.Rotation).Y;
            yaw = ((yaw % 360f) + 360f) % 360f;
            print.startRotation = new MinMax((yaw - 180f) * MathF.PI / 180f);
            print.Play();
        }
        else if (template is not null) print = CreatePrint(template, foot);
        var at = foot ?? Transform;
        SoundManager.Play(stepSound, at.Position);
    }

    private static ParticleSystem? CreatePrint(Template? template, Transform? foot)
    {
        if (template is null || foot is null) return null;
        var ps = template.Instantiate(foot).GetComponent<ParticleSystem>();
        return ps;
    }
}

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
        if (elements.Contains(e)) return;
        elements.Add(e);
        e.OnEnter += _relay;
    }

    private void Relay(SoundsConstants key)
    {
        if (key == lastFootsteps) return;
        lastFootsteps = key;
        Statics.OnFootstepsChange?.Invoke(key);
    }
}

/// <summary>Replays an ambient source: first after <see cref="startInterval"/>, then every start interval + clip length + interval.</summary>
public sealed class AudioMarker : Behaviour
{
    [Authored] public AudioSource audioSource = null!;
    [Authored] public float startInterval = 1f;
    [Authored] public float interval = 10f;

    public Sequence sequence;

    protected override void Awake()
    {
        var length = audioSource.clip?.Length ?? 0f;
        var source = audioSource;
        sequence = Tweens.Sequence()
            .AppendInterval(startInterval)
            .AppendCallback(() => { if (source.IsAlive) source.Play(); })
            .AppendInterval(length + interval)
            .SetLoops(-1);
    }

    // The cycle ends with its object; it would otherwise play a destroyed source forever.
    protected override void OnDestroy() => ((Tween)sequence).Kill();
}
