using Dornak.Platform.UI;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The advances read from the font files without a window agree with the rasteriser's, so a headless run
/// measures a text as the window lays it out and draws it.
/// </summary>
public sealed class TrueTypeMetricsTests
{
    private sealed class NoPages : IGlyphPageStore
    {
        private uint _next = 1;
        public uint Create(int width, int height, byte[] pixels) => _next++;
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows) { }
        public void Delete(uint id) { }
    }

    [Theory]
    [InlineData("Supprimer le compte", false)]
    [InlineData("Удалить аккаунт", true)]
    [InlineData("Größe Ñandú çà", false)]
    [InlineData("英雄は店レベル5から", false)]
    [InlineData("영웅은 상점 레벨 5부터", true)]
    [InlineData("W i 0 9 % +", true)]
    public void Every_advance_matches_the_rasterised_glyph_within_a_pixel(string text, bool bold)
    {
        var metrics = TrueTypeMetrics.ForContent(ContentCopy.Shipped);
        using var fonts = new FontCache(ContentCopy.Shipped, new NoPages());
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var file = fonts.Pick(null, cp, bold);
            Assert.Equal(file, metrics.Pick(null, cp, bold));
            if (cp == ' ') continue;
            fonts.TryGlyph(file, cp, 32, out _);
            fonts.Refresh();
            Assert.True(fonts.TryGlyph(file, cp, 32, out var glyph), $"U+{cp:X4} not rasterised");
            // The rasteriser rounds an advance to whole pixels.
            Assert.InRange(metrics.Advance(null, cp, 32, bold), glyph.AdvanceX - 1f, glyph.AdvanceX + 1f);
        }
        Assert.Equal(metrics.LineHeight(null, 20), fonts.LineHeight(null, 20));
    }
}
