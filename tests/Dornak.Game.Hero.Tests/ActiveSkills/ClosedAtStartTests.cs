using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ActiveSkills;

/// <summary>
/// The home's closed deck leaves its card layout to its first opening, and that opening shows what a start-time
/// layout showed.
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
}
