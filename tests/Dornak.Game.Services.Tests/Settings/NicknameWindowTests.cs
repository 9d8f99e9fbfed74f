using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Features.Skins;
using Dornak.Game.Tests.Cloud;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Settings;

/// <summary>The first-run nickname window on the shipped island, played with the mouse.</summary>
public class NicknameWindowTests : IDisposable
{
    private readonly CloudWorld _w = new("android");

    public NicknameWindowTests()
    {
        _w.T.Store.DeleteKey(NicknameAndGenderSettings.HasNicknameKey);
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    private NicknameAndGenderSettings Boot()
    {
        _w.BootGame();
        _w.T.Frames(20);
        return Service<NicknameAndGenderSettings>.Get()!;
    }

    private string HeroLabel() => GameObject.FindObjectOfType<NicknameView>()!.nicknameText!.text;

    private void Confirm(NicknameAndGenderSettings window, string typed)
    {
        window.inputField!.text = typed;
        _w.Click(window.confirmButton!);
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
        Assert.False(_w.T.Store.HasKey(NicknameAndGenderSettings.HasNicknameKey));
        // Escape does not get round it either.
        window.Close();
        Assert.True(window.IsVisible);
    }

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
        _w.Click(window.femaleButton!);
        Assert.Equal(SkinType.Female, Service<SkinsPreview>.Get()!.Shown);
        _w.Click(window.maleButton!);
        Confirm(window, "  Ann  ");
        Assert.False(window.IsVisible);
        Assert.Equal("Ann", _w.T.Store.GetString(NicknameAndGenderSettings.NicknameKey));
        Assert.Equal("Ann", _w.T.Store.GetString(NicknameAndGenderSettings.HasNicknameKey));
        Assert.Equal("Ann", HeroLabel());
        Assert.Equal(SkinType.Classic, GameObject.FindObjectOfType<SkinsShop>()!.EquippedType);
        Assert.Contains(NicknameAndGenderSettings.NicknameKey, Korvel.CloudSaves.CloudVariables.DeclaredStrings);
        Assert.DoesNotContain(NicknameAndGenderSettings.HasNicknameKey, Korvel.CloudSaves.CloudVariables.DeclaredStrings);

        // The next start of the island does not ask again.
        var loader = Service<Dornak.Features.Locations.BootLoader>.Get()!;
        loader.Boot(loader.CurrentLocation);
        Assert.True(_w.T.Engine.RunUntil(() => Service<NicknameAndGenderSettings>.Get() is { IsAlive: true } w && !ReferenceEquals(w, window), 600));
        _w.T.Frames(20);
        Assert.False(Service<NicknameAndGenderSettings>.Get()!.IsVisible);
        Assert.Equal("Ann", HeroLabel());
    }

    [Fact]
    public void Choosing_female_equips_the_female_skin()
    {
        var window = Boot();
        _w.Click(window.femaleButton!);
        Confirm(window, "Mia");
        Assert.Equal(SkinType.Female, GameObject.FindObjectOfType<SkinsShop>()!.EquippedType);
        Assert.Equal((int)SkinType.Female, _w.T.Store.GetInt(SkinsShop.EquippedKey));
    }

    [Fact]
    public void A_name_restored_from_the_cloud_is_offered_and_kept()
    {
        // A restore brought the name; this installation never asked.
        _w.T.Store.SetString(NicknameAndGenderSettings.NicknameKey, "Restored");
        var window = Boot();
        Assert.True(window.IsVisible);
        Assert.Equal("Restored", window.inputField!.text);
        _w.Click(window.confirmButton!);
        Assert.False(window.IsVisible);
        Assert.Equal("Restored", _w.T.Store.GetString(NicknameAndGenderSettings.NicknameKey));
        Assert.Equal("Restored", HeroLabel());
    }

    [Fact]
    public void A_restored_name_holding_markup_shows_as_plain_text_on_the_label()
    {
        _w.T.Store.SetString(NicknameAndGenderSettings.NicknameKey, "<color=red>Eve</color>");
        _w.T.Store.SetString(NicknameAndGenderSettings.HasNicknameKey, "Eve");
        var window = Boot();
        Assert.False(window.IsVisible);
        Assert.Equal(RichText.Escape("<color=red>Eve</color>"), HeroLabel());
    }
}
