using Dornak.Platform.UI;

namespace Dornak.Features.Utils;

/// <summary>A label showing a compact amount (<see cref="FloatExtension.Format"/>), written as characters.</summary>
public static class CompactLabel
{
    /// <summary>
    /// Shows <paramref name="value"/>'s compact text without making a string: a figure that keeps changing (a health
    /// regenerating, a wallet at every kill) would otherwise make one for each value it passes.
    /// </summary>
    public static void SetCompact(this Text label, float value)
    {
        Span<char> chars = stackalloc char[64];
        if (FloatExtension.TryFormatCompact(value, chars, out var n)) label.SetText(chars[..n]);
        else label.text = value.Format();
    }

    /// <summary>Shows "value/of" in compact texts ("1.2K/5K"), as characters.</summary>
    public static void SetCompact(this Text label, float value, float of)
    {
        Span<char> chars = stackalloc char[130];
        if (FloatExtension.TryFormatCompact(value, chars, out var n) && n < chars.Length)
        {
            chars[n++] = '/';
            if (FloatExtension.TryFormatCompact(of, chars[n..], out var m))
            {
                label.SetText(chars[..(n + m)]);
                return;
            }
        }
        label.text = value.Format() + "/" + of.Format();
    }
}
