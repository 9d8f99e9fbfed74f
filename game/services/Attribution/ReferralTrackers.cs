using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Attribution;

/// <summary>
/// Links the attribution SDK to the analytics SDK: forwards an attribution record as an analytics event,
/// and reports a referral link built from the ad network and the campaign. The event name, the referrer
/// parameter and the tracking-id table (network name to tracking id) are the "referralTrackers" settings.
/// </summary>
public class ReferralTrackers : Behaviour
{
    public const string SettingsSection = "referralTrackers";
    public const string Scheme = "qorvardelos";

    /// <summary>Sends the record's fields, in their fixed order, straight to the analytics SDK.</summary>
    public static void OnAttributionChanged(AttributionRecord attribution)
    {
        var sdk = OnlineSdks.Analytics;
        if (sdk is null || !sdk.HasInstance) return;
        var name = OnlineSdks.Setting(SettingsSection, "eventName");
        if (name.Length == 0) return;
        sdk.ReportEvent(name, new Dictionary<string, object?>
        {
            ["adgroup"] = attribution.Adgroup,
            ["adid"] = attribution.Adid,
            ["campaign"] = attribution.Campaign,
            ["clickLabel"] = attribution.ClickLabel,
            ["costAmount"] = attribution.CostAmount,
            ["costCurrency"] = attribution.CostCurrency,
            ["network"] = attribution.Network,
            ["trackerName"] = attribution.TrackerName,
            ["trackerToken"] = attribution.TrackerToken,
            ["creative"] = attribution.Creative,
            ["fbInstallReferrer"] = attribution.FbInstallReferrer,
        });
    }

    /// <summary>Reports the referral link of a network that has a tracking id; nothing for any other network.</summary>
    public static void ReportReferral(string? adNetwork, string? campaignName)
    {
        var link = ReferralLink(adNetwork ?? "", campaignName ?? "");
        if (link is null) return;
        var sdk = OnlineSdks.Analytics;
        if (sdk is null || !sdk.HasInstance) return;
        sdk.ReportReferralUrl(link);
    }

    /// <summary>"qorvardelos://?referrer=" + the encoded tracking-id parameter + "&amp;campaign_name=" + the escaped campaign; null without a tracking id.</summary>
    public static string? ReferralLink(string adNetwork, string campaignName)
    {
        var id = GetTrackerID(adNetwork);
        if (string.IsNullOrEmpty(id)) return null;
        var parameter = OnlineSdks.Setting(SettingsSection, "referrerParameter");
        return Scheme + "://?referrer=" + Uri.EscapeDataString(parameter) + "%3D" + id + "&campaign_name=" + Uri.EscapeDataString(campaignName);
    }

    /// <summary>The tracking id of a network, matched exactly (letter case included); null when the table has no row for it.</summary>
    public static string? GetTrackerID(string? adNetwork) =>
        adNetwork is not null && OnlineSdks.Table(SettingsSection, "networks").TryGetValue(adNetwork, out var id) ? id : null;
}
