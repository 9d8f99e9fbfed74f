using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// The remote configuration's form: one JSON object of whole numbers in the 32-bit range. Content is read
/// strictly (<see cref="Check"/>: the first fault is a <see cref="ContentException"/> with the file, the
/// line and the key); what arrives at run time is read leniently (<see cref="ReadLenient"/>: a value of
/// the wrong form is left out with a warning naming the same).
/// </summary>
public static class RemoteConfigText
{
    private static readonly JsonLoadSettings Load = new()
    {
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        CommentHandling = CommentHandling.Ignore,
    };

    /// <summary>The object of <paramref name="text"/>; a text that is not one JSON object is a <see cref="ContentException"/>.</summary>
    public static JObject ParseObject(string text, string shownName)
    {
        JToken token;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            token = JToken.ReadFrom(reader, Load);
            if (reader.Read()) throw new ContentException(shownName, null, null, "not valid JSON: text after the end of the object", (reader as IJsonLineInfo).LineNumber);
        }
        catch (JsonException e)
        {
            throw new ContentException(shownName, null, null, "not valid JSON: " + e.Message, (e as JsonReaderException)?.LineNumber ?? 0, e);
        }
        return token as JObject ?? throw new ContentException(shownName, null, null, $"the file must hold a JSON object, not {token.Type}");
    }

    /// <summary>Why the value of <paramref name="p"/> is not a whole number of 32 bits, or null.</summary>
    public static string? Fault(JProperty p)
    {
        if (p.Value.Type != JTokenType.Integer) return $"'{Shorten(p.Value is JValue { Value: string text } ? text : p.Value.ToString(Formatting.None))}' is not a whole number";
        // Beyond 64 bits the parser holds a big integer: compared as it is, never cast.
        return ((JValue)p.Value).Value switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => null,
            int => null,
            _ => $"{Shorten(p.Value.ToString(Formatting.None))} is out of range ({int.MinValue} to {int.MaxValue})",
        };
    }

    private static int Line(JProperty p) => (p as IJsonLineInfo).LineNumber;

    /// <summary>The values of content <paramref name="text"/>; the first fault is a <see cref="ContentException"/>.</summary>
    public static Dictionary<string, int> Check(string text, string shownName)
    {
        var json = ParseObject(text, shownName);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in json.Properties())
        {
            if (Fault(p) is { } fault) throw new ContentException(shownName, null, p.Name, fault, Line(p));
            values[p.Name] = (int)(long)p.Value;
        }
        return values;
    }

    /// <summary>The usable values of <paramref name="json"/>; each value of the wrong form is left out with a warning.</summary>
    public static Dictionary<string, int> ReadLenient(JObject json, string source)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in json.Properties())
        {
            if (Fault(p) is { } fault)
            {
                Log.Warning($"Remote configuration {source}({Line(p)}): field '{p.Name}': {fault}; left out");
                continue;
            }
            values[p.Name] = (int)(long)p.Value;
        }
        return values;
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
