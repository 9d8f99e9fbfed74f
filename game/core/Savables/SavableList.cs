using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.Savables;

/// <summary>
/// A persisted list, kept as a JSON array (for example [1,2,3]). An empty text or JSON null reads as an
/// empty list; a text that is not a JSON array of the element type reads as the default (or an empty
/// list) with a warning, and stays stored as it was until the next write.
/// </summary>
public sealed class SavableList<T>(string key, List<T>? defaultValue = null) : ASavable<List<T>>(key, defaultValue!)
{
    protected override string Serialize(List<T> v) => JsonConvert.SerializeObject(v);

    protected override List<T> Deserialize(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<T>();
        try
        {
            return JsonConvert.DeserializeObject<List<T>>(text) ?? new List<T>();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Warning($"Persisted value '{name}': stored text is not a list of {typeof(T).Name}, reading the default ({e.Message})");
            return defaultValue is null ? new List<T>() : new List<T>(defaultValue);
        }
    }
}
