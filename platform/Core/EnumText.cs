using System.Collections.Concurrent;

namespace Dornak.Platform;

/// <summary>The names of enum values, made once each: <c>value.ToString()</c> boxes the value at every call.</summary>
public static class EnumText<T> where T : struct, Enum
{
    private static readonly ConcurrentDictionary<T, string> Names = new();

    public static string Of(T value) => Names.GetOrAdd(value, static v => v.ToString());
}
