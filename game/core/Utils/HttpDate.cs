using System.Globalization;

namespace Dornak.Features.Utils;

/// <summary>
/// Reads the "date" header of an HTTP answer. Its formats are fixed by HTTP and always in English and
/// GMT, so it is parsed with the invariant culture: a device set to another language must read the
/// same instant.
/// </summary>
public static class HttpDate
{
    // The preferred form first, then the two obsolete forms HTTP recipients still have to accept.
    private static readonly string[] Formats =
    [
        "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'",
        "dddd, dd-MMM-yy HH':'mm':'ss 'GMT'",
        "ddd MMM d HH':'mm':'ss yyyy",
    ];

    /// <summary>The header's instant in UTC; false for anything that is not an HTTP date.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (!DateTime.TryParseExact(t, Formats, CultureInfo.InvariantCulture,
                DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
            return false;
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }
}
