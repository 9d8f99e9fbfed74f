using System.Buffers.Binary;
using Dornak.Platform;
using Dornak.Platform.UI;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>Where glyph pages live on the graphics card; the window's is Raylib's, tests count pages without one.</summary>
internal interface IGlyphPageStore
{
    /// <summary>
    /// Makes a texture of <paramref name="width"/> x <paramref name="height"/> whose top rows are <paramref name="pixels"/>
    /// (R, G, B, A, four bytes a pixel; as many whole rows as it holds, up to <paramref name="height"/>); returns its id.
    /// The rows below are never drawn from before they are uploaded.
    /// </summary>
    uint Create(int width, int height, byte[] pixels);
    /// <summary>Uploads the rows <paramref name="fromRow"/> to <paramref name="fromRow"/> + <paramref name="rows"/> of <paramref name="pixels"/> (the page's top rows, as in <see cref="Create"/>).</summary>
    void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows);
    void Delete(uint id);
}

internal sealed unsafe class RaylibGlyphPages : IGlyphPageStore
{
    private readonly Dictionary<uint, Texture2D> _textures = new();

    public uint Create(int width, int height, byte[] pixels)
    {
        // The texture is made without pixels and only the rows the page holds go over: a fresh page is mostly blank.
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[id] = texture;
        var rows = Math.Min(height, pixels.Length / (width * 4));
        if (rows > 0)
            fixed (byte* p = pixels)
                Raylib.UpdateTextureRec(texture, new Rectangle(0, 0, width, rows), p);
        return id;
    }

    public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows)
    {
        if (!_textures.TryGetValue(id, out var t) || rows <= 0) return;
        // Whole rows are contiguous: only the band that changed goes over.
        fixed (byte* p = &pixels[fromRow * width * 4])
            Raylib.UpdateTextureRec(t, new Rectangle(0, fromRow, width, rows), p);
    }

    public void Delete(uint id)
    {
        if (_textures.Remove(id, out var t)) Raylib.UnloadTexture(t);
    }
}

/// <summary>Where one rasterised glyph is: its page, its rectangle there, and its metrics at <see cref="Px"/>.</summary>
internal readonly record struct GlyphSlot(int Page, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float AdvanceX, int Px)
{
    /// <summary>Empty pixels kept around every glyph, so bilinear sampling never reads a neighbour.</summary>
    public const int Padding = 2;
}

/// <summary>
/// The UI fonts: TTF files under content/fonts. Glyphs are rasterised when a text first needs them,
/// at the pixel size they appear (so text stays crisp at every UI scale), and packed into pages of a
/// fixed size: a page that is full starts another, so no atlas can overflow however many distinct texts
/// and sizes the game shows. Past <see cref="MaxPages"/> the pages are cleared and refilled as texts
/// need them. New glyphs are rasterised before the next frame and bump <see cref="Version"/> so texts
/// lay out again. A codepoint the chosen font lacks (CJK, Hangul) comes from the fallback font.
/// The pages also hold the UI's small sprites (<see cref="Image"/>), placed again after a clear: most of
/// the UI then samples one texture, and under software GL every change of texture is a draw call.
/// </summary>
internal sealed unsafe class FontCache : IFontMetrics, IDisposable
{
    public const string DefaultFont = "NotoSans-Regular";
    public const string BoldFont = "NotoSans-Bold";
    public const string FallbackFont = "DroidSansFallback";
    public const int PageSize = 2048;
    public const int MaxPages = 4;
    /// <summary>
    /// The rows a page holds at first. A whole page (16 MB) at once was the start's largest object and set off a full
    /// collection; the home's glyphs and sprites take about 500 rows.
    /// </summary>
    public const int InitialRows = 512;
    /// <summary>Sprites up to this many pixels a side go into the pages; bigger ones keep a texture of their own.</summary>
    public const int MaxImageSide = 256;
    private const int MetricsSize = 32;

    private sealed class FontFile
    {
        public required string Name;
        public required string Path;
        public HashSet<int> Coverage = new();
        public byte[]? Data;
    }

    private sealed class Page
    {
        public uint Texture;
        /// <summary>The page's top <see cref="Rows"/> rows; it grows as places go lower.</summary>
        public byte[] Pixels = new byte[PageSize * InitialRows * 4];
        public int Rows => Pixels.Length / (PageSize * 4);
        public bool Dirty;

        /// <summary>Holds rows down to <paramref name="bottom"/> (doubling, up to the whole page).</summary>
        public void Reach(int bottom)
        {
            if (bottom <= Rows) return;
            var rows = Rows;
            while (rows < bottom) rows *= 2;
            Array.Resize(ref Pixels, PageSize * Math.Min(rows, PageSize) * 4);
        }
        // The rows changed since the last upload.
        public int DirtyFrom = int.MaxValue, DirtyTo = -1;

