/*
 * Holds amount labels to the text that Format gives and to writing it without new memory.
 * SetCompact is compared with Format on the same value, while CountedBytes.Of repeats an uncounted
 * action followed by a counted one and has to report 0 bytes for the counted part.
 */
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Resources;

/// <summary>Amount labels written as characters: the compact text as ever, and no string made for a new figure.</summary>
public sealed class CompactLabelTests : IDisposable
{
    private readonly WalletWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(12.5f)]
    [InlineData(1234.5f)]
    [InlineData(-3f)]
    [InlineData(0.25f)]
    [InlineData(123456789f)]
    [InlineData(float.NaN)]
    public void A_label_shows_the_compact_text(float value)
    {
        var label = new GameObject("Amount").AddComponent<Text>();
        label.SetCompact(value);
        Assert.Equal(value.Format(), label.text);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(1234.5f, 5000f)]
    [InlineData(-1f, 0.5f)]
    public void A_label_shows_a_compact_ratio_and_a_new_one_makes_no_string(float value, float of)
    {
        var label = new GameObject("Experience").AddComponent<Text>();
        label.SetCompact(value, of);
        Assert.Equal(value.Format() + "/" + of.Format(), label.text);
        // The index runs from 0 to 99, so the value changes on each call and ends at value + 99 *
        // 3.1, which the next line checks.
        Assert.Equal(0, CountedBytes.Of(100, _ => { }, i => label.SetCompact(value + i * 3.1f, of)));
        Assert.Equal((value + 99 * 3.1f).Format() + "/" + of.Format(), label.text);
    }

    [Fact]
    public void A_wallet_counter_follows_every_credit_without_making_a_string_for_the_view()
    {
        var hero = _w.AddHero();
        var go = new GameObject("Gold");
        go.SetActive(false);
        var view = go.AddComponent<ResourceView>();
        view.type = ResourceType.Gold;
        view.text = new GameObject("Text").AddComponent<Text>();
        view.player = hero;
        go.SetActive(true);
        var gold = _w.Wallet.GetResource(ResourceType.Gold);
        // The credit is made outside the count; the view's own refresh is counted. Each credit is a new figure.
        long Credits(int count) => CountedBytes.Of(count, _ => gold.ChangeAmount(7.3f, "test"), _ => view.UpdateValue());
        // Twenty credits beforehand let the view make what it allocates once, so the count below
        // covers repeated refreshes.
        Credits(20);
        var label = new GameObject("Label").AddComponent<Text>();
        // Its first write makes the label's own buffer.
        label.SetCompact(1f);
        // A byte count is not negative, so a sum of 0 means that neither the view nor the plain
        // label made anything.
        Assert.Equal(0, Credits(100) + CountedBytes.Of(100, _ => { }, i => label.SetCompact(500f + i * 1.7f)));
        Assert.Equal(gold.GetAmount().Format(), view.text.text);
    }
}
