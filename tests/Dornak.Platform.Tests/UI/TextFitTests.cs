using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A text keeps to its box: one that does not fit at its size shrinks until its lines fit and no word is cut,
/// wrapping only where a line may break (a space, or between ideographs). Headless metrics: 0.55 em a letter,
/// 0.3 em a space, 1 em an ideograph, lines of 1.2 em.
/// </summary>
public class TextFitTests
{
    private static (Text Text, RectTransform Rect) Place(UiFixture ui, string value, float size, Vector2 box, bool wrap = true)
    {
        var rt = ui.Element(null, "t", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, box);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.wrap = wrap;
        ui.Frame();
        return (t, rt);
    }

    [Theory]
    // A long word shrinks onto one line instead of being cut ("Инструмент / ы"): 6.05 em fits 50 at 8.
    [InlineData("Инструменты", 10, 50, 30, true, true, 8f, false)]
    // Two lines taller than a button shrink until both fit its height (2 x 1.2 em in 34).
    [InlineData("Supprimer le compte", 18, 112, 34, true, true, 14f, false)]
    // What fits keeps its size.
    [InlineData("OK", 18, 112, 34, true, true, 18f, false)]
    // An unwrapped line shrinks to the width: 5.5 em in 70.
    [InlineData("abcdefghij", 20, 70, 30, false, true, 12f, false)]
    // Ideographs break anywhere: three lines of at most four, no word cut, no shrinking.
    [InlineData("英雄は店レベル5から", 10, 40, 100, true, true, 10f, false)]
    // Never below half the size: what still does not fit says so.
    [InlineData("abcdefghij", 20, 20, 30, false, true, 10f, true)]
    // A text allowed to run over keeps its size.
    [InlineData("Инструменты", 10, 50, 30, true, false, 10f, true)]
    public void A_text_shrinks_until_it_fits_its_box_with_every_word_whole(string value, float size, float w, float h, bool wrap, bool shrink, float expected, bool overflows)
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = ui.Element(null, "t", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(w, h));
        var t = rt.GameObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.wrap = wrap;
        t.shrinkToFit = shrink;
        ui.Frame();
        var glyphs = t.GetGlyphs(rt.rect);
        Assert.Equal(expected, t.ResolvedSize);
        Assert.Equal(overflows, t.Overflows);
        if (overflows) return;
        Assert.False(t.BrokeWord);
        var r = rt.rect;
        var lineHeight = t.ResolvedSize * 1.2f;
        foreach (var g in glyphs)
            Assert.True(g.X >= r.xMin - 0.01f && g.X + g.Advance <= r.xMax + 0.01f && g.Y <= r.yMax + 0.01f && g.Y - lineHeight >= r.yMin - 0.01f,
                $"'{char.ConvertFromUtf32(g.Codepoint)}' at {g.X},{g.Y} leaves {r}");
    }

    [Fact]
    public void A_word_cut_for_want_of_a_space_is_reported_and_a_wrap_at_a_space_is_not()
    {
        using var ui = new UiFixture(1920, 1080);
        var (cut, cutRect) = Place(ui, "abcdefghij", 10, new(30, 200));
        cut.shrinkToFit = false;
        cut.GetGlyphs(cutRect.rect);
        Assert.True(cut.BrokeWord);
        Assert.True(cut.Overflows);

        var (wrapped, wrappedRect) = Place(ui, "abcd abcd abcd", 10, new(30, 200));
        var glyphs = wrapped.GetGlyphs(wrappedRect.rect);
        Assert.False(wrapped.BrokeWord);
        Assert.Equal(3, glyphs.Select(g => g.Y).Distinct().Count());
        Assert.Equal(10f, wrapped.ResolvedSize);
    }

    [Fact]
    public void A_shrunk_text_still_asks_for_its_natural_size_so_a_box_fitted_to_it_grows_back()
    {
        using var ui = new UiFixture(1920, 1080);
        var (t, rt) = Place(ui, "abcdefghij", 20, new(70, 30), wrap: false);
        t.GetGlyphs(rt.rect);
        Assert.Equal(12f, t.ResolvedSize);
        Assert.Equal(110f, t.PreferredWidth, 3);
        Assert.Equal(24f, t.PreferredHeight, 3);

        rt.sizeDelta = new Vector2(t.PreferredWidth, t.PreferredHeight);
        ui.Frame();
        t.GetGlyphs(rt.rect);
        Assert.Equal(20f, t.ResolvedSize);
        Assert.False(t.Overflows);
    }
}
