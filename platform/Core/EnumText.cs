using System.Collections.Concurrent;

namespace Dornak.Platform;

/// <summary>The names of enum values, made once each: <c>value.ToString()</c> boxes the value at every call.</summary>
public static class EnumText<T> where T : struct, Enum
{
    // Every declared value is named at the first use of the type: a report that meets a value for the first time later
    // (the wallet's resources in a snapshot) then neither names it nor grows the map in the middle of a frame.
    private static readonly ConcurrentDictionary<T, string> Names = Declared();

    private static ConcurrentDictionary<T, string> Declared()
    {
        var names = new ConcurrentDictionary<T, string>();
        // Two names of one value are one entry (its text is what ToString gives, as before).
        foreach (var v in Enum.GetValues<T>()) names.TryAdd(v, v.ToString());
        return names;
    }

    public static string Of(T value) => Names.GetOrAdd(value, static v => v.ToString());
}
