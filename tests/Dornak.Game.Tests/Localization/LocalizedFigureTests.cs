/*
 * Checks that a localized text holding variables is restyled without allocating, and that writing
 * the replacement into a character buffer agrees with the string version. The constructor fills
 * static localization state with a two-entry table and French as the language, so every test in
 * the class depends on it, and Dispose clears the table and sets the language back. Panel builds a
 * style context with a label under it, and the first test changes the context's variable and reads
 * the label. The other two tests call StringUtils directly and need no panel.
 */
using System.Globalization;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Localization;

/// <summary>
/// A localized styled text with variables is written as characters: a figure shown through it (the island panel's
/// hero level) is styled anew at each change without making its text, and reads as the string replacement gives.
/// </summary>
public sealed class LocalizedFigureTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public LocalizedFigureTests()
    {
        LocalizationDataTable.ForcedLanguage = () => null;
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo("en-US");
        LocalizationDataTable.cacheLanguage = SystemLanguage.French;
        var table = new LocalizationDataTable { file = "" };
        table.items.Add(new LocalizationDefComponent { key = "panel_level", english = "Level <level>", french = "Niveau <level> <<level>> <lev" });
        table.items.Add(new LocalizationDefComponent { key = "panel_plain", english = "Home", french = "Maison" });
        LocalizeTextStyle.DataTable = table;
        // As the game's start registers it.
        TextStyles.Register(LocalizeTextStyle.StyleName, LocalizeTextStyle.Instance);
    }

    public void Dispose()
    {
        LocalizeTextStyle.DataTable = null;
        LocalizationDataTable.cacheLanguage = SystemLanguage.English;
        _t.Dispose();
    }

    /// <summary>
    /// The panel stays inactive until its variables, key and style entry are set, so its components
    /// first become active with everything in place. The label is parented before its own
    /// components are added, which keeps them under the inactive panel too.
    /// </summary>
    private static (StyleContext Context, Text Label) Panel(string key)
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var context = panel.AddComponent<StyleContext>();
        context.variables.Add(new StyleVariable { name = "level", value = "1" });
        context.variables.Add(new StyleVariable { name = "lev", value = "x" });
        context.initialStyle = "Default";
        var label = new GameObject("Label");
        label.Transform.SetParent(panel.Transform);
        var text = label.AddComponent<Text>();
        text.text = key;
        label.AddComponent<Styled>().styles.Add(new StyleEntry { style = "Default", textStyle = LocalizeTextStyle.StyleName });
        panel.SetActive(true);
        return (context, text);
    }

    [Theory]
    [InlineData("panel_level", "Niveau <level> <<level>> <lev")]
    [InlineData("panel_plain", "Maison")]
    public void A_new_figure_is_styled_without_allocating_and_reads_as_the_replacement_gives(string key, string shown)
    {
        var (context, label) = Panel(key);
        // The strings are made before the measurement so that only the restyling is counted. They
        // run from 2 to 41, so the first one already differs from the panel's starting value of 1,
        // and the modulo lets the helper call more often than there are strings.
        var levels = Enumerable.Range(2, 40).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var at = 0;
        var bytes = SteadyAllocation.Bytes(() => context.SetVariable("level", levels[at++ % levels.Length]), times: 40);
        Assert.Equal(0, bytes);

        context.SetVariable("level", "57");
        // 57 is not among the measured values, so this is a real change. The expected text comes
        // from the string replacement itself, so the test holds the two paths together instead of
        // fixing a literal.
        Assert.Equal(StringUtils.Replace(shown, context.Variables), label.text);
    }

    [Theory]
    [InlineData("Level <level>")]
    [InlineData("<<level>> <level")]
    [InlineData("<lev><level><x>")]
    [InlineData("no variables")]
    public void Characters_replace_as_the_string_does_and_a_short_buffer_says_so(string text)
    {
        // Names and values alternate in one flat array. The value of lev is itself written like a
        // variable, so the two versions must also agree on whether inserted text is looked at
        // again.
        string[] variables = ["level", "12", "lev", "<level>"];
        var to = new char[64];
        Assert.True(StringUtils.TryReplace(text, variables, to, out var n));
        var expected = StringUtils.Replace(text, variables);
        Assert.Equal(expected, new string(to, 0, n));
        // One character less than the written length must be reported as failure, not as a cut
        // text.
        Assert.False(StringUtils.TryReplace(text, variables, to.AsSpan(0, n - 1), out _));
    }

    [Fact]
    public void A_replacement_far_longer_than_its_text_comes_out_whole()
    {
        // The text has 200 characters and the result 50 times 31, that is 1550, so a buffer sized
        // from the input alone would not hold it.
        var text = string.Concat(Enumerable.Repeat("<v>|", 50));
        string[] variables = ["v", new string('w', 30)];
        Assert.Equal(string.Concat(Enumerable.Repeat(new string('w', 30) + "|", 50)), StringUtils.Replace(text, variables));
    }
}
