using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Dornak.Platform.UI;

/// <summary>
/// Glyph advances read from the TrueType files under a fonts folder (their character map and horizontal
/// metrics), with no window: the window lays text out with these, so a headless run measures texts as the
/// window draws them. A text's font is its file name without extension; the default font draws what has
/// no font (the bold one for bold text), and a codepoint a font lacks (CJK, Hangul) comes from the fallback.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    public const string DefaultFont = "NotoSans-Regular";
    public const string BoldFont = "NotoSans-Bold";
    public const string FallbackFont = "DroidSansFallback";
    /// <summary>Line height in text sizes, as the window draws lines.</summary>
    public const float LineHeightEm = 1.3f;

    /// <summary>One font file's map from codepoint to advance, in text sizes.</summary>
    public sealed class FontFile
    {
        internal readonly Dictionary<int, float> Advances = new();
        public string Name { get; }
        internal FontFile(string name) => Name = name;
        public bool Covers(int codepoint) => Advances.ContainsKey(codepoint);
        public bool TryAdvance(int codepoint, out float perSize) => Advances.TryGetValue(codepoint, out perSize);
    }

    // The files never change while the program runs: read each once, whatever engine asks.
    private static readonly ConcurrentDictionary<string, FontFile?> Files = new(StringComparer.Ordinal);

    private readonly string _dir;

    public TrueTypeMetrics(string fontsDirectory) => _dir = fontsDirectory;

    /// <summary>The metrics of the fonts of a content folder (its fonts/ folder).</summary>
    public static TrueTypeMetrics ForContent(string contentRoot) => new(Path.Combine(contentRoot, "fonts"));

    public int Version => 0;

    public float LineHeight(string? font, float size) => size * LineHeightEm;

    public float Advance(string? font, int codepoint, float size, bool bold)
    {
        var file = File(Pick(font, codepoint, bold));
        if (file is not null && file.TryAdvance(codepoint, out var em)) return em * size;
        return ApproximateFontMetrics.Instance.Advance(font, codepoint, size, bold);
    }

    /// <summary>The file name that draws <paramref name="codepoint"/> for a text's font.</summary>
    public string Pick(string? font, int codepoint, bool bold)
    {
        var name = font ?? (bold ? BoldFont : DefaultFont);
        var f = File(name);
        if (f is null)
        {
            name = DefaultFont;
            f = File(name);
        }
        if (f is not null && f.Covers(codepoint)) return name;
        if (File(FallbackFont) is { } fb && fb.Covers(codepoint)) return FallbackFont;
        return f?.Name ?? DefaultFont;
    }

    /// <summary>The font file of that name in the folder, or null when there is none (or it cannot be read).</summary>
    public FontFile? File(string name)
    {
        // A font name is a file name, never a path.
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(_dir, name + ".ttf");
        return Files.GetOrAdd(Path.GetFullPath(path), p => Read(name, p));
    }

    private static FontFile? Read(string name, string path)
    {
        if (!System.IO.File.Exists(path)) return null;
        try
        {
            return Parse(name, System.IO.File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file {path} cannot be read for its metrics: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads the character map (formats 4 and 12) and the advances of a TrueType file.</summary>
    public static FontFile Parse(string name, byte[] d)
    {
        int Table(string tag)
        {
            var count = U16(d, 4);
            for (var i = 0; i < count; i++)
            {
                var rec = 12 + 16 * i;
                if (d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3]) return (int)U32(d, rec + 8);
            }
            return -1;
        }
        var file = new FontFile(name);
        int head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx"), cmap = Table("cmap");
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return file;
        // A text's size is the height from the font's ascent to its descent (as the rasteriser scales glyphs), not its em.
        float height = (short)U16(d, hhea + 4) - (short)U16(d, hhea + 6);
        if (height <= 0) height = U16(d, head + 18);
        if (height <= 0) return file;
        var metricsCount = U16(d, hhea + 34);
        if (metricsCount == 0) return file;
        float AdvanceOf(int glyph) => U16(d, hmtx + 4 * Math.Min(glyph, metricsCount - 1)) / height;

        // The best subtable: a full-range one (format 12) when there is one, else the BMP one (format 4).
        int sub4 = -1, sub12 = -1;
        var subtables = U16(d, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(d, cmap + 4 + 8 * i);
            var encoding = U16(d, cmap + 6 + 8 * i);
            if (platform != 0 && !(platform == 3 && (encoding == 1 || encoding == 10))) continue;
            var sub = cmap + (int)U32(d, cmap + 8 + 8 * i);
            var format = U16(d, sub);
            if (format == 4 && sub4 < 0) sub4 = sub;
            else if (format == 12 && sub12 < 0) sub12 = sub;
        }
        if (sub12 >= 0)
        {
            var groups = U32(d, sub12 + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = sub12 + 16 + 12 * (int)g;
                var start = (int)U32(d, at);
                var end = (int)Math.Min(U32(d, at + 4), 0x10FFFF);
                var glyph = (int)U32(d, at + 8);
                for (var c = start; c <= end; c++) Add(file, c, glyph + c - start, AdvanceOf);
            }
        }
        else if (sub4 >= 0)
        {
            var seg = U16(d, sub4 + 6) / 2;
            var ends = sub4 + 14;
            var starts = ends + 2 * seg + 2;
            var deltas = starts + 2 * seg;
            var offsets = deltas + 2 * seg;
            for (var s = 0; s < seg; s++)
            {
                int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
                if (start == 0xFFFF) continue;
                var delta = (short)U16(d, deltas + 2 * s);
                var rangeOffset = U16(d, offsets + 2 * s);
                for (var c = start; c <= end; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        var at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = U16(d, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    Add(file, c, glyph, AdvanceOf);
                }
            }
        }
        return file;
    }

    private static void Add(FontFile file, int codepoint, int glyph, Func<int, float> advance)
    {
        if (glyph != 0) file.Advances.TryAdd(codepoint, advance(glyph));
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
