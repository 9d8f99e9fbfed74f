using System.Numerics;

namespace Dornak.Platform.Audio;

/// <summary>
/// Plays a clip: play, stop, pause, loop, pitch, volume, 2D (<see cref="spatialBlend"/> 0) or
/// positional (1) at its object or following <see cref="followTarget"/>, routed to a mixer group.
/// Playback advances with the engine's audio step, so headless runs see the same
/// <see cref="isPlaying"/> and <see cref="time"/> as the window.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>A sound of <c>content/sounds</c> by name; fills <see cref="clip"/> when the source wakes.</summary>
    [Authored] public string? sound;
    [Authored] public float volume = 1f;
    [Authored] public float pitch = 1f;
    [Authored] public bool loop;
    [Authored] public bool playOnAwake;
    [Authored] public bool mute;
    [Authored] public float spatialBlend;
    [Authored] public float minDistance = 2f;
    [Authored] public float maxDistance = 60f;
    /// <summary>The mixer group by name ("Effects", "Music"...).</summary>
    [Authored] public string output = "Effects";
    [Authored] public Transform? followTarget;

    public AudioClip? clip;
    private AudioMixerGroup? _group;
    internal Voice Main;
    internal readonly Voice[] OneShots = new Voice[8];
    internal bool Pooled;

    internal struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public bool Playing;
        public float Scale;
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _group ??= AudioSystem.Of(Engine.Current).Mixer.FindGroup(output);
        set { _group = value; output = value?.Name ?? "Master"; }
    }

    public bool isPlaying => Main.Playing && !Paused;
    public bool Paused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => Main.Clip is { } c ? (float)(Main.Position / c.SampleRate) : 0f;
        set { if (Main.Clip is { } c) Main.Position = Math.Clamp(value, 0f, c.Length) * c.SampleRate; }
    }

    public int timeSamples => (int)Main.Position;

    /// <summary>Where the sound comes from (the followed transform, else the object).</summary>
    public Vector3 EmitterPosition => followTarget is { IsAlive: true } f ? f.Position : Transform.Position;

    protected internal override void Awake()
    {
        if (clip is null && sound is { Length: > 0 } s)
        {
            var lib = SoundLibrary.Of(Engine.Current);
            clip = lib.Get(s);
        }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(Engine.Current).Register(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(Engine.Current).Unregister(this);
    }

    public void Play()
    {
        Main.Clip = clip;
        Main.Position = 0;
        Main.Playing = clip is not null;
        Main.Scale = 1f;
        Paused = false;
    }

    /// <summary>Plays the clip once over whatever the source plays, without changing its clip.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        var slot = 0;
        for (var i = 0; i < OneShots.Length; i++)
        {
            if (!OneShots[i].Playing) { slot = i; break; }
            if (OneShots[i].Position > OneShots[slot].Position) slot = i;
        }
        OneShots[slot] = new Voice { Clip = oneShot, Playing = true, Scale = volumeScale };
    }

    public void Stop()
    {
        Main.Playing = false;
        Main.Position = 0;
        Paused = false;
        for (var i = 0; i < OneShots.Length; i++) OneShots[i].Playing = false;
    }

    public void Pause() { if (Main.Playing) Paused = true; }
    public void UnPause() => Paused = false;

    internal bool HasVoices
    {
        get
        {
            if (Main.Playing) return true;
            for (var i = 0; i < OneShots.Length; i++) if (OneShots[i].Playing) return true;
            return false;
        }
    }
}

/// <summary>The ears: positional sounds are heard from its object (else from the main camera).</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Of(Engine.Current).Listeners.Add(this);
    protected internal override void OnDisable() => AudioSystem.Of(Engine.Current).Listeners.Remove(this);

    /// <summary>Pauses every sound (the game's "pause all audio").</summary>
    public static bool pause
    {
        get => AudioSystem.Of(Engine.Current).PauseAll;
        set => AudioSystem.Of(Engine.Current).PauseAll = value;
    }

    /// <summary>Overall volume 0 to 1.</summary>
    public static float volume
    {
        get => AudioSystem.Of(Engine.Current).MasterVolume;
        set => AudioSystem.Of(Engine.Current).MasterVolume = Math.Clamp(value, 0f, 1f);
    }
}
