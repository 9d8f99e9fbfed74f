using Dornak.Platform;
using Dornak.Platform.Audio;

namespace Dornak.Features.Sound;

/// <summary>What one sound key plays: its clips (one drawn per play), whether it loops, and the mixer group it goes to.</summary>
[ContentType]
public sealed class SoundsUnit
{
    /// <summary>"Effects" or "Music": the mixer group whose volume the settings drive.</summary>
    public string mixerGroup = "Effects";
    public bool isLooped;
    /// <summary>Names of sounds in content/sounds/.</summary>
    public List<string> clips = new();

    private List<AudioClip>? _resolved;

    /// <summary>The clips, rendered or loaded once; names without a sound are left out.</summary>
    public IReadOnlyList<AudioClip> Clips
    {
        get
        {
            if (_resolved is not null) return _resolved;
            _resolved = new List<AudioClip>(clips.Count);
            var library = SoundLibrary.Of(Engine.Current);
            foreach (var name in clips)
            {
                if (library.Get(name) is { } clip) _resolved.Add(clip);
                else Log.Warning($"Sound '{name}' is missing");
            }
            return _resolved;
        }
    }
}
