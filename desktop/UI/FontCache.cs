using System.Buffers.Binary;
using Dornak.Platform;
using Dornak.Platform.UI;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// The UI fonts: TTF files under content/fonts. Raylib rasterises only the codepoints it is given,
/// so each font keeps the set of codepoints seen in texts; a new one rebuilds that font's atlases
/// before the next frame (and bumps <see cref="Version"/> so texts lay out again). Atlases are made
/// per pixel size, so text stays crisp at every UI scale. A codepoint the chosen font lacks
/// (CJK, Hangul) comes from the fallback font.
/// </summary>
internal sealed class FontCache : IFontMetrics, IDisposable
{
    public const string DefaultFont = "NotoSans-Regular";
    public const string BoldFont = "NotoSans-Bold";
    public const string FallbackFont = "DroidSansFallback";
    private const int MetricsSize = 32;

    private sealed class FontFile
    {
        public required string Name;
        public required string Path;
        public HashSet<int> Coverage = new();
        public readonly HashSet<int> Codepoints = new();
        public int[] CodepointArray = [];
        public readonly Dictionary<int, Font> Atlases = new();
        public bool Dirty = true;
    }

    private readonly string _dir;
    private readonly Dictionary<string, FontFile?> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    public int Version { get; private set; } = 1;

    public FontCache(string contentRoot)
    {
        _dir = System.IO.Path.Combine(contentRoot, "fonts");
        // Every text falls back to the default font: without it the window library would draw with
        // a font it never loaded and take the process down.
        var d = File(DefaultFont) ?? throw new ContentException("fonts/" + DefaultFont + ".ttf", null, null, "the default font is missing");
        {
            for (var c = 32; c < 127; c++) d.Codepoints.Add(c);
            for (var c = 0xA0; c < 0x180; c++) if (d.Coverage.Contains(c)) d.Codepoints.Add(c);
            for (var c = 0x400; c < 0x460; c++) if (d.Coverage.Contains(c)) d.Codepoints.Add(c);
        }
    }

    private FontFile? File(string name)
    {
        if (_files.TryGetValue(name, out var f)) return f;
        var path = System.IO.Path.Combine(_dir, name + ".ttf");
        if (!System.IO.File.Exists(path))
        {
            _files[name] = null;
            return null;
        }
        f = new FontFile { Name = name, Path = path, Coverage = ReadCoverage(path) };
        _files[name] = f;
        return f;
    }

    /// <summary>The font file that draws <paramref name="cp"/> for a text's font.</summary>
    public string Pick(string? font, int cp, bool bold)
    {
        var name = font ?? (bold ? BoldFont : DefaultFont);
        var f = File(name);
        if (f is null)
        {
            if (_warned.Add(name)) Log.Warning($"Font '{name}' is not in content/fonts; using {DefaultFont}");
            name = DefaultFont;
            f = File(name);
        }
        if (f is not null && f.Coverage.Contains(cp)) return name;
        var fb = File(FallbackFont);
        if (fb is not null && fb.Coverage.Contains(cp)) return FallbackFont;
        return f?.Name ?? DefaultFont;
    }

    private void Need(FontFile f, int cp)
    {
        if (cp < 32 || !f.Codepoints.Add(cp)) return;
        f.Dirty = true;
    }

    /// <summary>Rebuilds fonts that met new codepoints. Call outside drawing.</summary>
    public void Refresh()
    {
        var changed = false;
        foreach (var f in _files.Values)
        {
            if (f is null || !f.Dirty) continue;
            f.Dirty = false;
            foreach (var atlas in f.Atlases.Values) Raylib.UnloadFont(atlas);
            f.Atlases.Clear();
            f.CodepointArray = f.Codepoints.ToArray();
            changed = true;
        }
        if (changed) Version++;
    }

    public Font? Atlas(string fileName, int px)
    {
        var f = File(fileName);
        if (f is null || f.CodepointArray.Length == 0) return null;
        px = Bucket(px);
        return f.Atlases.TryGetValue(px, out var font) ? font : Load(f, px);
    }

