/*
 * Holds the compact amount text to one reading across its forms: TryFormatCompact, Format and
 * ShowsCompact are all compared with FormatSlow for the same amount and culture. Two further tests
 * count allocated bytes, one on Format itself and one on a hero's health view, which must keep its
 * string while the shown digits stay the same. The culture is shared state that the tests change,
 * so each instance puts back the one it found.
 */
using System.Globalization;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Utils;

/// <summary>
/// The compact amount text written into characters: the same text as the string form in every culture, refused when
/// it does not fit; and the hero's health text, refreshed every frame, made again only when what it shows changes.
/// </summary>
public sealed class CompactTextTests : IDisposable
{
    /// <summary>
    /// Read when the instance is built, before a test body changes the culture; Dispose sets it
    /// again even when an assertion fails.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    public static TheoryData<float> Amounts() => new()
    {
        0f, -0f, 0.5f, 0.04f, 1f, 9.99f, 12.3456f, 999f, 999.99994f, 1000f, 1234.5f, 99_999f, 123_456_789f,
        -1234.5f, -0.3f, 3.4e38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e15f, 7.77e27f,
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void The_written_text_is_the_string_text_in_every_culture(float amount)
    {
        var buffer = new char[64].AsSpan();
        foreach (var name in new[] { "", "ru-RU", "de-DE", "ja-JP", "fr-FR" })
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            Assert.True(FloatExtension.TryFormatCompact(amount, buffer, out var n));
            var expected = FloatExtension.FormatSlow(amount);
            Assert.Equal(expected, buffer[..n].ToString());
            Assert.Equal(expected, amount.Format());
            Assert.True(expected.ShowsCompact(amount));
            // An added "0" may leave the numeric value alone, as in "0.5" and "0.50", yet the text
            // must match character for character.
            Assert.False((expected + "0").ShowsCompact(amount));
            // One character short of the text never writes a cut text.
            Assert.False(FloatExtension.TryFormatCompact(amount, buffer[..(n - 1)], out _));
        }
        Assert.False(((string?)null).ShowsCompact(amount));
    }

    /// <summary>
    /// The separator changes but the digits are still cut to three: 1234.5 is 1.2345 thousands and
    /// reads 1.23K or 1,23K.
    /// </summary>
    [Theory]
    [InlineData("", 1234.5f, "1.23K")]
    [InlineData("ru-RU", 1234.5f, "1,23K")]
    [InlineData("de-DE", -12.3456f, "-12,3")]
    [InlineData("fr-FR", 0.5f, "0,5")]
    public void A_culture_gives_its_decimal_separator(string culture, float amount, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, amount.Format());
    }

    [Fact]
    public void Amounts_that_read_the_same_share_one_text_and_make_none_once_seen()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var first = 4567.125f.Format();
        Assert.Equal("4.56K", first);
        // A second value with the text "4.56K" goes through before counting starts, so first-time
        // costs of that route are not measured.
        4567.25f.Format();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Never formatted before, so not found by value: found by its text.
        var again = 4567.375f.Format();
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(first, again);
        Assert.Equal(0, spent);
    }

    [Fact]
    public void Regeneration_below_what_the_health_text_shows_makes_no_text()
    {
        using var w = new HeroWorld();
        var hero = w.AddHero(stats: HeroWorld.Stats(health: 100f));
        hero.healthText = new GameObject("Text").AddComponent<Text>();
        // Three digits are shown, so 50.01, 50.011 and 50.012 all read "50.0"; only a change such
        // as 51.5 needs a new text.
        hero.currentHealth.Value = 50.01f;
        hero.UpdateHealthView();
        var shown = hero.healthText.text;
        Assert.Equal("50.0", shown);
        hero.currentHealth.Value = 50.011f;
        hero.UpdateHealthView();
        hero.currentHealth.Value = 50.012f;
        // The health is set before this reading, so the count covers the view's refresh alone and
        // not the cost of changing the value.
        var before = GC.GetAllocatedBytesForCurrentThread();
        hero.UpdateHealthView();
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
        // Same instance, not merely equal text: the view must leave the old string in place.
        Assert.Same(shown, hero.healthText.text);

        hero.currentHealth.Value = 51.5f;
        hero.UpdateHealthView();
        Assert.Equal("51.5", hero.healthText.text);
    }
}
