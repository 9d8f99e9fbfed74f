using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// Writes the values the game hands to its logs (texts, numbers, flags, nested maps and lists, JSON
/// tokens) straight into UTF-8 JSON, without reflection and without building JSON objects first. Numbers
/// are written as the game's other JSON writer writes them (a whole float keeps its ".0"), so a line reads
/// back to the same values. Other objects (records, anonymous objects) take the general serializer.
/// </summary>
public static class JsonValues
{
    /// <summary>Non-ASCII text as it is; quotes, backslashes and control characters escaped.</summary>
    public static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };

    public static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f); break;
            case double d: WriteDouble(w, d); break;
            case JToken t: Write(w, t); break;
            case Dictionary<string, object?> dict:
                // The concrete map walks with its own enumerator: nothing boxed.
                w.WriteStartObject();
                foreach (var (k, v) in dict)
                {
                    w.WritePropertyName(k);
                    Write(w, v);
                }
                w.WriteEndObject();
                break;
            case Dictionary<string, string> textDict:
                w.WriteStartObject();
                foreach (var (k, v) in textDict)
                {
                    w.WritePropertyName(k);
                    if (v is null) w.WriteNullValue();
                    else w.WriteStringValue(v);
                }
                w.WriteEndObject();
                break;
            case IDictionary<string, object?> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    Write(w, v);
                }
                w.WriteEndObject();
                break;
            case IDictionary<string, string> texts:
                w.WriteStartObject();
                foreach (var (k, v) in texts)
                {
                    w.WritePropertyName(k);
                    if (v is null) w.WriteNullValue();
                    else w.WriteStringValue(v);
                }
                w.WriteEndObject();
                break;
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case Enum or ulong or decimal or char or DateTime or DateTimeOffset or Guid or TimeSpan:
                Write(w, JToken.FromObject(value));
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item);
                w.WriteEndArray();
                break;
            default: Write(w, JToken.FromObject(value)); break;
        }
    }

    /// <summary>A number as <see cref="Write(Utf8JsonWriter, object?)"/> writes a boxed double, without the box.</summary>
    public static void WriteNumber(Utf8JsonWriter w, double value) => WriteDouble(w, value);

    /// <summary>A number as <see cref="Write(Utf8JsonWriter, object?)"/> writes a boxed float, without the box.</summary>
    public static void WriteNumber(Utf8JsonWriter w, float value) => WriteFloat(w, value);

    public static void Write(Utf8JsonWriter w, JToken token)
    {
        switch (token)
        {
            case JObject o:
                w.WriteStartObject();
                foreach (var p in o.Properties())
                {
                    w.WritePropertyName(p.Name);
                    Write(w, p.Value);
                }
                w.WriteEndObject();
                break;
            case JArray a:
                w.WriteStartArray();
                foreach (var item in a) Write(w, item);
                w.WriteEndArray();
                break;
            case JValue v:
                switch (v.Type)
                {
                    case JTokenType.Null or JTokenType.Undefined: w.WriteNullValue(); break;
                    case JTokenType.String: w.WriteStringValue((string)v.Value!); break;
                    case JTokenType.Boolean: w.WriteBooleanValue((bool)v.Value!); break;
                    case JTokenType.Integer when v.Value is long l: w.WriteNumberValue(l); break;
                    case JTokenType.Integer when v.Value is int i: w.WriteNumberValue(i); break;
                    case JTokenType.Float when v.Value is double d: WriteDouble(w, d); break;
                    case JTokenType.Float when v.Value is float f: WriteFloat(w, f); break;
                    default: w.WriteRawValue(v.ToString(Newtonsoft.Json.Formatting.None), skipInputValidation: true); break;
                }
                break;
            default:
                w.WriteRawValue(token.ToString(Newtonsoft.Json.Formatting.None), skipInputValidation: true);
                break;
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (!float.IsFinite(f))
        {
            w.WriteRawValue(Newtonsoft.Json.JsonConvert.ToString(f), skipInputValidation: true);
            return;
        }
        Span<byte> buf = stackalloc byte[32];
        f.TryFormat(buf, out var n, "R", CultureInfo.InvariantCulture);
        w.WriteRawValue(WithDecimalPlace(buf, n), skipInputValidation: true);
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (!double.IsFinite(d))
        {
            w.WriteRawValue(Newtonsoft.Json.JsonConvert.ToString(d), skipInputValidation: true);
            return;
        }
        Span<byte> buf = stackalloc byte[40];
        d.TryFormat(buf, out var n, "R", CultureInfo.InvariantCulture);
        w.WriteRawValue(WithDecimalPlace(buf, n), skipInputValidation: true);
    }

    // A whole number written as a float keeps a decimal place, so it reads back as a float.
    private static ReadOnlySpan<byte> WithDecimalPlace(Span<byte> buf, int n)
    {
        if (buf[..n].IndexOfAny((byte)'.', (byte)'E', (byte)'e') >= 0) return buf[..n];
        buf[n] = (byte)'.';
        buf[n + 1] = (byte)'0';
        return buf[..(n + 2)];
    }

    /// <summary>A JSON text read back into tokens as written: texts that look like dates stay texts.</summary>
    public static JToken Parse(ReadOnlySpan<byte> utf8)
    {
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(Encoding.UTF8.GetString(utf8)))
        {
            DateParseHandling = Newtonsoft.Json.DateParseHandling.None,
        };
        return JToken.ReadFrom(reader);
    }
}

