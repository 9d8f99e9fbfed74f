using System.Globalization;
using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>
/// Compact amount texts (1.23K, 4.5M, 12aa), the rounding of balance results to nice steps, and the
/// current time as whole UTC seconds, on which every waiting period of the game is measured.
/// </summary>
/// <remarks>Amount texts follow the device's culture (its decimal separator): they are shown, never stored.</remarks>
public static class FloatExtension
{
    /// <summary>Suffix by power of one thousand. Single-precision amounts reach index 12 at most.</summary>
    public static readonly string[] Digits =
    [
        "", "K", "M", "B", "T",
        "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll", "mm", "nn", "oo", "pp", "qq",
    ];

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The compact amount text: three significant digits, cut (never rounded), and a thousands suffix.</summary>
    public static string Format(this float val) => TextCache.Of(val, FormatNow);

    // Bound once: the cache tells formatters apart by the delegate.
    private static readonly Func<float, string> FormatNow = FormatUncached;

    // A value not met lately is written into characters, and the text is looked up by those characters: health
    // and damage figures that differ in fractions the text does not show share one string, so a figure changing
    // every frame makes no new text once its texts have been seen.
    [ThreadStatic] private static Dictionary<string, string>? t_compactTexts;
    private const int CompactTextLimit = 4096;

    private static string FormatUncached(float val)
    {
        Span<char> buffer = stackalloc char[64];
        if (!TryFormatCompact(val, buffer, out var n)) return FormatSlow(val);
        var texts = t_compactTexts ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(buffer[..n], out var known)) return known;
        if (texts.Count >= CompactTextLimit) texts.Clear();
        var text = buffer[..n].ToString();
        texts[text] = text;
        return text;
    }

    /// <summary>The compact text made as strings: the form for a text that does not fit the characters written at once.</summary>
    internal static string FormatSlow(float val)
    {
        if (val == 0f) return "0";
        // An amount gone infinite or NaN through some fault still gets a text rather than a crash of the view.
        if (!float.IsFinite(val)) return val.ToString(CultureInfo.CurrentCulture);
        if (val < 0f) return "-" + FormatSlow(-val);
        if (val < 1f) return val.ToString("G1", CultureInfo.CurrentCulture);
        var e = Log10Floor(val);
        var group = e / 3;
        var mantissa = val / Pow10(3 * group);
        if (mantissa < 1f && e > 0)
        {
            // The single-precision logarithm rounds 999.99994 up to 3: that is 999, not "0.99K".
            e--;
            group = e / 3;
            mantissa = val / Pow10(3 * group);
        }
        var text = mantissa.ToString("G7", CultureInfo.CurrentCulture);
        var keep = e % 3 == 2 ? 3 : 4;
        if (text.Length > keep) text = text[..keep];
        return text + Digits[group];
    }

    /// <summary>
    /// Writes <see cref="Format"/>'s text into <paramref name="destination"/> without making a string; false when it
    /// does not fit. A view refreshed every frame compares this with what it shows and makes the string only on a change.
    /// </summary>
    public static bool TryFormatCompact(float val, Span<char> destination, out int written)
    {
        written = 0;
        var culture = CultureInfo.CurrentCulture;
        if (val == 0f)
        {
            if (destination.IsEmpty) return false;
            destination[0] = '0';
            written = 1;
            return true;
        }
        if (!float.IsFinite(val)) return val.TryFormat(destination, out written, default, culture);
        if (val < 0f)
        {
            if (destination.IsEmpty || !TryFormatCompact(-val, destination[1..], out var rest)) return false;
            destination[0] = '-';
            written = rest + 1;
            return true;
        }
        if (val < 1f) return val.TryFormat(destination, out written, "G1", culture);
        var e = Log10Floor(val);
        var group = e / 3;
        var mantissa = val / Pow10(3 * group);
        if (mantissa < 1f && e > 0)
        {
            e--;
            group = e / 3;
            mantissa = val / Pow10(3 * group);
        }
        Span<char> digits = stackalloc char[32];
        if (!mantissa.TryFormat(digits, out var length, "G7", culture)) return false;
        var keep = e % 3 == 2 ? 3 : 4;
        if (length > keep) length = keep;
        var suffix = Digits[group];
        if (length + suffix.Length > destination.Length) return false;
        digits[..length].CopyTo(destination);
        suffix.CopyTo(destination[length..]);
        written = length + suffix.Length;
        return true;
    }

    /// <summary>Whether <paramref name="shown"/> is already <see cref="Format"/>'s text of <paramref name="val"/>; makes no string.</summary>
    public static bool ShowsCompact(this string? shown, float val)
    {
        Span<char> text = stackalloc char[64];
        return shown is not null && TryFormatCompact(val, text, out var n) && text[..n].SequenceEqual(shown);
    }

    /// <summary>Like <see cref="Format"/> but rounded: 1999 shows 2K.</summary>
    public static string NiceNumber(this float val)
    {
        if (val == 0f) return "0";
        if (!float.IsFinite(val)) return val.ToString(CultureInfo.CurrentCulture);
        if (val < 1f) return val.ToString("G1", CultureInfo.CurrentCulture);
        var e = Log10Floor(val);
        if (e is >= -2 and <= 2) return val.ToString("F0", CultureInfo.CurrentCulture);
        var group = e / 3;
        return (val / Pow10(3 * group)).ToString("G3", CultureInfo.CurrentCulture) + Digits[group];
    }

    /// <summary>
    /// Rounds an amount to a step that suits its size: a tenth of its power of ten for leading digits 1 and 2,
    /// half of it for 3 to 5, the whole power for 6 to 9; step 1 below 1. Halves go to the even step.
    /// </summary>
    public static float CircleNumber(this float val)
    {
        var p = val < 1f ? 0 : (int)(float)Math.Log10(val);
        var a = Pow10(p);
        var lead = (int)(val / a);
        var step = lead switch
        {
            1 or 2 => Pow10(p - 1),
            3 or 4 or 5 => 0.5f * Pow10(p),
            >= 6 and <= 9 => Pow10(p),
            _ => 1f,
        };
        return step * MathF.Round(val / step, MidpointRounding.ToEven);
    }

    /// <summary>Cuts an amount down to a multiple of 10 (toward zero).</summary>
    public static float MakeItCute(this float val) => MathF.Round(val - val % 10f, MidpointRounding.ToEven);

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, the fraction cut toward zero. <paramref name="withCheat"/> has no effect.</summary>
    public static long TotalSeconds(this DateTime dateTime, bool withCheat = false) =>
        (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The engine clock's current UTC time in whole seconds.</summary>
    public static long UtcNowSeconds() => TotalSeconds(Engine.Current.Clock.UtcNow);

    /// <summary>The integer part of log10, as the single-precision logarithm gives it.</summary>
    private static int Log10Floor(float val) => (int)(float)Math.Log10(val);

    private static float Pow10(int p) => (float)Math.Pow(10, p);
}