        public void Touch(int y, int h)
        {
            Dirty = true;
            DirtyFrom = Math.Min(DirtyFrom, y);
            DirtyTo = Math.Max(DirtyTo, y + h);
        }
        // Shelves: rows of glyphs of about one height, filled left to right.
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int Bottom;
    }

    private readonly string _dir;
    private readonly TrueTypeMetrics _metrics;
    private readonly IGlyphPageStore _store;
    private readonly Dictionary<string, FontFile?> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TrueTypeMetrics.FontFile?> _metricFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, int Px, int Cp), GlyphSlot> _glyphs = new();
    private readonly HashSet<(string File, int Px, int Cp)> _wanted = new();
    private readonly Dictionary<OutlineKey, GlyphSlot> _outlines = new();
    private readonly HashSet<OutlineKey> _wantedOutlines = new();
    private readonly List<Page> _pages = new();
    /// <summary>Images kept in the pages by name, with their pixels to place them again after a clear.</summary>
    private readonly Dictionary<string, (int Width, int Height, byte[] Rgba, GlyphSlot Slot)> _images = new(StringComparer.Ordinal);
    public int Version { get; private set; } = 1;

    /// <summary>Pages in use; glyphs rasterised so far; times every page was cleared to make room.</summary>
    public int PageCount => _pages.Count;
    /// <summary>The most pages held at once so far.</summary>
    public int MostPages { get; private set; }
    public int GlyphCount => _glyphs.Count;
    public int OutlineCount => _outlines.Count;
    public int Clears { get; private set; }

    public FontCache(string contentRoot, IGlyphPageStore? store = null)
    {
        _dir = System.IO.Path.Combine(contentRoot, "fonts");
        _metrics = new TrueTypeMetrics(_dir);
        _store = store ?? new RaylibGlyphPages();
        // Every text falls back to the default font: without it the window library would draw with
        // a font it never loaded and take the process down.
        var d = File(DefaultFont) ?? throw new ContentException("fonts/" + DefaultFont + ".ttf", null, null, "the default font is missing");
        // The glyphs of the first screens, rasterised before the first frame.
        for (var c = 32; c < 127; c++) _wanted.Add((d.Name, MetricsSize, c));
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

    /// <summary>Reads the character maps and advances of the font files <paramref name="names"/> now (see <see cref="FontsAhead"/>), not at the first text that uses them.</summary>
    internal void ReadFiles(params ReadOnlySpan<string> names)
    {
        foreach (var name in names)
            if (File(name) is not null) MetricsOf(name);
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

    public static int Bucket(int px)
    {
        px = Math.Clamp(px, 6, 256);
        return px <= 32 ? px : px <= 64 ? (px + 1) / 2 * 2 : (px + 3) / 4 * 4;
    }

    /// <summary>The glyph of <paramref name="cp"/> at about <paramref name="px"/> pixels, when it is rasterised;
    /// otherwise it is asked for (ready after the next <see cref="Refresh"/>) and this answers false.</summary>
    public bool TryGlyph(string fileName, int cp, int px, out GlyphSlot slot)
    {
        var key = (fileName, Bucket(px), cp);
        if (_glyphs.TryGetValue(key, out slot)) return true;
        if (cp >= 32 && File(fileName) is not null) _wanted.Add(key);
        return false;
    }

    /// <summary>
    /// The glyph to draw now at about <paramref name="px"/> pixels: that size when it is rasterised, else (asking for it)
    /// the nearest size already rasterised, scaled, so a text whose size changes (a button's press animation) never
    /// blinks out for the frame its new glyphs take.
    /// </summary>
    public bool TryDrawableGlyph(string fileName, int cp, int px, out GlyphSlot slot)
    {
        if (TryGlyph(fileName, cp, px, out slot)) return true;
        var bucket = Bucket(px);
        for (var d = 1; d <= 8; d++)
        {
            if (_glyphs.TryGetValue((fileName, Bucket(bucket - d), cp), out slot)) return true;
            if (_glyphs.TryGetValue((fileName, Bucket(bucket + d), cp), out slot)) return true;
        }
        return _glyphs.TryGetValue((fileName, MetricsSize, cp), out slot);
    }

    /// <summary>Rasterises the glyphs asked for since the last call and uploads changed pages. Call outside drawing.</summary>
    public void Refresh()
    {
        Rasterise();
        Upload();
    }

    /// <summary>The part of <see cref="Refresh"/> that needs no window: the glyphs and outlines asked for, into the
    /// pages' pixels (see <see cref="FontsAhead"/>).</summary>
    internal void Rasterise()
    {
        if (_wanted.Count > 0)
        {
            // One rasterising call per font file and size.
            foreach (var group in _wanted.GroupBy(k => (k.File, k.Px)).ToList())
                Rasterise(group.Key.File, group.Key.Px, group.Select(k => k.Cp).ToArray());
            _wanted.Clear();
            Version++;
        }
        if (_wantedOutlines.Count > 0)
        {
            // After the glyphs: an outline asked for with its glyph is made from it in the same refresh.
            foreach (var key in _wantedOutlines)
                if (_glyphs.TryGetValue((key.File, key.Px, key.Cp), out var glyph))
                    _outlines[key] = BakeOutline(glyph, key);
            _wantedOutlines.Clear();
            Version++;
        }
    }

    /// <summary>Steps a glyph pixel is cut into for an outline's reach.</summary>
    public const int OutlineSteps = 4;
    /// <summary>The farthest reach baked, in glyph pixels; a wider outline is drawn as its copies.</summary>
    public const int MaxOutlineReach = 8;

    /// <summary>
    /// An outline of one rasterised glyph: the four copies an <see cref="Outline"/> draws round it, at
    /// (+-<see cref="Dx"/>, +-<see cref="Dy"/>) in <see cref="OutlineSteps"/>ths of the glyph's pixels, each
    /// with the alpha <see cref="Alpha"/> (0 to 255).
    /// </summary>
    internal readonly record struct OutlineKey(string File, int Px, int Cp, int Dx, int Dy, int Alpha);

    /// <summary>
    /// The outline of <paramref name="glyph"/> as one image when it is made; otherwise it is asked for (ready after the
    /// next <see cref="Refresh"/>) and this answers false. Its pixels hold what the four copies leave together where they
    /// overlap, so one quad paints what four did: a screen of outlined health-bar numbers was most of the UI's quads.
    /// </summary>
    public bool TryOutline(string fileName, int cp, in GlyphSlot glyph, int dx, int dy, int alpha, out GlyphSlot slot)
    {
        slot = default;
        if (dx < 0 || dy < 0 || dx > MaxOutlineReach * OutlineSteps || dy > MaxOutlineReach * OutlineSteps || alpha is < 0 or > 255) return false;
        var key = new OutlineKey(fileName, glyph.Px, cp, dx, dy, alpha);
        if (_outlines.TryGetValue(key, out slot)) return true;
        _wantedOutlines.Add(key);
        return false;
    }

    /// <summary>
    /// Blends the glyph's four shifted copies as drawing them would: where copies of alpha a1..a4 overlap, what shows
    /// through is (1 - a1)..(1 - a4) of what is below, so the one image's alpha is 1 minus that product.
    /// </summary>
    private GlyphSlot BakeOutline(in GlyphSlot glyph, in OutlineKey key)
    {
        const int pad = GlyphSlot.Padding;
        int w = glyph.Width, h = glyph.Height;
        var ex = (key.Dx + OutlineSteps - 1) / OutlineSteps;
        var ey = (key.Dy + OutlineSteps - 1) / OutlineSteps;
        int ow = w + 2 * ex, oh = h + 2 * ey;
        // The glyph's coverage is read before a place is taken: taking one may clear the pages.
        var src = new float[w * h];
        var from = _pages[glyph.Page].Pixels;
        for (var row = 0; row < h; row++)
        for (var col = 0; col < w; col++)
            src[row * w + col] = from[((glyph.Y + row) * PageSize + glyph.X + col) * 4 + 3] / 255f;
        var fx = key.Dx / (float)OutlineSteps;
        var fy = key.Dy / (float)OutlineSteps;
        var a = key.Alpha / 255f;
        var (page, x, y) = Place(ow + 2 * pad, oh + 2 * pad);
        var pixels = page.Pixels;
        for (var row = 0; row < oh; row++)
        {
            var to = ((y + pad + row) * PageSize + x + pad) * 4;
            for (var col = 0; col < ow; col++)
            {
                float u = col - ex, v = row - ey;
                var through = (1 - a * Sample(src, w, h, u - fx, v - fy)) * (1 - a * Sample(src, w, h, u + fx, v - fy))
                    * (1 - a * Sample(src, w, h, u - fx, v + fy)) * (1 - a * Sample(src, w, h, u + fx, v + fy));
                pixels[to + col * 4] = 255;
                pixels[to + col * 4 + 1] = 255;
                pixels[to + col * 4 + 2] = 255;
                pixels[to + col * 4 + 3] = (byte)MathF.Round(Math.Clamp(1 - through, 0, 1) * 255);
            }
        }
        page.Touch(y, oh + 2 * pad);
        return new GlyphSlot(_pages.IndexOf(page), x + pad, y + pad, ow, oh, glyph.OffsetX - ex, glyph.OffsetY - ey, glyph.AdvanceX, glyph.Px);
    }

    /// <summary>Coverage between pixel centres (at whole coordinates), as the texture's filtering reads it; none outside.</summary>
    private static float Sample(float[] src, int w, int h, float u, float v)
    {
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        float tx = u - x0, ty = v - y0;
        float At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : src[y * w + x];
        return (At(x0, y0) * (1 - tx) + At(x0 + 1, y0) * tx) * (1 - ty) + (At(x0, y0 + 1) * (1 - tx) + At(x0 + 1, y0 + 1) * tx) * ty;
    }

    /// <summary>Sends the rows changed since the last upload, one band a page (a new page is made with its rows). The UI
    /// calls this once a frame before its quads are drawn, so the images placed while it built them go up together.</summary>
    internal void Upload()
    {
        foreach (var page in _pages)
            if (page.Dirty) Send(page);
    }

    /// <summary>Makes the textures of pages that have none yet: a quad names its page's texture when it is built.</summary>
    private void MakeTextures()
    {
        foreach (var page in _pages)
            if (page.Texture == 0 && page.Dirty) Send(page);
    }

    private void Send(Page page)
    {
        page.Dirty = false;
        if (page.Texture == 0) page.Texture = _store.Create(PageSize, PageSize, page.Pixels);
        else _store.Update(page.Texture, PageSize, PageSize, page.Pixels, page.DirtyFrom, Math.Min(PageSize, page.DirtyTo) - page.DirtyFrom);
        page.DirtyFrom = int.MaxValue;
        page.DirtyTo = -1;
    }

    /// <summary>
    /// The place of the image <paramref name="name"/> in the pages, put there now if it is not yet (uploaded by the next
    /// <see cref="Upload"/> or <see cref="Refresh"/>),
    /// from <paramref name="rgba"/> (R, G, B, A, top row first). False for an image too big for a page.
    /// </summary>
    public bool TryImage(string name, int width, int height, byte[] rgba, out GlyphSlot slot)
    {
        if (_images.TryGetValue(name, out var held))
        {
            slot = held.Slot;
            return true;
        }
        slot = default;
        if (width > MaxImageSide || height > MaxImageSide || width <= 0 || height <= 0 || rgba.Length < width * height * 4) return false;
        slot = PlaceImage(width, height, rgba);
        _images[name] = (width, height, rgba, slot);
        // Drawn in this very frame: a new page gets its texture now, the rows go up with the frame's other images
        // before its quads are drawn (see Upload). One band a frame, not one a sprite: the home's first frame places dozens.
        MakeTextures();
        return true;
    }

    /// <summary>Copies an image into a free place, with its edge pixels repeated into the padding (so bilinear sampling at its border reads itself).</summary>
    private GlyphSlot PlaceImage(int w, int h, byte[] rgba)
    {
        const int pad = GlyphSlot.Padding;
        var (page, x, y) = Place(w + 2 * pad, h + 2 * pad);
        var pixels = page.Pixels;
        for (var row = -pad; row < h + pad; row++)
        {
            var sy = Math.Clamp(row, 0, h - 1);
            for (var col = -pad; col < w + pad; col++)
            {
                var sx = Math.Clamp(col, 0, w - 1);
                var to = ((y + pad + row) * PageSize + x + pad + col) * 4;
                var from = (sy * w + sx) * 4;
                pixels[to] = rgba[from];
                pixels[to + 1] = rgba[from + 1];
                pixels[to + 2] = rgba[from + 2];
                pixels[to + 3] = rgba[from + 3];
            }
        }
        page.Touch(y, h + 2 * pad);
        return new GlyphSlot(_pages.IndexOf(page), x + pad, y + pad, w, h, 0, 0, w, 0);
    }

    private void Rasterise(string fileName, int px, int[] codepoints)
    {
        var f = File(fileName);
        if (f is null) return;
        f.Data ??= System.IO.File.ReadAllBytes(f.Path);
        GlyphInfo* glyphs;
        fixed (byte* data = f.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, f.Data.Length, px, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            if (_warned.Add(fileName + "/raster")) Log.Warning($"Font file {f.Path} could not be rasterised");
            return;
        }
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var w = g.Image.Width;
                var h = g.Image.Height;
                if (g.Image.Data is null) w = h = 0;
                var (page, x, y) = Place(w + 2 * GlyphSlot.Padding, h + 2 * GlyphSlot.Padding);
                var src = (byte*)g.Image.Data;
                var pixels = page.Pixels;
                for (var row = 0; row < h; row++)
                {
                    var to = ((y + GlyphSlot.Padding + row) * PageSize + x + GlyphSlot.Padding) * 4;
                    for (var col = 0; col < w; col++)
                    {
                        pixels[to + col * 4] = 255;
                        pixels[to + col * 4 + 1] = 255;
                        pixels[to + col * 4 + 2] = 255;
                        pixels[to + col * 4 + 3] = src[row * w + col];
                    }
                }
                page.Touch(y, h + 2 * GlyphSlot.Padding);
                _glyphs[(fileName, px, codepoints[i])] = new GlyphSlot(_pages.IndexOf(page), x + GlyphSlot.Padding, y + GlyphSlot.Padding, w, h,
                    g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : w, px);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>The texture of a glyph's page (0 until the page is uploaded at the next <see cref="Refresh"/>).</summary>
    public uint Texture(in GlyphSlot slot) => slot.Page < _pages.Count ? _pages[slot.Page].Texture : 0;

    /// <summary>A free place of <paramref name="w"/> x <paramref name="h"/> pixels: on a shelf of a page, on a new
    /// shelf, or on a new page; past the page limit every page is cleared first.</summary>
    private (Page Page, int X, int Y) Place(int w, int h)
    {
        w = Math.Min(w, PageSize);
        h = Math.Min(h, PageSize);
        foreach (var page in _pages)
        {
            for (var i = 0; i < page.Shelves.Count; i++)
            {
                var (y, height, x) = page.Shelves[i];
                // A shelf takes glyphs up to its height and not much shorter, so little space is lost.
                if (h <= height && h * 4 >= height * 3 && x + w <= PageSize)
                {
                    page.Shelves[i] = (y, height, x + w);
                    return (page, x, y);
                }
            }
            if (page.Bottom + h <= PageSize)
            {
                page.Shelves.Add((page.Bottom, h, w));
                page.Bottom += h;
                page.Reach(page.Bottom);
                return (page, 0, page.Bottom - h);
            }
        }
        if (_pages.Count >= MaxPages) ClearPages();
        var fresh = new Page();
        _pages.Add(fresh);
        MostPages = Math.Max(MostPages, _pages.Count);
        fresh.Shelves.Add((0, h, w));
        fresh.Bottom = h;
        fresh.Reach(h);
        return (fresh, 0, 0);
    }

    // A game that has shown more sizes and texts than the pages hold starts them again: the texts on
    // screen ask for their glyphs anew and are drawn from the next frame.
    private void ClearPages()
    {
        foreach (var page in _pages)
            if (page.Texture != 0) _store.Delete(page.Texture);
        _pages.Clear();
        _glyphs.Clear();
        _outlines.Clear();
        Clears++;
        // Texts built from the old places build again.
        Version++;
        Log.Info("Font pages full: cleared, glyphs are rasterised again as texts need them");
        // The sprites held come back first, where the next draw looks them up.
        foreach (var name in _images.Keys.ToList())
        {
            var (w, h, rgba, _) = _images[name];
            _images[name] = (w, h, rgba, PlaceImage(w, h, rgba));
        }
    }

    /// <summary>Advances come from the font files' own metrics, so a text is laid out right from its first frame,
    /// and as a headless run lays it out; a glyph they lack is measured once rasterised.</summary>
    public float Advance(string? font, int codepoint, float size, bool bold)
    {
        var file = Pick(font, codepoint, bold);
        if (MetricsOf(file) is { } f && f.TryAdvance(codepoint, out var em)) return em * size;
        if (TryGlyph(file, codepoint, MetricsSize, out var g)) return g.AdvanceX * size / g.Px;
        return ApproximateFontMetrics.Instance.Advance(font, codepoint, size, bold);
    }

    /// <summary>The metrics of a font file by name, held here: the metrics' own lookup makes the file's full path at
    /// every call, and every character of every text laid out asks.</summary>
    private TrueTypeMetrics.FontFile? MetricsOf(string file)
    {
        if (!_metricFiles.TryGetValue(file, out var f)) _metricFiles[file] = f = _metrics.File(file);
        return f;
    }

    public float LineHeight(string? font, float size) => _metrics.LineHeight(font, size);

    public void Dispose()
    {
        foreach (var page in _pages)
            if (page.Texture != 0) _store.Delete(page.Texture);
        _pages.Clear();
        _glyphs.Clear();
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
