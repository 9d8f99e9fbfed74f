namespace Dornak.Desktop.Tests;

/// <summary>The window's text measure: every character of every text laid out asks it for an advance, so once the fonts
/// are read it answers as the font files' metrics do and makes nothing.</summary>
public sealed class FontAdvanceTests
{
    private sealed class NoPages : IGlyphPageStore
    {
        public uint Create(int width, int height, byte[] pixels) => 1;
        public void Update(uint id, int width, int height, byte[] pixels, int fromRow, int rows) { }
        public void Delete(uint id) { }
    }

    // Plain and bold Latin, a named font, a name with no file (the default draws it), a character only the fallback has.
    public static TheoryData<string?, int, bool> Cases => new()
    {
        { null, 'A', false },
        { null, 'g', true },
        { FontCache.BoldFont, '7', false },
        { "NoSuchFont", 'x', false },
        { null, 0x4E2D, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_advance_is_the_metrics_answer_and_allocates_nothing_once_read(string? font, int cp, bool bold)
    {
        using var fonts = new FontCache(ContentCopy.Shipped, new NoPages());
        var metrics = Dornak.Platform.UI.TrueTypeMetrics.ForContent(ContentCopy.Shipped);
        var first = fonts.Advance(font, cp, 24, bold);
        Assert.Equal(metrics.Advance(font, cp, 24, bold), first);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 100; i++) sum += fonts.Advance(font, cp, 24, bold);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal(first * 100, sum, 2);
    }
}
