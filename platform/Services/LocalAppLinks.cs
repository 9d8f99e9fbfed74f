using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// Installed apps come from the settings ("installedApps"). Links open with xdg-open, given as one
/// argument (never through a shell), and only for web and store addresses. <see cref="MarkInstalled"/> installs
/// an app while the game runs, as a player who followed an install link would.
/// </summary>
public sealed class LocalAppLinks(ServiceLog log, IReadOnlyCollection<string> installed, bool allowOpen) : IAppLinks
{
    private readonly HashSet<string> _installed = new(installed, StringComparer.Ordinal);

    public List<string> Opened { get; } = new();

    public bool IsAppInstalled(string packageId) => _installed.Contains(packageId);

    /// <summary>From now on the package counts as installed; false when it already did or the id is empty.</summary>
    public bool MarkInstalled(string packageId)
    {
        if (string.IsNullOrEmpty(packageId) || !_installed.Add(packageId)) return false;
        log.Write("links", "installed", new JObject { ["package"] = packageId });
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning("Refused to open a link that is not a web or store address");
            log.Write("links", "refused");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        log.Write("links", "open", new JObject { ["url"] = uri.AbsoluteUri });
        if (!allowOpen || uri.Scheme == "market") return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("No program to open links: " + e.Message);
            return false;
        }
    }
}
