using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Localization;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;

namespace Dornak.Features.Settings;

/// <summary>How the sound-and-vibration test starts a new player's switches.</summary>
public enum MusicAndVibroType
{
    OnAndUnlock = 0,
    OffAndUnlock = 1,
    /// <summary>All off, and the settings button hidden for the rest of the run.</summary>
    OffAndLock = 2,
}

/// <summary>
/// The settings window: music, sound and vibration switches that drive the mixer and the haptics, the
/// language, and the cloud account panel (provider, user id, last cloud save; save, sign out, delete
/// account, and sign in while signed out). The game is paused while it is open.
/// </summary>
public class SettingsWindow : AWindow
{
    public const string MusicKey = "settings_music";
    public const string SoundKey = "settings_sound";
    public const string VibrationsKey = "settings_vibrations";
    /// <summary>Plain preference: the cohort defaults were applied on this installation.</summary>
    public const string AbTestInitedKey = "isAbTestInitedOnce";
    /// <summary>Plain preference: which switches the player has set on this installation (bits: music 1, sound 2, vibration 4).</summary>
    public const string PlayerSetKey = "settings_set_by_player";
    public const string SettingButtonTag = "SettingBtn";
    public const float KnobX = 26f;
    public const float OffDb = -80f;

    [Authored] public RectTransform? musicSlider;
    [Authored] public RectTransform? soundSlider;
    [Authored] public RectTransform? vibrationsSlider;
    [Authored] public Button? musicButton;
    [Authored] public Button? soundButton;
    [Authored] public Button? vibrationsButton;
    [Authored] public Button? saveToCloudButton;
    [Authored] public Button? signOutButton;
    [Authored] public Button? deleteAccountButton;
    /// <summary>Shown while nobody is signed in (the panel is hidden then).</summary>
    [Authored] public Button? signInButton;
    [Authored] public CanvasGroup? cloudPanelGroup;
    [Authored] public Text? providerNameText;
    [Authored] public Text? cloudIdText;
    [Authored] public Text? txtinfoSave;

    public SavableBool music = null!;
    public SavableBool sound = null!;
    public SavableBool vibrations = null!;
    // Marks of this installation, never part of the cloud copy.
    private SavableInt _abTestInited = null!;
    private SavableInt _playerSet = null!;
    public float baseMusicVolume;
    public float baseSoundVolume;

    private bool _busy;
    /// <summary>The running flow has succeeded: the account view it refreshes drops its progress line.</summary>
    private bool _flowSucceeded;
    private Action? _onReady;
    private Action<SystemLanguage>? _onLanguage;
    // The last status line, so a language change can show it again in the new language.
    private (string Key, string English)? _status;

    public AudioMixer AudioMixer => AudioSystem.Of(Engine.Current).Mixer;

