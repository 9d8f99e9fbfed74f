using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;

namespace Dornak.Game.Tests.Settings;

/// <summary>The settings window of the shipped island, played with the mouse.</summary>
public class SettingsWindowTests : IDisposable
{
    private readonly BootedGame _game = new("settings-window", new BootOptions { DevicePlatform = "android" });

    private OutsideServices S => _game.Services;

    public void Dispose()
    {
        _game.Dispose();
    }

    private SettingsWindow Boot()
    {
        // These tests hand the window its cohorts and sign in themselves: the start-up's remote
        // configuration never arrives, and the sign-in of its cloud login is undone once the island is up.
        S.Online.Behaviour.Mode = StandInMode.NeverAnswer;
        _game.BootUntil(() => Service<Dornak.Features.Utils.ResourcesData>.Get() is not null && GameObject.Find("Gold") is not null, 600);
        // The start-up may or may not have signed in by now, so the sign-out depends on a current
        // user. The account cases rely on beginning signed out.
        if (S.Cloud.CurrentUser is not null) S.Cloud.SignOut();
        var window = Service<SettingsWindow>.Get()!;
        Assert.True(window.IsAlive);
        return window;
    }

    /// <summary>A click held for one frame and let go for one, so a status shown while the service works is still up.</summary>
    private void Click(Component c) => _game.Click(c, settleFrames: 1);

    private void Click(string objectName) => _game.Click(objectName, settleFrames: 1);

    /// <summary>
    /// Gives NaN when the mixer does not know the parameter, so a misspelt name fails the
    /// comparison instead of passing as 0 dB.
    /// </summary>
    private float Db(string parameter) => AudioSystem.Of(_game.Engine).Mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    /// <summary>
    /// Takes the player's way in, through the HUD button, and then runs 20 frames before the caller
    /// looks at the switches and panels.
    /// </summary>
    private SettingsWindow OpenFromHud()
    {
        var window = Boot();
        Click("Settings Button");
        Assert.True(window.IsVisible);
        _game.RunFrames(20);
        return window;
    }

