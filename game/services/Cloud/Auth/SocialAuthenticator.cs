/*
 * Trades the social SDK's access token for a cloud sign-in on iOS. Silent and interactive sign-in
 * both end in PerformCloudAuthentication, but only SignIn may start a login. The session lives in
 * the SDK, which must be initialized beforehand: verifying, signing in and signing out return
 * false otherwise, and also when an exception is thrown.
 */
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Korvel.CloudSaves.Auth;

/// <summary>Login with the player's social network account (iOS only): its access token becomes the cloud credential.</summary>
public sealed class SocialAuthenticator : ICloudAuthenticator
{
    /// <summary>The social network's name, at the head of this provider's log lines.</summary>
    public const string NetworkName = "Social";
    private const string Prefix = NetworkName + " sign in: ";

    /// <summary>The read permissions asked at login, in this order.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    /// <summary>
    /// CloudAuthenticator finds the current provider by an ordinal match of this id with the user's
    /// provider entries.
    /// </summary>
    public string ProviderId => ProviderIds.Social;

    public bool IsSupported => CloudServices.Device == DevicePlatform.IOS;

    /// <summary>
    /// Judges by the SDK's login state alone, without asking the backend. On false, TryAutoAuth
    /// signs the cloud user out and then tries the silent sign-in, which also fails while the SDK
    /// is logged out.
    /// </summary>
    public Task<bool> TryVerifyAuth()
    {
        try
        {
            var sdk = CloudServices.Social;
            if (!sdk.IsInitialized)
            {
                Log.Error(Prefix + "auth verify failed, SDK is not initialized");
                return Task.FromResult(false);
            }
            if (sdk.IsLoggedIn) return Task.FromResult(true);
            Log.Info(Prefix + "auth verify failed, not logged in");
            return Task.FromResult(false);
        }
        catch (Exception e)
        {
            Log.Exception(e, NetworkName + " sign in");
            Log.Warning(Prefix + "auth verify failed, exception was thrown");
            return Task.FromResult(false);
        }
    }

    public async Task<bool> TrySilentSignIn()
    {
        try
        {
            var sdk = CloudServices.Social;
            if (!sdk.IsInitialized)
            {
                Log.Error(Prefix + "silent sign in failed, SDK is not initialized");
                return false;
            }
            if (!sdk.IsLoggedIn)
            {
                Log.Info(Prefix + "silent sign in failed, not logged in");
                return false;
            }
            // The await keeps a failing backend call inside this try; returning the bare task
            // would let its exception escape the catch.
            return await PerformCloudAuthentication();
        }
        catch (Exception e)
        {
            Log.Exception(e, NetworkName + " sign in");
            Log.Warning(Prefix + "silent sign in failed, exception was thrown");
            return false;
        }
    }

    public async Task<bool> SignIn()
    {
        try
        {
            var sdk = CloudServices.Social;
            if (!sdk.IsInitialized)
            {
                Log.Error(Prefix + "sign in failed, SDK is not initialized");
                return false;
            }
            // A live session is reused, so the login is requested only when the SDK is logged out.
            if (!sdk.IsLoggedIn)
                await StaticUtils.AsTask<SocialLoginResult>(done => sdk.LogInWithReadPermissions(ReadPermissions, done));
            // The login result is not inspected; the SDK's state, read again after the callback,
            // decides whether to go on.
            if (sdk.IsLoggedIn) return await PerformCloudAuthentication();
            Log.Warning(Prefix + "sign in failed, login operation failed");
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, NetworkName + " sign in");
            Log.Warning(Prefix + "sign in failed, exception was thrown");
            return false;
        }
    }

    /// <summary>
    /// CloudAuthenticator calls this before the backend's sign-out and stops on false, so with an
    /// uninitialized SDK the cloud user stays signed in.
    /// </summary>
    public Task<bool> SignOut()
    {
        try
        {
            var sdk = CloudServices.Social;
            if (!sdk.IsInitialized)
            {
                Log.Error(Prefix + "sign out failed, SDK is not initialized");
                return Task.FromResult(false);
            }
            sdk.LogOut();
            return Task.FromResult(true);
        }
        catch (Exception e)
        {
            Log.Exception(e, NetworkName + " sign in");
            Log.Warning(Prefix + "sign out failed, exception was thrown");
            return Task.FromResult(false);
        }
    }

    /// <summary>
    /// Nothing is deleted at the provider; true lets the account deletion go on to SignOut and the
    /// removal of the cloud user.
    /// </summary>
    public Task<bool> DeleteAccount() => Task.FromResult(true);

    /// <summary>
    /// Callers check first that the SDK is initialized and logged in, and they catch what the
    /// backend throws. A null or empty token returns false without a backend call, and so does a
    /// null user after it.
    /// </summary>
    private static async Task<bool> PerformCloudAuthentication()
    {
        var token = CloudServices.Social.AccessToken;
        if (string.IsNullOrEmpty(token))
        {
            Log.Error(Prefix + "access token is missing");
            return false;
        }
        var user = await CloudServices.Backend.SignInWithCredentialAsync(CloudCredential.Social(token));
        return user is not null;
    }
}
