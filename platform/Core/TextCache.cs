using System.Globalization;

namespace Dornak.Platform;

/// <summary>
/// Texts of numbers already formatted on this thread, by value and culture: a view that shows the same
/// figures again and again (health bars, damage numbers, counters) formats each once. A small table that
/// forgets by overwriting; a culture change starts it afresh.
/// </summary>
public sealed class TextCache
{
    private const int Size = 1024;

    private struct Slot
    {
        public long Key;
        public string? Text;
    }

    private readonly Slot[] _slots = new Slot[Size];
    private CultureInfo? _culture;

    [ThreadStatic] private static Dictionary<Func<float, string>, TextCache>? t_byFormatter;

    /// <summary>The text of <paramref name="value"/> as <paramref name="format"/> gives it in the current culture;
    /// <paramref name="format"/> must be a fixed (static) method, the same one for every call that shares the cache.</summary>
    public static string Of(float value, Func<float, string> format)
    {
        var caches = t_byFormatter ??= new Dictionary<Func<float, string>, TextCache>(ReferenceEqualityComparer.Instance);
        if (!caches.TryGetValue(format, out var cache)) caches[format] = cache = new TextCache();
        return cache.Get(value, format);
    }

    private string Get(float value, Func<float, string> format)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _culture))
        {
            Array.Clear(_slots);
            _culture = culture;
        }
        var bits = BitConverter.SingleToInt32Bits(value);
        // The key holds the bits and a mark, so an empty slot (key 0) never matches the value 0.
        var key = (long)(uint)bits | (1L << 32);
        ref var slot = ref _slots[(int)((uint)(bits * -1640531535) >> 22)];
        if (slot.Key == key && slot.Text is not null) return slot.Text;
        var text = format(value);
        slot.Key = key;
        slot.Text = text;
        return text;
    }
}
