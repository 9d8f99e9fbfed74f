using Dornak.Platform;
using Dornak.Platform.Services;

namespace Korvel.CloudSaves;

/// <summary>
/// The outside services the cloud-save library talks to, looked up on the current engine each time
/// so a new engine (a restart, a test) never talks to the previous one's backend.
/// </summary>
internal static class CloudServices
{
    public static OutsideServices Services => OutsideServices.Current;
    public static ICloudBackend Backend => Services.Cloud;
    public static ISocialSdk Social => Services.Social;
    public static IGameServices GameServices => Services.GameServices;
    public static IAppleSignIn Apple => Services.Apple;
    public static DevicePlatform Device => Engine.Current.GetModule<OutsideServices>()?.Device ?? DevicePlatform.Android;
    public static bool IsInstalled => Engine.Current.GetModule<OutsideServices>() is not null;
}
