using System.Globalization;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The window's glyph pages, without a window (the glyphs are rasterised for real, the pages are kept
/// in memory): however many distinct texts and sizes the game shows, every glyph asked for is placed
/// inside a page, never over another, and the pages stay within their limit.
/// </summary>
public sealed class FontCacheTests
{
    private sealed class MemoryPages : IGlyphPageStore
    {
        public readonly Dictionary<uint, byte[]> Live = new();
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels) { Live[_next] = pixels; return _next++; }
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows)
        {
            Assert.True(Live.ContainsKey(id), "update of a deleted page");
            Assert.True(fromRow >= 0 && rows > 0 && fromRow + rows <= height, $"rows {fromRow} to {fromRow + rows} of {height}");
            Assert.True((fromRow + rows) * width * 4 <= pixels.Length, $"rows {fromRow} to {fromRow + rows} beyond the {pixels.Length / (width * 4)} rows held");
            // A page that grew holds its rows in a larger array.
            Live[id] = pixels;
        }
        public void Delete(uint id) => Assert.True(Live.Remove(id), "a page deleted twice");
    }

    private static IEnumerable<int> Codepoints(string s)
    {
        for (var i = 0; i < s.Length; i += char.IsSurrogatePair(s, i) ? 2 : 1) yield return char.ConvertToUtf32(s, i);
    }

    [Fact]
    public void Thousands_of_distinct_texts_and_sizes_page_the_atlases_instead_of_overflowing_them()
    {
        var pages = new MemoryPages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        var random = new Random(6);
        var shown = new List<(string File, int Cp, int Px)>();
        for (var frame = 0; frame < 120; frame++)
        {
            var asked = new List<(string, int, int)>();
            for (var t = 0; t < 40; t++)
            {
                // Amount texts as the HUD shows them after many cheats, in several scripts and sizes.
                var n = random.Next(1, int.MaxValue);
                var text = n.ToString("N0", CultureInfo.InvariantCulture) + " " + (char)(0x4E00 + random.Next(0, 3000)) + (char)(0xAC00 + random.Next(0, 2000)) + " Größe";
                var px = random.Next(6, 300);
                foreach (var cp in Codepoints(text))
                {
                    if (cp <= ' ') continue;
                    var file = fonts.Pick(null, cp, bold: random.Next(4) == 0);
                    fonts.Advance(null, cp, px, false);
                    if (!fonts.TryGlyph(file, cp, px, out _)) asked.Add((file, cp, px));
                }
            }
            // Everything asked for this frame is drawable in the next one, unless the pages were cleared meanwhile.
            var clears = fonts.Clears;
            fonts.Refresh();
            foreach (var (file, cp, px) in asked)
                Assert.True(fonts.TryGlyph(file, cp, px, out var slot) || fonts.Clears != clears, $"U+{cp:X4} at {px} px missing after a refresh");
            shown.AddRange(asked);
        }

        Assert.True(shown.Distinct().Count() > 3000, $"{shown.Distinct().Count()} glyphs shown");
        // Big glyphs of many sizes fill every page more than once: the pages were cleared and refilled.
        Assert.True(fonts.Clears > 0 && fonts.GlyphCount > 0);
        // More than one page was in use at once (a full page started another), never more than the limit.
        Assert.True(fonts.MostPages is > 1 and <= FontCache.MaxPages && fonts.PageCount <= FontCache.MaxPages, $"{fonts.MostPages} pages at most, {fonts.PageCount} now");
        Assert.Equal(fonts.PageCount, pages.Live.Count);

        // Every glyph held lies inside its page and over no other glyph.
        var used = new Dictionary<int, bool[]>();
        foreach (var (file, cp, px) in shown.Select(g => (g.File, g.Cp, Px: FontCache.Bucket(g.Px))).Distinct())
        {
            if (!fonts.TryGlyph(file, cp, px, out var g)) continue;
            Assert.True(fonts.Texture(g) > 0);
            var p = GlyphSlot.Padding;
            Assert.True(g.X - p >= 0 && g.Y - p >= 0 && g.X + g.Width + p <= FontCache.PageSize && g.Y + g.Height + p <= FontCache.PageSize, $"U+{cp:X4} at {px} px outside its page");
            var grid = used.TryGetValue(g.Page, out var found) ? found : used[g.Page] = new bool[FontCache.PageSize * FontCache.PageSize];
            for (var y = g.Y; y < g.Y + g.Height; y++)
                for (var x = g.X; x < g.X + g.Width; x++)
                {
                    Assert.False(grid[y * FontCache.PageSize + x], $"U+{cp:X4} at {px} px overlaps another glyph");
                    grid[y * FontCache.PageSize + x] = true;
                }
        }
    }

    [Fact]
    public void Glyphs_keep_their_sizes_and_an_advance_matches_the_font()
    {
        using var fonts = new FontCache(ContentCopy.Shipped, new MemoryPages());
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, 'W', 32, out var w32));
        fonts.TryGlyph(FontCache.DefaultFont, 'W', 64, out _);
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, 'W', 64, out var w64));
        Assert.InRange(w64.Height, w32.Height * 2 - 3, w32.Height * 2 + 3);
        Assert.True(fonts.Advance(null, 'W', 32, false) > fonts.Advance(null, 'i', 32, false));
        Assert.Equal(FontCache.FallbackFont, fonts.Pick(null, 0x65E5, false));
    }
}

