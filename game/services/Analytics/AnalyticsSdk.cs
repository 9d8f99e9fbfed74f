using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Analytics;

/// <summary>
/// The few events that go straight to the analytics SDK, without the facade's "CohortData" copy:
/// start-up timings ("GameInitianizationData") above all. Nothing is sent while no SDK is installed.
/// </summary>
public static class AnalyticsSdk
{
    public const string GameInitializationEvent = "GameInitianizationData";

    public static void Report(string eventName, IDictionary<string, object?> data)
    {
        if (Engine.Current.GetModule<OutsideServices>()?.AnalyticsSdk is not { } sdk) return;
        sdk.ReportEvent(eventName, data);
    }

    /// <summary>"GameInitianizationData" with the single entry {<paramref name="key"/>: seconds rounded to a whole number, halves to even}.</summary>
    public static void ReportInitTime(string key, double seconds) =>
        Report(GameInitializationEvent, new Dictionary<string, object?> { [key] = Math.Round(seconds, MidpointRounding.ToEven) });
}
