/*
 * Persists a double through NumberText: TrySaveValue writes the characters into a stack buffer,
 * Serialize builds the same text as a string, and Deserialize accepts only finite results.
 */
using Dornak.Platform;

namespace Dornak.Features.Savables;

/// <summary>A persisted double, kept as the shortest invariant text that reads back to the same number.</summary>
public sealed class SavableDouble(string key, double defaultValue = 0d) : ASavable<double>(key, defaultValue)
{
    /// <summary>
    /// Compares bits because 0 and -0 have different texts; a NaN also matches itself when its bits
    /// agree.
    /// </summary>
    protected override bool SameValue(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);
    protected override string Serialize(double v) => NumberText.Format(v);

    protected override bool TrySaveValue(double v)
    {
        Span<char> text = stackalloc char[64];
        if (!NumberText.TryFormat(v, text, out var n)) return false;
        SaveText(text[..n]);
        return true;
    }

    protected override double Deserialize(string text)
    {
        // Unparsable text comes back as 0, which is finite and is returned; "NaN" or "1e400" falls
        // through to the default.
        var v = NumberText.ParseDouble(text);
        if (double.IsFinite(v)) return v;
        Log.Warning($"Persisted value '{name}': the stored '{SaveGuards.Shorten(text)}' is not a finite number; reading the default ({NumberText.Format(defaultValue)})");
        return defaultValue;
    }
}
