/*
 * Checks how the authenticator picks a provider, verifies a returning user, signs in and out, and
 * deletes an account. Each test of a flow builds its own CloudWorld for a platform and registers
 * the game's providers first, since that list is set through a static call. Await runs an
 * asynchronous call to its end inside that world. Results are read from the returned value, the
 * authenticator's state and exact log lines, so rewording a message breaks tests here.
 */
using Dornak.Platform;
using Dornak.Platform.Services;
using Korvel.CloudSaves.Auth;

namespace Dornak.Game.Tests.Cloud;

public class CloudAuthenticatorTests
{
    private static void UseGameProviders() =>
        CloudAuthenticator.SetAuthenticators(CloudAuthenticators.Social, CloudAuthenticators.Apple, CloudAuthenticators.Platform);

    [Fact]
    public void With_no_providers_auto_auth_signs_an_existing_user_out()
    {
        using var w = new CloudWorld();
        UseGameProviders();
        w.SignInAs("ann");
        // Called without arguments, this empties the provider list while the user stays signed in.
        // Automatic sign-in then finds nobody to verify the user and signs them out.
        CloudAuthenticator.SetAuthenticators();
        Assert.False(w.Await(CloudAuthenticator.TryAutoAuth()));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.Contains("CloudAuthenticator: verify auth failed, no provider found", w.Lines(LogLevel.Error));
        Assert.Contains("CloudAuthenticator: silent sign in failed, manual sign in required", w.Lines(LogLevel.Info));
    }

    [Fact]
    public void On_android_a_game_services_user_is_verified_at_once_and_without_one_silent_sign_in_is_not_supported()
    {
        using var w = new CloudWorld("android");
        UseGameProviders();
        // The same call is made twice, before and after a user exists, so that the user is the one
        // thing that differs between the two results.
        Assert.False(w.Await(CloudAuthenticator.TryAutoAuth()));
        Assert.Contains("PlayGames sign in: silent sign not supported", w.Lines(LogLevel.Info));
        w.SignInAs("ann");
        Assert.True(w.Await(CloudAuthenticator.TryAutoAuth()));
        Assert.Contains("PlayGames sign in: auth verify done", w.Lines(LogLevel.Info));
        Assert.True(CloudAuthenticator.TryGetCurrentAuth(out var auth));
        Assert.Same(CloudAuthenticators.Platform, auth);
    }

