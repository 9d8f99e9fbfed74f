using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Entry = Dornak.Platform.PreferenceEntry;
using Kind = Dornak.Platform.PreferenceKind;

namespace Dornak.Platform;

/// <summary>A store that lives only in memory: tests and tools that must not touch disk.</summary>
/// <remarks>
/// Values sit in one struct per key, as in the durable store: writing a number boxes nothing, and a text written as
/// characters goes into the key's own buffer (its string is made when it is read), so a world on this store allocates
/// for its saved counters what the shipped game does: nothing.
/// </remarks>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public virtual int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    public virtual float GetFloat(string key, float defaultValue = 0f) => _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public virtual string GetString(string key, string defaultValue = "")
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (Unsafe.IsNullRef(ref e) || e.Kind != Kind.String) return defaultValue;
        return e.Text ??= new string(e.Chars.AsSpan(0, e.Length));
    }

    public virtual void SetInt(string key, int value)
    {
        ref var e = ref Slot(key);
        e = new Entry { Kind = Kind.Int, Int = value, Chars = e.Chars };
    }

    public virtual void SetFloat(string key, float value)
    {
        ref var e = ref Slot(key);
        e = new Entry { Kind = Kind.Float, Float = value, Chars = e.Chars };
    }

    public virtual void SetString(string key, string value)
    {
        ref var e = ref Slot(key);
        e = new Entry { Kind = Kind.String, Text = value ?? "", Chars = e.Chars };
    }

    public virtual void SetText(string key, ReadOnlySpan<char> value)
    {
        ref var e = ref Slot(key);
        // The same text again keeps what the key holds (and the string already made of it).
        if (e.Kind == Kind.String && (e.Text is not null || e.Chars is not null) && value.SequenceEqual(e.TextSpan)) return;
        // The key's buffer is reused; a longer text gets a larger one, with room to grow.
        var chars = e.Chars is { } c && c.Length >= value.Length ? c : new char[Math.Max(32, value.Length + value.Length / 2)];
        value.CopyTo(chars);
        e = new Entry { Kind = Kind.String, Chars = chars, Length = value.Length };
    }

    public virtual bool HasKey(string key) => _entries.ContainsKey(key);
    public virtual void DeleteKey(string key) => _entries.Remove(key);
    public virtual void DeleteAll() => _entries.Clear();
    public virtual void Flush() { }

    /// <summary>Every key with its value (an int, a float or a string), as a copy: for copying a store into the next run.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var all = new Dictionary<string, object>(_entries.Count, StringComparer.Ordinal);
        foreach (var key in _entries.Keys) all[key] = ValueOf(key)!;
        return all;
    }

    /// <summary>The value the key holds (an int, a float or a string), or null when it holds none.</summary>
    public object? ValueOf(string key)
    {
        if (!_entries.TryGetValue(key, out var e)) return null;
        return e.Kind switch
        {
            Kind.Int => e.Int,
            Kind.Float => e.Float,
            _ => GetString(key),
        };
    }

    private ref Entry Slot(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out _);
    }
}
