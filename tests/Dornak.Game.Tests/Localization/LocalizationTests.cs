/*
 * Covers the way from a key to the text on screen: choosing the language, picking a row's column,
 * filling placeholders and applying the text styles to a label. The language hooks, the cached
 * language and the style's data table are static, so the constructor sets the hooks and tests
 * replace what they need before acting. Order matters there, because the first read of the current
 * language is cached and later changes to the hooks go unnoticed until the cache is cleared or a
 * language is set. The last test joins all the parts, from the stored preference to the label
 * being rewritten.
 */
using System.Globalization;
using Dornak.Features.ABTests;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public LocalizationTests()
    {
        // With nothing forced and an American device, the language resolves to English unless a
        // test replaces these hooks.
        LocalizationDataTable.ForcedLanguage = () => null;
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>
    /// Korean is left empty to exercise the fallback, and the dutch column holds a marked text that
    /// shows which language reads it.
    /// </summary>
    private static readonly LocalizationDefComponent Row = new()
    {
        key = "k", english = "Gold", russian = "Золото", dutch = "Gold (de)", french = "Or",
        japanese = "ゴールド", korean = "", spanish = "Oro",
    };

    /// <summary>
    /// Variables are a flat list of name and value pairs. Names are case-sensitive, unknown or
    /// unclosed placeholders stay as they are, and null becomes an empty string. A substituted
    /// value is not scanned again, so a value of &lt;amount&gt; comes out literally.
    /// </summary>
    public static TheoryData<string?, string[], string> Replacements => new()
    {
        { "Gold: <amount>!", ["amount", "15"], "Gold: 15!" },
        { "<a><b>", ["a", "1"], "1<b>" },
        { "5 < 7", ["amount", "1"], "5 < 7" },
        { "Gold <amount", ["amount", "1"], "Gold <amount" },
        { "", ["amount", "1"], "" },
        { null, ["amount", "1"], "" },
        { "<amount> and <amount>", ["amount", "<amount>"], "<amount> and <amount>" },
        { "<Amount>", ["amount", "1"], "<Amount>" },
        { "<b><a>", ["a", "1", "b", "2"], "21" },
        { "no vars", [], "no vars" },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void Placeholders_are_substituted_in_one_pass(string? text, string[] variables, string expected) =>
        Assert.Equal(expected, StringUtils.Replace(text, variables));

    /// <summary>
    /// The dutch column serves German: German shows "Gold (de)", while Dutch shows the English
    /// text, as does Italian, which has no column.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "Gold (de)")]
    [InlineData(SystemLanguage.Dutch, "Gold")]
    [InlineData(SystemLanguage.French, "Or")]
    [InlineData(SystemLanguage.Russian, "Золото")]
    [InlineData(SystemLanguage.Japanese, "ゴールド")]
    [InlineData(SystemLanguage.Korean, "Gold")] // empty column
    [InlineData(SystemLanguage.Spanish, "Oro")]
    [InlineData(SystemLanguage.Italian, "Gold")]
    public void Each_language_shows_its_column_and_empty_columns_show_english(SystemLanguage language, string expected) =>
        Assert.Equal(expected, Row.GetLocalizedText(language));

    [Fact]
    public void The_no_localization_cohort_shows_english_everywhere()
    {
        // The cohort has to be active before the texts are asked for; it overrides even filled
        // columns such as the Russian one.
        Dornak.Game.Tests.ABTests.StoredCohorts.StartHub(_t, ("NoLocalizationTest", 1));
        Assert.Equal("Gold", Row.GetLocalizedText(SystemLanguage.Russian));
        Assert.Equal("Gold", Row.GetLocalizedText(SystemLanguage.German));
    }

    /// <summary>
    /// A forced language may be a full name (Korean) or a code (ru). An unknown one such as Klingon
    /// is ignored and the device decides, and a device language without support, as with sv-SE,
    /// gives English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", null, SystemLanguage.German)]
    [InlineData("nl-NL", null, SystemLanguage.Dutch)]
    [InlineData("sv-SE", null, SystemLanguage.English)]
    [InlineData("de-DE", "Korean", SystemLanguage.Korean)]
    [InlineData("en-US", "ru", SystemLanguage.Russian)]
    [InlineData("fr-FR", "Klingon", SystemLanguage.French)]
    public void The_language_follows_the_device_unless_the_setting_forces_one(string culture, string? forced, SystemLanguage expected)
    {
        // Both hooks must be in place before the first read of CurrentLanguage, which fixes the
        // answer.
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo(culture);
        LocalizationDataTable.ForcedLanguage = () => forced;
        Assert.Equal(expected, LocalizationDataTable.CurrentLanguage);
        // Cached for the process.
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo("ja-JP");
        Assert.Equal(expected, LocalizationDataTable.CurrentLanguage);
    }

    /// <summary>
    /// Keeps the rows in the order given, which decides the winner when two share a key.
    /// </summary>
    private static LocalizationDataTable Table(params LocalizationDefComponent[] rows)
    {
        var t = new LocalizationDataTable { file = "" };
        t.items.AddRange(rows);
        return t;
    }

    /// <summary>
    /// The object stays inactive until its context is filled, so whatever runs on activation finds
    /// the variables already there.
    /// </summary>
    private static (Text text, StyleContext ctx) Styled(params (string name, string value)[] vars)
    {
        var go = new GameObject("label");
        go.SetActive(false);
        var ctx = go.AddComponent<StyleContext>();
        ctx.initialStyle = "";
        foreach (var (n, v) in vars) ctx.variables.Add(new StyleVariable { name = n, value = v });
        var text = go.AddComponent<Text>();
        go.SetActive(true);
        return (text, ctx);
    }

    [Fact]
    public void The_style_looks_up_the_key_after_substituting_variables_and_substitutes_the_text_too()
    {
        // Setting the cache directly bypasses both the forced language and the device culture.
        LocalizationDataTable.cacheLanguage = SystemLanguage.French;
        // Two rows share the key, so the expected text also proves that the first one wins.
        LocalizeTextStyle.DataTable = Table(
            new LocalizationDefComponent { key = "level_3", english = "Third <level>", french = "Troisième <level>" },
            new LocalizationDefComponent { key = "level_3", english = "shadowed", french = "shadowed" });
        var (text, ctx) = Styled(("level", "3"));
        // Substitution happens twice: level_<level> becomes the key level_3, whose French text
        // "Troisième <level>" then becomes "Troisième 3".
        LocalizeTextStyle.Instance.Apply(text, "level_<level>", ctx);
        Assert.Equal("Troisième 3", text.text);
        // The plain lookup has no style context, so the placeholder stays in its result.
        Assert.Equal("Troisième <level>", LocalizeTextStyle.GetLocalizedString("level_3"));
        Assert.Equal("nope", LocalizeTextStyle.GetLocalizedString("nope"));
    }

    [Fact]
    public void A_missing_table_or_key_shows_the_key_with_a_warning()
    {
        // The sink has to be listening before the first Apply, as both warnings are checked only
        // at the end.
        using var log = new CaptureLogSink();
        var (text, ctx) = Styled();
        LocalizeTextStyle.DataTable = null;
        LocalizeTextStyle.Instance.Apply(text, "title", ctx);
        Assert.Equal("title", text.text);
        Assert.Equal("title", LocalizeTextStyle.GetLocalizedString("title"));
        // An empty table takes a different path from a null one: the key still shows, but the
        // warning names the missing key.
        LocalizeTextStyle.DataTable = Table();
        LocalizeTextStyle.Instance.Apply(text, "other", ctx);
        Assert.Equal("other", text.text);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("LocalizationDataTable is null", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Localization key 'other' not exists", StringComparison.Ordinal));
    }

    /// <summary>
    /// Leading units that are "0", empty or blank are skipped; the first one left is shown with the
    /// next smaller unit, even if that is zero, so 2 days and 0 hours give "2D 0H". Seconds stand
    /// alone. "00" is not skipped, hence "00M 9S".
    /// </summary>
    [Theory]
    [InlineData("0", "5", "3", "9", "<time>", "5H 3M")]
    [InlineData("2", "0", "0", "0", "<time>", "2D 0H")]
    [InlineData("0", "0", "0", "42", "<time>", "42S")]
    [InlineData("0", "0", "", "7", "<time>", "7S")]
    [InlineData("", " ", "00", "9", "<time>", "00M 9S")]
    [InlineData("0", "5", "3", "9", "Ends in <time>", "Ends in 5H 3M")]
    public void The_time_style_shows_the_two_largest_units(string d, string h, string m, string s, string value, string expected)
    {
        var style = new TimeTextStyle();
        var (text, ctx) = Styled(("days", d), ("hours", h), ("minutes", m), ("seconds", s));
        style.Apply(text, value, ctx);
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void Switching_the_language_setting_rewrites_the_shown_texts_and_keeps_the_choice()
    {
        // Ties the forced language to the stored preference, so a choice saved by SetLanguage is
        // what the next resolution reads.
        LocalizationDataTable.ForcedLanguage = () => _t.Store.GetString(LocalizationDataTable.LanguagePreference, "");
        var init = new GameObject("init");
        init.SetActive(false);
        // The table is assigned while the object is inactive, and it is activated before the
        // label, whose style needs the table to find its text.
        init.AddComponent<LocalizationInitializer>().localizationDataTable = Table(Row);
        init.SetActive(true);
        var go = new GameObject("label");
        go.SetActive(false);
        var ctx = go.AddComponent<StyleContext>();
        var label = go.AddComponent<Text>();
        go.AddComponent<Dornak.Platform.UI.Styled>().styles.Add(new StyleEntry { text = "k", textStyle = LocalizeTextStyle.StyleName });
        go.SetActive(true);
        Assert.Equal("Gold", label.text);
        // From English the switch button moves on to Russian. The label is not touched here, so
        // its new text shows that SetLanguage refreshes what is already displayed.
        LocalizationDataTable.SetLanguage(LanguageSwitchButton.After(SystemLanguage.English));
        Assert.Equal("Золото", label.text);
        Assert.Equal("Russian", _t.Store.GetString(LocalizationDataTable.LanguagePreference));
        // Clearing the cache imitates a fresh start: the language must now come from the stored
        // preference, not from memory.
        LocalizationDataTable.cacheLanguage = SystemLanguage.Unknown;
        Assert.Equal(SystemLanguage.Russian, LocalizationDataTable.CurrentLanguage);
        // Unknown withdraws the choice, so the device culture decides again and the label returns
        // to English.
        LocalizationDataTable.SetLanguage(SystemLanguage.Unknown);
        Assert.Equal("Gold", label.text);
        _ = ctx;
    }
}
