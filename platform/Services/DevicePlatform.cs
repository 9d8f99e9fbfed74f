namespace Dornak.Platform.Services;

/// <summary>
/// Which phone system the game behaves as. The desktop is neither, so the setting "devicePlatform"
/// ("android", the default, or "ios") picks the one whose services the stand-ins offer: the platform's
/// game services on Android, the social network and Sign in with Apple on iOS.
/// </summary>
public enum DevicePlatform
{
    Android = 0,
    IOS = 1,
}

public static class DevicePlatforms
{
    /// <summary>The platform a setting names; anything but "ios" (any case) is Android.</summary>
    public static DevicePlatform Parse(string? text) =>
        string.Equals(text?.Trim(), "ios", StringComparison.OrdinalIgnoreCase) ? DevicePlatform.IOS : DevicePlatform.Android;
}
