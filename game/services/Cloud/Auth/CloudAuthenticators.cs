namespace Korvel.CloudSaves.Auth;

/// <summary>The three providers, each made on first use and kept for the process.</summary>
public static class CloudAuthenticators
{
    private static ICloudAuthenticator? _platform;
    private static SocialAuthenticator? _social;
    private static AppleAuthenticator? _apple;

    /// <summary>The platform's game services (also on iOS, where it is not supported).</summary>
    public static ICloudAuthenticator Platform => _platform ??= CreatePlatformAuthenticator();
    public static SocialAuthenticator Social => _social ??= new SocialAuthenticator();
    public static AppleAuthenticator Apple => _apple ??= new AppleAuthenticator();

    private static ICloudAuthenticator CreatePlatformAuthenticator() => new PlayGamesAuthenticator();
}
