/*
 * Checks that a label styled under nested style contexts shows the same characters whether
 * substitution returns a string or fills buffers the caller supplies, and that changing a variable
 * then allocates nothing. Panel builds the tree that both tests share: an outer context, an inner
 * one below it, and the label under both. Each test sets a variable on the inner context and reads
 * the label back at once, so the path under test runs from SetVariable through the style into the
 * Text.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>A styled text is written as characters: a figure shown through a style (the hero's level) costs nothing when it changes.</summary>
public sealed class StyledFigureTests
{
    private static (StyleContext outer, StyleContext inner, Text text) Panel(UiFixture ui, string template)
    {
        var panel = ui.Element(null, "Panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The panel stays inactive until the tree is complete, so variables, template and style
        // entries are all in place when it is switched on.
        panel.GameObject.SetActive(false);
        var outer = panel.GameObject.AddComponent<StyleContext>();
        outer.variables.Add(new StyleVariable { name = "island", value = "Home <level>" });
        outer.variables.Add(new StyleVariable { name = "gold", value = "7" });
        outer.initialStyle = "Default";
        var badge = ui.Element(panel.Transform, "Badge", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var inner = badge.GameObject.AddComponent<StyleContext>();
        inner.variables.Add(new StyleVariable { name = "level", value = "1" });
        // Values lead on to other variables across contexts: this gold names island, held by the
        // outer context, and island's value names level, which only the inner one defines.
        inner.variables.Add(new StyleVariable { name = "gold", value = "<island>" });
        inner.initialStyle = "Default";
        var label = ui.Element(badge.Transform, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = label.GameObject.AddComponent<Text>();
        text.text = template;
        label.GameObject.AddComponent<Styled>().styles.Add(new StyleEntry { style = "Default", color = Color.White });
        panel.GameObject.SetActive(true);
        return (outer, inner, text);
    }

    [Theory]
    [InlineData("Level <level>", true)]
    [InlineData("<gold> and <level>", true)]
    [InlineData("<island>", true)]
    [InlineData("<b><level></b> <missing> <level", true)]
    [InlineData("<b>no figure</b>", false)]
    [InlineData("", false)]
    public void A_styled_text_reads_as_the_string_substitution_gives(string template, bool figured)
    {
        using var ui = new UiFixture();
        var (_, inner, text) = Panel(ui, template);
        Assert.Equal(StyleText.Substitute(template, inner), text.text);
        inner.SetVariable("level", "12");
        Assert.Equal(StyleText.Substitute(template, inner), text.text);

        Span<char> one = stackalloc char[StyleText.StackChars], two = stackalloc char[StyleText.StackChars];
        Assert.True(StyleText.TrySubstitute(template, inner, one, two, out var shown, out var replaced));
        Assert.Equal(StyleText.Substitute(template, inner), shown.ToString());
        // False means no variable was put in: a plain rich-text tag or an empty template does not
        // count as a figure.
        Assert.Equal(figured, replaced);
        // A pass that does not fit says so.
        if (replaced) Assert.False(StyleText.TrySubstitute(template, inner, one[..1], two[..1], out _, out _));
    }

    [Fact]
    public void A_new_figure_is_styled_without_allocating()
    {
        using var ui = new UiFixture();
        var (_, inner, text) = Panel(ui, "Level <level>");
        // The strings "2" to "41" are made beforehand, so number formatting stays out of the
        // measured bytes.
        var levels = Enumerable.Range(2, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var at = 0;
        var bytes = SteadyAllocation.Bytes(() => inner.SetVariable("level", levels[at++ % levels.Length]), times: 40);
        Assert.Equal(0, bytes);
        // 57 lies outside the measured range, so the label can only show it if this last write
        // reached it.
        inner.SetVariable("level", "57");
        Assert.Equal("Level 57", text.text);
    }
}
