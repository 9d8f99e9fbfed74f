/*
 * Checks how named styles and text variables drive the texts and buttons of a window. Window
 * builds the tree: a StyleContext at the root with a styled text and a styled button below it; the
 * tests then call SetVariable and ApplyStyle on the context and read the components. Placeholders
 * are filled from the context's variables and from the static TextVariables, which the test that
 * uses it clears before and after.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class StyleTests
{
    /// <summary>
    /// The array is a flat list of name, value, name, value. Inserted values are not searched
    /// again: the value "&lt;b&gt;" put in for a stays, while the &lt;b&gt; already in the text
    /// becomes x. A null text gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Hello <name>!", new[] { "name", "Mira" }, "Hello Mira!")]
    [InlineData("<a><b>", new[] { "a", "<b>", "b", "x" }, "<b>x")]
    [InlineData("<b>bold</b> <gold>", new[] { "gold", "12" }, "<b>bold</b> 12")]
    [InlineData("<missing> stays", new[] { "gold", "1" }, "<missing> stays")]
    [InlineData("no placeholders", new string[0], "no placeholders")]
    [InlineData("", new[] { "a", "b" }, "")]
    [InlineData(null, new[] { "a", "b" }, "")]
    [InlineData("unclosed <gold", new[] { "gold", "1" }, "unclosed <gold")]
    public void Placeholders_are_replaced_in_one_pass(string? text, string[] vars, string expected) =>
        Assert.Equal(expected, StyleText.Replace(text, vars));

    private static (StyleContext ctx, Text text, Styled styled, Button button) Window(UiFixture ui)
    {
        var window = ui.Element(null, "Window", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Kept inactive while it is filled, so that the components come alive only once the
        // variables, the initial style and the entries are in place.
        window.GameObject.SetActive(false);
        var ctx = window.GameObject.AddComponent<StyleContext>();
        // Declaring a name here is what allows SetVariable to change it later; an undeclared one
        // is refused.
        ctx.variables.Add(new StyleVariable { name = "gold", value = "0" });
        ctx.variables.Add(new StyleVariable { name = "time", value = "" });
        ctx.initialStyle = "Default";
        var label = ui.Element(window.Transform, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = label.GameObject.AddComponent<Text>();
        text.text = "Gold: <gold> <sprite name=\"gold\">";
        var styled = label.GameObject.AddComponent<Styled>();
        styled.styles.Add(new StyleEntry { style = "Default", color = Color.White });
        // Has a text of its own, which replaces the authored one while this style is on; the
        // Default entry has none and so falls back to the authored text.
        styled.styles.Add(new StyleEntry { style = "Disabled", color = Color.Gray, text = "<player> cannot buy (<time>)" });
        var b = ui.Box(window.Transform, "Buy", Vector2.Zero, new(100, 50));
        var button = b.GameObject.AddComponent<Button>();
        var bs = b.GameObject.AddComponent<Styled>();
        bs.styles.Add(new StyleEntry { style = "Default", interactable = true });
        bs.styles.Add(new StyleEntry { style = "Disabled", interactable = false, color = Color.Gray });
        window.GameObject.SetActive(true);
        return (ctx, text, styled, button);
    }

    [Fact]
    public void A_named_style_applies_to_the_subtree_and_variables_refresh_the_texts()
    {
        using var ui = new UiFixture();
        TextVariables.Clear();
        // The context does not declare "player", so the name in the Disabled text can only come
        // from here.
        TextVariables.Set("player", "Mira");
        var (ctx, text, _, button) = Window(ui);
        // No style has been applied by hand yet: switching the window on applied the initial one.
        Assert.Equal("Default", ctx.CurrentStyle);
        Assert.Equal("Gold: 0 <sprite name=\"gold\">", text.text);

        ctx.SetVariable("gold", "120");
        Assert.Equal("Gold: 120 <sprite name=\"gold\">", text.text);

        // Both values are set while Default shows. The time becomes visible only with the Disabled
        // text, and the 7 is still there after the return to Default.
        ctx.SetVariables(new Dictionary<string, string> { ["time"] = "2D 5H", ["gold"] = "7" });
        ctx.ApplyStyle("Disabled");
        Assert.Equal("Mira cannot buy (2D 5H)", text.text);
        Assert.Equal(Color.Gray, text.color);
        Assert.False(button.interactable);

        // Back to the default: the authored text is the template again.
        ctx.ApplyStyle("Default");
        Assert.Equal("Gold: 7 <sprite name=\"gold\">", text.text);
        Assert.True(button.interactable);
        // A style the element does not know falls back to its "Default" entry.
        ctx.ApplyStyle("Normal");
        Assert.Equal(Color.White, text.color);
        TextVariables.Clear();
    }

    [Fact]
    public void Undeclared_variables_are_reported_and_ignored()
    {
        using var ui = new UiFixture();
        var (ctx, text, _, _) = Window(ui);
        var sink = new ListSink();
        Log.AddSink(sink);
        try
        {
            Assert.False(ctx.SetVariable("gems", "5"));
        }
        finally
        {
            // Log is shared by the whole process, so the sink is taken out even when the assert
            // fails.
            Log.RemoveSink(sink);
        }
        Assert.Contains(sink.Messages, m => m.Contains("gems"));
        Assert.Null(ctx.GetVariable("gems"));
        Assert.Equal("Gold: 0 <sprite name=\"gold\">", text.text);
    }

    private sealed class UpperStyle : ITextStyle
    {
        /// <summary>
        /// Placeholders are filled before the upper-casing, so names are looked up as written and
        /// the inserted values are upper-cased too.
        /// </summary>
        public void Apply(Text text, string value, StyleContext? context) => text.text = StyleText.Substitute(value, context).ToUpperInvariant();
    }

    [Fact]
    public void A_registered_text_style_writes_the_text()
    {
        using var ui = new UiFixture();
        TextStyles.Register("Upper", new UpperStyle());
        var (ctx, text, styled, _) = Window(ui);
        // Added after the window went live and still found, so ApplyStyle reads the entries when
        // it is called. The text "gold <gold>" becomes "gold 3" and then "GOLD 3".
        styled.styles.Add(new StyleEntry { style = "Loud", text = "gold <gold>", textStyle = "Upper" });
        ctx.SetVariable("gold", "3");
        ctx.ApplyStyle("Loud");
        Assert.Equal("GOLD 3", text.text);
    }

    private sealed class ListSink : ILogSink
    {
        public readonly List<string> Messages = new();
        public void Write(in LogEntry entry) => Messages.Add(entry.Message);
    }
}
