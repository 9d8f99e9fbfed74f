using System.Buffers;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// One JSON object a line for every call and callback of a stand-in, so a person can see what the
/// game reported. Analytics and attribution have their own files. Secret setting values are
/// replaced by "***" before a line is written. A line is written as UTF-8 straight from the values
/// handed in (no JSON objects built, no reflection for maps), into buffers reused line after line.
/// </summary>
public sealed class ServiceLog : IDisposable
{
    private readonly Dictionary<string, RotatingLogFile> _files = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly string? _dir;
    private readonly IClock _clock;
    private readonly Func<IEnumerable<string>> _secrets;
    private readonly Func<int>? _secretsVersion;
    // A recent window only: the files have every line, and a game left running must not grow.
    private readonly RecentJsonLines _memory = new(1000);
    // Sized for the long lines the game writes now and then (see LocalAnalytics), so the first of them grows nothing.
    private readonly ArrayBufferWriter<byte> _line = new(RecentJsonLines.SpareBytes);
    private readonly ArrayBufferWriter<byte> _redacted = new(512);
    private readonly Utf8JsonWriter _writer;
    // The secrets as they appear inside a line (JSON-escaped UTF-8), looked up again when they change.
    private readonly List<byte[]> _escapedSecrets = new();
    private readonly Dictionary<string, byte[]> _escapedBySecret = new(StringComparer.Ordinal);
    private int _secretsSeen = int.MinValue;

    /// <summary>Size past which each log file is kept as NAME.1 and a new one begins.</summary>
    public long RotateBytes { get; init; } = RotatingLogFile.DefaultLimit;

    /// <param name="dir">Folder of the log files; null keeps lines in memory only (tests).</param>
    /// <param name="secretsVersion">Changes whenever <paramref name="secrets"/> may answer differently; without it they are asked at every line.</param>
    public ServiceLog(string? dir, IClock clock, Func<IEnumerable<string>> secrets, Func<int>? secretsVersion = null)
    {
        _dir = dir;
        _clock = clock;
        _secrets = secrets;
        _secretsVersion = secretsVersion;
        _writer = new Utf8JsonWriter(_line, JsonValues.Options);
        if (dir is not null) Directory.CreateDirectory(dir);
    }

    public const string ServicesFile = "services.jsonl";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string AttributionFile = "attribution.jsonl";

    /// <summary>The last thousand lines written (for tests and the debug console), read back from their text.</summary>
    public IReadOnlyList<JObject> Lines => _memory.Snapshot().Select(l => (JObject)l.Json).ToList();

    /// <summary>Writes a line whose data is any value the game hands in (a map, a JSON token, a text, a record).</summary>
    public void Write(string service, string what, object? data = null, string file = ServicesFile)
    {
        var thread = Environment.CurrentManagedThreadId;
        lock (_gate)
        {
            Begin(service, what, thread);
            if (data is not null)
            {
                _writer.WritePropertyName("data");
                JsonValues.Write(_writer, data);
            }
            End(file);
        }
    }

    /// <summary>Writes a line whose data <paramref name="write"/> writes as one JSON value, straight into the line.</summary>
    public void Write<TState>(string service, string what, TState state, JsonPayload<TState> write, string file = ServicesFile)
    {
        var thread = Environment.CurrentManagedThreadId;
        lock (_gate)
        {
            Begin(service, what, thread);
            _writer.WritePropertyName("data");
            write(_writer, state);
            End(file);
        }
    }

    /// <summary>Writes a line whose data is JSON text already written (UTF-8); an empty text writes no data.</summary>
    public void WriteJson(string service, string what, ReadOnlySpan<byte> dataJson, string file = ServicesFile)
    {
        var thread = Environment.CurrentManagedThreadId;
        lock (_gate)
        {
            Begin(service, what, thread);
            if (!dataJson.IsEmpty)
            {
                _writer.WritePropertyName("data");
                _writer.WriteRawValue(dataJson, skipInputValidation: true);
            }
            End(file);
        }
    }

    private void Begin(string service, string what, int thread)
    {
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        _writer.WriteStartObject();
        Span<char> time = stackalloc char[40];
        _clock.UtcNow.TryFormat(time, out var n, "O", System.Globalization.CultureInfo.InvariantCulture);
        _writer.WriteString("time", time[..n]);
        _writer.WriteString("service", service);
        _writer.WriteString("event", what);
        _writer.WriteNumber("thread", thread);
    }

    private void End(string file)
    {
        _writer.WriteEndObject();
        _writer.Flush();
        var text = Redact(_line.WrittenSpan);
        _memory.Add(text, file);
        if (_dir is null) return;
        if (!_files.TryGetValue(file, out var w))
        {
            // Rotates like game.log: a game left running never fills the disk with what it reported.
            w = new RotatingLogFile(Path.Combine(_dir, file), RotateBytes);
            _files[file] = w;
        }
        w.WriteLine(text);
    }

    private ReadOnlySpan<byte> Redact(ReadOnlySpan<byte> line)
    {
        var secrets = EscapedSecrets();
        ReadOnlySpan<byte> text = line;
        foreach (var s in secrets)
        {
            if (text.IndexOf(s) < 0) continue;
            // Rebuild with every occurrence replaced, into the other buffer.
            var source = text.ToArray();
            _redacted.ResetWrittenCount();
            ReadOnlySpan<byte> rest = source;
            int at;
            while ((at = rest.IndexOf(s)) >= 0)
            {
                _redacted.Write(rest[..at]);
                _redacted.Write("***"u8);
                rest = rest[(at + s.Length)..];
            }
            _redacted.Write(rest);
            text = _redacted.WrittenSpan;
        }
        return text;
    }

    private List<byte[]> EscapedSecrets()
    {
        if (_secretsVersion is { } version)
        {
            var v = version();
            if (v == _secretsSeen) return _escapedSecrets;
            _secretsSeen = v;
        }
        _escapedSecrets.Clear();
        foreach (var s in _secrets())
        {
            // The line is JSON text: a secret holding a quote, a backslash or a control character
            // appears there escaped, and only its escaped form can be found.
            if (!_escapedBySecret.TryGetValue(s, out var e))
            {
                var buffer = new ArrayBufferWriter<byte>();
                using (var w = new Utf8JsonWriter(buffer, JsonValues.Options)) w.WriteStringValue(s);
                e = buffer.WrittenSpan[1..^1].ToArray();
                _escapedBySecret[s] = e;
            }
            if (e.Length > 0) _escapedSecrets.Add(e);
        }
        return _escapedSecrets;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var w in _files.Values) w.Dispose();
            _files.Clear();
            _writer.Dispose();
        }
    }
}