/// <summary>
/// The last lines of a log kept as their UTF-8 text in reused buffers: keeping a line allocates nothing, the
/// first lines included, as long as it fits the slot every line has from the start (longer lines get a buffer
/// of their own once, kept for that slot). Lines become JSON tokens only when someone looks.
/// </summary>
public sealed class RecentJsonLines
{
    // Every slot owns SlotBytes of one block made up front, so filling the ring for the first time allocates nothing.
    private const int SlotBytes = 256;
    private readonly byte[] _block;
    private readonly byte[]?[] _buffers; // a slot's own buffer, for lines longer than its share of the block
    private readonly int[] _lengths;
    private readonly object[] _tags;
    private readonly object _gate = new();
    private int _next, _count;
    // Long-line buffers no slot uses any more (their line was overwritten by a short one or outgrew them), for the
    // next long line. One is made up front, so the long lines the game writes now and then (a snapshot every few
    // minutes) find room without allocating, the first of them included.
    private readonly Stack<byte[]> _spare = new();

    /// <summary>The size of the long-line buffer made up front.</summary>
    public const int SpareBytes = 16 * 1024;

    public RecentJsonLines(int capacity = 1000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _block = new byte[checked(capacity * SlotBytes)];
        _buffers = new byte[capacity][];
        _lengths = new int[capacity];
        _tags = new object[capacity];
        _spare.Push(new byte[SpareBytes]);
    }

    public int Capacity => _buffers.Length;

    /// <summary>How many lines were ever added, dropped ones included.</summary>
    public long Total { get; private set; }

    /// <summary>Keeps a copy of <paramref name="utf8"/> with a tag of the caller's (a name), dropping the oldest past capacity.</summary>
    public void Add(ReadOnlySpan<byte> utf8, object tag)
    {
        lock (_gate)
        {
            var b = _buffers[_next];
            if (utf8.Length <= SlotBytes)
            {
                utf8.CopyTo(_block.AsSpan(_next * SlotBytes, SlotBytes));
                if (b is not null)
                {
                    _spare.Push(b);
                    _buffers[_next] = null;
                }
            }
            else
            {
                if (b is null || b.Length < utf8.Length)
                {
                    if (b is not null) _spare.Push(b);
                    _buffers[_next] = b = TakeSpare(utf8.Length);
                }
                utf8.CopyTo(b);
            }
            _lengths[_next] = utf8.Length;
            _tags[_next] = tag;
            _next = (_next + 1) % _buffers.Length;
            if (_count < _buffers.Length) _count++;
            Total++;
        }
    }

    // A spare buffer that holds the line when the last one kept does (the usual case: few long lines, of like
    // sizes), else a new one with room to grow.
    private byte[] TakeSpare(int length)
    {
        if (_spare.TryPeek(out var top) && top.Length >= length) return _spare.Pop();
        return new byte[length * 2];
    }

    private ReadOnlySpan<byte> Line(int slot) =>
        _lengths[slot] <= SlotBytes ? _block.AsSpan(slot * SlotBytes, _lengths[slot]) : _buffers[slot].AsSpan(0, _lengths[slot]);

    /// <summary>The kept lines read back, oldest first (a copy).</summary>
    public List<(object Tag, JToken Json)> Snapshot()
    {
        lock (_gate)
        {
            var list = new List<(object, JToken)>(_count);
            var start = (_next - _count + _buffers.Length) % _buffers.Length;
            for (var i = 0; i < _count; i++)
            {
                var k = (start + i) % _buffers.Length;
                list.Add((_tags[k], JsonValues.Parse(Line(k))));
            }
            return list;
        }
    }
}
