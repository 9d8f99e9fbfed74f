using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Dornak.Platform;

/// <summary>
/// The Newtonsoft.Json settings the engine's types need: System.Numerics vectors and quaternions as
/// {"x":..,"y":..,"z":..(,"w")}, colours as {"r","g","b","a"}, invariant culture, floats written
/// in their shortest exact form. Opt-in members (<c>[JsonObject(MemberSerialization.OptIn)]</c>) and
/// a feature's own converters work as usual on top of these.
/// </summary>
public static class JsonConvertSettings
{
    /// <summary>The engine's converters, in the order they are tried.</summary>
    public static IReadOnlyList<JsonConverter> EngineConverters { get; } = new JsonConverter[]
    {
        new Vector2JsonConverter(),
        new Vector3JsonConverter(),
        new Vector4JsonConverter(),
        new QuaternionJsonConverter(),
        new ColorJsonConverter(),
    };

    /// <summary>Shared settings; do not change them (use <see cref="Create"/> for settings of your own).</summary>
    public static JsonSerializerSettings Default { get; } = Create();

    /// <summary>New settings with the engine's converters, plus <paramref name="extra"/> converters tried first.</summary>
    public static JsonSerializerSettings Create(params JsonConverter[] extra)
    {
        var s = new JsonSerializerSettings
        {
            Culture = CultureInfo.InvariantCulture,
            FloatParseHandling = FloatParseHandling.Double,
            FloatFormatHandling = FloatFormatHandling.String,
            DateParseHandling = DateParseHandling.None,
            ContractResolver = ReflectionContractResolver.Instance,
        };
        foreach (var c in extra) s.Converters.Add(c);
        foreach (var c in EngineConverters) s.Converters.Add(c);
        return s;
    }

    /// <summary>A serializer with <see cref="Create"/>'s settings.</summary>
    public static JsonSerializer CreateSerializer(params JsonConverter[] extra) => JsonSerializer.Create(Create(extra));

    public static string Serialize(object? value, bool indented = false) =>
        JsonConvert.SerializeObject(value, indented ? Formatting.Indented : Formatting.None, Default);

    public static T? Deserialize<T>(string json) => JsonConvert.DeserializeObject<T>(json, Default);

    /// <summary>Reads a float written by <see cref="WriteFloat"/> or any JSON number; "NaN" and the infinities as text too.</summary>
    internal static float ReadFloat(JsonReader reader, string what)
    {
        return reader.TokenType switch
        {
            JsonToken.Float or JsonToken.Integer => Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture),
            JsonToken.String when float.TryParse((string)reader.Value!, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            _ => throw new JsonSerializationException($"{what}: expected a number, found {reader.TokenType} at {reader.Path}"),
        };
    }
}

/// <summary>Common form of the engine's float-record converters: an object of named floats
/// (member names in any letter case; a missing member keeps its default) or an array of them in order.</summary>
public abstract class FloatRecordJsonConverter<T> : JsonConverter where T : struct
{
    private readonly string[] _names;

    protected FloatRecordJsonConverter(params string[] names) => _names = names;

    protected abstract float Get(in T value, int index);
    protected abstract T Make(ReadOnlySpan<float> values);
    /// <summary>The value of a member the text leaves out.</summary>
    protected virtual float Missing(int index) => 0f;

    public override bool CanConvert(Type objectType) => objectType == typeof(T) || objectType == typeof(T?);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        var v = (T)value;
        writer.WriteStartObject();
        for (var i = 0; i < _names.Length; i++)
        {
            writer.WritePropertyName(_names[i]);
            // Newtonsoft writes a float with its shortest round-trip text, so every value reads back exactly.
            writer.WriteValue(Get(v, i));
        }
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            if (objectType == typeof(T?)) return null;
            return default(T);
        }
        Span<float> values = stackalloc float[_names.Length];
        for (var i = 0; i < values.Length; i++) values[i] = Missing(i);
        if (reader.TokenType == JsonToken.StartArray)
        {
            var i = 0;
            while (reader.Read() && reader.TokenType != JsonToken.EndArray)
            {
                if (i >= values.Length) throw new JsonSerializationException($"{typeof(T).Name}: more than {values.Length} numbers at {reader.Path}");
                values[i++] = JsonConvertSettings.ReadFloat(reader, typeof(T).Name);
            }
            return Make(values);
        }
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"{typeof(T).Name}: expected an object, found {reader.TokenType} at {reader.Path}");
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            var name = (string)reader.Value!;
            reader.Read();
            var index = Array.FindIndex(_names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (index < 0)
            {
                reader.Skip();
                continue;
            }
            values[index] = JsonConvertSettings.ReadFloat(reader, typeof(T).Name + "." + _names[index]);
        }
        return Make(values);
    }
}

public sealed class Vector2JsonConverter() : FloatRecordJsonConverter<Vector2>("x", "y")
{
    protected override float Get(in Vector2 v, int i) => i == 0 ? v.X : v.Y;
    protected override Vector2 Make(ReadOnlySpan<float> f) => new(f[0], f[1]);
}

public sealed class Vector3JsonConverter() : FloatRecordJsonConverter<Vector3>("x", "y", "z")
{
    protected override float Get(in Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    protected override Vector3 Make(ReadOnlySpan<float> f) => new(f[0], f[1], f[2]);
}

public sealed class Vector4JsonConverter() : FloatRecordJsonConverter<Vector4>("x", "y", "z", "w")
{
    protected override float Get(in Vector4 v, int i) => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };
    protected override Vector4 Make(ReadOnlySpan<float> f) => new(f[0], f[1], f[2], f[3]);
}

public sealed class QuaternionJsonConverter() : FloatRecordJsonConverter<Quaternion>("x", "y", "z", "w")
{
    protected override float Get(in Quaternion q, int i) => i switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };
    protected override Quaternion Make(ReadOnlySpan<float> f) => new(f[0], f[1], f[2], f[3]);
    // A record that leaves out w is the identity's, not the zero quaternion.
    protected override float Missing(int index) => index == 3 ? 1f : 0f;
}

/// <summary>Colours as {"r","g","b","a"}; also reads "#rrggbb(aa)" text. A missing alpha is opaque.</summary>
public sealed class ColorJsonConverter() : FloatRecordJsonConverter<Color>("r", "g", "b", "a")
{
    protected override float Get(in Color c, int i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
    protected override Color Make(ReadOnlySpan<float> f) => new(f[0], f[1], f[2], f[3]);
    protected override float Missing(int index) => index == 3 ? 1f : 0f;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String)
        {
            var text = (string)reader.Value!;
            return Color.TryParseHex(text, out var c) ? c : throw new JsonSerializationException($"Color: '{text}' is not #rrggbb or #rrggbbaa at {reader.Path}");
        }
        return base.ReadJson(reader, objectType, existingValue, serializer);
    }
}

/// <summary>Contract of the plain-record form: public instance fields only (not read-only ones, not
/// [NonSerialized] ones), under their own names; properties and Newtonsoft member attributes are ignored.</summary>
internal sealed class PublicFieldsContractResolver : ReflectionContractResolver
{
    public static new readonly PublicFieldsContractResolver Instance = new();

    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        var list = new List<JsonProperty>();
        foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            var p = CreateProperty(f, MemberSerialization.Fields);
            p.PropertyName = f.Name;
            p.Ignored = false;
            p.Readable = true;
            p.Writable = true;
            list.Add(p);
        }
        return list;
    }
}
