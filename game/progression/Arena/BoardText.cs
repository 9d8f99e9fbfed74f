using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Dornak.Features.Arena;

/// <summary>
/// The stored board's text, written and read field by field through the JSON writer and reader the serializer
/// itself uses, so the text is the serializer's to the byte. The serializer's first use of the board's types works
/// out their contracts and compiles accessors for them: on a first start, writing the drawn board that way was
/// 60-150 ms of the home's first frame. A text of any other shape than the one written here (a field the board
/// does not know, a value of another kind, a number too large) is read by the serializer, as before.
/// </summary>
internal static class BoardText
{
    private const string Name = "name", Position = "position", StartWave = "startNumberWave", CurrentWave = "currentNumberWave", DayShare = "kefZadr";

    public static string Write(IReadOnlyList<Person?> players)
    {
        // As the serializer sets its writer up: a string writer of the invariant culture, no indentation.
        var text = new StringWriter(new StringBuilder(256 + players.Count * 96), CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            w.WriteStartArray();
            foreach (var p in players)
            {
                if (p is null)
                {
                    w.WriteNull();
                    continue;
                }
                w.WriteStartObject();
                w.WritePropertyName(Name);
                w.WriteValue(p.name);
                w.WritePropertyName(Position);
                w.WriteValue(p.position);
                w.WritePropertyName(StartWave);
                w.WriteValue(p.startNumberWave);
                w.WritePropertyName(CurrentWave);
                w.WriteValue(p.currentNumberWave);
                w.WritePropertyName(DayShare);
                w.WriteValue(p.kefZadr);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return text.ToString();
    }

    /// <summary>The board in <paramref name="text"/>, read as the serializer reads it (it throws what the serializer throws).</summary>
    public static List<Person>? Read(string text) =>
        TryReadPlain(text, out var players) ? players : JsonConvert.DeserializeObject<List<Person>>(text);

    // The written shape only: an array of records of the board's own fields, a text or null for the name, whole numbers
    // for the positions, numbers for the waves. Anything else is left to the serializer.
    internal static bool TryReadPlain(string text, out List<Person>? players)
    {
        players = null;
        try
        {
            using var r = new JsonTextReader(new StringReader(text));
            if (!r.Read() || r.TokenType != JsonToken.StartArray) return false;
            var list = new List<Person>();
            while (true)
            {
                if (!r.Read()) return false;
                if (r.TokenType == JsonToken.EndArray) break;
                if (r.TokenType == JsonToken.Null)
                {
                    list.Add(null!);
                    continue;
                }
                if (r.TokenType != JsonToken.StartObject || !TryReadPerson(r, out var p)) return false;
                list.Add(p);
            }
            // The serializer refuses more after the list (a comment too is left to it).
            if (r.Read()) return false;
            players = list;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryReadPerson(JsonTextReader r, out Person person)
    {
        person = new Person();
        while (true)
        {
            if (!r.Read()) return false;
            if (r.TokenType == JsonToken.EndObject) return true;
            if (r.TokenType != JsonToken.PropertyName) return false;
            var field = (string)r.Value!;
            if (!r.Read()) return false;
            switch (field)
            {
                case Name:
                    if (r.TokenType == JsonToken.String) person.name = (string)r.Value!;
                    else if (r.TokenType == JsonToken.Null) person.name = null!;
                    else return false;
                    break;
                case Position:
                    if (!TryWhole(r, out person.position)) return false;
                    break;
                case StartWave:
                    if (!TryWhole(r, out person.startNumberWave)) return false;
                    break;
                case CurrentWave:
                    if (!TryNumber(r, out person.currentNumberWave)) return false;
                    break;
                case DayShare:
                    if (!TryNumber(r, out person.kefZadr)) return false;
                    break;
                default:
                    return false;
            }
        }
    }

    private static bool TryWhole(JsonTextReader r, out int value)
    {
        value = 0;
        if (r.TokenType != JsonToken.Integer || r.Value is not long l || l is < int.MinValue or > int.MaxValue) return false;
        value = (int)l;
        return true;
    }

    private static bool TryNumber(JsonTextReader r, out float value)
    {
        value = 0f;
        switch (r.TokenType)
        {
            case JsonToken.Float when r.Value is double d:
                value = (float)d;
                return true;
            case JsonToken.Integer when r.Value is long l:
                // Through a double, as the serializer parses the digits.
                value = (float)(double)l;
                return true;
            default:
                return false;
        }
    }
}