    // Apart from Atlas: the filler query's closure would otherwise be allocated on every lookup.
    private static Font Load(FontFile f, int px)
    {
        var codepoints = f.CodepointArray;
        var font = Raylib.LoadFontEx(f.Path, px, codepoints, codepoints.Length);
        // Raylib guesses the atlas size from the glyphs' area; for a few large glyphs the guess can be
        // too small and glyphs are left out. Then load again with filler glyphs, which enlarge the guess.
        for (var attempt = 0; attempt < 3 && !Packed(font, codepoints); attempt++)
        {
            Raylib.UnloadFont(font);
            var set = new HashSet<int>(codepoints);
            // Plain letters and common ideographs: glyphs of ordinary size.
            var filler = Enumerable.Range(0x41, 58).Concat(Enumerable.Range(0x4E00, 4000))
                .Where(c => f.Coverage.Contains(c) && !set.Contains(c)).Take(Math.Max(16, codepoints.Length));
            codepoints = codepoints.Concat(filler).ToArray();
            font = Raylib.LoadFontEx(f.Path, px, codepoints, codepoints.Length);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f.Atlases[px] = font;
        return font;
    }

    private static bool Packed(Font font, int[] codepoints)
    {
        var w = font.Texture.Width;
        var h = font.Texture.Height;
        foreach (var cp in codepoints)
        {
            if (cp <= ' ') continue;
            var r = Raylib.GetGlyphAtlasRec(font, cp);
            if (r.Width <= 0 || r.Height <= 0 || r.X + r.Width > w || r.Y + r.Height > h) return false;
        }
        return true;
    }

    private static int Bucket(int px)
    {
        px = Math.Clamp(px, 6, 256);
        return px <= 32 ? px : px <= 64 ? (px + 1) / 2 * 2 : (px + 3) / 4 * 4;
    }

    /// <summary>Makes sure a glyph will be in the next atlases; true when it already is.</summary>
    public bool Ensure(string fileName, int cp)
    {
        var f = File(fileName);
        if (f is null) return false;
        if (f.Codepoints.Contains(cp) && !f.Dirty) return true;
        Need(f, cp);
        return false;
    }

    public float Advance(string? font, int codepoint, float size, bool bold)
    {
        var file = Pick(font, codepoint, bold);
        if (Ensure(file, codepoint) && Atlas(file, MetricsSize) is { } atlas)
        {
            var info = Raylib.GetGlyphInfo(atlas, codepoint);
            var adv = info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(atlas, codepoint).Width;
            return adv * size / atlas.BaseSize;
        }
        return ApproximateFontMetrics.Instance.Advance(font, codepoint, size, bold);
    }

    public float LineHeight(string? font, float size) => size * 1.3f;

    public void Dispose()
    {
        foreach (var f in _files.Values)
        {
            if (f is null) continue;
            foreach (var a in f.Atlases.Values) Raylib.UnloadFont(a);
            f.Atlases.Clear();
        }
    }

    /// <summary>The codepoints a TrueType file maps (its cmap, formats 4 and 12).</summary>
    internal static HashSet<int> ReadCoverage(string path)
    {
        var set = new HashSet<int>();
        var d = System.IO.File.ReadAllBytes(path);
        try
        {
            var tables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
            var cmap = -1;
            for (var i = 0; i < tables; i++)
            {
                var rec = 12 + 16 * i;
                if (d[rec] == 'c' && d[rec + 1] == 'm' && d[rec + 2] == 'a' && d[rec + 3] == 'p')
                    cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            }
            if (cmap < 0) return set;
            var count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
            for (var i = 0; i < count; i++)
            {
                var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(cmap + 8 + 8 * i));
                var format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub));
                if (format == 4)
                {
                    var seg = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 6)) / 2;
                    for (var s = 0; s < seg; s++)
                    {
                        var end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 14 + 2 * s));
                        var start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 16 + 2 * seg + 2 * s));
                        if (start == 0xFFFF) continue;
                        for (int c = start; c <= end; c++) set.Add(c);
                    }
                }
                else if (format == 12)
                {
                    var groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 12));
                    for (var g = 0; g < groups; g++)
                    {
                        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 16 + 12 * g));
                        var end = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 20 + 12 * g));
                        for (var c = start; c <= end && c < 0x110000; c++) set.Add(c);
                    }
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning("Font file " + path + " has a broken character map");
        }
        return set;
    }
}
