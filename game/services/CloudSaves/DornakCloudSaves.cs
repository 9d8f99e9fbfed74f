// The cloud layer keeps the cloud copy in step with the preference store, so it reaches the store itself.
#pragma warning disable RS0030
using System.Globalization;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Korvel.CloudSaves;
using Korvel.CloudSaves.Auth;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.CloudSaves;

/// <summary>
/// The game's side of cloud saves: the login that start-up awaits (restore or establish a sign-in,
/// then offer the cloud save when it differs from this device's), and the save, sign-out, deletion and
/// info text of the settings window's account panel. No flow throws; none saves on its own.
/// </summary>
public static class DornakCloudSaves
{
    /// <summary>The hero level's key, read from the store when no hero is loaded.</summary>
    private const string PlayerLevelKey = "player_level";

    /// <summary>The short save record written beside every cloud save.</summary>
    [Serializable]
    public sealed class DornakCloudShortData
    {
        /// <summary>A fresh GUID per save, 8-4-4-4-12 lower-case hexadecimal: the save's identity.</summary>
        public string? guid;
        /// <summary>The hero's level at the save, decimal.</summary>
        public string? level;
        /// <summary>The UTC date of the save, "MM/dd/yyyy".</summary>
        public string? dateLastSave;
    }

    /// <summary>How the last login ended, for the start-up sequence and tests.</summary>
    public static LoginOutcome LastLogin { get => Statics.LastLogin; private set => Statics.LastLogin = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public LoginOutcome LastLogin = LoginOutcome.NotRun;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>
    /// The cloud-save step of start-up. Ends "signed in" (true) or "not signed in" (false, the game goes
    /// on with its local data); the restore question, when the cloud holds another save, comes before
    /// it ends, so the home location loads from the final persisted state.
    /// </summary>
    public static async Task<bool> Login()
    {
        LastLogin = LoginOutcome.Running;
        try
        {
            var social = CloudAuthenticators.Social;
            var apple = CloudAuthenticators.Apple;
            var platform = CloudAuthenticators.Platform;
            CloudAuthenticator.SetAuthenticators(social, apple, platform);
            var canChoose = apple.IsSupported || social.IsSupported;

            var signedIn = await CloudAuthenticator.TryAutoAuth();
            if (!signedIn && canChoose)
                await StaticUtils.RepeatUntilSucceed(() => ChooseAndSignIn(social, apple));
            if (!CloudAuthenticator.IsAuthenticated) await platform.SignIn();
            if (!CloudAuthenticator.IsAuthenticated)
            {
                LastLogin = LoginOutcome.NotSignedIn;
                return false;
            }
            Log.Info("Cloud, UserId = " + CloudAuthenticator.UserId);

            var diff = await CloudStorage.Instance.FetchShortData<DornakCloudShortData>();
            LastLogin = LoginOutcome.SignedIn;
            if (diff.Cloud is null) return true;
            if (diff.Local is not null && string.Equals(diff.Local.guid, diff.Cloud.guid, StringComparison.Ordinal)) return true;

            var window = Service<RestoreSavesWindow>.Get();
            if (window is null || !window.IsAlive)
            {
                Log.Error("Cloud: the restore-saves window is not loaded; the cloud save is not offered");
                return true;
            }
            if (await window.ShowRestoreDialog(RestoreQuestion(diff.Cloud)))
            {
                var restored = await CloudStorage.Instance.OverrideLocalPrefsFromCloud<DornakCloudShortData>();
                LastLogin = restored ? LoginOutcome.Restored : LoginOutcome.SignedIn;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "DornakCloudSaves: login");
            if (LastLogin == LoginOutcome.Running) LastLogin = CloudAuthenticator.IsAuthenticated ? LoginOutcome.SignedIn : LoginOutcome.NotSignedIn;
            return CloudAuthenticator.IsAuthenticated;
        }
    }

    /// <summary>One round of the sign-in window: the provider chosen signs in, or the guest plays on.</summary>
    private static async Task<bool> ChooseAndSignIn(ICloudAuthenticator social, ICloudAuthenticator apple)
    {
        var window = Service<SignInWindow>.Get();
        // Without the window there is nothing to wait for: this attempt fails at once, and the retry
        // loop gives up after a few of those instead of spinning.
        if (window is null || !window.IsAlive) throw new InvalidOperationException("The sign-in window is not loaded");
        var choice = await window.ShowSignIn(social.IsSupported, apple.IsSupported, true);
        return choice switch
        {
            SignInWindow.SignInProvider.Social => await social.SignIn(),
            SignInWindow.SignInProvider.Apple => await apple.SignIn(),
            _ => true,
        };
    }

    /// <summary>
    /// Signs in from the settings window: the sign-in window's choice where there is one (iOS), else
    /// the platform's game services. Nothing is restored here; true when a cloud user is signed in.
    /// </summary>
    public static async Task<bool> SignIn()
    {
        try
        {
            if (CloudAuthenticator.IsAuthenticated) return true;
            var social = CloudAuthenticators.Social;
            var apple = CloudAuthenticators.Apple;
            var platform = CloudAuthenticators.Platform;
            CloudAuthenticator.SetAuthenticators(social, apple, platform);
            if (social.IsSupported || apple.IsSupported) await ChooseAndSignIn(social, apple);
            if (!CloudAuthenticator.IsAuthenticated && platform.IsSupported)
            {
                var games = CloudServices.GameServices;
                if (!games.IsAuthenticated) await StaticUtils.AsTask<Dornak.Platform.Services.SignInStatus>(games.Authenticate);
                await platform.SignIn();
            }
            return CloudAuthenticator.IsAuthenticated;
        }
        catch (Exception e)
        {
            Log.Exception(e, "DornakCloudSaves: sign in");
            return CloudAuthenticator.IsAuthenticated;
        }
    }

    /// <summary>Uploads the save with a new short record; true when the cloud database accepted it.</summary>
    public static async Task<bool> Save()
    {
        try
        {
            var data = new DornakCloudShortData
            {
                guid = Guid.NewGuid().ToString("D"),
                level = HeroLevel().ToString(CultureInfo.InvariantCulture),
                dateLastSave = Engine.Current.Clock.UtcNow.ToUniversalTime().ToString("MM/dd/yyyy", CultureInfo.InvariantCulture),
            };
            return await CloudStorage.Instance.PushLocalPrefsToCloud(data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "DornakCloudSaves: save");
            return false;
        }
    }

    public static Task<bool> SignOut() => CloudAuthenticator.SignOut();

    public static Task<bool> DeleteAccount() => CloudAuthenticator.DeleteAccount();

    /// <summary>The cloud save as the account panel shows it, or "No Saves".</summary>
    public static async Task<string> GetInfoString()
    {
        var diff = await CloudStorage.Instance.FetchShortData<DornakCloudShortData>();
        var cloud = diff.Cloud;
        if (cloud?.level is null || cloud.dateLastSave is null) return Localized("cloud_no_saves", "No Saves");
        return Fill(Localized("cloud_save_info", "Last Save: <date>, LVL <level>"), cloud);
    }

    /// <summary>The restore question for a cloud save.</summary>
    public static string RestoreQuestion(DornakCloudShortData cloud)
    {
        if (cloud.level is null || cloud.dateLastSave is null) return Localized("cloud_no_saves", "No Saves");
        return Fill(Localized("cloud_restore_question", "Player <level> LVL \n Last Save: <date>"), cloud);
    }

    /// <summary>The longest piece of a short record a dialog shows; the record comes from the cloud and may be anything.</summary>
    public const int ShownFieldLimit = 24;

    private static string Fill(string text, DornakCloudShortData data) =>
        StringUtils.Replace(text, ["level", Cut(data.level), "date", Cut(data.dateLastSave)]);

    private static string Cut(string? field)
    {
        if (field is null) return "";
        if (field.Length <= ShownFieldLimit) return field;
        // Never half of a surrogate pair.
        var end = char.IsHighSurrogate(field[ShownFieldLimit - 1]) ? ShownFieldLimit - 1 : ShownFieldLimit;
        return field[..end] + "…";
    }

    /// <summary>The text of a key in the player's language; <paramref name="english"/> while the table is not loaded or lacks the key.</summary>
    internal static string Localized(string key, string english)
    {
        var text = LocalizeTextStyle.GetLocalizedString(key);
        return string.Equals(text, key, StringComparison.Ordinal) ? english : text;
    }

    private static int HeroLevel()
    {
        var hero = Service<Player>.Get();
        if (hero is not null && hero.IsAlive && hero.level is not null) return hero.level.Value;
        return Prefs.GetInt(PlayerLevelKey, 1);
    }
}
