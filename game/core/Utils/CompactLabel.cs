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
}
