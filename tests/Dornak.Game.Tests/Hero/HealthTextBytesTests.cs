using Dornak.Features.Utils;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>The hero's health text while it regenerates: every new figure is shown, and none of them makes a string.</summary>
public sealed class HealthTextBytesTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_regenerating_health_shows_each_figure_without_allocating()
    {
        var hero = _w.AddHero(stats: HeroWorld.Stats(health: 5000f));
        hero.healthImage = new GameObject("Bar").AddComponent<Image>();
        hero.healthText = new GameObject("Text").AddComponent<Text>();
        // Only the view is counted: the saved health is written by its own rules. Figures never met before, as a health
        // climbing by fractions meets them.
        long Regenerate(float from) => CountedBytes.Of(200, i => hero.currentHealth.Value = from + i * 0.37f, _ => hero.UpdateHealthView());
        Regenerate(10f);
        Assert.Equal(0, Regenerate(200f));
        Assert.Equal((200f + 199 * 0.37f).Format(), hero.healthText.text);
    }
}
