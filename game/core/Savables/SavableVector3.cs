// The savables layer is the game's one way to the preference store.
#pragma warning disable RS0030
using System.Globalization;
using System.Numerics;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Savables;

/// <summary>A persisted vector, kept as JSON {"x":..,"y":..,"z":..}.</summary>
public sealed class SavableVector3(string key, Vector3 defaultValue = default) : ASavable<Vector3>(key, defaultValue)
{
    /// <summary>
    /// Compares bits, so a change from 0 to -0 counts as a difference, and a NaN component matches
    /// an identical NaN.
    /// </summary>
    protected override bool SameValue(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    protected override string Serialize(Vector3 v) =>
        "{\"x\":" + Json(v.X) + ",\"y\":" + Json(v.Y) + ",\"z\":" + Json(v.Z) + "}";

    /// <summary>
    /// JSON has no number for NaN or an infinity, so such a component is stored as 0: (NaN, 1.5, 2)
    /// becomes {"x":0,"y":1.5,"z":2}.
    /// </summary>
    private static string Json(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0";

    // The same text as Serialize, written as characters: the hero's place, saved every second of play, makes no string.
    protected override bool TrySaveValue(Vector3 v)
    {
        // The fixed characters take 16 places, which leaves 112 for the three numbers.
        Span<char> text = stackalloc char[128];
        var n = 0;
        // The calls run left to right, each starting where n was left, and stop at the first that
        // does not fit; SaveText is then not reached, so a partial text is never handed on.
        if (!Append(text, ref n, "{\"x\":") || !AppendJson(text, ref n, v.X) || !Append(text, ref n, ",\"y\":") || !AppendJson(text, ref n, v.Y)
            || !Append(text, ref n, ",\"z\":") || !AppendJson(text, ref n, v.Z) || !Append(text, ref n, "}"))
            return false;
        SaveText(text[..n]);
        return true;
    }

    private static bool Append(Span<char> text, ref int n, ReadOnlySpan<char> part)
    {
        // When the part does not fit, nothing is copied and n stays put.
        if (!part.TryCopyTo(text[n..])) return false;
        n += part.Length;
        return true;
    }

    private static bool AppendJson(Span<char> text, ref int n, float f)
    {
        // Must follow the same rule as Json, or the two save paths would store different texts.
        if (!float.IsFinite(f)) return Append(text, ref n, "0");
        if (!f.TryFormat(text[n..], out var written, "R", CultureInfo.InvariantCulture)) return false;
        n += written;
        return true;
    }

    protected override Vector3 Deserialize(string text)
    {
        if (TryRead(text, out var v)) return v;
        Log.Warning($"Persisted value '{name}': stored text is not a vector, reading the default ({text})");
        return defaultValue;
    }

    private static bool TryRead(string text, out Vector3 v)
    {
        v = default;
        try
        {
            if (JToken.Parse(text) is not JObject o) return false;
            v = new Vector3(Member(o, "x"), Member(o, "y"), Member(o, "z"));
            return true;
        }
        catch (JsonException) { return false; }
        catch (FormatException) { return false; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// A missing member counts as 0, but a present one that is not a JSON number, null included,
    /// throws so that TryRead rejects the whole vector: {"x":1} reads as (1, 0, 0), while {"x":"1"}
    /// reads as the default.
    /// </summary>
    private static float Member(JObject o, string name) =>
        o[name] is { Type: JTokenType.Integer or JTokenType.Float } t ? (float)t : o.ContainsKey(name) ? throw new FormatException() : 0f;

    protected override string Load()
    {
        // An absent key yields the default's own JSON, so Deserialize can parse it like a stored
        // text.
        var text = Prefs.GetString(name, Serialize(defaultValue));
        if (Cloud) CloudVariables.DeclareStringNextFrameInBatch(name);
        return text;
    }
}
