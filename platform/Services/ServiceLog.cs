using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// One JSON object a line for every call and callback of a stand-in, so a person can see what the
/// game reported. Analytics and attribution have their own files. Secret setting values are
/// replaced by "***" before a line is written.
/// </summary>
public sealed class ServiceLog : IDisposable
{
    private readonly Dictionary<string, RotatingLogFile> _files = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly string? _dir;
    private readonly IClock _clock;
    private readonly Func<IEnumerable<string>> _secrets;
    // A recent window only: the files have every line, and a game left running must not grow.
    private readonly RecentWindow<JObject> _memory = new(1000);

    /// <summary>Size past which each log file is kept as NAME.1 and a new one begins.</summary>
    public long RotateBytes { get; init; } = RotatingLogFile.DefaultLimit;

    /// <param name="dir">Folder of the log files; null keeps lines in memory only (tests).</param>
    public ServiceLog(string? dir, IClock clock, Func<IEnumerable<string>> secrets)
    {
        _dir = dir;
        _clock = clock;
        _secrets = secrets;
        if (dir is not null) Directory.CreateDirectory(dir);
    }

    public const string ServicesFile = "services.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string AttributionFile = "attribution.jsonl";

    /// <summary>The last thousand lines written (for tests and the debug console).</summary>
    public IReadOnlyList<JObject> Lines => _memory.Snapshot();

    public void Write(string service, string what, object? data = null, string file = ServicesFile)
    {
        var line = new JObject
        {
            ["time"] = _clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["service"] = service,
            ["event"] = what,
            ["thread"] = Environment.CurrentManagedThreadId,
        };
        if (data is not null) line["data"] = data as JToken ?? JToken.FromObject(data);
        var raw = line.ToString(Formatting.None);
        var text = Redact(raw);
        // Only a line that held a secret needs its kept copy rebuilt from the redacted text.
        var kept = ReferenceEquals(text, raw) ? line : JObject.Parse(text);
        lock (_gate)
        {
            _memory.Add(kept);
            if (_dir is null) return;
            if (!_files.TryGetValue(file, out var w))
            {
                // Rotates like game.log: a game left running never fills the disk with what it reported.
                w = new RotatingLogFile(Path.Combine(_dir, file), RotateBytes);
                _files[file] = w;
            }
            w.WriteLine(text);
        }
    }

    private string Redact(string text)
    {
        foreach (var s in _secrets())
        {
            // The line is JSON text: a secret holding a quote, a backslash or a control character
            // appears there escaped, and only its escaped form can be found.
            var escaped = JsonConvert.ToString(s)[1..^1];
            if (text.Contains(escaped, StringComparison.Ordinal)) text = text.Replace(escaped, "***", StringComparison.Ordinal);
        }
        return text;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var w in _files.Values) w.Dispose();
            _files.Clear();
        }
    }
}
