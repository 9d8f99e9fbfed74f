using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Sound;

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
