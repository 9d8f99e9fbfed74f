using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>The main analytics SDK: named events with nested parameter maps, profile attributes, ad revenue, referrals.</summary>
public interface IAnalyticsSdk
{
    bool HasInstance { get; }
    /// <summary>An event with a nested map whose leaves are texts, numbers or further maps.</summary>
    void ReportEvent(string name, IDictionary<string, object?>? parameters = null);
    /// <summary>
    /// An event whose data <paramref name="write"/> writes as one JSON value, straight into the event's line: the
    /// same line a map of the same members in the same order gives, without building the map or its keys.
    /// </summary>
    void ReportEvent<TState>(string name, TState state, JsonPayload<TState> write);
    /// <summary>An event whose parameters are JSON text.</summary>
    void ReportEventJson(string name, string json);
    void SetProfileCounter(string attribute, double delta);
    void SetProfileNumber(string attribute, double value);
    void SetProfileBool(string attribute, bool value);
    void SetProfileString(string attribute, string value);
    void ReportAdRevenue(double revenue, string currency, string? network, string? adUnit, string? placement, string? format);
    void ReportReferralUrl(string url);
    void Flush();
}

/// <summary>Writes an event's data from the caller's state (a static method or lambda, so no closure is made per event).</summary>
public delegate void JsonPayload<in TState>(System.Text.Json.Utf8JsonWriter writer, TState state);

/// <summary>The second analytics SDK: plain events with typed parameters, currency and value.</summary>
public interface IPlainAnalyticsSdk
{
    void LogEvent(string name, IDictionary<string, object?>? parameters = null);
    void LogEvent(string name, string currency, double value, IDictionary<string, object?>? parameters = null);
}

/// <summary>Writes every event to the analytics log, one JSON object a line, and keeps them for tests.</summary>
public sealed class LocalAnalytics : IAnalyticsSdk, IPlainAnalyticsSdk
{
    private readonly ServiceLog _log;
    // The recent events as their data's JSON text, read back into tokens only when someone looks.
    private readonly RecentJsonLines _events = new();
    private readonly object _gate = new();
    // Room for the long events the game sends now and then (a snapshot of the equipment and the wallet) from the
    // start: the buffer would otherwise grow in the frame that first writes one.
    private readonly System.Buffers.ArrayBufferWriter<byte> _data = new(RecentJsonLines.SpareBytes);
    private readonly System.Text.Json.Utf8JsonWriter _writer;

    public LocalAnalytics(ServiceLog log)
    {
        _log = log;
        _writer = new System.Text.Json.Utf8JsonWriter(_data, JsonValues.Options);
    }

    public bool HasInstance => true;
    /// <summary>The most recent events (analytics.jsonl has every one).</summary>
    public IReadOnlyList<(string Name, JToken? Data)> Events =>
        _events.Snapshot().Select(e => ((string)e.Tag, e.Json.Type == JTokenType.Undefined ? null : (JToken?)e.Json)).ToList();

    /// <summary>The event's data written once, then kept and logged from the same text.</summary>
    private void Record(string sdk, string name, object? data, string? currency = null, double value = 0)
    {
        lock (_gate)
        {
            _data.ResetWrittenCount();
            _writer.Reset(_data);
            if (currency is not null) WriteWithCurrency(data as IDictionary<string, object?>, currency, value);
            else if (data is not null) JsonValues.Write(_writer, data);
            Keep(sdk, name);
        }
    }

    /// <summary>{attribute: value}, as a one-member object of that number would be recorded, without building it.</summary>
    private void RecordNumber(string sdk, string name, string attribute, double value)
    {
        lock (_gate)
        {
            _data.ResetWrittenCount();
            _writer.Reset(_data);
            _writer.WriteStartObject();
            _writer.WritePropertyName(attribute);
            JsonValues.WriteNumber(_writer, value);
            _writer.WriteEndObject();
            Keep(sdk, name);
        }
    }

    private void Keep(string sdk, string name)
    {
        _writer.Flush();
        var json = _data.WrittenSpan;
        // No data is kept as JSON's "undefined", which reads back as none.
        _events.Add(json.IsEmpty ? "undefined"u8 : json, name);
        _log.WriteJson(sdk, name, json, ServiceLog.AnalyticsFile);
    }

    private void WriteWithCurrency(IDictionary<string, object?>? parameters, string currency, double value)
    {
        _writer.WriteStartObject();
        if (parameters is not null)
        {
            foreach (var (k, v) in parameters)
            {
                if (k is "currency" or "value") continue;
                _writer.WritePropertyName(k);
                JsonValues.Write(_writer, v);
            }
        }
        _writer.WritePropertyName("currency");
        _writer.WriteStringValue(currency);
        _writer.WritePropertyName("value");
        JsonValues.Write(_writer, value);
        _writer.WriteEndObject();
    }

    public void ReportEvent(string name, IDictionary<string, object?>? parameters = null) => Record("analytics", name, parameters);

    public void ReportEvent<TState>(string name, TState state, JsonPayload<TState> write)
    {
        lock (_gate)
        {
            _data.ResetWrittenCount();
            _writer.Reset(_data);
            write(_writer, state);
            Keep("analytics", name);
        }
    }

