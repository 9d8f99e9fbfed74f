/*
 * Checks the compact amount text twice: as the booted hero's health bar shows it, and straight
 * from Format over a dense sweep of values. Both tests fix the invariant culture, because the
 * expected texts use a dot as decimal separator.
 */
using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest;

/// <summary>The number on the hero's own health bar: the compact amount text of its health, on one line inside the bar.</summary>
public sealed class HeroHealthTextTests : IDisposable
{
    private readonly BootedGame _game = new("playtest-health-text", seed: 48);

    public HeroHealthTextTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Small_fractional_and_large_health_reads_as_its_compact_amount_on_one_line_inside_the_bar()
    {
        using var _ = CultureScope.Invariant();
        var hero = Service<Player>.Get()!;
        // Room for the large amounts: the hero's full health raised far above them.
        var extra = new StatModifier("Test health", StatType.Health, 5e6f, StatModType.Flat, 0, "", this);
        Assert.True(hero.PlayerStats.AddModifier(extra));
        // Read once the modifier is in, since the expected bar fill below is health divided by
        // this raised maximum.
        var max = hero.MaxHealth;
        // Digits are cut, not rounded: 99.99 reads 99.9, and 999.99994 reads 999 instead of
        // tipping over to 1K.
        var cases = new (float health, string shown)[]
        {
            (0.3f, "0.3"), (0.04f, "0.04"), (7f, "7"), (22.3f, "22.3"), (22.34f, "22.3"), (99.99f, "99.9"),
            (123.4f, "123"), (999.99994f, "999"), (1234.5f, "1.23K"), (250000f, "250K"), (1.5e6f, "1.5M"),
        };
        var text = hero.healthText!;
        var rect = text.GetComponent<RectTransform>()!.rect;
        foreach (var (health, shown) in cases)
        {
            hero.currentHealth.Value = health;
            // Refreshes the view by hand; no frame runs in this loop, so regeneration cannot move
            // the health before the checks.
            hero.UpdateHealthView();
            Assert.Equal(shown, text.text);
            Assert.Equal(health / max, hero.healthImage!.fillAmount, 5);
            var glyphs = text.GetGlyphs(rect);
            Assert.Equal(shown.Length, glyphs.Count);
            // An equal Y for each glyph means the text did not wrap.
            Assert.All(glyphs, g => Assert.Equal(glyphs[0].Y, g.Y));
            Assert.True(glyphs[0].X >= rect.xMin && glyphs[^1].X + glyphs[^1].Advance <= rect.xMax, $"{shown} leaves the bar");
        }
        hero.PlayerStats.RemoveModifier(extra);
    }

    [Theory]
    [InlineData(1f, 1000f)]
    [InlineData(1000f, 1e6f)]
    [InlineData(1e6f, 1e9f)]
    public void Every_amount_reads_from_its_leading_digits_never_from_a_cut_off_tail(float from, float to)
    {
        using var _ = CultureScope.Invariant();
        // Steps of about 0.1 % across each thousand: the text starts with the amount's own first digits.
        for (var v = from; v < to; v *= 1.001f)
        {
            // The small nudge keeps an exact power of ten from flooring to the exponent below when
            // its logarithm lands a hair short.
            var e = (int)Math.Floor(Math.Log10(v) + 1e-9);
            // Up to three leading digits, cut: 1234.5 has e = 3, is divided by 10 and gives "123";
            // 5.5 has e = 0 and gives "5".
            var lead = ((long)(v / Math.Pow(10, e - Math.Min(e, 2)))).ToString(CultureInfo.InvariantCulture);
            var shown = v.Format();
            var digits = shown.Replace(".", "").TrimEnd('K', 'M', 'B');
            Assert.False(shown.StartsWith('.'), $"{v} read {shown}");
            // Compares only the length both share, as either side may be shorter: 1.5M leaves "15"
            // against "150".
            Assert.True(digits.StartsWith(lead[..Math.Min(lead.Length, digits.Length)], StringComparison.Ordinal) || digits.Length < 1, $"{v} read {shown}");
        }
    }
}
