// The savables layer is the game's one way to the preference store.
#pragma warning disable RS0030
using System.Globalization;
using System.Numerics;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Savables;

/// <summary>A persisted 32-bit integer, kept as a preference integer.</summary>
public sealed class SavableInt(string key, int defaultValue = 0) : ASavable<int>(key, defaultValue)
{
    protected override bool SameValue(int a, int b) => a == b;
    protected override string Serialize(int v) => NumberText.Format(v);
    protected override int Deserialize(string text) => NumberText.ParseInt(text);

    protected override void Save(string text)
    {
        Prefs.SetInt(name, NumberText.ParseInt(text));
        if (Cloud) CloudVariables.DeclareInt(name);
    }

    protected override string Load()
    {
        var text = NumberText.Format(Prefs.GetInt(name, defaultValue));
        if (Cloud) CloudVariables.DeclareIntNextFrameInBatch(name);
        return text;
    }
}

/// <summary>A persisted 64-bit integer (times in UTC seconds, mostly), kept as decimal text.</summary>
public sealed class SavableLong(string key, long defaultValue = 0) : ASavable<long>(key, defaultValue)
{
    protected override bool SameValue(long a, long b) => a == b;
    protected override string Serialize(long v) => NumberText.Format(v);
    protected override long Deserialize(string text) => NumberText.ParseLong(text);
}

/// <summary>
/// A persisted float, kept as the shortest invariant text that reads back to the same number, so
/// amounts above 10^7 survive a reload unchanged. Seven-digit texts of older builds still read.
/// A stored text that is not a finite number (NaN, an infinity, "1e400") reads as the default with a
/// warning, and so does one that <see cref="Check"/> refuses.
/// </summary>
public sealed class SavableFloat(string key, float defaultValue = 0f) : ASavable<float>(key, defaultValue)
{
    /// <summary>Why a stored amount cannot be used (null: it can); set before the first read.</summary>
    public Func<float, string?>? Check { get; init; }

    // Bits, not ==: -0 and 0 have different texts.
    protected override bool SameValue(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    protected override string Serialize(float v) => NumberText.Format(v);

    protected override float Deserialize(string text)
    {
        var v = NumberText.ParseFloat(text);
        var fault = float.IsFinite(v) ? Check?.Invoke(v) : "not a finite number";
        if (fault is null) return v;
        Log.Warning($"Persisted value '{name}': the stored '{SaveGuards.Shorten(text)}' is {fault}; reading the default ({NumberText.Format(defaultValue)})");
        return defaultValue;
    }
}

/// <summary>A persisted double, kept as the shortest invariant text that reads back to the same number.</summary>
public sealed class SavableDouble(string key, double defaultValue = 0d) : ASavable<double>(key, defaultValue)
{
    protected override bool SameValue(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);
    protected override string Serialize(double v) => NumberText.Format(v);

    protected override double Deserialize(string text)
    {
        var v = NumberText.ParseDouble(text);
        if (double.IsFinite(v)) return v;
        Log.Warning($"Persisted value '{name}': the stored '{SaveGuards.Shorten(text)}' is not a finite number; reading the default ({NumberText.Format(defaultValue)})");
        return defaultValue;
    }
}

/// <summary>A persisted flag, kept as "True" or "False"; any other text reads false.</summary>
public sealed class SavableBool(string key, bool defaultValue = false) : ASavable<bool>(key, defaultValue)
{
    protected override bool SameValue(bool a, bool b) => a == b;
    protected override string Serialize(bool v) => v ? "True" : "False";
    protected override bool Deserialize(string text) => bool.TryParse(text, out var b) && b;
}

/// <summary>A persisted text, kept unchanged; a null default reads as the empty text.</summary>
public sealed class SavableString(string key, string? defaultValue = null) : ASavable<string?>(key, defaultValue)
{
    protected override string Serialize(string? v) => v ?? "";
    protected override string? Deserialize(string text) => text;
}

/// <summary>A persisted vector, kept as JSON {"x":..,"y":..,"z":..}.</summary>
public sealed class SavableVector3(string key, Vector3 defaultValue = default) : ASavable<Vector3>(key, defaultValue)
{
    protected override bool SameValue(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    protected override string Serialize(Vector3 v) =>
        "{\"x\":" + Json(v.X) + ",\"y\":" + Json(v.Y) + ",\"z\":" + Json(v.Z) + "}";

    private static string Json(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0";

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

    private static float Member(JObject o, string name) =>
        o[name] is { Type: JTokenType.Integer or JTokenType.Float } t ? (float)t : o.ContainsKey(name) ? throw new FormatException() : 0f;

    protected override string Load()
    {
        var text = Prefs.GetString(name, Serialize(defaultValue));
        if (Cloud) CloudVariables.DeclareStringNextFrameInBatch(name);
        return text;
    }
}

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