    public void ReportEventJson(string name, string json)
    {
        JToken data;
        try { data = JToken.Parse(json); }
        catch (Newtonsoft.Json.JsonException) { data = json; }
        Record("analytics", name, data);
    }

    public void SetProfileCounter(string attribute, double delta) => RecordNumber("analytics.profile", "counter", attribute, delta);
    public void SetProfileNumber(string attribute, double value) => RecordNumber("analytics.profile", "number", attribute, value);
    public void SetProfileBool(string attribute, bool value) => Record("analytics.profile", "bool", new JObject { [attribute] = value });
    public void SetProfileString(string attribute, string value) => Record("analytics.profile", "string", new JObject { [attribute] = value });

    public void ReportAdRevenue(double revenue, string currency, string? network, string? adUnit, string? placement, string? format) =>
        Record("analytics", "ad_revenue", new JObject { ["revenue"] = revenue, ["currency"] = currency, ["network"] = network, ["adUnit"] = adUnit, ["placement"] = placement, ["format"] = format });

    public void ReportReferralUrl(string url) => Record("analytics", "referral", new JObject { ["url"] = url });
    public void Flush() => _log.Write("analytics", "flush", null, ServiceLog.AnalyticsFile);

    public void LogEvent(string name, IDictionary<string, object?>? parameters = null) => Record("analytics2", name, parameters);

    public void LogEvent(string name, string currency, double value, IDictionary<string, object?>? parameters = null) =>
        Record("analytics2", name, parameters, currency, value);
}

public enum AttributionEnvironment { Sandbox, Production }

/// <summary>The attribution SDK: started with an app token, events by token with partner parameters, ad revenue, device id.</summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }
    void Start(string appToken, AttributionEnvironment environment);
    void TrackEvent(string eventToken, IDictionary<string, string>? partnerParameters = null);
    void TrackAdRevenue(string source, double revenue, string currency, string? network = null, string? adUnit = null, string? placement = null,
        IDictionary<string, string>? partnerParameters = null);
    /// <summary>The device's advertising id; empty before start.</summary>
    string DeviceId { get; }
    /// <summary>Raised (on a background thread, as the real SDK does) when the attribution of the install is known or changes.</summary>
    event Action<string>? AttributionChanged;
}

public sealed class LocalAttribution : IAttributionSdk
{
    private readonly ServiceLog _log;
    private readonly ServiceDispatcher _dispatch;
    private readonly string _deviceId;

    public LocalAttribution(ServiceLog log, ServiceDispatcher dispatch, string deviceId)
    {
        _log = log;
        _dispatch = dispatch;
        _deviceId = deviceId;
    }

    public StandInBehaviour Behaviour { get; } = new();
    public bool IsStarted { get; private set; }
    public string DeviceId => IsStarted ? _deviceId : "";
    public event Action<string>? AttributionChanged;
    private readonly RecentWindow<(string Token, IDictionary<string, string>? Partner)> _events = new();
    /// <summary>The most recent events (attribution.jsonl has every one).</summary>
    public IReadOnlyList<(string Token, IDictionary<string, string>? Partner)> Events => _events.Snapshot();

    public void Start(string appToken, AttributionEnvironment environment)
    {
        if (IsStarted) return;
        IsStarted = true;
        // The token is a setting marked secret: the log shows only that one was given.
        _log.Write("attribution", "start", new JObject { ["environment"] = environment.ToString(), ["tokenGiven"] = !string.IsNullOrEmpty(appToken) }, ServiceLog.AttributionFile);
        _dispatch.Later(Behaviour, background: true, () =>
        {
            _log.Write("attribution", "attribution_changed", new JObject { ["network"] = "Organic" }, ServiceLog.AttributionFile);
            AttributionChanged?.Invoke("Organic");
        });
    }

    public void TrackEvent(string eventToken, IDictionary<string, string>? partnerParameters = null)
    {
        if (!IsStarted)
        {
            _log.Write("attribution", "dropped_before_start", new JObject { ["token"] = eventToken }, ServiceLog.AttributionFile);
            return;
        }
        _events.Add((eventToken, partnerParameters));
        _log.Write("attribution", "event", (eventToken, partnerParameters), WriteEvent, ServiceLog.AttributionFile);
    }

    // {"token", "partner"} as the object of them was written, without building it: an event goes at every closed rewarded ad.
    private static readonly JsonPayload<(string Token, IDictionary<string, string>? Partner)> WriteEvent = static (w, e) =>
    {
        w.WriteStartObject();
        w.WriteString("token", e.Token);
        w.WritePropertyName("partner");
        if (e.Partner is null) w.WriteNullValue();
        else JsonValues.Write(w, e.Partner);
        w.WriteEndObject();
    };

    public void TrackAdRevenue(string source, double revenue, string currency, string? network = null, string? adUnit = null, string? placement = null,
        IDictionary<string, string>? partnerParameters = null) =>
        _log.Write("attribution", "ad_revenue", new JObject
        {
            ["source"] = source, ["revenue"] = revenue, ["currency"] = currency, ["network"] = network, ["adUnit"] = adUnit, ["placement"] = placement,
            ["partner"] = partnerParameters is null ? null : JObject.FromObject(partnerParameters),
        }, ServiceLog.AttributionFile);
}
