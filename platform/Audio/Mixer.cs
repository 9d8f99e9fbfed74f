namespace Dornak.Platform.Audio;

/// <summary>A bus of the mixer: a volume in decibels under a parent, with mute.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>Decibels, -80 (off) to +20.</summary>
    public float VolumeDb { get; internal set; }
    public bool Mute { get; set; }

    /// <summary>Gain of this group times its parents'.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = 1f;
            for (var x = this; x is not null; x = x.Parent)
            {
                if (x.Mute) return 0f;
                g *= AudioMixer.DbToLinear(x.VolumeDb);
            }
            return g;
        }
    }
}

/// <summary>
/// The engine's mixer: "Master" with "Music" and "Effects" under it (more groups can be added).
/// Exposed parameters name a group's volume in decibels; the settings write "Music" and
/// "Effects", where -80 means off.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = AddGroup("Master", null);
        Music = AddGroup("Music", Master);
        Effects = AddGroup("Effects", Master);
        Expose("Master", Master);
        Expose("Music", Music);
        Expose("Effects", Effects);
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Effects { get; }
    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent)
    {
        if (_groups.ContainsKey(name)) throw new ArgumentException($"mixer group '{name}' exists");
        var g = new AudioMixerGroup(name, parent ?? (_groups.Count == 0 ? null : Master));
        _groups[name] = g;
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.TryGetValue(name, out var g) ? g : null;

    public void Expose(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>Sets an exposed volume in decibels (clamped to -80..20); false for an unknown name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g) || float.IsNaN(db)) return false;
        g.VolumeDb = Math.Clamp(db, MinDb, MaxDb);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var g)) { db = g.VolumeDb; return true; }
        db = 0;
        return false;
    }

    /// <summary>Back to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    /// <summary>Decibels to a gain: 0 dB is 1, -6 dB about a half, -80 dB and below silence.</summary>
    public static float DbToLinear(float db) => db <= MinDb ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>A gain to decibels: 1 is 0 dB; 0 (and anything at or below -80 dB) is -80.</summary>
    public static float LinearToDb(float linear) => linear <= 0.0001f ? MinDb : Math.Clamp(20f * MathF.Log10(linear), MinDb, MaxDb);
}
