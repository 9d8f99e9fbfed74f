/*
 * Plays the start-up login and what follows it: the sign-in window, the offer to restore a cloud
 * save, saving and account deletion. A test builds a world for one platform, adds the two windows
 * if the flow may need them, and calls Login. Where a window must be answered, the task is kept,
 * frames are run until the window shows, a button is clicked and the task is then awaited. Results
 * are read from LastLogin, the local store and the cloud records.
 */
using Dornak.Platform;
using Korvel.CloudSaves;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;
using Newtonsoft.Json.Linq;
using Short = KorvelGames.CloudSaves.DornakCloudSaves.DornakCloudShortData;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The start-up login and the account flows, on Android and iOS devices of the stand-ins.</summary>
public class CloudLoginTests
{
    /// <summary>
    /// Signs in to learn the account's user id, writes the short record and the values in one
    /// update, and signs out so that the login under test starts without a cloud user. If no values
    /// are given, the save holds 3 gold bars.
    /// </summary>
    private static void PutCloudSave(CloudWorld w, string account, Short record, JObject? values = null)
    {
        // Another device saved under this account: its record and values are in the cloud.
        var uid = w.Await(w.S.Cloud.SignInWithCredentialAsync(new Dornak.Platform.Services.CloudCredential(Dornak.Platform.Services.ProviderIds.GameServices, "local:" + account))).UserId;
        w.Await(w.S.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?>
        {
            ["users_short/" + uid] = JsonUtility.ToJson(record),
            ["users/" + uid] = values ?? new JObject { ["ints"] = new JObject { ["gold_bars"] = 3 } },
        }));
        w.S.Cloud.SignOut();
    }

    [Fact]
    public void On_android_the_game_services_sign_in_creates_the_cloud_user_without_a_window()
    {
        using var w = new CloudWorld("android");
        // The windows exist even though none is expected, so the checks below show that the login
        // left them closed.
        var (signIn, restore) = w.AddWindows();
        w.SignInToGameServices();
        Assert.True(w.Await(DornakCloudSaves.Login()));
        Assert.Equal(LoginOutcome.SignedIn, DornakCloudSaves.LastLogin);
        Assert.True(CloudAuthenticator.CurrentAuthIs(CloudAuthenticators.Platform));
        Assert.False(signIn.IsVisible);
        Assert.False(restore.IsVisible);
        // The next launch is verified without asking the game services.
        Assert.True(w.Await(DornakCloudSaves.Login()));
    }

    [Fact]
    public void On_android_without_the_game_services_the_login_ends_not_signed_in()
    {
        using var w = new CloudWorld("android");
        w.AddWindows();
        // The game services were not signed in to, and the Android login does not fall back to the
        // sign-in window: it returns false.
        Assert.False(w.Await(DornakCloudSaves.Login()));
        Assert.Equal(LoginOutcome.NotSignedIn, DornakCloudSaves.LastLogin);
    }

    [Fact]
    public void On_ios_a_cancelled_provider_brings_the_window_back_and_the_guest_ends_the_loop()
    {
        using var w = new CloudWorld("ios");
        var (signIn, _) = w.AddWindows();
        w.S.Social.Init(() => { });
        w.T.Frames(30);
        w.Dialogs.Account = null;
        // Not awaited here, as the login cannot finish before the window is answered. The frames
        // run by RunUntil carry it forward, 600 at the most.
        var login = DornakCloudSaves.Login();
        Assert.True(w.T.Engine.RunUntil(() => signIn.IsAsking, 600));
        Assert.True(signIn.socialRoot!.ActiveSelf);
        Assert.True(signIn.appleRoot!.ActiveSelf);
        Assert.True(signIn.guestRoot!.ActiveSelf);
        signIn.socialButton!.onClick.Invoke();
        // The click itself ends the asking, so the wait below cannot pass on the old question and
        // proves that the window was opened again.
        Assert.False(signIn.IsAsking);
        Assert.True(w.T.Engine.RunUntil(() => signIn.IsAsking, 600), "the window comes back after a cancelled sign-in");
        signIn.guestButton!.onClick.Invoke();
        // Playing as a guest is a normal end of the loop, but it returns false because no user was
        // signed in.
        Assert.False(w.Await(login));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.False(signIn.IsVisible);
    }

    [Fact]
    public void On_ios_choosing_the_social_network_signs_in_with_the_local_account()
    {
        using var w = new CloudWorld("ios");
        var (signIn, _) = w.AddWindows();
        w.S.Social.Init(() => { });
        w.T.Frames(30);
        w.Dialogs.Account = "ann";
        var login = DornakCloudSaves.Login();
        Assert.True(w.T.Engine.RunUntil(() => signIn.IsAsking, 600));
        signIn.socialButton!.onClick.Invoke();
        Assert.True(w.Await(login));
        Assert.True(CloudAuthenticator.CurrentAuthIs(CloudAuthenticators.Social));
    }

    [Fact]
    public void On_ios_a_missing_sign_in_window_ends_the_login_not_signed_in_without_spinning()
    {
        using var w = new CloudWorld("ios");
        // No windows were added, so each try to show one fails at once. A loop that simply tried
        // again would not end.
        var login = DornakCloudSaves.Login();
        Assert.True(w.T.Engine.RunUntil(() => login.IsCompleted, 60 * 30));
        Assert.False(Finished.Value(login));
        Assert.Equal(LoginOutcome.NotSignedIn, DornakCloudSaves.LastLogin);
        // Each failed try logs one exception, so the count shows that the login gave up exactly at
        // the limit.
        Assert.Equal(StaticUtils.MaxImmediateFailures, w.Log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("sign-in window is not loaded")));
    }

    [Fact]
    public void On_ios_closing_the_sign_in_window_another_way_plays_on_as_a_guest()
    {
        using var w = new CloudWorld("ios");
        var (signIn, _) = w.AddWindows();
        var login = DornakCloudSaves.Login();
        Assert.True(w.T.Engine.RunUntil(() => signIn.IsAsking, 600));
        // Closing without a choice has to complete the pending question, or the login would wait
        // for an answer for ever.
        signIn.Close();
        Assert.False(w.Await(login));
        Assert.False(signIn.IsVisible);
    }

    [Fact]
    public void A_cloud_save_from_another_device_is_offered_with_its_level_and_date()
    {
        using var w = new CloudWorld("android");
        var (_, restore) = w.AddWindows();
        // The guid is what tells this save from the device's own. The account must be the one the
        // game services sign in with, or there would be no save to offer.
        PutCloudSave(w, "player", new Short { guid = "other", level = "12", dateLastSave = "05/01/2024" });
        w.SignInToGameServices();
        var login = DornakCloudSaves.Login();
        Assert.True(w.T.Engine.RunUntil(() => restore.IsVisible, 600));
        // The text is escaped before it goes into the style variable, so the expected string has
        // to be escaped the same way.
        Assert.Equal(RichTextEscaped("Player 12 LVL \n Last Save: 05/01/2024"), restore.styleContext!.GetVariable(RestoreSavesWindow.InfoVariable));
        restore.restoreButton!.onClick.Invoke();
        Assert.True(restore.isOnRestore);
        Assert.True(w.Await(login));
        Assert.Equal(LoginOutcome.Restored, DornakCloudSaves.LastLogin);
        // The 3 comes from the default values of PutCloudSave, so the cloud values really reached
        // the local store.
        Assert.Equal(3, w.T.Store.GetInt("gold_bars"));

        // This device now holds that save: the next login asks nothing.
        var again = DornakCloudSaves.Login();
        Assert.True(w.Await(again));
        Assert.False(restore.IsVisible);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    public void A_declined_restore_keeps_the_local_save_and_asks_again_next_launch(string how)
    {
        using var w = new CloudWorld("android");
        var (_, restore) = w.AddWindows();
        PutCloudSave(w, "player", new Short { guid = "other", level = "3", dateLastSave = "05/01/2024" });
        // Local 40 against 3 in the cloud shows afterwards which of the two saves was kept.
        CloudPrefs.SetInt("gold_bars", 40);
        w.SignInToGameServices();
        // The second round stands for the next launch, with the same store and cloud.
        for (var launch = 0; launch < 2; launch++)
        {
            var login = DornakCloudSaves.Login();
            Assert.True(w.T.Engine.RunUntil(() => restore.IsVisible, 600), $"launch {launch}");
            if (how == "cancel") restore.cancelButton!.onClick.Invoke();
            else restore.Close();
            // Declining the save does not fail the login: the player is signed in and keeps the
            // local values.
            Assert.True(w.Await(login));
            Assert.False(restore.isOnRestore);
            Assert.Equal(40, w.T.Store.GetInt("gold_bars"));
            // Declining must not write a local short record. With one in place the device would
            // count as holding the cloud save, and the next login would not ask.
            Assert.False(w.T.Store.HasKey(CloudDatabaseStorage.LocalShortDataKey));
            // Gives the closing window time to go, so that the next round waits for a newly opened
            // one.
            w.T.Frames(20);
        }
    }

    [Fact]
    public void Saves_carry_a_fresh_guid_the_level_and_the_utc_date_and_the_info_text_reads_them()
    {
        using var w = new CloudWorld("android");
        w.SignInToGameServices();
        Assert.True(w.Await(DornakCloudSaves.Login()));
        // Signing in does not create a save by itself, so there is nothing to describe yet.
        Assert.Equal("No Saves", w.Await(DornakCloudSaves.GetInfoString()));
        w.T.Store.SetInt("player_level", 7);
        // One minute before midnight UTC: a date taken from local time east of Greenwich would
        // read 05/02/2024. The expected text also fixes the order as month, day, year.
        w.T.Clock.UtcNow = new DateTime(2024, 5, 1, 23, 59, 0, DateTimeKind.Utc);
        Assert.True(w.Await(DornakCloudSaves.Save()));
        var first = JsonUtility.FromJson<Short>((string)w.Read("users_short/" + CloudAuthenticator.UserId)!);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.guid);
        Assert.Equal("7", first.level);
        Assert.Equal("05/01/2024", first.dateLastSave);
        Assert.Equal("Last Save: 05/01/2024, LVL 7", w.Await(DornakCloudSaves.GetInfoString()));
        Assert.True(w.Await(DornakCloudSaves.Save()));
        var second = JsonUtility.FromJson<Short>((string)w.Read("users_short/" + CloudAuthenticator.UserId)!);
        Assert.Equal(first.dateLastSave, second.dateLastSave);
        // Date and level are the same for both saves, so the guid is what tells them apart.
        Assert.NotEqual(first.guid, second.guid);
    }

    [Fact]
    public void Deleting_the_account_also_deletes_the_players_records()
    {
        using var w = new CloudWorld("android");
        w.SignInToGameServices();
        Assert.True(w.Await(DornakCloudSaves.Login()));
        CloudPrefs.SetInt("gold_bars", 9);
        Assert.True(w.Await(DornakCloudSaves.Save()));
        // Read before the deletion, since the user is gone afterwards and the records could no
        // longer be found.
        var uid = CloudAuthenticator.UserId!;
        Assert.NotNull(w.Read("users/" + uid));

        Assert.True(w.Await(DornakCloudSaves.DeleteAccount()));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.Null(w.Read("users/" + uid));
        Assert.Null(w.Read("users_short/" + uid));
        Assert.Contains("CloudAuthenticator: account deletion done", w.Lines(LogLevel.Info));
        // Deletion clears the cloud side alone; the values on this device stay.
        Assert.Equal(9, w.T.Store.GetInt("gold_bars"));
    }

    private static string RichTextEscaped(string text) => Dornak.Platform.UI.RichText.Escape(text);
}
