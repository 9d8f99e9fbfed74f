using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// Keys, tokens, endpoints and codes of the outside services: defaults in <c>content/settings.json</c>,
/// overridden by <c>settings.json</c> in the user's data folder. Values of keys listed under
/// "secrets" never reach a log line.
/// </summary>
public sealed class ServiceSettings
{
    private readonly Dictionary<string, JToken> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _secretKeys = new(StringComparer.Ordinal);

    public ServiceSettings() { }

    /// <summary>Changes with every change of a value or of the secret keys (what <see cref="SecretValues"/> answers).</summary>
    public int Version { get; private set; }

    public static ServiceSettings Load(string contentRoot, string? dataDir)
    {
        var s = new ServiceSettings();
        s.Merge(Path.Combine(contentRoot, "settings.json"), required: false);
        if (dataDir is not null) s.Merge(Path.Combine(dataDir, "settings.json"), required: false);
        return s;
    }

    private void Merge(string path, bool required)
    {
        // A file that exists but cannot be read stops the game with its name (DataFileException).
        var text = DataFiles.ReadText(path);
        if (text is null)
        {
            if (required) throw new FileNotFoundException(path);
            return;
        }
        JObject json;
        try { json = JObject.Parse(text); }
        catch (Newtonsoft.Json.JsonException e)
        {
            // A broken user override must not stop the game: keep the defaults and say why.
            Log.Warning($"Settings file {path} is not valid JSON and was ignored: {e.Message}");
            return;
        }
        Version++;
        foreach (var p in json.Properties())
        {
            if (p.Name == "secrets")
            {
                if (p.Value is JArray arr)
                    foreach (var k in arr) if (k.Type == JTokenType.String) _secretKeys.Add((string)k!);
                continue;
            }
            _values[p.Name] = p.Value;
        }
    }

    public void Set(string key, JToken value)
    {
        _values[key] = value;
        Version++;
    }

    public void MarkSecret(string key)
    {
        _secretKeys.Add(key);
        Version++;
    }

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? (string)v! : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.Integer ? (int)v : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Type is JTokenType.Integer or JTokenType.Float ? (float)v : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.Boolean ? (bool)v : fallback;

    public IReadOnlyList<string> GetStrings(string key) =>
        _values.TryGetValue(key, out var v) && v is JArray a ? a.Where(t => t.Type == JTokenType.String).Select(t => (string)t!).ToList() : [];

    public JToken? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>The texts that must never appear in a log line.</summary>
    public IEnumerable<string> SecretValues()
    {
        foreach (var k in _secretKeys)
            if (_values.TryGetValue(k, out var v) && v.Type == JTokenType.String && ((string)v!).Length >= 4) yield return (string)v!;
    }

    public bool IsSecret(string key) => _secretKeys.Contains(key);
}
