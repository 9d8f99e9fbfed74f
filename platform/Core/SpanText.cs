using System.Globalization;

namespace Dornak.Platform;

/// <summary>
/// Builds a text into a caller's span piece by piece, in the invariant culture. An interpolated text written into a
/// span formats a float through a box; these write the number straight. Each returns false when the span is full.
/// </summary>
public static class SpanText
{
    public static bool Append(Span<char> to, ref int n, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(to[n..])) return false;
        n += text.Length;
        return true;
    }

    /// <summary>The float as <c>value.ToString(format, CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static bool Append(Span<char> to, ref int n, float value, ReadOnlySpan<char> format = default)
    {
        if (!value.TryFormat(to[n..], out var written, format, CultureInfo.InvariantCulture)) return false;
        n += written;
        return true;
    }

    /// <summary>The integer as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static bool Append(Span<char> to, ref int n, int value)
    {
        if (!value.TryFormat(to[n..], out var written, default, CultureInfo.InvariantCulture)) return false;
        n += written;
        return true;
    }
}
