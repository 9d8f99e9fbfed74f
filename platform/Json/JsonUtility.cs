using Newtonsoft.Json;

namespace Dornak.Platform;

/// <summary>
/// The engine's plain-record JSON: the public instance fields of an object, recursively (nested
/// records, arrays, lists, enums as numbers), vectors as {"x":..,"y":..,"z":..}, quaternions as
/// {"x","y","z","w"}, colours as {"r","g","b","a"}. Invariant culture; floats are written in their
/// shortest exact form and read back bit for bit. Unknown members in the text are ignored.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerSettings Settings = MakeSettings();

    private static JsonSerializerSettings MakeSettings()
    {
        var s = JsonConvertSettings.Create();
        s.ContractResolver = PublicFieldsContractResolver.Instance;
        s.MissingMemberHandling = MissingMemberHandling.Ignore;
        s.ObjectCreationHandling = ObjectCreationHandling.Replace;
        s.ConstructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor;
        s.TypeNameHandling = TypeNameHandling.None;
        s.MaxDepth = 64;
        return s;
    }

    /// <summary>The JSON text of <paramref name="obj"/>'s public fields; the empty text for null.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null) return "";
        return JsonConvert.SerializeObject(obj, prettyPrint ? Formatting.Indented : Formatting.None, Settings);
    }

    /// <summary>A new <typeparamref name="T"/> from <paramref name="json"/>; the type's default for empty text.</summary>
    /// <exception cref="ArgumentException">The text is not JSON of that shape.</exception>
    public static T FromJson<T>(string? json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) return type.IsValueType ? Activator.CreateInstance(type) : null;
        try
        {
            var value = JsonConvert.DeserializeObject(json, type, Settings);
            if (value is null && type.IsValueType) return Activator.CreateInstance(type);
            return value;
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"Not JSON of {type.Name}: {e.Message}", nameof(json), e);
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/>, without an exception.</summary>
    public static bool TryFromJson<T>(string? json, out T value)
    {
        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (ArgumentException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> that <paramref name="json"/> names; the others keep their values.</summary>
    public static void FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType) throw new ArgumentException("A struct is copied, not overwritten: use FromJson", nameof(target));
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            JsonConvert.PopulateObject(json, target, Settings);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"Not JSON of {target.GetType().Name}: {e.Message}", nameof(json), e);
        }
    }
}
