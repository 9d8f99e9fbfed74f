/*
 * Drives the cloud login and the debug console's upload command with no player to press a button.
 * The login test plants a save in the cloud under the machine's account, signs out, and lets Login
 * find it and take its answer from the scripted dialogs. The upload test runs the command with
 * nobody signed in and reads the reply from the log.
 */
using Dornak.Game.Tests.Cloud;
using Dornak.Platform;
using Dornak.Platform.UI;
using Korvel.CloudSaves;
using KorvelGames.CloudSaves;
using Newtonsoft.Json.Linq;
using Short = KorvelGames.CloudSaves.DornakCloudSaves.DornakCloudShortData;

namespace Dornak.Game.Tests.Hardening;

/// <summary>Runs without a player: the restore question answers by the scripted answers, and an upload before any sign-in says to sign in.</summary>
public sealed class HeadlessCloudAnswerTests
{
    /// <summary>
    /// Signs in just long enough to learn the user id and write a save under it, then signs out so
    /// that the login under test starts from nothing. The "player" in the credential has to match
    /// the MachineAccount set by the caller, or Login would look under another user.
    /// </summary>
    private static void PutCloudSave(CloudWorld w)
    {
        var uid = w.Await(w.S.Cloud.SignInWithCredentialAsync(new Dornak.Platform.Services.CloudCredential(Dornak.Platform.Services.ProviderIds.GameServices, "local:player"))).UserId;
        w.Await(w.S.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?>
        {
            ["users_short/" + uid] = JsonUtility.ToJson(new Short { guid = "other", level = "12", dateLastSave = "05/01/2024" }),
            ["users/" + uid] = new JObject { ["ints"] = new JObject { ["gold_bars"] = 3 } },
        }));
        w.S.Cloud.SignOut();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_restore_question_is_answered_by_the_scripted_answer(bool restore)
    {
        using var w = new CloudWorld("android");
        var (_, window) = w.AddWindows();
        w.S.Accounts.MachineAccount = "player";
        PutCloudSave(w);
        // The local 1 differs from the cloud's 3, so the stored number alone tells which save won.
        w.T.Store.SetInt("gold_bars", 1);
        w.Dialogs.RestoreCloudSave = restore;
        w.SignInToGameServices();

        // Declining the restore is still a successful login; only LastLogin tells the two apart.
        Assert.True(w.Await(DornakCloudSaves.Login()));

        Assert.Equal(restore ? LoginOutcome.Restored : LoginOutcome.SignedIn, DornakCloudSaves.LastLogin);
        Assert.Equal(restore ? 3 : 1, w.T.Store.GetInt("gold_bars"));
        // The scripted answer must settle the question without leaving a window open.
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void Cloud_upload_before_any_sign_in_says_to_sign_in_not_that_the_save_failed()
    {
        using var w = new CloudWorld("android");
        new GameObject("Cloud actions").AddComponent<CloudSavesDebugActions>();
        w.T.Frames(2);

        Assert.True(DebugConsole.Of(w.T.Engine).Run("Cloud upload"));
        // The reply is logged from the running game, so frames have to pass before the log is
        // read.
        w.T.Frames(10);

        var info = w.Lines(LogLevel.Info).ToList();
        Assert.Contains("Cloud: " + CloudSavesDebugActions.SignInFirst, info);
        Assert.DoesNotContain("Cloud: Save failed", info);
    }
}