    /// <summary>Whether an account action is running (the panel takes no clicks meanwhile).</summary>
    public bool IsBusy => _busy;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SettingsWindow>.Set(this);
        music = new SavableBool(MusicKey);
        sound = new SavableBool(SoundKey);
        vibrations = new SavableBool(VibrationsKey);
        _abTestInited = new SavableInt(AbTestInitedKey) { LocalOnly = true };
        _playerSet = new SavableInt(PlayerSetKey) { LocalOnly = true };
    }

    protected override void Start()
    {
        // Until the cohort decides, a new player starts with everything on; a switch that already has
        // a value (the player's own, or restored) keeps it.
        if (!_abTestInited.IsStored)
        {
            if (!music.IsStored) music.Value = true;
            if (!sound.IsStored) sound.Value = true;
            if (!vibrations.IsStored) vibrations.Value = true;
        }
        if (ABTestingSystem.isReady) ActiveABTest(ABTestingSystem.GetSoundAndVibroCohort());
        else
        {
            _onReady = () => ActiveABTest(ABTestingSystem.GetSoundAndVibroCohort());
            ABTestingSystem.OnTestsReadyToUse += _onReady;
        }

        var mixer = AudioMixer;
        baseMusicVolume = mixer.GetFloat("Music", out var m) ? m : 0f;
        baseSoundVolume = mixer.GetFloat("Effects", out var e) ? e : 0f;
        ApplyMusic(music.Value);
        ApplySound(sound.Value);
        ApplyVibrations(vibrations.Value);

        musicButton?.onClick.AddListener(() => Toggle(music, 1));
        soundButton?.onClick.AddListener(() => Toggle(sound, 2));
        vibrationsButton?.onClick.AddListener(() => Toggle(vibrations, 4));
        saveToCloudButton?.onClick.AddListener(() => { _ = RunFlow("settings_status_saving", "Loading...", DornakCloudSaves.Save, "settings_save_failed", "Save failed"); RefreshView(); });
        signOutButton?.onClick.AddListener(() => { _ = RunFlow("settings_status_signing_out", "Signing out...", DornakCloudSaves.SignOut, "settings_sign_out_failed", "Sign out failed"); RefreshView(); });
        deleteAccountButton?.onClick.AddListener(() => { _ = RunFlow("settings_status_deleting", "Deleting account...", DornakCloudSaves.DeleteAccount, "settings_delete_failed", "Account deletion failed"); RefreshView(); });
        signInButton?.onClick.AddListener(() => { _ = RunFlow("settings_status_signing_in", "Signing in...", DornakCloudSaves.SignIn, "settings_sign_in_failed", "Sign in failed"); RefreshView(); });

        music.ValueChanged += ApplyMusic;
        sound.ValueChanged += ApplySound;
        vibrations.ValueChanged += ApplyVibrations;
        _onLanguage = _ => ShowStatusAgain();
        LocalizationDataTable.LanguageChanged += _onLanguage;
        RefreshView();
        _ = UpdateCloudInfo();
    }

    protected override void OnDestroy()
    {
        if (_onReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onReady;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (music is not null)
        {
            music.ValueChanged -= ApplyMusic;
            sound.ValueChanged -= ApplySound;
            vibrations.ValueChanged -= ApplyVibrations;
        }
    }

    private void Toggle(SavableBool value, int bit)
    {
        _playerSet.Value |= bit;
        value.Value = !value.Value;
        RefreshView();
    }

    private bool PlayerSet(int bit) => (_playerSet.Value & bit) != 0;

    private void ApplyMusic(bool on) => AudioMixer.SetFloat("Music", on ? baseMusicVolume : OffDb);
    private void ApplySound(bool on) => AudioMixer.SetFloat("Effects", on ? baseSoundVolume : OffDb);
    private static void ApplyVibrations(bool on) => Haptics.Enabled = on;

    /// <summary>Applies the sound-and-vibration cohort once per installation.</summary>
    public void ActiveABTest(int cohort)
    {
        if (_abTestInited.IsStored) return;
        _abTestInited.Value = 1;
        SavableStore.Flush();
        switch (cohort)
        {
            case 0: SetVusicAndCibro(MusicAndVibroType.OnAndUnlock); break;
            case 1: SetVusicAndCibro(MusicAndVibroType.OffAndUnlock); break;
            case 2: SetVusicAndCibro(MusicAndVibroType.OffAndLock); break;
        }
        RefreshView();
    }

    public void SetVusicAndCibro(MusicAndVibroType type)
    {
        switch (type)
        {
            case MusicAndVibroType.OnAndUnlock:
                NoSound(ABTestingSystem.GetNoSoundCohort());
                NoVibro(ABTestingSystem.GetNoVibroCohort());
                Log.Info("OnAndUnlock");
                break;
            case MusicAndVibroType.OffAndUnlock:
                SetDefault(music, 1, false);
                SetDefault(sound, 2, false);
                SetDefault(vibrations, 4, false);
                Log.Info("OffAndUnlock");
                break;
            case MusicAndVibroType.OffAndLock:
                SetDefault(music, 1, false);
                SetDefault(sound, 2, false);
                SetDefault(vibrations, 4, false);
                Log.Info("OffAndLock");
                GameObject.FindWithTag(SettingButtonTag)?.SetActive(false);
                break;
        }
    }

    public void NoSound(bool cohort)
    {
        SetDefault(music, 1, !cohort);
        SetDefault(sound, 2, !cohort);
    }

    public void NoVibro(bool cohort) => SetDefault(vibrations, 4, !cohort);

    /// <summary>A cohort default never replaces what the player chose.</summary>
    private void SetDefault(SavableBool value, int bit, bool on)
    {
        if (!PlayerSet(bit)) value.Value = on;
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
        _ = UpdateCloudInfo();
    }

    public override void OnOpened() => Time.TimeScale = 0f;

    public override void Close()
    {
        Time.TimeScale = 1f;
        base.Close();
    }

    public override void RefreshView()
    {
        Knob(musicSlider, music?.Value == true);
        Knob(soundSlider, sound?.Value == true);
        Knob(vibrationsSlider, vibrations?.Value == true);
    }

    private static void Knob(RectTransform? knob, bool on)
    {
        if (knob is null) return;
        knob.anchoredPosition = new Vector2(on ? KnobX : -KnobX, knob.anchoredPosition.Y);
    }

    private async Task RunFlow(string statusKey, string status, Func<Task<bool>> flow, string failureKey, string failure)
    {
        if (_busy) return;
        _busy = true;
        SetPanelInteractable(false);
        ShowStatus(statusKey, status);
        try
        {
            bool ok;
            try { ok = await flow(); }
            catch (Exception e)
            {
                Log.Exception(e, "SettingsWindow");
                ok = false;
            }
            if (ok)
            {
                _flowSucceeded = true;
                await UpdateCloudInfo();
            }
            else ShowStatus(failureKey, failure);
        }
        finally
        {
            _busy = false;
            _flowSucceeded = false;
            SetPanelInteractable(true);
        }
    }

    private void SetPanelInteractable(bool on)
    {
        if (cloudPanelGroup is not null) cloudPanelGroup.interactable = on;
        if (signInButton is not null) signInButton.interactable = on;
    }

    private void ShowStatus(string key, string english)
    {
        _status = (key, english);
        if (txtinfoSave is not null) txtinfoSave.text = DornakCloudSaves.Localized(key, english);
    }

    private void ClearStatus()
    {
        _status = null;
        if (txtinfoSave is not null) txtinfoSave.text = "";
    }

    private void ShowStatusAgain()
    {
        if (_status is { } s) ShowStatus(s.Key, s.English);
        else if (CloudAuthenticator.IsAuthenticated) _ = UpdateCloudInfo();
        ShowProvider();
    }

    /// <summary>Shows the account: the panel while signed in, the sign-in button while not.</summary>
    public async Task UpdateCloudInfo()
    {
        var signedIn = CloudAuthenticator.IsAuthenticated;
        if (cloudPanelGroup is not null)
        {
            cloudPanelGroup.alpha = signedIn ? 1f : 0f;
            cloudPanelGroup.blocksRaycasts = signedIn;
        }
        signInButton?.GameObject.SetActive(!signedIn);
        if (cloudIdText is not null) cloudIdText.text = CloudAuthenticator.UserId ?? "";
        if (!signedIn)
        {
            // Signed out: a flow's progress line ("Signing out...") must not stay beside the sign-in button.
            // A failure said by a flow that is still ending stays until the window opens again.
            if (!_busy || _flowSucceeded) ClearStatus();
            return;
        }
        var info = await DornakCloudSaves.GetInfoString();
        _status = null;
        if (txtinfoSave is not null) txtinfoSave.text = info;
        ShowProvider();
    }

    private void ShowProvider()
    {
        if (providerNameText is null || !CloudAuthenticator.IsAuthenticated) return;
        providerNameText.text = ProviderName();
    }

    /// <summary>The provider of the current sign-in as the panel names it.</summary>
    public static string ProviderName()
    {
        if (CloudAuthenticator.CurrentAuthIs(CloudAuthenticators.Social)) return DornakCloudSaves.Localized("settings_provider_social", "Social network");
        if (CloudAuthenticator.CurrentAuthIs(CloudAuthenticators.Apple)) return DornakCloudSaves.Localized("settings_provider_apple", "Sign in with Apple");
        if (CloudAuthenticator.CurrentAuthIs(CloudAuthenticators.Platform))
            return CloudAuthenticators.Platform.IsSupported
                ? DornakCloudSaves.Localized("settings_provider_play_games", "Play Games")
                : DornakCloudSaves.Localized("settings_provider_game_center", "Game Center");
        return DornakCloudSaves.Localized("settings_provider_unknown", "Unknown auth");
    }
}
