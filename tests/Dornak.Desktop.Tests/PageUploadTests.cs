namespace Dornak.Desktop.Tests;

/// <summary>The sprites a frame places in the glyph pages go to the window together, before the frame's quads are drawn:
/// one band a page, not one a sprite (the home's first frame places dozens, each a band the page's width).</summary>
public sealed class PageUploadTests
{
    private sealed class Pages : IGlyphPageStore
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<uint, byte[]> Sent = new();
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels)
        {
            Calls.Add("create");
            Sent[_next] = (byte[])pixels.Clone();
            return _next++;
        }
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows)
        {
            Calls.Add($"update {fromRow}+{rows}");
            var held = Sent[id];
            if (held.Length < pixels.Length) Array.Resize(ref held, pixels.Length);
            Array.Copy(pixels, fromRow * width * 4, held, fromRow * width * 4, rows * width * 4);
            Sent[id] = held;
        }
        public void Delete(uint id) => Calls.Add("delete");
    }

    private static byte[] Image(int w, int h, byte seed)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(seed + i * 7);
        return px;
    }

    [Fact]
    public void A_frame_of_new_sprites_is_one_upload_and_the_window_then_holds_every_page_pixel()
    {
        var pages = new Pages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        fonts.Refresh();
        Assert.Equal(["create"], pages.Calls);
        pages.Calls.Clear();

        // Sizes that open several shelves, one image asked for twice.
        var slots = new List<GlyphSlot>();
        for (var i = 0; i < 24; i++)
        {
            var (w, h) = (8 + i * 9 % 120, 10 + i * 13 % 90);
            Assert.True(fonts.TryImage("sprite " + i, w, h, Image(w, h, (byte)i), out var slot));
            Assert.True(fonts.Texture(slot) != 0, "a quad built now names no texture");
            slots.Add(slot);
        }
        Assert.True(fonts.TryImage("sprite 3", 1, 1, Image(1, 1, 0), out var again));
        Assert.Equal(slots[3], again);
        Assert.Empty(pages.Calls);

        fonts.Upload();
        Assert.Single(pages.Calls);
        Assert.StartsWith("update", pages.Calls[0]);
        // What the window holds is the page as placed, so every sprite samples its own pixels.
        var page = Assert.Single(pages.Sent).Value;
        for (var i = 0; i < 24; i++)
        {
            var (w, h) = (8 + i * 9 % 120, 10 + i * 13 % 90);
            var src = Image(w, h, (byte)i);
            var s = slots[i];
            for (var y = 0; y < h; y++)
                Assert.True(src.AsSpan(y * w * 4, w * 4).SequenceEqual(page.AsSpan(((s.Y + y) * FontCache.PageSize + s.X) * 4, w * 4)), $"sprite {i} row {y}");
        }
        fonts.Upload();
        Assert.Single(pages.Calls);
    }

    [Fact]
    public void A_sprite_on_a_page_of_its_own_gets_the_page_texture_at_once()
    {
        var pages = new Pages();
        using var fonts = new FontCache(ContentCopy.Shipped, pages);
        // No refresh yet: the pages are not on the window, and the first image's quad must name one.
        Assert.True(fonts.TryImage("first", 16, 16, Image(16, 16, 1), out var slot));
        Assert.True(fonts.Texture(slot) != 0);
        Assert.Equal(["create"], pages.Calls);
        Assert.True(pages.Sent[fonts.Texture(slot)].AsSpan(((slot.Y) * FontCache.PageSize + slot.X) * 4, 16 * 4).SequenceEqual(Image(16, 16, 1).AsSpan(0, 16 * 4)));
    }
}
