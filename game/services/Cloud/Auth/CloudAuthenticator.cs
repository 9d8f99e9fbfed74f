using Dornak.Platform;

namespace Korvel.CloudSaves.Auth;

/// <summary>
/// The sign-in hub: keeps the player's cloud account across launches (verifying it, or restoring it
/// silently, at start-up), signs out and deletes the account through whichever provider signed in.
/// No operation throws: failures are logged and reported as false.
/// </summary>
public static class CloudAuthenticator
{
    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public ICloudAuthenticator[] Authenticators = [];
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Whether the backend has a signed-in user.</summary>
    public static bool IsAuthenticated => CloudServices.IsInstalled && CloudServices.Backend.CurrentUser is not null;

    /// <summary>The signed-in user's id (the uid of the database paths), or null when signed out.</summary>
    public static string? UserId => CloudServices.IsInstalled ? CloudServices.Backend.CurrentUser?.UserId : null;

    /// <summary>The providers, in the order of silent sign-in attempts and of the search for the current one.</summary>
    public static IReadOnlyList<ICloudAuthenticator> Authenticators => Statics.Authenticators;

    public static void SetAuthenticators(params ICloudAuthenticator[] authenticators) => Statics.Authenticators = authenticators ?? [];

    /// <summary>Verifies or silently restores a sign-in; true when a cloud user is signed in at the end.</summary>
    public static async Task<bool> TryAutoAuth()
    {
        try
        {
            Log.Info("CloudAuthenticator: begin auto auth");
            var backend = CloudServices.Backend;
            if (backend.CurrentUser is not null)
            {
                Log.Info("CloudAuthenticator: cloud service is signed in, verifying the sign-in");
                if (await VerifyAuth()) return true;
                Log.Info("CloudAuthenticator: auth verify failed, do force logout");
                backend.SignOut();
            }
            Log.Info("CloudAuthenticator: cloud service is not signed in, trying silent sign in");
            foreach (var auth in Statics.Authenticators)
            {
                if (!auth.IsSupported) continue;
                Log.Info("CloudAuthenticator: try silent auth with '" + auth.ProviderId + "'");
                if (await auth.TrySilentSignIn())
                {
                    Log.Info("CloudAuthenticator: silent auth succeed with '" + auth.ProviderId + "'");
                    return true;
                }
            }
            Log.Info("CloudAuthenticator: silent sign in failed, manual sign in required");
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "CloudAuthenticator");
            Log.Error("Cloud Authenticator: auto auth failed, exception was thrown");
            return false;
        }
    }

    private static async Task<bool> VerifyAuth()
    {
        if (!TryGetCurrentAuth(out var auth))
        {
            Log.Error("CloudAuthenticator: verify auth failed, no provider found");
            return false;
        }
        Log.Info("CloudAuthenticator: verify auth with " + auth.ProviderId);
        if (await auth.TryVerifyAuth())
        {
            Log.Info("CloudAuthenticator: auth verified with '" + auth.ProviderId + "'");
            return true;
        }
        Log.Warning("CloudAuthenticator: auth verify failed with '" + auth.ProviderId + "'");
        return false;
    }

    /// <summary>Signs out of the current provider and then of the cloud service.</summary>
    public static async Task<bool> SignOut()
    {
        try
        {
            if (!IsAuthenticated)
            {
                Log.Error("CloudAuthenticator: sign out failed, not logged in");
                return false;
            }
            if (!TryGetCurrentAuth(out var auth))
            {
                Log.Error("CloudAuthenticator: sign out failed, no provider found");
                return false;
            }
            var id = auth.ProviderId;
            Log.Info("CloudAuthenticator: sign out with '" + id + "'");
            if (!await auth.SignOut())
            {
                Log.Error("CloudAuthenticator: sign out failed with '" + id + "'");
                return false;
            }
            Log.Info("CloudAuthenticator: sign out succeed with '" + id + "'");
            CloudServices.Backend.SignOut();
            Log.Info("CloudAuthenticator: cloud sign out done");
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "CloudAuthenticator");
            Log.Error("Cloud Authenticator: sign out failed, exception was thrown");
            return false;
        }
    }

    /// <summary>
    /// Asks for a fresh interactive sign-in, deletes the provider account, the player's records in
    /// the cloud database and the cloud user, then signs out. Steps already done stay done when a later
    /// one fails.
    /// </summary>
    public static async Task<bool> DeleteAccount()
    {
        try
        {
            if (!IsAuthenticated)
            {
                Log.Error("CloudAuthenticator: delete account failed, not logged in");
                return false;
            }
            if (!TryGetCurrentAuth(out var auth))
            {
                Log.Error("CloudAuthenticator: delete account failed, no provider found");
                return false;
            }
            var id = auth.ProviderId;
            Log.Info("CloudAuthenticator: begin delete account with '" + id + "'");
            if (!await auth.SignIn())
            {
                Log.Error("CloudAuthenticator: sign in failed with '" + id + "'");
                return false;
            }
            Log.Info("CloudAuthenticator: sign in succeed with '" + id + "'");
            // The records go while the user may still write them; a deleted account must not leave
            // the player's save behind on the server.
            var uid = UserId;
            if (uid is null)
            {
                Log.Error("CloudAuthenticator: delete account failed, not logged in");
                return false;
            }
            await CloudDatabaseStorage.DeleteUserData(uid);
            Log.Info("CloudAuthenticator: user records deleted");
            if (!await auth.DeleteAccount())
            {
                Log.Error("CloudAuthenticator: delete account failed with '" + id + "'");
                return false;
            }
            Log.Info("CloudAuthenticator: delete account succeed with '" + id + "'");
            if (!await auth.SignOut())
            {
                Log.Error("CloudAuthenticator: sign out failed with '" + id + "'");
                return false;
            }
            Log.Info("CloudAuthenticator: sign out succeed with '" + id + "'");
            var backend = CloudServices.Backend;
            await backend.DeleteCurrentUserAsync();
            Log.Info("CloudAuthenticator: cloud account deletion succeed");
            backend.SignOut();
            Log.Info("CloudAuthenticator: account deletion done");
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "CloudAuthenticator");
            Log.Error("Cloud Authenticator: delete account failed, exception was thrown");
            return false;
        }
    }

    /// <summary>The first supported provider, in list order, that the current user signed in through.</summary>
    public static bool TryGetCurrentAuth(out ICloudAuthenticator auth)
    {
        foreach (var a in Statics.Authenticators)
        {
            if (a.IsSupported && CurrentAuthIs(a))
            {
                auth = a;
                return true;
            }
        }
        auth = null!;
        return false;
    }

    /// <summary>Whether one of the current user's provider entries is this provider's.</summary>
    public static bool CurrentAuthIs(ICloudAuthenticator auth)
    {
        if (!CloudServices.IsInstalled) return false;
        var user = CloudServices.Backend.CurrentUser;
        if (user is null) return false;
        foreach (var p in user.ProviderIds)
            if (string.Equals(p, auth.ProviderId, StringComparison.Ordinal)) return true;
        return false;
    }
}