/// <summary>Sprites kept in the glyph pages: where they are, that they stay whole, and that a full atlas gives them back.</summary>
public sealed class PageImageTests
{
    private sealed class MemoryPages : IGlyphPageStore
    {
        public readonly Dictionary<uint, byte[]> Live = new();
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels) { Live[_next] = pixels; return _next++; }
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows)
        {
            Assert.True(Live.ContainsKey(id));
            Live[id] = pixels;
        }
        public void Delete(uint id) => Assert.True(Live.Remove(id));
    }

    private static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4] = (byte)(i % 251);
            rgba[i * 4 + 1] = (byte)(i / w);
            rgba[i * 4 + 2] = (byte)(i % w);
            rgba[i * 4 + 3] = 200;
        }
        return rgba;
    }

    /// <summary>The image's pixels in its page, and its padding repeating its edge (bilinear sampling at the border reads the image itself).</summary>
    private static void AssertHeld(FontCache fonts, MemoryPages pages, string name, int w, int h, byte[] rgba)
    {
        Assert.True(fonts.TryImage(name, w, h, rgba, out var slot));
        // What the window draws from: the renderer sends the frame's placed images before its quads.
        fonts.Upload();
        var page = pages.Live[fonts.Texture(slot)];
        for (var y = -GlyphSlot.Padding; y < h + GlyphSlot.Padding; y++)
        for (var x = -GlyphSlot.Padding; x < w + GlyphSlot.Padding; x++)
        {
            var from = (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
            var at = ((slot.Y + y) * FontCache.PageSize + slot.X + x) * 4;
            Assert.True(page.AsSpan(at, 4).SequenceEqual(rgba.AsSpan(from, 4)), $"{name}: pixel ({x}, {y}) differs");
        }
    }

    [Fact]
    public void An_image_is_copied_into_a_page_at_once_and_comes_back_after_the_pages_were_cleared()
    {
        var pages = new MemoryPages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        fonts.Refresh();
        var (w, h) = (96, 40);
        var rgba = Pattern(w, h);
        AssertHeld(fonts, pages, "plate", w, h, rgba);
        // Asked again, it is where it was, not a second copy.
        Assert.True(fonts.TryImage("plate", w, h, rgba, out var first));
        Assert.True(fonts.TryImage("plate", w, h, rgba, out var again));
        Assert.Equal(first, again);
        Assert.False(fonts.TryImage("huge", FontCache.MaxImageSide + 1, 8, new byte[(FontCache.MaxImageSide + 1) * 8 * 4], out _));

        // Big glyphs of many sizes until every page was cleared: the image is whole again afterwards.
        var version = fonts.Version;
        for (var px = 200; fonts.Clears == 0 && px < 256; px++)
        {
            for (var cp = 'A'; cp <= 'Z'; cp++) fonts.TryGlyph(FontCache.DefaultFont, cp, px, out _);
            fonts.Refresh();
        }
        for (var round = 0; fonts.Clears == 0 && round < 40; round++)
        {
            for (var cp = 0x4E00 + round * 200; cp < 0x4E00 + round * 200 + 200; cp++) fonts.TryGlyph(FontCache.FallbackFont, cp, 200, out _);
            fonts.Refresh();
        }
        Assert.True(fonts.Clears > 0, "the pages were never full");
        Assert.True(fonts.Version > version);
        AssertHeld(fonts, pages, "plate", w, h, rgba);
    }

    [Fact]
    public void A_page_grows_down_as_it_fills_and_keeps_what_it_held()
    {
        var pages = new MemoryPages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        fonts.Refresh();
        var first = Pattern(200, 200);
        AssertHeld(fonts, pages, "first", 200, 200, first);
        Assert.True(fonts.TryImage("first", 200, 200, first, out var at));
        // A fresh page holds its top rows only, not the whole page.
        Assert.True(pages.Live[fonts.Texture(at)].Length < FontCache.PageSize * FontCache.PageSize * 4);
        // Images down the page until it reaches its last rows: each one and the first stay whole.
        var placed = new List<(string, byte[])>();
        for (var i = 0; i < 200 && fonts.PageCount == 1; i++)
        {
            var rgba = Pattern(250, 250 - i % 7);
            var name = "row" + i;
            AssertHeld(fonts, pages, name, 250, 250 - i % 7, rgba);
            placed.Add((name, rgba));
        }
        Assert.Equal(FontCache.PageSize * FontCache.PageSize * 4, pages.Live[fonts.Texture(at)].Length);
        AssertHeld(fonts, pages, "first", 200, 200, first);
        foreach (var (name, rgba) in placed) AssertHeld(fonts, pages, name, 250, rgba.Length / (250 * 4), rgba);
    }
}
