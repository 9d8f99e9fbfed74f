using Dornak.Platform;

namespace Dornak.Features.Impressions;

/// <summary>A milestone sender: sends a milestone's event to one analytics service.</summary>
public abstract class AnalyticsModel : Asset
{
    public abstract AnalyticType AnalyticType { get; }

    public virtual void Send(string eventName, string parameterName, string parameterValue) =>
        Log.Info(string.Format("{0} send {1} with parameters {2}: {3}", AnalyticType, eventName, parameterName, parameterValue));
}
