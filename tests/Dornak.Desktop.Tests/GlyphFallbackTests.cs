namespace Dornak.Desktop.Tests;

/// <summary>A text whose pixel size changes (a button pressed scales its label) keeps being drawn while its new glyphs are made.</summary>
public sealed class GlyphFallbackTests
{
    private sealed class NoPages : IGlyphPageStore
    {
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels) => _next++;
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows) { }
        public void Delete(uint id) { }
    }

    [Fact]
    public void A_size_not_rasterised_yet_draws_with_the_nearest_one_and_is_made_for_the_next_frame()
    {
        using var fonts = new FontCache(ContentCopy.Shipped, new NoPages());
        Assert.False(fonts.TryGlyph(FontCache.BoldFont, 'M', 24, out _));
        fonts.Refresh();
        Assert.True(fonts.TryGlyph(FontCache.BoldFont, 'M', 24, out _));

        // Pressed: 0.9 of the size. Drawn at once from the 24 px glyph, asked for at 22 px.
        Assert.False(fonts.TryGlyph(FontCache.BoldFont, 'M', 22, out _));
        Assert.True(fonts.TryDrawableGlyph(FontCache.BoldFont, 'M', 22, out var now));
        Assert.Equal(24, now.Px);
        fonts.Refresh();
        Assert.True(fonts.TryDrawableGlyph(FontCache.BoldFont, 'M', 22, out var next));
        Assert.Equal(22, next.Px);
    }
}
