using System.Globalization;

namespace Dornak.Features.Savables;

/// <summary>
/// Number texts of persisted values. They are written in the invariant culture so a save reads the
/// same on every device and after a cloud restore elsewhere; reading tries the invariant form first
/// and the device's current culture only as a fallback, for texts left by an older build that wrote
/// in the device's culture.
/// </summary>
internal static class NumberText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private const NumberStyles CultureFloat = NumberStyles.Float | NumberStyles.AllowThousands;

    public static string Format(int v) => v.ToString(Invariant);
    public static string Format(long v) => v.ToString(Invariant);
    // The shortest text that reads back to the same number: seven or fifteen significant digits
    // would change wallet totals above 10^7 (and long doubles) on every reload.
    public static string Format(float v) => v.ToString("R", Invariant);
    public static string Format(double v) => v.ToString("R", Invariant);
    // The same texts, written into a buffer (64 characters hold every one).
    public static bool TryFormat(float v, Span<char> destination, out int written) => v.TryFormat(destination, out written, "R", Invariant);
    public static bool TryFormat(double v, Span<char> destination, out int written) => v.TryFormat(destination, out written, "R", Invariant);
    public static bool TryFormat(long v, Span<char> destination, out int written) => v.TryFormat(destination, out written, default, Invariant);

    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out var v) || int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out v) ? v : 0;

    public static long ParseLong(string? text) =>
        long.TryParse(text, NumberStyles.Integer, Invariant, out var v) || long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out v) ? v : 0;

    public static float ParseFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out var v) || float.TryParse(text, CultureFloat, CultureInfo.CurrentCulture, out v) ? v : 0f;

    public static bool TryParseDouble(string? text, out double v) =>
        double.TryParse(text, NumberStyles.Float, Invariant, out v) || double.TryParse(text, CultureFloat, CultureInfo.CurrentCulture, out v);

    public static double ParseDouble(string? text) =>
        double.TryParse(text, NumberStyles.Float, Invariant, out var v) || double.TryParse(text, CultureFloat, CultureInfo.CurrentCulture, out v) ? v : 0d;
}
