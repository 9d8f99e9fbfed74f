namespace Dornak.Platform.Services;

/// <summary>Other apps on the device and links out of the game.</summary>
public interface IAppLinks
{
    bool IsAppInstalled(string packageId);
    /// <summary>Opens a web or store address with the desktop's default opener; false when refused.</summary>
    bool OpenUrl(string url);
}
