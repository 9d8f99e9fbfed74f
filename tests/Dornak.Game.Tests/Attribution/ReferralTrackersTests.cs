/*
 * Follows a network name through the "referralTrackers" settings to a tracking id, and from there
 * into the referral link that analytics receives. Expected ids are read from the same settings, so
 * the tests hold the format of the link and not particular ids. The last test covers the other
 * route, where a whole attribution record is passed on to analytics as JSON.
 */
using Dornak.Features.Attribution;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Attribution;

public class ReferralTrackersTests : IDisposable
{
    private readonly SendersWorld _s = new();

    public void Dispose() => _s.Dispose();

    private string Id(string network) => (string)_s.Services.Settings.Get("referralTrackers")!["networks"]![network]!;

    private List<string> Referrals() => _s.Analytics("analytics", "referral").Select(d => (string)d!["url"]!).ToList();

    [Fact]
    public void The_table_has_seven_networks_with_eighteen_digit_ids_including_the_two_pseudo_networks()
    {
        var networks = (JObject)_s.Services.Settings.Get("referralTrackers")!["networks"]!;
        Assert.Equal(7, networks.Count);
        Assert.Contains("Unattributed", networks.Properties().Select(p => p.Name));
        Assert.Contains("Untrusted Devices", networks.Properties().Select(p => p.Name));
        Assert.All(networks.Properties(), p => Assert.Matches("^[0-9]{18}$", (string)p.Value!));
    }

    [Fact]
    public void A_referral_link_carries_the_encoded_tracking_id_and_the_escaped_campaign()
    {
        // The campaign holds a space, an ampersand and an equals sign; unescaped, its "&" would
        // split off a third query parameter.
        ReferralTrackers.ReportReferral("Tessel Network", "Spring sale & more=yes");
        var link = Assert.Single(Referrals());
        // The "=" after tracking_id is written %3D because it belongs to the value of referrer.
        Assert.Equal("qorvardelos://?referrer=tracking_id%3D" + Id("Tessel Network") + "&campaign_name=Spring%20sale%20%26%20more%3Dyes", link);
        // With an http address in front, Uri parses the link as an ordinary query, which must
        // split into just two pairs.
        var query = new Uri(link.Replace("qorvardelos://?", "http://x/?")).Query.TrimStart('?').Split('&');
        Assert.Equal(["referrer", "campaign_name"], query.Select(q => q.Split('=')[0]));
    }

    [Theory]
    [InlineData("tessel network")]
    [InlineData("Tessel Network ")]
    [InlineData("Unknown")]
    [InlineData("")]
    [InlineData(null)]
    public void A_network_without_an_exact_row_reports_nothing(string? network)
    {
        // The lookup is exact: a difference in case or a trailing space is already a miss, and
        // null is accepted as one.
        Assert.Null(ReferralTrackers.GetTrackerID(network));
        ReferralTrackers.ReportReferral(network, "c");
        Assert.Empty(Referrals());
    }

    [Fact]
    public void An_absent_campaign_counts_as_empty()
    {
        ReferralTrackers.ReportReferral("Unattributed", null);
        Assert.Equal(["qorvardelos://?referrer=tracking_id%3D" + Id("Unattributed") + "&campaign_name="], Referrals());
    }

    [Fact]
    public void An_attribution_record_goes_to_analytics_with_its_fields_in_order()
    {
        ReferralTrackers.OnAttributionChanged(new AttributionRecord { Network = "Quellfeed", Campaign = "c1", CostAmount = 0.25, Adid = "dev-1" });
        var data = (JObject)Assert.Single(_s.Analytics("analytics", "attribution_changed"))!;
        // The record sets four fields, yet all eleven names are written; an unset one such as
        // adgroup appears as a JSON null and is not left out.
        Assert.Equal(["adgroup", "adid", "campaign", "clickLabel", "costAmount", "costCurrency", "network", "trackerName", "trackerToken", "creative", "fbInstallReferrer"],
            data.Properties().Select(p => p.Name));
        Assert.Equal(("Quellfeed", "c1", 0.25), ((string)data["network"]!, (string)data["campaign"]!, (double)data["costAmount"]!));
        Assert.Equal(JTokenType.Null, data["adgroup"]!.Type);
        // Straight to the SDK: no cohort copy.
        Assert.Empty(_s.W.EventsNamed("CohortData"));
    }
}
