using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Attribution;

/// <summary>
/// The outside services the senders talk to, looked up on the running engine each time, so a sender
/// called before the services exist (or after they are gone) does nothing instead of failing.
/// </summary>
internal static class OnlineSdks
{
    public static OutsideServices? Services => Engine.HasCurrent ? Engine.Current.GetModule<OutsideServices>() : null;
    public static IAnalyticsSdk? Analytics => Services?.AnalyticsSdk;
    public static IPlainAnalyticsSdk? PlainAnalytics => Services?.PlainAnalyticsSdk;
    public static IAttributionSdk? Attribution => Services?.Attribution;
    public static IAdMediationSdk? Ads => Services?.Ads;

    /// <summary>The text under <paramref name="key"/> of the settings object <paramref name="section"/>; empty when absent.</summary>
    public static string Setting(string section, string key) =>
        Services?.Settings.Get(section) is JObject o && o[key] is JValue { Type: JTokenType.String } v ? (string)v! : "";

    /// <summary>The text <paramref name="name"/> of the settings object <paramref name="section"/>.<paramref name="key"/>, as
    /// <see cref="Table"/> would give it (empty when absent or not a text), without building the table.</summary>
    public static string TableText(string section, string key, string name) =>
        Services?.Settings.Get(section) is JObject o && o[key] is JObject t && t[name] is JValue { Type: JTokenType.String } v ? (string)v! : "";

    /// <summary>The texts of the settings object <paramref name="section"/>.<paramref name="key"/>, by their names.</summary>
    public static IReadOnlyDictionary<string, string> Table(string section, string key)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Services?.Settings.Get(section) is JObject o && o[key] is JObject t)
            foreach (var p in t.Properties())
                if (p.Value is JValue { Type: JTokenType.String } v) map[p.Name] = (string)v!;
        return map;
    }
}
