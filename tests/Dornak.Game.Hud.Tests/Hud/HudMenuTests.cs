/*
 * Checks the registry of menu entries directly, then the menu window that shows them. HudMenu is
 * static but answers for the current engine, so entries added by a test land in the game its
 * constructor booted. The window tests add entries, open the menu by button or key, let frames
 * pass and read the rows' captions, rectangles and visibility. Language is static too and is set
 * back to English at the end, since captions are compared as literal text.
 */
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>The HUD's "More" menu: its registry and the shipped window played with the mouse and the keys.</summary>
public sealed class HudMenuTests : IDisposable
{
    private readonly BootedGame _game = new("hud-menu", seed: 5);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private static HudMenuWindow Menu => Service<HudMenuWindow>.Get()!;

    /// <summary>
    /// Waits for the home to load, because the tests look up the menu window and the "More" button
    /// without checking for null.
    /// </summary>
    public HudMenuTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose()
    {
        LocalizationDataTable.SetLanguage(SystemLanguage.English);
        _game.Dispose();
    }

    private void Click(Component c) => _game.Click(c, 30);

    private void Press(Key key) => _game.Press(key, 30);

    /// <summary>
    /// Read afresh from the rows on each use, so a check made after a language change or a late
    /// entry sees the current captions.
    /// </summary>
    private static string[] Captions => Menu.rows.Select(r => r.caption.text).ToArray();

    [Fact]
    public void An_entry_added_again_keeps_its_place_and_removing_it_takes_only_it()
    {
        var calls = new List<string>();
        HudMenu.Add("test-a", "inventory", () => calls.Add("a"));
        HudMenu.Add("test-b", "hud_stats", () => calls.Add("b"));
        // Adding an existing id swaps its label key and callback but leaves its position, so the
        // order stays test-a, test-b.
        HudMenu.Add("test-a", "window_resources", () => calls.Add("a2"));

        // The prefix separates this test's entries from others in the registry, so the order can
        // be compared exactly.
        var mine = HudMenu.Entries.Where(e => e.Id.StartsWith("test-", StringComparison.Ordinal)).ToList();
        Assert.Equal(["test-a", "test-b"], mine.Select(e => e.Id));
        Assert.Equal("window_resources", mine[0].LabelKey);
        mine[0].Open();
        // A lone "a2" proves that the first callback was replaced, not chained: had both been
        // kept, "a" would be in the list as well.
        Assert.Equal(["a2"], calls);

        Assert.True(HudMenu.Remove("test-a"));
        // The result tells whether something was removed, so a second removal of the same id
        // returns false instead of throwing.
        Assert.False(HudMenu.Remove("test-a"));
        Assert.DoesNotContain(HudMenu.Entries, e => e.Id == "test-a");
        Assert.Contains(HudMenu.Entries, e => e.Id == "test-b");
    }

    [Theory]
    [InlineData("", "inventory")]
    [InlineData("  ", "inventory")]
    [InlineData("id", "")]
    public void An_entry_without_an_id_or_a_caption_is_refused(string id, string key)
    {
        // The version is compared afterwards to show that a refused entry does not count as a
        // change to the registry. Throws demands exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        var before = HudMenu.Version;
        Assert.Throws<ArgumentException>(() => HudMenu.Add(id, key, () => { }));
        Assert.Equal(before, HudMenu.Version);
    }

    [Fact]
    public void Each_engine_keeps_its_own_entries()
    {
        HudMenu.Add("test-only-here", "inventory", () => { });
        using (var other = new BootedGame("hud-menu-other", seed: 6))
        {
            // Selects whose entries the static registry returns; without a switch the check could
            // read the first game's list.
            other.Engine.MakeCurrent();
            Assert.DoesNotContain(HudMenu.Entries, e => e.Id == "test-only-here");
        }
        // The second game is disposed by now, so the first must be made current again before its
        // entries can be read.
        Engine.MakeCurrent();
        Assert.Contains(HudMenu.Entries, e => e.Id == "test-only-here");
    }

    [Fact]
    public void The_more_button_lists_the_entries_in_the_language_and_a_click_closes_the_menu_and_opens_the_entry()
    {
        // Counts calls rather than setting a flag, so an entry opened twice by one click is caught
        // below.
        var opened = 0;
        HudMenu.Add("test-stats", "hud_stats", () => opened++);
        Click(GameObject.Find("More Button")!.GetComponent<RectTransform>()!);
        Assert.True(Menu.IsVisible);
        Assert.Contains("Stats", Captions);

        // A language change while open relabels the captions in place.
        LocalizationDataTable.SetLanguage(SystemLanguage.Russian);
        Engine.RunFrames(2);
        Assert.Contains("Характеристики", Captions);

        // An entry added while the menu is open shows up at once.
        HudMenu.Add("test-inventory", "inventory", () => { });
        Engine.RunFrames(2);
        Assert.Contains("Инвентарь", Captions);

        // Every window's entry is in view without scrolling, none over another.
        var view = Menu.rows[0].button.Transform.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var rects = Menu.rows.Select(r => r.button.GetComponent<RectTransform>()!.ScreenRect).ToList();
        // Half a unit of slack on each side absorbs rounding: with a view starting at x = 100, a
        // row at 99.5 still passes and one at 99.4 fails.
        Assert.All(rects, r => Assert.True(r.xMin >= view.xMin - 0.5f && r.xMax <= view.xMax + 0.5f && r.yMin >= view.yMin - 0.5f && r.yMax <= view.yMax + 0.5f, $"{r} outside {view}"));
        // Starting j at i + 1 compares each pair once and no row with itself. Overlaps of up to
        // half a unit are tolerated: a row ending at 10 and its neighbour starting at 9.6 pass,
        // while 9.4 fails if they also overlap vertically.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].xMin < rects[j].xMax - 0.5f && rects[j].xMin < rects[i].xMax - 0.5f && rects[i].yMin < rects[j].yMax - 0.5f && rects[j].yMin < rects[i].yMax - 0.5f, $"rows {i} and {j} overlap");

        // Found by id, since the caption is in Russian by this point.
        var row = Menu.rows.Single(r => r.entry.Id == "test-stats");
        Click(row.button);
        Assert.Equal(1, opened);
        Assert.False(Menu.IsVisible);

        // The M key toggles it and Escape closes it.
        Press(Key.M);
        Assert.True(Menu.IsVisible);
        Press(Key.Escape);
        Assert.False(Menu.IsVisible);
        // The menu is hidden here, so the first press opens it and the second has to close it.
        Press(Key.M);
        Press(Key.M);
        Assert.False(Menu.IsVisible);
    }

    [Fact]
    public void With_no_entries_the_menu_says_so()
    {
        // Iterates over a copy, because Remove changes the registry that Entries reads from.
        foreach (var e in HudMenu.Entries.ToList()) HudMenu.Remove(e.Id);
        Press(Key.M);
        Assert.True(Menu.IsVisible);
        Assert.Empty(Menu.rows);
        Assert.True(Menu.emptyText!.GameObject.ActiveInHierarchy);
        Assert.Equal("Nothing here yet", Menu.emptyText.text);
        // Added while the empty menu is open, so the hint must give way without the menu being
        // reopened.
        HudMenu.Add("test-late", "inventory", () => { });
        Engine.RunFrames(2);
        Assert.False(Menu.emptyText.GameObject.ActiveInHierarchy);
    }
}
