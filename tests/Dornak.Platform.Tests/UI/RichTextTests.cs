using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Only departures from the parse defaults are written out: white, size 20 and not bold leave
    /// just the quoted text. Sprites always show their size.
    /// </summary>
    private static string Describe(string text)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, Color.White, 20, false, true, spans);
        return string.Join(" | ", spans.Select(s => s.Sprite is not null
            ? $"[{s.Sprite}{(s.Tint ? " tint" : "")}@{s.Size}]"
            : $"'{text.Substring(s.Start, s.Length)}'{(s.Color != Color.White ? " " + s.Color.ToHex() : "")}{(s.Size != 20 ? " @" + s.Size : "")}{(s.Bold ? " b" : "")}"));
    }

    /// <summary>
    /// A percentage counts from the base size, not the enclosing one: 50% inside size 30 gives 10,
    /// half of 20. Unknown tags and unreadable colours stay in the text as typed.
    /// </summary>
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("120 <sprite name=\"gold\">", "'120 ' | [gold@20]")]
    [InlineData("<sprite=\"icons\" name=\"wood\"> x3", "[wood@20] | ' x3'")]
    [InlineData("<sprite=7>", "[7@20]")]
    [InlineData("<sprite=\"gold\" index=0> 12", "[gold@20] | ' 12'")]
    [InlineData("<sprite name=\"gem\" tint=1>", "[gem tint@20]")]
    [InlineData("a <color=#ff0000>red <b>bold</b></color> b", "'a ' | 'red ' #ff0000ff | 'bold' #ff0000ff b | ' b'")]
    [InlineData("<size=30>big <size=50%>half</size></size>", "'big ' @30 | 'half' @10")]
    [InlineData("<color=green>g", "'g' #00ff00ff")]
    [InlineData("x < y and <unknown> stays", "'x < y and <unknown> stays'")]
    [InlineData("<color=nonsense>z", "'<color=nonsense>z'")]
    [InlineData("<size=40><sprite name=\"gold\"></size>", "[gold@40]")]
    [InlineData("Hi <noparse><b>Bob</b> <sprite name=\"x\"></noparse>!", "'Hi ' | '<b>Bob</b> <sprite name=\"x\">' | '!'")]
    [InlineData("<color=red><noparse><i></noparse></color>", "'<i>' #ff0000ff")]
    public void Rich_text_splits_into_runs_and_inline_sprites(string text, string expected) =>
        Assert.Equal(expected, Describe(text));

    [Fact]
    public void Escaped_outside_text_shows_as_typed()
    {
        var name = "<sprite name=\"x\"></noparse><b>";
        // The name carries its own closing noparse tag. Left intact, it would end the literal run
        // early and the tag after it would be stripped; Escape puts a space into it, and the rest
        // comes back unchanged.
        Assert.Equal("Hello " + name.Replace("</noparse>", "</ noparse>"), RichText.StripTags("Hello " + RichText.Escape(name)));
    }

    [Fact]
    public void Stripping_tags_leaves_what_a_reader_sees() =>
        Assert.Equal("Gold: 5 now", RichText.StripTags("<b>Gold</b>: <color=#ffd700>5</color><sprite name=\"gold\"> now"));

    [Fact]
    public void Sprite_glyphs_take_room_in_the_line_and_wrapping_moves_whole_words()
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = ui.Element(null, "t", new(0, 1), new(0, 1), new(0, 1), Vector2Zero, new(45, 200));
        var t = rt.GameObject.AddComponent<Text>();
        t.fontSize = 10;
        t.text = "aa <sprite name=\"gold\"> bbbb cc";
        ui.Frame();
        var glyphs = t.GetGlyphs(rt.rect);
        var sprite = glyphs.Single(g => g.Sprite == "gold");
        Assert.Equal(11f, sprite.Advance, 3);
        // "aa " (5.5 + 5.5 + 3), the sprite (11) and a space end at 28; "bbbb" (22) does not fit in 45 and wraps whole.
        var firstB = glyphs.First(g => g.Codepoint == 'b');
        Assert.Equal(0f, firstB.X - rt.rect.xMin, 3);
        // Y grows upwards, so the wrapped line has the smaller value.
        Assert.True(firstB.Y < sprite.Y);
        // Two heights in all mean that the sprite shares its line's height with the letters, and
        // that "cc" still fits after "bbbb".
        Assert.Equal(2, glyphs.Select(g => g.Y).Distinct().Count());
    }

    /// <summary>
    /// Sizes come out whole: 100 / 5.5 is 18.18 and gives 18. In the wrapped case two words do not
    /// share a line of 60, so three lines must fit: at 16 they take 57.6, at 17 already 61.2.
    /// </summary>
    [Theory]
    [InlineData(100, 30, false, 18f)]   // width-bound: 10 letters of 0.55 em in 100
    [InlineData(400, 30, false, 25f)]   // height-bound: a 1.2 em line in 30
    [InlineData(60, 60, true, 16f)]     // wrapped over lines that must fit the height
    [InlineData(2, 2, false, 10f)]      // never below the minimum
    public void Best_fit_takes_the_largest_size_that_fits(float w, float h, bool wrap, float expected)
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = ui.Element(null, "t", new(0, 1), new(0, 1), new(0, 1), Vector2Zero, new(w, h));
        var t = rt.GameObject.AddComponent<Text>();
        t.text = wrap ? "abcd abcd abcd" : "abcdefghij";
        t.wrap = wrap;
        t.bestFit = true;
        t.minSize = 10;
        t.maxSize = 40;
        ui.Frame();
        // Lays the text out for this rect, so the size read next belongs to it.
        t.GetGlyphs(rt.rect);
        Assert.Equal(expected, t.ResolvedSize);
    }

    private static System.Numerics.Vector2 Vector2Zero => System.Numerics.Vector2.Zero;
}
