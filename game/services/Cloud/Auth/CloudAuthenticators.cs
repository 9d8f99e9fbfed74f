using Dornak.Platform;

namespace Korvel.CloudSaves.Auth;

/// <summary>The three providers, each made on first use and kept for the engine.</summary>
public static class CloudAuthenticators
{
    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public ICloudAuthenticator? Platform;
        public SocialAuthenticator? Social;
        public AppleAuthenticator? Apple;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The platform's game services (also on iOS, where it is not supported).</summary>
    public static ICloudAuthenticator Platform => Statics.Platform ??= CreatePlatformAuthenticator();
    public static SocialAuthenticator Social => Statics.Social ??= new SocialAuthenticator();
    public static AppleAuthenticator Apple => Statics.Apple ??= new AppleAuthenticator();

    private static ICloudAuthenticator CreatePlatformAuthenticator() => new PlayGamesAuthenticator();
}
