using Dornak.Platform;

namespace Dornak.Features.Impressions;

/// <summary>A milestone sender: sends a milestone's event to one analytics service.</summary>
public abstract class AnalyticsModel : Asset
{
    public abstract AnalyticType AnalyticType { get; }

    public virtual void Send(string eventName, string parameterName, string parameterValue)
    {
        // Written as characters, as the milestone's own report is: a milestone is met mid-play.
        Span<char> line = stackalloc char[256];
        if (TryWriteSendLine(line, out var n, AnalyticType, eventName, parameterName, parameterValue)) Log.Write(LogLevel.Info, line[..n]);
        else Log.Info(string.Format("{0} send {1} with parameters {2}: {3}", AnalyticType, eventName, parameterName, parameterValue));
    }

    /// <summary>The line a send logs, "{type} send {event} with parameters {name}: {value}"; false when it does not fit.</summary>
    internal static bool TryWriteSendLine(Span<char> to, out int n, AnalyticType type, string eventName, string parameterName, string parameterValue)
    {
        n = 0;
        return SpanText.Append(to, ref n, KindName(type)) && SpanText.Append(to, ref n, " send ")
               && SpanText.Append(to, ref n, eventName) && SpanText.Append(to, ref n, " with parameters ")
               && SpanText.Append(to, ref n, parameterName) && SpanText.Append(to, ref n, ": ") && SpanText.Append(to, ref n, parameterValue);
    }

    // The declared kinds by name: the enum's name table would be built at the first milestone, mid-play.
    private static string KindName(AnalyticType type) => type switch
    {
        AnalyticType.UNDEFINED => nameof(AnalyticType.UNDEFINED),
        AnalyticType.PRIMARY_ANALYTICS => nameof(AnalyticType.PRIMARY_ANALYTICS),
        AnalyticType.RESERVED_2 => nameof(AnalyticType.RESERVED_2),
        AnalyticType.SECONDARY_ANALYTICS => nameof(AnalyticType.SECONDARY_ANALYTICS),
        AnalyticType.RESERVED_4 => nameof(AnalyticType.RESERVED_4),
        AnalyticType.RESERVED_5 => nameof(AnalyticType.RESERVED_5),
        _ => EnumText<AnalyticType>.Of(type),
    };

    // The map a sender hands its SDK, given back empty once the SDK (which takes what it needs during the call)
    // returned. A send meanwhile (another thread's, or one from inside the call) takes a map of its own.
    private Dictionary<string, object?>? _map = new(2);

    protected Dictionary<string, object?> TakeMap() => Interlocked.Exchange(ref _map, null) ?? new Dictionary<string, object?>(2);

    protected void GiveBack(Dictionary<string, object?> map)
    {
        map.Clear();
        Volatile.Write(ref _map, map);
    }
}
