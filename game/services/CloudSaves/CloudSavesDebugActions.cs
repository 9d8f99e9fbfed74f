using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.CloudSaves;

/// <summary>
/// Debug console actions of the cloud save ("Cloud" group): run the login, upload, show the cloud
/// save's info, sign out and delete the account. Each says how it ended on the notice window (when the
/// island is loaded) and in the log.
/// </summary>
public class CloudSavesDebugActions : Behaviour
{
    public const string Group = "Cloud";

    private bool _running;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Cloud login", () => Run(LoginAndReload), Group);
        console.AddAction("Cloud upload", () => Run(Upload), Group);
        console.AddAction("Cloud info", () => Run(async () => Say(await DornakCloudSaves.GetInfoString())), Group);
        console.AddAction("Cloud sign out", () => Run(async () => Say((await DornakCloudSaves.SignOut()) ? "Signed out" : "Sign out failed")), Group);
        console.AddAction("Settings window", () => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        {
            type = WindowType.Settings, buttonType = WindowButtonType.Open, mode = WindowMode.Single,
        }), Group);
        console.AddAction("Nickname window", () => Service<Dornak.Features.Settings.NicknameAndGenderSettings>.Get()?.Open(), Group);
        console.AddAction("Cloud delete account", () => Run(async () => Say((await DornakCloudSaves.DeleteAccount()) ? "Account deleted" : "Account deletion failed")), Group);
    }

    /// <summary>One action at a time, as the settings window runs them.</summary>
    private void Run(Func<Task> action) => _ = RunAsync(action);

    private async Task RunAsync(Func<Task> action)
    {
        if (_running) return;
        _running = true;
        try { await action(); }
        catch (Exception e) { Log.Exception(e, "Cloud debug action"); }
        finally { _running = false; }
    }

    /// <summary>The text the upload action ends with when nobody is signed in.</summary>
    public const string SignInFirst = "Not signed in: sign in first (\"Cloud login\", or Sign in in the settings) to save to the cloud";

    private static async Task Upload()
    {
        // Nothing failed: there is no account to save to yet.
        if (!Korvel.CloudSaves.Auth.CloudAuthenticator.IsAuthenticated)
        {
            Say(SignInFirst);
            return;
        }
        Say(await DornakCloudSaves.Save() ? "Saved to the cloud" : "Save failed");
    }

    private static async Task LoginAndReload()
    {
        var signedIn = await DornakCloudSaves.Login();
        Say(signedIn ? "Signed in" : "Not signed in");
        // A restore after the island was loaded: load it again so every scene starts from the restored save.
        if (DornakCloudSaves.LastLogin == LoginOutcome.Restored && Service<BootLoader>.Get() is { IsAlive: true } loader
            && loader.CurrentLocation != Location.None)
            loader.Boot(loader.CurrentLocation);
    }

    private static void Say(string text)
    {
        Log.Info("Cloud: " + text);
        if (Service<NoticeWindow>.Get() is { IsAlive: true } notice) notice.Open(text);
    }
}
