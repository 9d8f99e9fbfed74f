namespace Dornak.Platform;

/// <summary>What a preference key holds, as the stores keep it; the numbers are the durable store's saved kinds.</summary>
internal enum PreferenceKind : byte { Int = 0, Float = 1, String = 2 }

/// <summary>
/// One key's value, held without boxing. A text written as characters sits in <see cref="Chars"/> (the key's own
/// buffer, reused by later writes) and its string is made the first time it is read; <see cref="Text"/>, when set, is the text.
/// </summary>
internal struct PreferenceEntry
{
    public PreferenceKind Kind;
    public int Int;
    public float Float;
    public string? Text;
    public char[]? Chars;
    public int Length;

    public readonly ReadOnlySpan<char> TextSpan => Text is not null ? Text.AsSpan() : Chars.AsSpan(0, Length);
}
