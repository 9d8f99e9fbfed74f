using System.Globalization;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Features.Utils;

public static class GameUtils
{
    /// <summary>
    /// Reads the next token as a float: a number or a numeric text (invariant culture, any number style);
    /// nothing for a missing or empty value, 0 for a text that is not a number.
    /// </summary>
    public static float? ReadAsFloat(JsonReader reader)
    {
        var text = reader.ReadAsString();
        if (string.IsNullOrEmpty(text)) return null;
        return float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }

    /// <summary>
    /// A cloud-synced preference text read as a JSON object: <paramref name="defaultValue"/> when the key
    /// is absent, a new object for an empty text. Malformed text raises the serializer's error: the caller
    /// decides how to recover.
    /// </summary>
    public static T Load<T>(string name, string defaultValue, JsonSerializerSettings? settings) where T : new()
    {
        var text = CloudPrefs.GetString(name, defaultValue);
        if (string.IsNullOrEmpty(text)) return new T();
        return JsonConvert.DeserializeObject<T>(text, settings) ?? new T();
    }
}