    [Fact]
    public void A_user_of_a_provider_this_device_does_not_support_is_signed_out()
    {
        using var w = new CloudWorld("android");
        UseGameProviders();
        // Signing in directly with the cloud goes round the authenticators and gives an Android
        // device an Apple user, which no provider available there can verify.
        Assert.NotNull(w.Await(w.S.Cloud.SignInWithCredentialAsync(new CloudCredential(ProviderIds.Apple, "local:ann"))));
        Assert.False(w.Await(CloudAuthenticator.TryAutoAuth()));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.Contains("CloudAuthenticator: auth verify failed, do force logout", w.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Unlike automatic sign-in, which logs out a user it cannot verify, an explicit sign-out that
    /// finds no provider reports the failure and changes nothing.
    /// </summary>
    [Fact]
    public void Sign_out_without_a_user_or_a_provider_fails_and_keeps_the_cloud_user()
    {
        using var w = new CloudWorld("android");
        UseGameProviders();
        Assert.False(w.Await(CloudAuthenticator.SignOut()));
        Assert.Contains("CloudAuthenticator: sign out failed, not logged in", w.Lines(LogLevel.Error));
        Assert.NotNull(w.Await(w.S.Cloud.SignInWithCredentialAsync(new CloudCredential(ProviderIds.Social, "local:ann"))));
        Assert.False(w.Await(CloudAuthenticator.SignOut()));
        Assert.Contains("CloudAuthenticator: sign out failed, no provider found", w.Lines(LogLevel.Error));
        Assert.True(CloudAuthenticator.IsAuthenticated);
    }

    [Fact]
    public void Social_sign_in_through_the_local_account_chooser_signs_in_and_out_and_a_cancel_fails()
    {
        using var w = new CloudWorld("ios");
        UseGameProviders();
        // The social service needs some frames after Init before it can be used, so they are run
        // before the first sign-in.
        w.S.Social.Init(() => { });
        w.T.Frames(30);
        // A null account makes the chooser behave as cancelled; a name makes it pick that account.
        w.Dialogs.Account = null;
        Assert.False(w.Await(CloudAuthenticators.Social.SignIn()));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        w.Dialogs.Account = "ann";
        Assert.True(w.Await(CloudAuthenticators.Social.SignIn()));
        Assert.True(CloudAuthenticator.CurrentAuthIs(CloudAuthenticators.Social));
        Assert.True(w.Await(CloudAuthenticator.TryAutoAuth()));
        Assert.True(w.Await(CloudAuthenticator.SignOut()));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        // Signing out has to end the social session too, not just the cloud user.
        Assert.False(w.S.Social.IsLoggedIn);
    }

    [Fact]
    public void Apple_sign_in_remembers_the_user_and_a_returning_credential_skips_the_server_call()
    {
        using var w = new CloudWorld("ios");
        UseGameProviders();
        var calls = new List<string>();
        w.S.Cloud.SetFunction("appleSignIn", data => { calls.Add((string)data!["auth_code"]!); throw new ServiceException("server down"); });
        Assert.False(w.Await(CloudAuthenticators.Apple.TryVerifyAuth()));
        Assert.Contains("Apple sign in: auth verify failed, no AppleID found", w.Lines(LogLevel.Info));
        w.Dialogs.Account = "ann";
        // A failing "appleSignIn" does not fail the sign-in.
        Assert.True(w.Await(CloudAuthenticators.Apple.SignIn()));
        Assert.Equal(["code-ann"], calls);
        Assert.Equal("ann", AppleAuthenticator.AppleUserID);
        // The Apple user id must stay out of the stored list of string keys. The check also passes
        // if no such list has been written yet.
        Assert.False(w.T.Store.HasKey("__prefs_strings") && w.T.Store.GetString("__prefs_strings").Contains(AppleAuthenticator.AppleUserIdKey));
        // The same call failed above for want of a stored id; the sign-in has since saved one, so
        // it now succeeds.
        Assert.True(w.Await(CloudAuthenticators.Apple.TryVerifyAuth()));
        Assert.Contains("Apple sign in: auth verify done", w.Lines(LogLevel.Info));
    }

    [Fact]
    public void Deleting_an_account_asks_for_a_fresh_sign_in_and_a_cancel_leaves_the_account()
    {
        using var w = new CloudWorld("ios");
        UseGameProviders();
        w.S.Social.Init(() => { });
        w.T.Frames(30);
        w.Dialogs.Account = "ann";
        Assert.True(w.Await(CloudAuthenticators.Social.SignIn()));
        // Leaving the social session keeps the cloud user, so deletion has to ask for a sign-in
        // again. The null account cancels it, and both user and account must survive.
        w.S.Social.LogOut();
        w.Dialogs.Account = null;
        Assert.False(w.Await(CloudAuthenticator.DeleteAccount()));
        Assert.True(CloudAuthenticator.IsAuthenticated);
        Assert.Contains("ann", w.S.Cloud.AccountNames());
    }

    [Fact]
    public void The_nonce_has_32_characters_of_the_alphabet_and_its_hash_64_hex_digits()
    {
        var seen = new HashSet<char>();
        // Fifty strings of 32 give 1600 characters drawn from 64, so seeing more than 50 different
        // ones is all but certain unless the choice is skewed.
        for (var i = 0; i < 50; i++)
        {
            var raw = AppleAuthenticator.GenerateRandomString(32);
            Assert.Equal(32, raw.Length);
            Assert.All(raw, c => Assert.Contains(c, AppleAuthenticator.NonceAlphabet));
            seen.UnionWith(raw);
            var hashed = AppleAuthenticator.GenerateSHA256NonceFromRawNonce(raw);
            Assert.Matches("^[0-9a-f]{64}$", hashed);
        }
        Assert.Equal(64, AppleAuthenticator.NonceAlphabet.Length);
        Assert.DoesNotContain('W', AppleAuthenticator.NonceAlphabet);
        Assert.True(seen.Count > 50);
        // This is the well-known SHA-256 digest of "abc", which pins the encoding and the
        // lowercase hex as well as the hash.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", AppleAuthenticator.GenerateSHA256NonceFromRawNonce("abc"));
        // .NET appends the parameter name in brackets to the message of an ArgumentException, so
        // the text is cut before it.
        Assert.Equal("Expected nonce to have positive length", Assert.Throws<ArgumentException>(() => AppleAuthenticator.GenerateRandomString(0)).Message.Split(" (")[0]);
    }
}
