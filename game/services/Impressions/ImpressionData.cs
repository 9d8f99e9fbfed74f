using System.Globalization;
using Dornak.Platform.Services;

namespace Dornak.Features.Impressions;

/// <summary>One paid ad impression as an impression source reports it.</summary>
public sealed class ImpressionData
{
    /// <summary>The raw impression data as JSON text; empty when the source gives none.</summary>
    public string AllData = "";
    public string AdNetwork = "";
    /// <summary>The ad format text ("REWARDED", "NON-REWARDED FULLSCREEN"...).</summary>
    public string Placement = "";
    public string AdUnit = "";
    /// <summary>US dollars.</summary>
    public double Revenue;
    /// <summary>The lifetime value the source reports; 0 when it reports none.</summary>
    public double Ltv;

    /// <summary>The ad format as the mediation's ad information writes it.</summary>
    public static string FormatText(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Interstitial => "NON-REWARDED FULLSCREEN",
        AdFormat.AppOpen => "APP_OPEN",
        _ => format.ToString(),
    };

    public override string ToString() =>
        "Impression Data\r\nAll Data: " + AllData + "\r\nAd Network: " + AdNetwork + "\r\nPlacement: " + Placement + "\r\nAdUnit: " + AdUnit + "\r\n"
        + string.Format(CultureInfo.InvariantCulture, "Revenue: {0}\r\n", Revenue) + string.Format(CultureInfo.InvariantCulture, "Ltv: {0}", Ltv);
}
