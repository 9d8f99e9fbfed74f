using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;

namespace Dornak.Game.Tests.Playtest;

/// <summary>
/// "Sign out" in the settings, then a restart on the same data folder: the local game stays as it was and shows so
/// from the first frame of the village; the settings do not keep saying "Signing out..." once signed out.
/// </summary>
public sealed class SignOutRestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-playtest-signout", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Start()
    {
        var game = new BootedGame("playtest-signout", new BootOptions { DataDir = _dir, Seed = 48, Named = false });
        Assert.Null(game.Start());
        return game;
    }

    private static string[] HudWallet() => GameObject.FindObjectsOfType<ResourceView>()
        .Where(v => v.GameObject.ActiveInHierarchy && v.type == ResourceType.Gold).Select(v => v.text!.text).ToArray();

    [Fact]
    public void After_signing_out_and_a_restart_the_named_game_and_its_wallet_show_at_once_and_no_signing_out_line_stays()
    {
        using (var first = Start())
        {
            Assert.True(first.Engine.RunUntil(() => first.HomeLoaded(), 600));
            first.Engine.RunFrames(30);
            var nickname = Service<NicknameAndGenderSettings>.Get()!;
            Assert.True(nickname.IsVisible);
            nickname.inputField!.text = "Tester";
            first.Click(nickname.confirmButton!);
            Assert.False(nickname.IsVisible);
            ResourcesData.Current!.GetResource(ResourceType.Gold).ChangeAmount(2010, "Test");
            Assert.True(first.Engine.RunUntil(() => CloudAuthenticator.IsAuthenticated, 600));

            var settings = Service<SettingsWindow>.Get()!;
            settings.Open();
            // The account panel shows the cloud save once the service answers.
            Assert.True(first.Engine.RunUntil(() => settings.txtinfoSave!.text.Length > 0, 600));
            first.Engine.RunFrames(30);
            first.Click(settings.signOutButton!);
            Assert.True(first.Engine.RunUntil(() => !settings.IsBusy, 600));
            first.Engine.RunFrames(5);
            Assert.False(CloudAuthenticator.IsAuthenticated);
            Assert.True(settings.signInButton!.GameObject.ActiveSelf);
            Assert.True(!settings.txtinfoSave!.text.Contains("Signing out", StringComparison.Ordinal), "status: " + settings.txtinfoSave.text + " / " + settings.txtinfoSave.GameObject.ActiveInHierarchy);
            settings.Close();
            first.Engine.RunFrames(5);
        }

        using var second = Start();
        Assert.True(second.Engine.RunUntil(() => second.HomeLoaded(), 600));
        // From the first frame of the village: the stored name keeps the first-start window shut, the HUD shows the wallet.
        for (var frame = 0; frame < 60; frame++)
        {
            Assert.False(Service<NicknameAndGenderSettings>.Get() is { IsVisible: true }, $"the nickname window opened at frame {frame}");
            var shown = HudWallet();
            if (shown.Length > 0) Assert.All(shown, t => Assert.True(t == "2.01K", $"frame {frame}: {t}, wallet {ResourcesData.Current?[ResourceType.Gold]}, views {GameObject.FindObjectsOfType<ResourceView>().Count(v => v.GameObject.ActiveInHierarchy)}"));
            second.Engine.RunFrames(1);
        }
        Assert.NotEmpty(HudWallet());
        Assert.Equal(2010f, ResourcesData.Current![ResourceType.Gold]);
        Assert.Equal("Tester", Prefs.GetString(NicknameAndGenderSettings.HasNicknameKey));
    }
}
