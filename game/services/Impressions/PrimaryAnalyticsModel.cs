using Dornak.Features.Analytics;

namespace Dornak.Features.Impressions;

/// <summary>Sends a milestone's event through the analytics facade, with the one-entry map {parameter name: value}.</summary>
public class PrimaryAnalyticsModel : AnalyticsModel
{
    public override AnalyticType AnalyticType => AnalyticType.PRIMARY_ANALYTICS;

    public override void Send(string eventName, string parameterName, string parameterValue)
    {
        base.Send(eventName, parameterName, parameterValue);
        var map = TakeMap();
        try
        {
            map[parameterName] = parameterValue;
            VardelosAnalytics.Report(eventName, map);
        }
        finally { GiveBack(map); }
    }
}
