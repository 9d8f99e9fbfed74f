/*
 * Walks a JSON object token by token and leaves the meaning of each property to a derived
 * converter. WriteJson puts the braces around WriteJsonProperties; ReadJson settles null itself
 * and hands other tokens to InternalReadJson, which calls ReadValue for each property name. The
 * reader's position is shared between them, so each step must leave it where the next expects it.
 */
using Newtonsoft.Json;

namespace Dornak.Features.Utils;

/// <summary>
/// Base of converters that read and write a type as a JSON object, one property at a time. A derived
/// converter supplies <see cref="ReadValue"/> (which must leave the reader on the last token of the
/// property's value) and <see cref="WriteJsonProperties"/>.
/// </summary>
public abstract class PartialConverter<T> : JsonConverter
{
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        WriteJsonProperties(writer, (T)value, serializer);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // A null token gives default(T) for a plain struct, but null for a class or for T?.
        if (reader.TokenType == JsonToken.Null)
            return typeof(T).IsValueType && objectType == typeof(T) ? default(T) : null;
        return InternalReadJson(reader, serializer, existingValue);
    }

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(T) || Nullable.GetUnderlyingType(objectType) == typeof(T);

    protected object? InternalReadJson(JsonReader reader, JsonSerializer serializer, object? existingValue)
    {
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException(string.Format("Failed to read type '{0}'. Expected object start, got '{1}' <{2}>",
                typeof(T).Name, reader.TokenType, reader.Value));
        reader.Read();
        // Reading starts from an existing value when there is one, so members absent from the JSON
        // keep what they held.
        var result = existingValue is T existing ? existing : Activator.CreateInstance<T>();
        string? previous = null;
        while (reader.TokenType == JsonToken.PropertyName)
        {
            var name = (string)reader.Value!;
            // Only the name just before is compared: x, x throws, while x, y, x passes and reads x
            // twice.
            if (name == previous)
                throw new JsonSerializationException(string.Concat("Failed to read type '", typeof(T).Name, "'. Possible loop when reading property '", name, "'"));
            ReadValue(ref result, name, reader, serializer);
            previous = name;
            // Steps from the value's last token to the next name, or to the object's end, where
            // the loop stops and the reader stays.
            reader.Read();
        }
        return result;
    }

    protected abstract void ReadValue(ref T value, string name, JsonReader reader, JsonSerializer serializer);

    protected abstract void WriteJsonProperties(JsonWriter writer, T value, JsonSerializer serializer);
}
