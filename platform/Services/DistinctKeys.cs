namespace Dornak.Platform.Services;

/// <summary>
/// The keys already written into one JSON object, kept as characters in reused buffers, so an object whose keys
/// are made up of changing numbers can skip a repeated key (as a map would keep only the first) without a string
/// per key. Meant for the few keys of one event: a lookup compares against every key so far.
/// </summary>
public sealed class DistinctKeys
{
    // Room for a wallet's worth of keys (every resource kind) from the start, so the first line grows nothing.
    private char[] _chars = new char[4096];
    private int[] _ends = new int[128];
    private int _count, _used;

    public void Clear() => _count = _used = 0;

    /// <summary>Adds <paramref name="key"/>; false when it is there already.</summary>
    public bool Add(ReadOnlySpan<char> key)
    {
        var start = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_chars.AsSpan(start, _ends[i] - start).SequenceEqual(key)) return false;
            start = _ends[i];
        }
        if (_used + key.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _used + key.Length));
        if (_count == _ends.Length) Array.Resize(ref _ends, _ends.Length * 2);
        key.CopyTo(_chars.AsSpan(_used));
        _used += key.Length;
        _ends[_count++] = _used;
        return true;
    }
}
