/*
 * Parses one text twice into the same list and requires the second parse to allocate nothing and
 * to give the same sprite names in the same order. Reusing the list matters, since its storage has
 * already grown by the measured call.
 */
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>A price text parsed again at every change of its amounts: after the first time, that parse makes nothing.</summary>
public class RichTextReparseTests
{
    [Theory]
    [InlineData("<sprite=\"Gold\" index=0> <color=white>120/500</color> \n<sprite=\"Wood\" index=0> <color=#FF4444>3/40</color> \n")]
    [InlineData("<sprite name=\"gem\" tint=1> x3")]
    [InlineData("<sprite=\"icons\" name=\"wood\"> 12")]
    public void A_text_parsed_again_allocates_nothing_and_names_its_sprites_as_before(string text)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, Color.White, 20, false, true, spans);
        // Copied out at once, because the second parse refills the list these names are read from.
        var first = spans.Where(s => s.Sprite is not null).Select(s => s.Sprite!).ToList();
        Assert.NotEmpty(first);
        var before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse(text, Color.White, 20, false, true, spans);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, spans.Where(s => s.Sprite is not null).Select(s => s.Sprite!));
    }
}
