/*
 * Plays the first-start nickname window on a booted island and checks both what the player sees
 * and what the store keeps. A case calls `Boot`, which starts the game through the `Game` property
 * and hands back the window; `Confirm` then types a name and clicks, and `HeroLabel` reads the
 * result from the hero. Values that must exist at start-up, such as a restored name, go into
 * `Game.Store` before `Boot` runs. The `Validate` cases touch neither, so they run without a game.
 */
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Features.Skins;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Settings;

/// <summary>The first-run nickname window on the shipped island, played with the mouse.</summary>
public class NicknameWindowTests : IDisposable
{
    /// <summary>
    /// Stays null until `Game` is first read, which is why `Dispose` has to accept null: the
    /// `Validate` cases finish without a game.
    /// </summary>
    private BootedGame? _started;

    // A first start: the hero has no name yet. Made when a case plays it, so the name checks start no game.
    private BootedGame Game => _started ??= new("nickname-window", new BootOptions { DevicePlatform = "android", Named = false });

    public void Dispose()
    {
        _started?.Dispose();
    }

    /// <summary>
    /// Waits until the wallet service and the "Gold" object both exist, then runs 20 more frames
    /// before fetching the window. The caller gets the window whether or not it is showing, so each
    /// case asserts `IsVisible` itself.
    /// </summary>
    private NicknameAndGenderSettings Boot()
    {
        Game.BootUntil(() => Service<Dornak.Features.Utils.ResourcesData>.Get() is not null && GameObject.Find("Gold") is not null, 600);
        Game.RunFrames(20);
        return Service<NicknameAndGenderSettings>.Get()!;
    }

    /// <summary>A click held for one frame and let go for one.</summary>
    private void Click(Component c) => Game.Click(c, settleFrames: 1);

    /// <summary>
    /// Looks the label up anew on every call, so after the island is booted again it reads the new
    /// label and not one kept from the previous island.
    /// </summary>
    private string HeroLabel() => GameObject.FindObjectOfType<NicknameView>()!.nicknameText!.text;

    private void Confirm(NicknameAndGenderSettings window, string typed)
    {
        window.inputField!.text = typed;
        Click(window.confirmButton!);
    }

    [Theory]
    [InlineData("", "Enter a name")]
    [InlineData("   ", "Enter a name")]
    [InlineData("Ann<color=red>", "A name cannot hold < or >")]
    public void A_refused_name_says_why_and_keeps_the_window_open(string typed, string reason)
    {
        var window = Boot();
        Assert.True(window.IsVisible);
        Confirm(window, typed);
        Assert.True(window.IsVisible);
        Assert.True(window.warning!.ActiveSelf);
        Assert.Equal(reason, window.warningText!.text);
        // This key decides whether the next start asks again, so a refused name must leave it
        // unset.
        Assert.False(Game.Store.HasKey(NicknameAndGenderSettings.HasNicknameKey));
        // Escape does not get round it either.
        window.Close();
        Assert.True(window.IsVisible);
    }

    /// <summary>
    /// Exactly one of kept name and refusal is null in each row. The limit is inclusive:
    /// "Sixteen-letters!" has 16 characters and passes, "Seventeen-letters" has 17 and fails. A tab
    /// inside the name gets the same refusal text as markup, and null is treated like an empty
    /// name.
    /// </summary>
    [Theory]
    [InlineData("  Ann  ", 16, "Ann", null)]
    [InlineData("Sixteen-letters!", 16, "Sixteen-letters!", null)]
    [InlineData("Seventeen-letters", 16, null, "At most 16 characters")]
    [InlineData("a>b", 16, null, "A name cannot hold < or >")]
    [InlineData("tab\there", 16, null, "A name cannot hold < or >")]
    [InlineData(null, 16, null, "Enter a name")]
    public void Names_are_trimmed_and_checked_for_length_and_markup(string? typed, int max, string? kept, string? refusal)
    {
        Assert.Equal(kept, NicknameAndGenderSettings.Validate(typed, max, out var why));
        Assert.Equal(refusal, why);
    }

