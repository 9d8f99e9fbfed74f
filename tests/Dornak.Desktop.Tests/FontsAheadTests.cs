using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>The window's fonts read while the window opens: ready with their first glyphs, nothing sent to a window
/// before the first refresh, and a font folder's fault thrown where the drawing starts, as before.</summary>
public sealed class FontsAheadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dornak-fonts-ahead-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class CountingPages : IGlyphPageStore
    {
        public int Created, Updated;
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels) { Created++; return _next++; }
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows) => Updated++;
        public void Delete(uint id) { }
    }

    [Fact]
    public void Fonts_taken_for_their_folder_hold_the_printable_glyphs_and_upload_them_at_the_first_refresh()
    {
        var pages = new CountingPages();
        var ahead = FontsAhead.Start(ContentCopy.Shipped, root => new FontCache(root, pages));
        using var fonts = ahead.Take(ContentCopy.Shipped);
        Assert.Equal(0, pages.Created);
        for (var c = 32; c < 127; c++)
            Assert.True(fonts.TryGlyph(FontCache.DefaultFont, c, 32, out _), $"'{(char)c}' not rasterised ahead");
        var glyphs = fonts.GlyphCount;
        fonts.Refresh();
        Assert.True(pages.Created > 0);
        Assert.Equal(glyphs, fonts.GlyphCount);
    }

    [Fact]
    public void Fonts_of_another_folder_are_made_at_take()
    {
        var pages = new CountingPages();
        var ahead = FontsAhead.Start(ContentCopy.Shipped, root => new FontCache(root, pages));
        var other = ContentCopy.With(_dir, "fonts/unused.txt", "x");
        using var fonts = ahead.Take(other);
        // Made by the plain constructor: nothing rasterised until a refresh.
        Assert.False(fonts.TryGlyph(FontCache.DefaultFont, 'A', 32, out _));
    }

    [Fact]
    public void A_folder_without_the_default_font_fails_at_take_as_the_constructor_does()
    {
        var broken = ContentCopy.With(_dir, "fonts/" + FontCache.DefaultFont + ".ttf", null);
        var direct = Assert.Throws<ContentException>(() => new FontCache(broken));
        var ahead = FontsAhead.Start(broken);
        var taken = Assert.Throws<ContentException>(() => ahead.Take(broken));
        Assert.Equal(direct.Message, taken.Message);
    }
}

/// <summary>The plain and bold fonts' files are read ahead too: the first texts laid out measure without reading them.</summary>
public sealed class FontFilesAheadTests
{
    private sealed class NoPages : IGlyphPageStore
    {
        public uint Create(int width, int height, byte[] pixels) => 1;
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows) { }
        public void Delete(uint id) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_measure_of_a_plain_or_bold_text_reads_no_file(bool bold)
    {
        // A folder of its own: the metrics of the shipped folder may have been read by another test already.
        using var tmp = new TempFolder();
        var content = ContentCopy.With(tmp["content"], "fonts/unused.txt", "x");
        using var fonts = FontsAhead.Start(content, root => new FontCache(root, new NoPages())).Take(content);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var file = fonts.Pick(null, 'W', bold);
        var advance = fonts.Advance(null, 'W', 20, bold);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(bold ? FontCache.BoldFont : FontCache.DefaultFont, file);
        Assert.Equal(Dornak.Platform.UI.TrueTypeMetrics.ForContent(content).Advance(null, 'W', 20, bold), advance);
    }
}
