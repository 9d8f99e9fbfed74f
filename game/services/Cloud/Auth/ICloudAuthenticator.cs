namespace Korvel.CloudSaves.Auth;

/// <summary>One account provider that turns its own sign-in into a sign-in to the cloud backend.</summary>
public interface ICloudAuthenticator
{
    /// <summary>The backend's identifier of a sign-in by this provider.</summary>
    string ProviderId { get; }
    /// <summary>Whether the provider can work on this device.</summary>
    bool IsSupported { get; }
    /// <summary>Confirms with the provider that the existing cloud user is still valid.</summary>
    Task<bool> TryVerifyAuth();
    /// <summary>Signs in without showing anything to the player.</summary>
    Task<bool> TrySilentSignIn();
    /// <summary>Interactive sign-in, ending with the sign-in to the cloud backend.</summary>
    Task<bool> SignIn();
    /// <summary>Provider-side sign-out.</summary>
    Task<bool> SignOut();
    /// <summary>Provider-side account deletion.</summary>
    Task<bool> DeleteAccount();
}
