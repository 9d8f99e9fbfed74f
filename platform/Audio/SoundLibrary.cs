using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Audio;

/// <summary>
/// Sounds by name from <c>content/sounds/</c>: <c>NAME.sound.json</c> holds synth parameters
/// (<c>"kind": "sfx"</c>, the fields of <see cref="SfxParams"/>) or a music loop (<c>"kind":
/// "music"</c>, the fields of <see cref="MusicPattern"/>); <c>NAME.wav</c> / <c>.ogg</c> are
/// recorded files and win over a parameter file of the same name. Clips are made once, on first use; a synthesised
/// clip's samples are made in the background from then (its length is known at once).
/// </summary>
public sealed class SoundLibrary
{
    private readonly string _root;
    private readonly Engine _engine;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundInfo> _info = new(StringComparer.Ordinal);

    public sealed class SoundInfo
    {
        public string Kind = "sfx";
        public bool Loop;
        public string Group = "Effects";
    }

    private SoundLibrary(Engine engine, string contentRoot)
    {
        _engine = engine;
        _root = Path.Combine(contentRoot, "sounds");
    }

    public static SoundLibrary Of(Engine engine) => engine.GetOrAddModule(e => new SoundLibrary(e, ContentDatabase.For(e).Root));

    public string Folder => _root;

    /// <summary>Names of every sound file in the folder.</summary>
    public IEnumerable<string> Names()
    {
        if (!Directory.Exists(_root)) return [];
        return Directory.GetFiles(_root)
            .Select(p => Path.GetFileName(p))
            .Select(f => f.EndsWith(".sound.json", StringComparison.Ordinal) ? f[..^".sound.json".Length] : Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal).OrderBy(n => n, StringComparer.Ordinal);
    }

    public bool Exists(string name) => FindRecorded(name) is not null || File.Exists(ParamPath(name));

    /// <summary>
    /// A sound's clip; null (and a warning once) when there is none, as a missing sound key is
    /// silently not played. A sound file that exists but is broken is a content error: the run stops.
    /// </summary>
    public AudioClip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        CheckName(name);
        try { c = Build(name); }
        catch (ContentException e)
        {
            _engine.ReportContentErrorPublic(e);
            _clips[name] = null;
            return null;
        }
        if (c is null) Log.Warning($"No sound named '{name}' in {_root}");
        _clips[name] = c;
        return c;
    }

    /// <summary>How a sound wants to be played (looping music or an effect, and its mixer group).</summary>
    public SoundInfo InfoOf(string name)
    {
        Get(name);
        return _info.TryGetValue(name, out var i) ? i : new SoundInfo();
    }

    /// <summary>Registers a clip made in code under a name.</summary>
    public void Add(AudioClip clip, SoundInfo? info = null)
    {
        _clips[clip.Name] = clip;
        if (info is not null) _info[clip.Name] = info;
    }

    private string ParamPath(string name) => Path.Combine(_root, name + ".sound.json");

    private string? FindRecorded(string name)
    {
        foreach (var ext in AudioClip.Decoders.Keys)
        {
            var p = Path.Combine(_root, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private AudioClip? Build(string name)
    {
        var path = ParamPath(name);
        var rel = "content/sounds/" + name + ".sound.json";
        var info = new SoundInfo();
        JObject? json = null;
        if (File.Exists(path)) (json, info) = ReadInfo(path, rel);
        _info[name] = info;
        if (FindRecorded(name) is { } recorded) return AudioClip.Load(recorded);
        if (json is null) return null;
        var body = (JObject)json.DeepClone();
        body.Remove("kind");
        body.Remove("loop");
        body.Remove("group");
        body.Remove("comment");
        var settings = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error, ContractResolver = ReflectionContractResolver.Instance };
        try
        {
            switch (info.Kind)
            {
                case "sfx":
                    return Synth.RenderInBackground(name, body.ToObject<SfxParams>(JsonSerializer.Create(settings))!);
                case "music":
                    return body.ToObject<MusicPattern>(JsonSerializer.Create(settings))!.RenderInBackground(name);
                default:
                    throw new ContentException(rel, name, "kind", $"'{info.Kind}' is not a sound kind (sfx or music)");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidCastException)
        {
            throw new ContentException(rel, name, null, e.Message, 0, e);
        }
    }

    /// <summary>A sound file and how it wants to be played; a field of the wrong kind is a content error naming it.</summary>
    public static (JObject Json, SoundInfo Info) ReadInfo(string path, string rel)
    {
        var json = ContentDatabase.ReadJson(path, rel);
        var name = Path.GetFileName(path)[..^".sound.json".Length];
        string? Text(string field)
        {
            var t = json[field];
            if (t is null || t.Type == JTokenType.Null) return null;
            return t.Type == JTokenType.String ? (string?)t : throw new ContentException(rel, name, field, $"'{t}' is not a text", (t as IJsonLineInfo)?.LineNumber ?? 0);
        }
        var info = new SoundInfo { Kind = Text("kind") ?? "sfx" };
        if (info.Kind is not ("sfx" or "music")) throw new ContentException(rel, name, "kind", $"'{info.Kind}' is not a sound kind (sfx or music)");
        var loop = json["loop"];
        info.Loop = loop is null || loop.Type == JTokenType.Null ? info.Kind == "music"
            : loop.Type == JTokenType.Boolean ? (bool)loop
            : throw new ContentException(rel, name, "loop", $"'{loop}' is not true or false", (loop as IJsonLineInfo)?.LineNumber ?? 0);
        info.Group = Text("group") ?? (info.Kind == "music" ? "Music" : "Effects");
        return (json, info);
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains(".."))
            throw new ArgumentException($"'{name}' is not a valid sound name");
    }

    /// <summary>Builds every sound of the folder; returns each error (content lint).</summary>
    public IReadOnlyList<ContentException> Validate()
    {
        var errors = new List<ContentException>();
        foreach (var n in Names())
        {
            try
            {
                _clips.Remove(n);
                _clips[n] = Build(n);
            }
            catch (ContentException e) { errors.Add(e); }
        }
        return errors;
    }
}
