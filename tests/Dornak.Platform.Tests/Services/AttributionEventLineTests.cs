/*
 * Checks the line LocalAttribution.TrackEvent puts in the attribution log by writing the same
 * event a second way, as a JObject through ServiceLog.Write, and comparing the text. The two logs
 * share the engine's clock but have separate folders, and both are disposed before their files are
 * read. A second test measures what tracking an event without partner pairs allocates.
 */
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Services;

/// <summary>The attribution stand-in's event line, written straight from the token and partner pairs, reads byte for byte as the object it replaced.</summary>
public class AttributionEventLineTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Covers no partner at all, plain pairs, and text that tests the JSON writing: a quote, a
    /// backslash, a line break, letters outside ASCII and an empty value.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>?> Events() => new()
    {
        { "rewarded-closed", null },
        { "level-3", new Dictionary<string, string> { ["value"] = "0.25", ["currency"] = "USD" } },
        { "quote\"d ü", new Dictionary<string, string> { ["näme"] = "a\\b\n", ["empty"] = "" } },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void The_event_line_is_the_one_the_object_gave(string token, Dictionary<string, string>? partner)
    {
        var dir = Path.Combine(_t.TempDir, "logs");
        using (var log = new ServiceLog(dir, _t.Clock, () => []))
        {
            // The runner drops whatever work it is given, so the event line has to reach the log
            // without background help.
            var attribution = new LocalAttribution(log, new ServiceDispatcher(_t.Engine) { BackgroundRunner = _ => { } }, "device");
            attribution.Start("app", AttributionEnvironment.Sandbox);
            attribution.TrackEvent(token, partner);
        }
        var objectDir = Path.Combine(_t.TempDir, "object");
        // A null partner becomes a JSON null in the object, so the "partner" key is still handed
        // to the log.
        using (var log = new ServiceLog(objectDir, _t.Clock, () => []))
            log.Write("attribution", "event", new JObject { ["token"] = token, ["partner"] = partner is null ? null : JObject.FromObject(partner) }, ServiceLog.AttributionFile);

        // Start ran on this log before the event, so only the last line is compared. The other log
        // got a single write, which Single also enforces.
        var line = File.ReadAllLines(Path.Combine(dir, ServiceLog.AttributionFile))[^1];
        Assert.Equal(File.ReadAllLines(Path.Combine(objectDir, ServiceLog.AttributionFile)).Single(), line);
        Assert.Contains("\"event\":\"event\"", line);
    }

    [Fact]
    public void An_event_without_partner_pairs_allocates_nothing_on_its_way_to_the_file()
    {
        using var log = new ServiceLog(Path.Combine(_t.TempDir, "logs"), _t.Clock, () => []);
        var attribution = new LocalAttribution(log, new ServiceDispatcher(_t.Engine) { BackgroundRunner = _ => { } }, "device");
        attribution.Start("app", AttributionEnvironment.Sandbox);

        // Zero bytes would mean little if the events were skipped, so the next assertion checks
        // that the last one kept carries the token.
        Assert.Equal(0, SteadyAllocation.Bytes(() => attribution.TrackEvent("rewarded-closed"), times: 20));
        Assert.Equal("rewarded-closed", attribution.Events[^1].Token);
    }
}
