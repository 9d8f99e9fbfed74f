using Dornak.Features.Tools.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Hero;
using Dornak.Features.UI.Scripts;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ActiveSkills;

/// <summary>
/// The home's closed windows leave what only an open window needs to their first opening (the deck's card layout,
/// the stats rows), and that opening shows what a start-time build showed.
/// </summary>
public sealed class ClosedAtStartTests : IDisposable
{
    private readonly BootedGame _game = new("closed-at-start", seed: 36);

    public ClosedAtStartTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    private static List<(string, float, float, float, float)> Places(IEnumerable<Component> cards) =>
        cards.Select(c => c.GetComponent<RectTransform>()!).Select(r => (r.GameObject.Name, r.rect.x, r.rect.y, r.anchoredPosition.X, r.anchoredPosition.Y)).ToList();

    [Fact]
    public void The_deck_builds_its_cards_at_start_and_lays_them_out_at_its_first_opening()
    {
        var deck = Service<DeckWindow>.Get()!;
        Assert.False(deck.IsVisible);
        // The cards (and the equipped skills' HUD buttons) are there from the first frame.
        Assert.NotEmpty(deck.skillCardViews);
        Assert.All(deck.skillCardViews, c => Assert.NotNull(c.activeSkill));

        deck.Open();
        _game.RunFrames(30);
        Assert.True(deck.IsVisible);
        var shown = Places(deck.skillCardViews);
        // What the opening laid out is what a forced layout of everything gives now.
        LayoutRebuilder.ForceRebuildLayoutImmediate(deck.openedSkills!);
        Assert.Equal(shown, Places(deck.skillCardViews));
        Assert.True(shown.Select(p => (p.Item4, p.Item5)).Distinct().Count() > 1, "the cards are placed apart");
    }

    [Fact]
    public void The_stats_window_builds_its_rows_at_its_first_opening()
    {
        var stats = Service<StatsWindow>.Get()!;
        Assert.False(stats.IsVisible);
        Assert.Empty(stats.statViews);
        stats.Open();
        _game.RunFrames(30);
        var hero = Service<Player>.Get()!;
        Assert.Equal(hero.PlayerStats.ShownStats().Select(s => s.statType), stats.statViews.Select(r => r.statView!.stat!.statType));
        stats.Close();
        _game.RunFrames(30);
        stats.Open();
        _game.RunFrames(30);
        Assert.Equal(hero.PlayerStats.ShownStats().Count(), stats.statViews.Count);
    }

    [Fact]
    public void The_tool_shop_builds_its_ladder_rows_at_its_opening()
    {
        var tools = ToolsWindow.Current!;
        Assert.False(tools.IsVisible);
        Assert.Empty(tools.views);
        Assert.NotEmpty(tools.lastEntries);
        tools.Open();
        _game.RunFrames(30);
        // Every bought place of the shovel ladder and the first one not bought.
        var shown = tools.lastEntries.TakeWhile(e => e.isBought.Value).Count() + (tools.lastEntries.Any(e => !e.isBought.Value) ? 1 : 0);
        Assert.Equal(shown, tools.views.Count);
        Assert.Equal(tools.lastEntries.Take(shown), tools.views.Select(v => v.entry!));
    }
}
