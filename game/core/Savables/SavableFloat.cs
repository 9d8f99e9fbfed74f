using Dornak.Platform;

namespace Dornak.Features.Savables;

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

    protected override bool TrySaveValue(float v)
    {
        Span<char> text = stackalloc char[64];
        if (!NumberText.TryFormat(v, text, out var n)) return false;
        SaveText(text[..n]);
        return true;
    }

    protected override float Deserialize(string text)
    {
        var v = NumberText.ParseFloat(text);
        var fault = float.IsFinite(v) ? Check?.Invoke(v) : "not a finite number";
        if (fault is null) return v;
        Log.Warning($"Persisted value '{name}': the stored '{SaveGuards.Shorten(text)}' is {fault}; reading the default ({NumberText.Format(defaultValue)})");
        return defaultValue;
    }
}
