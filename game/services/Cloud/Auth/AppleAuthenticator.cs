// The cloud layer keeps the cloud copy in step with the preference store, so it reaches the store itself.
#pragma warning disable RS0030
using System.Security.Cryptography;
using System.Text;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Korvel.CloudSaves.Auth;

/// <summary>
/// Sign in with Apple (iOS only). The plugin's callbacks are delivered on the main thread by a
/// persistent <see cref="AppleAuthCallbacks"/> object; the Apple user id of the last credential is
/// kept as a plain preference so a later launch can ask for its state.
/// </summary>
public sealed class AppleAuthenticator : ICloudAuthenticator
{
    public const string AppleUserIdKey = "APPLE_SIGN_IN_apple_user_id";
    public const string NonceAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";
    /// <summary>Full name and e-mail are asked at an interactive login.</summary>
    public const int LoginOptions = 3;

    /// <summary>The Apple user id of the last credential handed to the cloud service; never declared for the cloud.</summary>
    public static string AppleUserID
    {
        get => Prefs.GetString(AppleUserIdKey, "");
        set => Prefs.SetString(AppleUserIdKey, value ?? "");
    }

    public string ProviderId => ProviderIds.Apple;

    public bool IsSupported => CloudServices.Device == DevicePlatform.IOS;

    /// <summary>The plugin when this device supports it, with its callback pump in place; else null.</summary>
    private static IAppleSignIn? Manager
    {
        get
        {
            if (!CloudServices.IsInstalled || CloudServices.Device != DevicePlatform.IOS) return null;
            var apple = CloudServices.Apple;
            if (!apple.IsCurrentPlatformSupported) return null;
            AppleAuthCallbacks.Ensure(apple);
            return apple;
        }
    }

    public async Task<bool> TryVerifyAuth()
    {
        try
        {
            var manager = Manager;
            if (manager is null)
            {
                Log.Error("Apple sign in: auth verify failed, not supported");
                return false;
            }
            var userId = AppleUserID;
            if (string.IsNullOrEmpty(userId))
            {
                Log.Info("Apple sign in: auth verify failed, no AppleID found");
                return false;
            }
            var state = await StaticUtils.AsTask<AppleCredentialState>((ok, fail) =>
                manager.GetCredentialState(userId, ok, AppleAuthException.WrapErr(fail)));
            if (state == AppleCredentialState.Authorized)
            {
                Log.Info("Apple sign in: auth verify done");
                return true;
            }
            Log.Warning(string.Format("Apple sign in: auth verify failed, state is {0}", state));
            return false;
        }
        catch (AppleAuthException e)
        {
            Log.Warning("Apple sign in: auth verify failed, " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Apple sign in");
            Log.Warning("Apple sign in: auth verify failed, exception was thrown");
            return false;
        }
    }

    public Task<bool> TrySilentSignIn() => Login("quick login", (m, nonce, ok, fail) => m.QuickLogin(nonce, ok, fail));

    public Task<bool> SignIn() => Login("sign in", (m, nonce, ok, fail) => m.LoginWithAppleId(LoginOptions, nonce, ok, fail));

    private static async Task<bool> Login(string word, Action<IAppleSignIn, string, Action<AppleCredential>, Action<AppleError>> call)
    {
        try
        {
            var manager = Manager;
            if (manager is null)
            {
                Log.Error($"Apple sign in: {word} failed, not supported");
                return false;
            }
            var rawNonce = GenerateRandomString(32);
            var nonce = GenerateSHA256NonceFromRawNonce(rawNonce);
            var credential = await StaticUtils.AsTask<AppleCredential?>((ok, fail) => call(manager, nonce, c => ok(c), AppleAuthException.WrapErr(fail)));
            if (credential is null)
            {
                Log.Error($"Apple sign in: {word} failed, invalid credentials");
                return false;
            }
            Log.Info($"Apple sign in: {word} done");
            return await PerformCloudAuthentication(credential, rawNonce);
        }
        catch (AppleAuthException e)
        {
            Log.Warning($"Apple sign in: {word} failed, " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Apple sign in");
            Log.Warning($"Apple sign in: {word} failed, exception was thrown");
            return false;
        }
    }

    private static async Task<bool> PerformCloudAuthentication(AppleCredential credential, string rawNonce)
    {
        if (credential.IdentityToken is null)
        {
            Log.Error("Apple sign in: identity token is null");
            return false;
        }
        if (credential.AuthorizationCode is null)
            Log.Info("Apple sign in: auth code is null, probably its not first user login. ignore");
        AppleUserID = credential.UserId;
        var identityToken = Encoding.UTF8.GetString(credential.IdentityToken);
        var authCode = credential.AuthorizationCode is null ? null : Encoding.UTF8.GetString(credential.AuthorizationCode);
        var backend = CloudServices.Backend;
        var user = await backend.SignInWithCredentialAsync(CloudCredential.OAuth(ProviderIds.Apple, identityToken, rawNonce, authCode));
        if (!string.IsNullOrEmpty(authCode))
        {
            try
            {
                await backend.CallFunctionAsync("appleSignIn", new Dictionary<string, object?> { ["auth_code"] = authCode });
            }
            catch (Exception e)
            {
                // The server keeps the code to revoke the account later; a failure does not undo the sign-in.
                Log.Exception(e, "Apple sign in");
            }
        }
        return user is not null;
    }

    public Task<bool> SignOut() => Task.FromResult(true);

    public async Task<bool> DeleteAccount()
    {
        try
        {
            await CloudServices.Backend.CallFunctionAsync("appleDeleteAccount");
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Apple sign in");
            Log.Warning("Apple sign in: delete account failed, exception was thrown");
            return false;
        }
    }

    /// <summary>A random text over <see cref="NonceAlphabet"/>, uniform: bytes of 64 or more are discarded.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentException("Expected nonce to have positive length", nameof(length));
        var result = new StringBuilder(length);
        Span<byte> batch = stackalloc byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(batch);
            foreach (var b in batch)
            {
                if (result.Length >= length) break;
                if (b < NonceAlphabet.Length) result.Append(NonceAlphabet[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>SHA-256 of the nonce's UTF-8 bytes, two lower-case hexadecimal digits a byte.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce))).ToLowerInvariant();
}

/// <summary>An error of the Apple plugin as an exception: "{code}: {description}, {reason}".</summary>
public sealed class AppleAuthException(AppleError error)
    : Exception(string.Format("{0}: {1}, {2}", error.Code, error.LocalizedDescription, error.LocalizedFailureReason))
{
    public AppleError Error { get; } = error;

    /// <summary>A plugin error callback that hands each error on as an <see cref="AppleAuthException"/>.</summary>
    public static Action<AppleError> WrapErr(Action<Exception> callback) => error => callback(new AppleAuthException(error));
}