    [Fact]
    public void A_new_player_names_the_hero_the_label_shows_it_and_the_window_does_not_come_back()
    {
        var window = Boot();
        Assert.True(window.IsVisible);
        Assert.Equal(SkinType.Classic, window.type);
        // Choosing a gender changes the preview at once, while the skin is equipped on confirming.
        // Clicking female and then male therefore has to end with Classic equipped, which is
        // checked further down.
        Click(window.femaleButton!);
        Assert.Equal(SkinType.Female, Service<SkinsPreview>.Get()!.Shown);
        Click(window.maleButton!);
        Confirm(window, "  Ann  ");
        Assert.False(window.IsVisible);
        Assert.Equal("Ann", Game.Store.GetString(NicknameAndGenderSettings.NicknameKey));
        Assert.Equal("Ann", Game.Store.GetString(NicknameAndGenderSettings.HasNicknameKey));
        Assert.Equal("Ann", HeroLabel());
        Assert.Equal(SkinType.Classic, Service<SkinsShop>.Get()!.Equipped!.type);
        // The name is declared as a cloud variable and the "already asked" key is not. A restore
        // on another installation can thus bring the name without silencing the question there.
        Assert.Contains(NicknameAndGenderSettings.NicknameKey, Korvel.CloudSaves.CloudVariables.DeclaredStrings);
        Assert.DoesNotContain(NicknameAndGenderSettings.HasNicknameKey, Korvel.CloudSaves.CloudVariables.DeclaredStrings);

        // The next start of the island does not ask again.
        var loader = Service<Dornak.Features.Locations.BootLoader>.Get()!;
        loader.Boot(loader.CurrentLocation);
        // The old window may still be registered while the island loads, so the wait asks for a
        // living instance that is not the one already held; without the reference check the test
        // could go on with the old window.
        Assert.True(Game.RunUntil(() => Service<NicknameAndGenderSettings>.Get() is { IsAlive: true } w && !ReferenceEquals(w, window), 600));
        Game.RunFrames(20);
        Assert.False(Service<NicknameAndGenderSettings>.Get()!.IsVisible);
        Assert.Equal("Ann", HeroLabel());
    }

    [Fact]
    public void Choosing_female_equips_the_female_skin()
    {
        var window = Boot();
        Click(window.femaleButton!);
        Confirm(window, "Mia");
        Assert.Equal(SkinType.Female, Service<SkinsShop>.Get()!.Equipped!.type);
        // The equipped state is stored per skin as the text "True" under prefix plus skin type, so
        // the test also checks that Classic does not hold it at the same time.
        Assert.Equal("True", Game.Store.GetString(Skin.EquippedPrefix + SkinType.Female));
        Assert.NotEqual("True", Game.Store.GetString(Skin.EquippedPrefix + SkinType.Classic));
    }

    [Fact]
    public void A_name_restored_from_the_cloud_is_offered_and_kept()
    {
        // A restore brought the name; this installation never asked.
        Game.Store.SetString(NicknameAndGenderSettings.NicknameKey, "Restored");
        var window = Boot();
        Assert.True(window.IsVisible);
        // The stored name fills the input field, so confirming without typing must keep it.
        Assert.Equal("Restored", window.inputField!.text);
        Click(window.confirmButton!);
        Assert.False(window.IsVisible);
        Assert.Equal("Restored", Game.Store.GetString(NicknameAndGenderSettings.NicknameKey));
        Assert.Equal("Restored", HeroLabel());
    }

    [Fact]
    public void A_restored_name_holding_markup_shows_as_plain_text_on_the_label()
    {
        // The two keys hold different texts on purpose. The second one keeps the window shut, and
        // the label must show the first, escaped, so the tags appear as characters instead of
        // colouring the name.
        Game.Store.SetString(NicknameAndGenderSettings.NicknameKey, "<color=red>Eve</color>");
        Game.Store.SetString(NicknameAndGenderSettings.HasNicknameKey, "Eve");
        var window = Boot();
        Assert.False(window.IsVisible);
        Assert.Equal(RichText.Escape("<color=red>Eve</color>"), HeroLabel());
    }
}
