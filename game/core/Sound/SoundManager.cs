using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Sound;

/// <summary>
/// The game's single sound player. Its static operations act on the live manager of the moment and
/// do nothing when there is none. This is only the entry the windows play through: the manager's
/// sound set, pooled sources, per-key queues and music live with the sound feature, which derives
/// the component that plays (overriding <see cref="PlaySound"/>).
/// </summary>
public abstract class SoundManager : Behaviour
{
    protected static SoundManager? instance;

    /// <summary>The live manager, if any.</summary>
    public static SoundManager? Instance => EngineObject.Alive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Instance is { } other && other != this) Destroy(other);
        instance = this;
    }

    /// <summary>Plays a key at the main camera (the world origin without one).</summary>
    public static void Play(SoundsConstants key)
    {
        if (Instance is not { } m) return;
        var cam = Camera.Main;
        m.PlaySound(key, cam is not null ? cam.Transform.Position : Vector3.Zero);
    }

    /// <summary>Plays a key at a fixed world position.</summary>
    public static void Play(SoundsConstants key, Vector3 position) => Instance?.PlaySound(key, position);

    protected abstract void PlaySound(SoundsConstants key, Vector3 position);
}
