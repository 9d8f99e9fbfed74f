using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Promo;

/// <summary>What the cross-promotion asks of the device: installed apps, store pages and clips.</summary>
public static class PromoServices
{
    private static OutsideServices? Services => Engine.Current.GetModule<OutsideServices>();

    /// <summary>Whether the device has the app; a failed question counts as not installed.</summary>
    public static bool IsAppInstalled(string bundleID)
    {
        if (string.IsNullOrEmpty(bundleID)) return false;
        try { return Services?.Links.IsAppInstalled(bundleID) ?? false; }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("exception " + e.Message);
            return false;
        }
    }

    /// <summary>Opens a store page or web address; false when there is nothing to open it with or it was refused.</summary>
    public static bool Open(string url) => !string.IsNullOrEmpty(url) && Services?.Links.OpenUrl(url) == true;

    /// <summary>Plays a clip; <paramref name="finished"/> runs when it ended or was skipped (at once without a player).</summary>
    public static void Play(string clip, float seconds, Action finished)
    {
        if (Services?.Video is { } video && !string.IsNullOrEmpty(clip)) video.Play(clip, seconds, finished);
        else finished();
    }

    /// <summary>The device installs the app from now on (the console's stand-in for following an install link).</summary>
    public static bool MarkInstalled(string bundleID) => Services?.Links.MarkInstalled(bundleID) == true;
}
