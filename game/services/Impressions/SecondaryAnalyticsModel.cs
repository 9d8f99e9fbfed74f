using Dornak.Features.Attribution;

namespace Dornak.Features.Impressions;

/// <summary>
/// Sends a milestone's event to the second analytics SDK: without parameters when the parameter name is
/// empty, else with its currency parameter set to the name and its value parameter to the value (both texts).
/// </summary>
public class SecondaryAnalyticsModel : AnalyticsModel
{
    public override AnalyticType AnalyticType => AnalyticType.SECONDARY_ANALYTICS;

    public override void Send(string eventName, string parameterName, string parameterValue)
    {
        base.Send(eventName, parameterName, parameterValue);
        var sdk = OnlineSdks.PlainAnalytics;
        if (sdk is null) return;
        if (string.IsNullOrEmpty(parameterName)) sdk.LogEvent(eventName);
        else
        {
            var map = TakeMap();
            try
            {
                map["currency"] = parameterName;
                map["value"] = parameterValue;
                sdk.LogEvent(eventName, map);
            }
            finally { GiveBack(map); }
        }
    }
}
