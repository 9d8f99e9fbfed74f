/*
 * Declares the contracts for reviews, the rewards overlay, links, video and reachability, and
 * implements them on this machine. The overlay, video and review launch log the request and then
 * use the dialogs, fetched through a function at each call so that dialogs replaced later are
 * picked up. Their outcome comes back through a callback or event, while links answer by return
 * value.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>The store's in-app review flow.</summary>
public interface IReviewFlow
{
    /// <summary>
    /// Passes an info object and null on success, or null and a message on failure; the object is
    /// what LaunchReviewFlow takes.
    /// </summary>
    void RequestReviewFlow(Action<object?, string?> done);
    void LaunchReviewFlow(object info, Action<string?> done);
}

/// <summary>The rewards platform's overlay.</summary>
public interface IRewardsOverlay
{
    bool IsAvailable { get; }
    void Show(string placement);
    event Action<string>? Closed;
}

/// <summary>Other apps on the device and links out of the game.</summary>
public interface IAppLinks
{
    bool IsAppInstalled(string packageId);
    /// <summary>Opens a web or store address with the desktop's default opener; false when refused.</summary>
    bool OpenUrl(string url);
}

public interface IVideoPlayer
{
    void Play(string clip, float seconds, Action finished);
}

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }

public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

public sealed class LocalReviewFlow(ServiceLog log, ServiceDispatcher dispatch, Func<IServiceDialogs> dialogs) : IReviewFlow
{
    public StandInBehaviour Behaviour { get; } = new();

    public void RequestReviewFlow(Action<object?, string?> done)
    {
        log.Write("review", "request");
        dispatch.Later(Behaviour, false, () =>
        {
            // Mode is read when the dispatcher runs this, so a switch made after the request still
            // counts.
            if (Behaviour.Mode == StandInMode.Fail) done(null, Behaviour.FailureMessage);
            else done(new object(), null);
        });
    }

    public void LaunchReviewFlow(object info, Action<string?> done)
    {
        log.Write("review", "launch");
        dialogs().Review(rated =>
        {
            log.Write("review", "closed", new JObject { ["rated"] = rated });
            // Null means no error, whatever the player chose; the rating reaches only the log.
            done(null);
        });
    }
}

public sealed class LocalRewardsOverlay(ServiceLog log, Func<IServiceDialogs> dialogs) : IRewardsOverlay
{
    public bool IsAvailable { get; set; } = true;
    public event Action<string>? Closed;

    public void Show(string placement)
    {
        log.Write("overlay", "show", new JObject { ["placement"] = placement });
        dialogs().Overlay(placement, () =>
        {
            log.Write("overlay", "closed", new JObject { ["placement"] = placement });
            // Raised with the placement given to Show, after the close is logged.
            Closed?.Invoke(placement);
        });
    }
}

/// <summary>
/// Installed apps come from the settings ("installedApps"). Links open with xdg-open, given as one
/// argument (never through a shell), and only for web and store addresses.
/// </summary>
public sealed class LocalAppLinks(ServiceLog log, IReadOnlyCollection<string> installed, bool allowOpen) : IAppLinks
{
    /// <summary>
    /// Holds each accepted address in normalised form, even if no program was started for it.
    /// </summary>
    public List<string> Opened { get; } = new();

    public bool IsAppInstalled(string packageId) => installed.Contains(packageId);

    public bool OpenUrl(string url)
    {
        // Uri lower-cases the scheme, so HTTPS passes too; relative text fails to parse, and a
        // file address is refused by its scheme.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning("Refused to open a link that is not a web or store address");
            log.Write("links", "refused");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        log.Write("links", "open", new JObject { ["url"] = uri.AbsoluteUri });
        // With opening switched off, or for a market address, the link counts as opened without
        // starting a program.
        if (!allowOpen || uri.Scheme == "market") return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // ArgumentList passes the address as one argument, so spaces or quotes need no
            // escaping.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached when xdg-open cannot be started, for instance because it is not installed;
            // the address stays in Opened.
            Log.Warning("No program to open links: " + e.Message);
            return false;
        }
    }
}

public sealed class LocalVideoPlayer(ServiceLog log, Func<IServiceDialogs> dialogs) : IVideoPlayer
{
    public void Play(string clip, float seconds, Action finished)
    {
        log.Write("video", "play", new JObject { ["clip"] = clip, ["seconds"] = seconds });
        dialogs().Video(clip, seconds, finished);
    }
}

/// <summary>Reachability as the settings say ("network": "none", "carrier" or "wifi"); tests switch it.</summary>
public sealed class LocalNetwork : INetworkReachability
{
    /// <summary>
    /// Counts as a local network until set, so fetches are not held back by default.
    /// </summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;
}
