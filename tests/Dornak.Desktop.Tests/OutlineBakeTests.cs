namespace Dornak.Desktop.Tests;

/// <summary>
/// A text outline as one image a glyph: it must paint what the four shifted copies painted, where they are,
/// and come and go with the glyph pages like the glyphs themselves.
/// </summary>
public sealed class OutlineBakeTests
{
    private sealed class MemoryPages : IGlyphPageStore
    {
        public readonly Dictionary<uint, byte[]> Live = new();
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels) { Live[_next] = pixels; return _next++; }
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows) => Live[id] = pixels;
        public void Delete(uint id) => Assert.True(Live.Remove(id));
    }

    private static byte Alpha(MemoryPages pages, FontCache fonts, in GlyphSlot slot, int x, int y) =>
        x < 0 || y < 0 || x >= slot.Width || y >= slot.Height ? (byte)0 : pages.Live[fonts.Texture(slot)][((slot.Y + y) * FontCache.PageSize + slot.X + x) * 4 + 3];

    [Theory]
    [InlineData('A', 32, 2, 2, 204)]
    [InlineData('g', 20, 1, 1, 255)]
    [InlineData('W', 48, 3, 1, 128)]
    [InlineData('7', 12, 0, 2, 204)]
    public void Whole_pixel_offsets_give_what_the_four_copies_leave_together(char cp, int px, int dx, int dy, int alpha)
    {
        var pages = new MemoryPages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        fonts.TryGlyph(FontCache.DefaultFont, cp, px, out _);
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, cp, px, out var glyph));
        Assert.True(glyph.Width > 0 && glyph.Height > 0);
        var steps = FontCache.OutlineSteps;
        Assert.False(fonts.TryOutline(FontCache.DefaultFont, cp, glyph, dx * steps, dy * steps, alpha, out _));
        var version = fonts.Version;
        fonts.Refresh();
        // Texts built on the old glyph set build again and pick the outline up.
        Assert.True(fonts.Version > version);
        Assert.True(fonts.TryOutline(FontCache.DefaultFont, cp, glyph, dx * steps, dy * steps, alpha, out var outline));
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, cp, px, out var again));
        Assert.Equal(glyph, again);

        // As large as the copies reach, placed as far up and left of the glyph.
        Assert.Equal((glyph.Width + 2 * dx, glyph.Height + 2 * dy), (outline.Width, outline.Height));
        Assert.Equal((glyph.OffsetX - dx, glyph.OffsetY - dy), (outline.OffsetX, outline.OffsetY));
        Assert.Equal((glyph.Px, glyph.AdvanceX), (outline.Px, outline.AdvanceX));

        var a = alpha / 255.0;
        for (var y = -GlyphSlot.Padding; y < outline.Height + GlyphSlot.Padding; y++)
        for (var x = -GlyphSlot.Padding; x < outline.Width + GlyphSlot.Padding; x++)
        {
            double through = 1;
            foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                through *= 1 - a * Alpha(pages, fonts, glyph, x - dx + sx * dx, y - dy + sy * dy) / 255.0;
            var expected = (int)Math.Round((1 - through) * 255);
            var inside = x >= 0 && y >= 0 && x < outline.Width && y < outline.Height;
            var got = inside ? Alpha(pages, fonts, outline, x, y) : pages.Live[fonts.Texture(outline)][((outline.Y + y) * FontCache.PageSize + outline.X + x) * 4 + 3];
            // The padding stays empty, so filtering at the image's edge reads nothing of a neighbour.
            if (!inside) Assert.True(got == 0, $"padding ({x}, {y}) holds {got}");
            else Assert.True(Math.Abs(got - expected) <= 1, $"({x}, {y}): {got}, the copies leave {expected}");
        }
    }

    [Fact]
    public void A_part_pixel_offset_reaches_the_next_whole_pixel_round_the_glyph()
    {
        var pages = new MemoryPages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        fonts.TryGlyph(FontCache.DefaultFont, 'O', 24, out _);
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, 'O', 24, out var glyph));
        // A quarter and a half pixel: as a 2-unit outline at a small UI scale comes out.
        fonts.TryOutline(FontCache.DefaultFont, 'O', glyph, 5, 6, 255, out _);
        fonts.Refresh();
        Assert.True(fonts.TryOutline(FontCache.DefaultFont, 'O', glyph, 5, 6, 255, out var outline));
        Assert.Equal((glyph.Width + 4, glyph.Height + 4), (outline.Width, outline.Height));
        double ink = 0, glyphInk = 0, ox = 0, oy = 0, gx = 0, gy = 0;
        for (var y = 0; y < outline.Height; y++)
        for (var x = 0; x < outline.Width; x++)
        {
            var o = Alpha(pages, fonts, outline, x, y);
            var g = Alpha(pages, fonts, glyph, x - 2, y - 2);
            ink += o;
            glyphInk += g;
            ox += o * x;
            oy += o * y;
            gx += g * x;
            gy += g * y;
        }
        // Copies to either side in equal measure: the outline's ink is centred where the glyph's is.
        Assert.InRange(ox / ink - gx / glyphInk, -0.3, 0.3);
        Assert.InRange(oy / ink - gy / glyphInk, -0.3, 0.3);
        Assert.True(ink > glyphInk, $"the outline paints {ink}, the glyph {glyphInk}");
    }

    [Fact]
    public void Outlines_past_the_reach_are_never_made_and_a_clear_of_the_pages_drops_the_made_ones()
    {
        var pages = new MemoryPages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        fonts.TryGlyph(FontCache.DefaultFont, 'B', 30, out _);
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, 'B', 30, out var glyph));
        var far = (FontCache.MaxOutlineReach + 1) * FontCache.OutlineSteps;
        Assert.False(fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, far, 4, 255, out _));
        Assert.False(fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, -4, 4, 255, out _));
        Assert.False(fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, 4, 4, 256, out _));
        fonts.Refresh();
        Assert.False(fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, far, 4, 255, out _));
        Assert.Equal(0, fonts.OutlineCount);

        fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, 8, 8, 204, out _);
        fonts.Refresh();
        Assert.True(fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, 8, 8, 204, out _));
        for (var round = 0; fonts.Clears == 0 && round < 40; round++)
        {
            for (var cp = 0x4E00 + round * 200; cp < 0x4E00 + round * 200 + 200; cp++) fonts.TryGlyph(FontCache.FallbackFont, cp, 200, out _);
            fonts.Refresh();
        }
        Assert.True(fonts.Clears > 0, "the pages were never full");
        // The old places are gone with their pages: the outline is asked for again, from the glyph made again.
        Assert.False(fonts.TryOutline(FontCache.DefaultFont, 'B', glyph, 8, 8, 204, out _));
        fonts.TryGlyph(FontCache.DefaultFont, 'B', 30, out _);
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.DefaultFont, 'B', 30, out var remade));
        Assert.True(fonts.TryOutline(FontCache.DefaultFont, 'B', remade, 8, 8, 204, out var outline));
        Assert.True(fonts.Texture(outline) > 0);
    }
}
