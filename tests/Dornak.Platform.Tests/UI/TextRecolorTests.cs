using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A text that only changes colour (a fading number) keeps its layout and takes the colour glyph by glyph:
/// the glyphs come out exactly as a text laid out afresh in that colour would have them, rich-text colours
/// and sprites included, and the drawn quads are told to rebuild.
/// </summary>
public sealed class TextRecolorTests
{
    [Theory]
    [InlineData("1234")]
    [InlineData("a <color=#ff000080>red</color> b")]
    [InlineData("120 <sprite name=\"gold\"> and <sprite name=\"gem\" tint=1>")]
    [InlineData("<b>wrapped</b> words <color=green>across</color> the lines of a narrow box")]
    public void A_new_colour_gives_the_glyphs_of_a_text_laid_out_in_it(string content)
    {
        using var ui = new UiFixture(1920, 1080);
        var faded = Make(ui, "faded", content, new Color(1f, 0.9f, 0.2f, 1f));
        var fresh = Make(ui, "fresh", content, new Color(0.3f, 0.9f, 0.2f, 0.25f));
        ui.Frame();
        var rect = faded.GetComponent<RectTransform>()!.rect;
        faded.GetGlyphs(rect);
        var version = faded.LayoutVersion;

        faded.color = fresh.color;
        var got = faded.GetGlyphs(rect).ToArray();
        var want = fresh.GetGlyphs(fresh.GetComponent<RectTransform>()!.rect).ToArray();

        Assert.Equal(want.Length, got.Length);
        for (var i = 0; i < want.Length; i++)
        {
            Assert.Equal(want[i].Color, got[i].Color);
            Assert.Equal((want[i].Codepoint, want[i].Sprite, want[i].X, want[i].Y, want[i].Size), (got[i].Codepoint, got[i].Sprite, got[i].X, got[i].Y, got[i].Size));
        }
        Assert.NotEqual(version, faded.LayoutVersion);
    }

    private static Text Make(UiFixture ui, string name, string content, Color color)
    {
        var rt = ui.Element(null, name, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(90, 200));
        var t = rt.GameObject.AddComponent<Text>();
        t.fontSize = 10;
        t.text = content;
        t.color = color;
        return t;
    }
}