    [Fact]
    public void The_hud_button_opens_the_paused_window_and_its_switches_drive_the_mixer_and_the_haptics()
    {
        // Set before the island boots, so the window meets -6 dB as the existing level. A value
        // other than 0 shows that switching music back on restores that level and not a fixed
        // default.
        AudioSystem.Of(_game.Engine).Mixer.SetFloat("Music", -6f);
        var window = OpenFromHud();
        Assert.Equal(0f, Time.TimeScale);
        // A new player starts with everything on, the authored levels kept.
        Assert.True(window.music.Value && window.sound.Value && window.vibrations.Value);
        Assert.Equal(-6f, Db("Music"));
        Assert.Equal(26f, window.musicSlider!.anchoredPosition.X);

        // The first click mutes: the level goes to `OffDb` and the knob moves from 26 to -26. The
        // second click must bring back -6.
        Click(window.musicButton!);
        Assert.False(window.music.Value);
        Assert.Equal(SettingsWindow.OffDb, Db("Music"));
        Assert.Equal(-26f, window.musicSlider.anchoredPosition.X);
        Click(window.musicButton!);
        Assert.Equal(-6f, Db("Music"));

        Click(window.soundButton!);
        Assert.Equal(SettingsWindow.OffDb, Db("Effects"));
        Click(window.vibrationsButton!);
        Assert.False(Haptics.Enabled);
        Assert.Equal("False", _game.Store.GetString(SettingsWindow.VibrationsKey));

        // The close button is found by its path below the window, so renaming "Frame" or "Close"
        // in the scene breaks this step. Closing must also set the time scale back to 1, or the
        // game would stay paused.
        Click(window.GameObject.Transform.Find("Frame/Close")!.GameObject.GetComponent<RectTransform>()!);
        Assert.False(window.IsVisible);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Until_the_cohort_decides_a_switch_the_player_set_keeps_its_value()
    {
        var window = OpenFromHud();
        Click(window.musicButton!);
        Assert.False(window.music.Value);

        // The next start, still before the A/B hub was ever ready: music stays off.
        window.music.Value = false;
        // A missing key means that no cohort has been applied yet, which is the state this case is
        // about.
        Assert.False(_game.Store.HasKey(SettingsWindow.AbTestInitedKey));
        // A second window on a bare object stands for the next start: it has to pick up the stored
        // choice without the authored buttons, and gets one frame to do so.
        var again = new GameObject("Again").AddComponent<SettingsWindow>();
        _game.RunFrames(1);
        Assert.False(again.music.Value);
        Assert.True(again.sound.Value);

        // The cohort arrives and turns music on: the player's own choice stays.
        again.NoSound(false);
        // `NoSound(false)` asks for both music and sound to be on. Music stays off because the
        // player had switched it, while sound was untouched and is on.
        Assert.False(again.music.Value);
        Assert.True(again.sound.Value);
    }

    /// <summary>
    /// Cohorts 0 and -1 leave everything on, 1 and 2 turn everything off, and 2 also hides the
    /// settings button on the HUD.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(-1, true, true)]
    public void The_cohort_sets_the_first_values_once_per_installation(int cohort, bool musicOn, bool vibrationOn)
    {
        var window = Boot();
        window.ActiveABTest(cohort);
        Assert.Equal(musicOn, window.music.Value);
        Assert.Equal(musicOn, window.sound.Value);
        Assert.Equal(vibrationOn, window.vibrations.Value);
        Assert.Equal(1, _game.Store.GetInt(SettingsWindow.AbTestInitedKey));
        // A hidden button may come back as null or as an inactive object; both count as hidden
        // here.
        var button = GameObject.FindWithTag(SettingsWindow.SettingButtonTag);
        Assert.Equal(cohort != 2, button is not null && button.ActiveSelf);

        // Applied once: a later cohort changes nothing.
        window.ActiveABTest(cohort == 1 ? 0 : 1);
        // For cohort 1 the later call passes 0, which on a new installation would turn music on.
        // It must stay off, since the stored key marks the first cohort as applied.
        Assert.Equal(musicOn, window.music.Value);
    }

    [Fact]
    public void A_no_sound_cohort_turns_music_and_sound_off_and_no_vibro_the_vibration()
    {
        var window = Boot();
        // The arguments are negative: true switches off, false leaves on. `NoSound` covers music
        // and effects together, vibration has its own call.
        window.NoSound(true);
        window.NoVibro(false);
        Assert.False(window.music.Value);
        Assert.False(window.sound.Value);
        Assert.True(window.vibrations.Value);
        Assert.Equal(SettingsWindow.OffDb, Db("Effects"));
    }

    [Fact]
    public void The_account_panel_signs_in_saves_signs_out_and_deletes_the_account()
    {
        var window = OpenFromHud();
        Assert.Equal(0f, window.cloudPanelGroup!.alpha);
        Assert.True(window.signInButton!.GameObject.ActiveSelf);

        Click(window.signInButton);
        Assert.Equal("Signing in...", window.txtinfoSave!.text);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        Assert.Equal(1f, window.cloudPanelGroup.alpha);
        Assert.False(window.signInButton.GameObject.ActiveSelf);
        Assert.Equal("Play Games", window.providerNameText!.text);
        Assert.Equal(CloudAuthenticator.UserId, window.cloudIdText!.text);
        Assert.Equal("No Saves", window.txtinfoSave.text);

        // Fixes the clock so the status line can be compared literally. The date is written month
        // first, so 1 May 2024 becomes 05/01/2024.
        _game.Clock.UtcNow = new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        Click(window.saveToCloudButton!);
        Assert.Equal("Loading...", window.txtinfoSave.text);
        // While saving, the panel takes no input, so a second account action cannot start before
        // the first one ends.
        Assert.False(window.cloudPanelGroup.interactable);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        Assert.True(window.cloudPanelGroup.interactable);
        Assert.Equal("Last Save: 05/01/2024, LVL 1", window.txtinfoSave.text);

        S.Cloud.Behaviour.Mode = StandInMode.Fail;
        Click(window.saveToCloudButton!);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        Assert.Equal("Save failed", window.txtinfoSave.text);
        // Back to normal before signing out, because the remaining steps need a cloud that
        // answers.
        S.Cloud.Behaviour.Mode = StandInMode.Normal;

        Click(window.signOutButton!);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        // Signed out, the progress line goes: "Signing out..." once stayed beside the sign-in button.
        Assert.Equal("", window.txtinfoSave.text);
        Assert.Equal(0f, window.cloudPanelGroup.alpha);
        Assert.Equal("", window.cloudIdText.text);
        Assert.False(CloudAuthenticator.IsAuthenticated);

        Click(window.signInButton);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        // Read before the deletion, as the id is needed afterwards to look for the user's cloud
        // record once nobody is signed in.
        var uid = CloudAuthenticator.UserId!;
        Click(window.deleteAccountButton!);
        Assert.Equal("Deleting account...", window.txtinfoSave.text);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.Null(_game.ReadCloud("users/" + uid));
        Assert.Equal(0f, window.cloudPanelGroup.alpha);
    }

    [Fact]
    public void Status_texts_follow_the_language()
    {
        var window = OpenFromHud();
        S.Cloud.Behaviour.Mode = StandInMode.Fail;
        S.Accounts.Behaviour.Mode = StandInMode.Fail;
        Click(window.signInButton!);
        Assert.True(_game.RunUntil(() => !window.IsBusy, 600));
        Assert.Equal("Sign in failed", window.txtinfoSave!.text);
        Dornak.Features.Localization.LocalizationDataTable.SetLanguage(Dornak.Features.Localization.SystemLanguage.French);
        try
        {
            // No frame runs between the language change and this check, so the status already on
            // screen must be translated by the change itself.
            Assert.Equal("Échec de la connexion", window.txtinfoSave.text);
        }
        finally
        {
            // The language is set through a static call, so it is put back even when the assertion
            // fails; otherwise later tests would read French texts.
            Dornak.Features.Localization.LocalizationDataTable.SetLanguage(Dornak.Features.Localization.SystemLanguage.English);
        }
    }
}
