/*
 * Checks the localization table against the content that refers to it, and the relabelling of
 * texts when the language changes. Two tests compare the table and the scene and template JSON as
 * data, without loading a scene. Two more run inside OnHomeIsland, which loads the Home scene in
 * English before handing over the engine, and use Under to pick one object among several of the
 * same name. The last parses a small table from a string and needs no engine.
 */
using System.Text.RegularExpressions;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Localization;

public class LocalizationContentTests
{
    [Fact]
    public void Every_row_fills_every_column_once_and_every_localized_text_in_content_has_a_row()
    {
        using var t = new CoreTestEngine();
        var table = ContentDatabase.For(t.Engine).GetAsset<LocalizationDataTable>("LocalizationDataTable");
        Assert.NotEmpty(table.items);
        // Ordinal comparison keeps keys that differ only in case apart, so a text in content has
        // to match its row's key to the letter.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in table.items)
        {
            // Add returns false for a key already in the set, so this one call both finds
            // duplicates and gathers the keys for the lookup at the end.
            Assert.True(keys.Add(r.key), $"'{r.key}' twice");
            foreach (var col in new[] { r.english, r.russian, r.dutch, r.french, r.japanese, r.korean, r.spanish })
                Assert.False(string.IsNullOrWhiteSpace(col), $"'{r.key}' has an empty column");
            // Placeholders survive translation.
            var placeholders = Regex.Matches(r.english, "<[a-z_]+>").Select(m => m.Value).ToHashSet();
            // Compared as sets, so a translation may reorder or repeat placeholders, but one that
            // is missing, added or renamed fails.
            foreach (var col in new[] { r.russian, r.dutch, r.french, r.japanese, r.korean, r.spanish })
                Assert.True(placeholders.SetEquals(Regex.Matches(col, "<[a-z_]+>").Select(m => m.Value)), $"'{r.key}' loses a placeholder");
        }
        var used = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(t.ContentRoot, "scenes"), "*.json")
                     .Concat(Directory.EnumerateFiles(Path.Combine(t.ContentRoot, "templates"), "*.json")))
        {
            var json = File.ReadAllText(file);
            // The match needs "text" directly followed by "textStyle" with the value "Localize",
            // so it depends on the order in which the JSON writes these properties. Empty texts do
            // not match.
            foreach (Match m in Regex.Matches(json, "\"text\":\\s*\"([^\"]+)\",\\s*\"textStyle\":\\s*\"Localize\""))
                // A text that is only a variable ("<text>") takes its key from code.
                if (!Regex.IsMatch(m.Groups[1].Value, "^<[a-z_]+>$")) used.Add(m.Groups[1].Value);
        }
        // Assert.All passes on an empty list, so without this a pattern that matches nothing would
        // go unnoticed.
        Assert.NotEmpty(used);
        Assert.All(used, k => Assert.Contains(k, keys));
    }

    [Fact]
    public void Every_window_title_and_button_caption_in_the_templates_is_localized()
    {
        using var t = new CoreTestEngine();
        var checkedTexts = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(t.ContentRoot, "templates"), "*Window.template.json"))
            foreach (var node in Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file)).Descendants().OfType<Newtonsoft.Json.Linq.JObject>())
            {
                // Titles and the labels of captioned buttons; amounts and run-time messages are built in code.
                // An object's name is text; a component's field called "name" (a reference) is not one.
                var name = node["name"] is Newtonsoft.Json.Linq.JValue v ? (string?)v : null;
                if (name != "Window Title" && name != "Label") continue;
                var comps = node["components"]!.Children<Newtonsoft.Json.Linq.JObject>().ToList();
                // Single throws unless the object has exactly one Text component, so a "Label" or
                // "Window Title" without one fails the test too.
                var text = comps.Single(c => (string?)c["type"] == "Text");
                var styled = comps.SingleOrDefault(c => (string?)c["type"] == "Styled");
                Assert.True(styled is not null, $"{Path.GetFileName(file)}: '{text["text"]}' is not localized");
                // The style's text must equal the Text component's own, so the caption in the
                // template and the one handed to localization cannot drift apart.
                Assert.All(styled!["styles"]!, s =>
                {
                    Assert.Equal("Localize", (string?)s["textStyle"]);
                    Assert.Equal((string?)text["text"], (string?)s["text"]);
                });
                checkedTexts++;
            }
        // Guards against a pass with nothing checked, for example after the objects are renamed. A
        // caption counts only once its assertions have held.
        Assert.True(checkedTexts >= 6, $"only {checkedTexts} titles and captions found");
    }

    [Fact]
    public void Switching_to_russian_changes_the_open_resources_window_title_and_hint() => OnHomeIsland(t =>
    {
        // Inactive objects are included because the body never opens the window itself.
        var texts = GameObject.FindObjectsOfType<Dornak.Platform.UI.Text>(includeInactive: true);
        var title = texts.Single(x => x.GameObject.Name == "Window Title" && Under(x.Transform, "ResourcesWindow"));
        var hint = texts.Single(x => x.GameObject.Name == "Empty" && Under(x.Transform, "ResourcesWindow"));
        Assert.Equal("Resources", title.text);
        Assert.Equal("Nothing collected yet", hint.text);
        // No frame runs between this call and the assertions, so the texts already found must be
        // relabelled before SetLanguage returns.
        LocalizationDataTable.SetLanguage(SystemLanguage.Russian);
        Assert.Equal("Ресурсы", title.text);
        Assert.Equal("Пока ничего не собрано", hint.text);
    });

    [Fact]
    public void The_settings_window_language_button_switches_the_shown_texts() => OnHomeIsland(t =>
    {
        // Windows have titles too: the island panel's is the one under the island's HUD.
        var title = GameObject.FindObjectsOfType<Dornak.Platform.UI.Text>().Single(x => x.GameObject.Name == "Title" && Under(x.Transform, "Island HUD"));
        Assert.Equal("Home Island", title.text);
        Dornak.Features.Services.Service<Dornak.Features.Settings.SettingsWindow>.Get()!.Open();
        var button = GameObject.FindObjectsOfType<LanguageSwitchButton>().Single();
        Assert.True(Under(button.Transform, "SettingsWindow"));
        // Each click moves one language on: English to Russian here, then Russian to German with
        // the second click.
        button.button.Click();
        Assert.Equal("Родной остров", title.text);
        button.button.Click();
        Assert.Equal("Heimatinsel", title.text);
        // The choice is stored under the enum member's name, not its number.
        Assert.Equal("German", t.Store.GetString(LocalizationDataTable.LanguagePreference));
    });

    /// <summary>Runs a body on the shipped home island in English.</summary>
    private static void OnHomeIsland(Action<CoreTestEngine> body)
    {
        using var t = new CoreTestEngine();
        Dornak.Platform.Tweens.TweenRunner.For(t.Engine);
        // Set before the scene loads, so that the starting language does not depend on the culture
        // of the machine running the tests.
        LocalizationDataTable.DeviceCulture = () => System.Globalization.CultureInfo.GetCultureInfo("en-GB");
        t.Engine.Scenes.LoadScene("Home");
        t.Frames(2);
        body(t);
    }

    [Fact]
    public void A_table_reads_quoted_cells_and_short_rows()
    {
        // Row a has a comma inside quotes and empty cells; row b has doubled quotes and stops
        // after its second cell.
        var rows = LocalizationDataTable.Read(new StringReader(
            "key,english,russian,dutch,french,japanese,korean,spanish\n" +
            "a,\"Hello, world\",Привет,,Salut,,,\n" +
            "b,\"Say \"\"hi\"\"\"\n"));
        Assert.Equal("Hello, world", rows[0].english);
        Assert.Equal("", rows[0].dutch);
        // The dutch cell is empty, so German falls back to the English text.
        Assert.Equal("Hello, world", rows[0].GetLocalizedText(SystemLanguage.German));
        Assert.Equal("Say \"hi\"", rows[1].english);
        // Columns that a short row leaves out read as empty strings, not null.
        Assert.Equal("", rows[1].spanish);
    }

    /// <summary>
    /// The walk starts at t itself, so an object that bears the name counts as under it; running
    /// out of parents gives false.
    /// </summary>
    private static bool Under(Transform t, string rootName)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.Name == rootName) return true;
        return false;
    }
}
