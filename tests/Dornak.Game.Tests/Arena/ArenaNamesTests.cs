/*
 * Covers the two ends of a board name's life: the filter applied to typed text and the label that
 * shows the result. Signs such as < and > pass the filter, so a name can look like markup, and the
 * row must therefore turn rich text off itself.
 */
using Dornak.Features.Arena;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Arena;

/// <summary>What a board name may hold, and how its label shows it.</summary>
public sealed class ArenaNamesTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Characters outside the kept set are dropped, not replaced: "Zoë Ça" loses ë, the space and Ç
    /// and becomes "Zoa". A name can thus end up empty.
    /// </summary>
    [Theory]
    [InlineData("Kira", "Kira")]
    [InlineData("Ki ra", "Kira")]
    [InlineData("Zoë Ça", "Zoa")]
    [InlineData("名前", "")]
    [InlineData("", "")]
    [InlineData("a\tb\nc", "abc")]
    [InlineData("<size=0>", "<size=0>")]
    [InlineData("`\"@!#$%^&*()_+|-=\\{}[]:;'<>?,./", "`\"@!#$%^&*()_+|-=\\{}[]:;'<>?,./")]
    [InlineData("~€§", "")]
    public void A_typed_name_keeps_ascii_letters_digits_and_the_allowed_signs(string typed, string kept) =>
        Assert.Equal(kept, ArenaInfoWindow.CleanInput(typed));

    [Theory]
    [InlineData("<size=0>Bob")]
    [InlineData("<color=red>x")]
    [InlineData("<b>")]
    public void A_name_label_shows_the_name_as_typed_and_never_reads_it_as_markup(string name)
    {
        var go = new GameObject("Row");
        // The row stays inactive until its label is assigned, so it doesn't wake without one.
        go.SetActive(false);
        var row = go.AddComponent<LeaderBoardUIItem>();
        var label = new GameObject("Name").AddComponent<Text>();
        label.GameObject.Transform.SetParent(go.Transform);
        label.richText = true;
        row.txtName = label;
        go.SetActive(true);
        row.Init(name, 3);
        Assert.Equal(name, label.text);
        Assert.False(label.richText);
        // Rich text is switched on again so that UpdateItem has to turn it off itself and can't
        // pass on what Init did.
        label.richText = true;
        row.UpdateItem(ArenaRules.CalculateWeekReward(1), "1", name, true);
        Assert.Equal(name, label.text);
        Assert.False(label.richText);
    }
}
