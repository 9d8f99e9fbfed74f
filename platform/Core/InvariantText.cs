using System.Globalization;

namespace Dornak.Platform;

/// <summary>
/// Whole numbers as invariant-culture text without a new string each time for the small ones that counters,
/// days and play seconds report over and over: the first call makes the texts of 0 to 1023 once, and any
/// other number is formatted as usual.
/// </summary>
public static class InvariantText
{
    private const int Cached = 1024;

    private static readonly Lazy<string[]> Small = new(static () =>
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    });

    public static string Of(int value) =>
        (uint)value < Cached ? Small.Value[value] : value.ToString(CultureInfo.InvariantCulture);
}
