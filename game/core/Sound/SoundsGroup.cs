using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Audio;

namespace Dornak.Features.Sound;

/// <summary>A pooled player of one key's clips: an audio source, and a position constraint to follow a transform.</summary>
public sealed class SoundsGroup : APoolable
{
    [Authored] public AudioSource audioSource = null!;
    [Authored] public PositionConstraint positionConstraint = null!;
    public IReadOnlyList<AudioClip> clips = Array.Empty<AudioClip>();
    /// <summary>Play when taken from the pool (with the clips of the previous use).</summary>
    [Authored] public bool playOnAwake;
    /// <summary>Report the end of a non-looping clip through <see cref="ClipEnded"/>.</summary>
    [Authored] public bool autoReclaim = true;
    public SoundsConstants key;
    /// <summary>Seconds left of the current clip (scaled game time); negative once reported.</summary>
    public float reclaimTimer = -1f;

    /// <summary>Raised once per play when the clip's time has run out; carries the group so the manager stops this very play.</summary>
    public event Action<SoundsGroup>? ClipEnded;

    public float SourcePitch
    {
        get => audioSource.pitch;
        set => audioSource.pitch = value;
    }

    protected override void Awake()
    {
        if (positionConstraint.sourceCount == 0) positionConstraint.AddSource(new ConstraintSource(null, 1f));
        positionConstraint.constraintActive = true;
    }

    public override void OnGet()
    {
        if (playOnAwake) PlayClip();
        base.OnGet();
    }

    public override void OnReclaim()
    {
        if (audioSource.isPlaying) audioSource.Stop();
        reclaimTimer = -1f;
        ClipEnded = null;
        base.OnReclaim();
    }

    /// <summary>Takes the unit's settings for a play of <paramref name="soundKey"/>; <paramref name="target"/> null plays in place.</summary>
    public void Init(SoundsUnit unit, SoundsConstants soundKey, Transform? target)
    {
        clips = unit.Clips;
        key = soundKey;
        audioSource.output = unit.mixerGroup;
        audioSource.loop = unit.isLooped;
        audioSource.pitch = 1f;
        positionConstraint.SetSource(0, new ConstraintSource(target, 1f));
        // Without a live source the constraint leaves the object where the pool put it.
        positionConstraint.weight = 1f;
    }

    /// <summary>Draws one clip and starts it; an empty clip list plays nothing.</summary>
    public void PlayClip()
    {
        if (clips.Count == 0) return;
        var clip = clips[Engine.Current.Random.Range(0, clips.Count)];
        reclaimTimer = clip.Length;
        audioSource.clip = clip;
        audioSource.Play();
    }

    protected override void Update()
    {
        if (!autoReclaim || reclaimTimer < 0f || audioSource.loop) return;
        reclaimTimer -= Time.DeltaTime;
        if (reclaimTimer <= 0f)
        {
            reclaimTimer = -1f;
            ClipEnded?.Invoke(this);
        }
    }
}
