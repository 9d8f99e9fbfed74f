/*
 * Exchanges the game services' server auth code for a cloud sign-in on Android. SignIn needs the
 * game services to be authenticated already and turns any exception into false; the other
 * operations answer at once with a fixed result.
 */
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Korvel.CloudSaves.Auth;

/// <summary>Sign-in through the platform's game services (Android only): their server auth code becomes the cloud credential.</summary>
public sealed class PlayGamesAuthenticator : ICloudAuthenticator
{
    public string ProviderId => ProviderIds.GameServices;

    public bool IsSupported => CloudServices.Device == DevicePlatform.Android;

    /// <summary>
    /// True makes TryAutoAuth keep the existing cloud user; false would make it sign the backend
    /// out.
    /// </summary>
    public Task<bool> TryVerifyAuth()
    {
        Log.Info("PlayGames sign in: auth verify done");
        return Task.FromResult(true);
    }

    public Task<bool> TrySilentSignIn()
    {
        Log.Info("PlayGames sign in: silent sign not supported");
        return Task.FromResult(false);
    }

    public async Task<bool> SignIn()
    {
        try
        {
            // Awaited inside the try, so that a failure during the exchange reaches the catch
            // instead of the caller.
            return await SignInInternal();
        }
        catch (Exception e)
        {
            Log.Exception(e, "PlayGames sign in");
            return false;
        }
    }

    private static async Task<bool> SignInInternal()
    {
        var games = CloudServices.GameServices;
        // The game-services sign-in itself is a step of the start-up sequence.
        if (!games.IsAuthenticated)
        {
            Log.Error("PlayGames sign in failed: not authenticated in social services");
            return false;
        }
        // Wraps the callback in a task; a null code ends the attempt before the backend is called.
        var code = await StaticUtils.AsTask<string?>(done => games.RequestServerSideAccess(false, done));
        if (code is null)
        {
            Log.Warning("Sign in failed, server auth code is null");
            return false;
        }
        var user = await CloudServices.Backend.SignInWithCredentialAsync(CloudCredential.GameServices(code));
        return user is not null;
    }

    /// <summary>
    /// CloudAuthenticator signs the backend out only after this returns true.
    /// </summary>
    public Task<bool> SignOut() => Task.FromResult(true);

    public Task<bool> DeleteAccount() => Task.FromResult(true);
}
