using Dornak.Features.Attribution;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Attribution;

/// <summary>
/// The wallet world with stand-in callbacks of other threads run at once on a
/// thread of their own, and what the analytics and attribution stand-ins logged read back from their log.
/// </summary>
public sealed class SendersWorld : IDisposable
{
    public WalletWorld W { get; } = new(initializeWallet: true);
    public OutsideServices Services => W.Services;
    public Engine Engine => W.T.Engine;

    public SendersWorld(bool startAttribution = true)
    {
        // A background callback runs on its own thread, and the test waits for it: the thread is real, the order fixed.
        Services.Dispatcher.BackgroundRunner = work =>
        {
            var t = new Thread(() => work());
            t.Start();
            t.Join();
        };
        if (startAttribution) Services.Attribution.Start("test-app-token", AttributionEnvironment.Sandbox);
    }

    public void Frame() => W.T.Frame();
    public void Frames(int n) => W.T.Frames(n);

    private IEnumerable<JObject> Lines(string service, string what) =>
        Services.Log.Lines.Where(l => (string?)l["service"] == service && (string?)l["event"] == what);

    /// <summary>The attribution events tracked so far: token and partner parameters (null without any).</summary>
    public List<(string Token, JObject? Partner)> AttributionEvents() =>
        Lines("attribution", "event").Select(l => ((string)l["data"]!["token"]!, l["data"]!["partner"] as JObject)).ToList();

    public List<string> AttributionTokens() => AttributionEvents().Select(e => e.Token).ToList();

    /// <summary>Lines of one kind written by the analytics stand-ins ("analytics", "analytics2", "analytics.profile").</summary>
    public List<JToken?> Analytics(string sdk, string name) => Lines(sdk, name).Select(l => l["data"]).ToList();

    public void Dispose()
    {
        W.Dispose();
    }
}
