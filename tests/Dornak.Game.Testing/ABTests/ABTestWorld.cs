using System.Collections.Concurrent;
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ABTests;

/// <summary>
/// A headless engine with the outside services' stand-ins over a content folder of its own (the served
/// remote configuration is written by the test) and a start scene holding the clock, the facade, the
/// remote-configuration client and the hub. A second run over the same store is a new world built with
/// <see cref="NextRun"/>.
/// </summary>
public sealed class ABTestWorld : IDisposable
{
    public CoreTestEngine T { get; }
    public OutsideServices Services { get; }
    public FakeWeb Web { get; } = new();
    public string DataDir { get; }
    private readonly bool _ownsDataDir;

    public ABTestWorld(string remoteConfig = "{}", string? dataDir = null, RecordingPreferenceStore? store = null)
    {
        T = new CoreTestEngine(ownContent: true);
        if (store is not null) T.Engine.SetModule<IPreferenceStore>(store);
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "dornak-ab-tests", Guid.NewGuid().ToString("N"));
        File.WriteAllText(Path.Combine(T.ContentRoot, "remote-config.json"), remoteConfig);
        // The services answer after 0.2 s, as over a network: the fetch waits are measured with that answer time.
        File.WriteAllText(Path.Combine(T.ContentRoot, "settings.json"), """{ "timeProbeUrl": "http://time.test/", "standInLatencySeconds": 0.2 }""");
        Services = new OutsideServices(T.Engine, T.ContentRoot, DataDir, logDir: null, web: Web);
        T.Engine.SetModule(Services);
    }

    public RecordingPreferenceStore Store => (RecordingPreferenceStore)T.Engine.GetModule<IPreferenceStore>()!;

    /// <summary>
    /// Ends this run and starts the same installation again: same store and data folder, a new engine and
    /// services. Dispose both worlds; the first one removes the data folder.
    /// </summary>
    public ABTestWorld NextRun(string? remoteConfig = null)
    {
        var config = remoteConfig ?? File.ReadAllText(Path.Combine(T.ContentRoot, "remote-config.json"));
        var store = new RecordingPreferenceStore();
        foreach (var (k, v) in Store.All)
        {
            switch (v)
            {
                case int i: store.SetInt(k, i); break;
                case float f: store.SetFloat(k, f); break;
                case string s: store.SetString(k, s); break;
            }
        }
        EndRun();
        return new ABTestWorld(config, DataDir, store);
    }

    /// <summary>Loads the start scene: clock, facade, client (with the given fields) and hub, and <paramref name="extra"/> objects.</summary>
    public void Start(string clientFields = "", string extra = "", bool clock = true)
    {
        var clockObject = clock ? """{ "name": "PlayTime", "components": [ { "type": "IncomeHelper" } ] },""" : "";
        var fields = clientFields.Length > 0 ? ", " + clientFields : "";
        T.WriteScene("Start", $$"""
            { "objects": [
              {{clockObject}}
              { "name": "Analytics", "components": [ { "type": "VardelosAnalytics" } ] },
              { "name": "A/B Tests", "components": [ { "type": "RemoteConfigClient"{{fields}} }, { "type": "ABTestingSystem" }, { "type": "ABTestsDebugActions" } ] }
              {{(extra.Length > 0 ? "," + extra : "")}}
            ] }
            """);
        T.Engine.Scenes.LoadScene("Start");
    }

    public ABTestingSystem Hub => ABTestingSystem.Instance!;
    public RemoteConfigClient Client => GameObject.FindObjectOfType<RemoteConfigClient>(true)!;

    /// <summary>Runs frames until the hub is ready (at most <paramref name="seconds"/> of engine time).</summary>
    public bool RunUntilReady(float seconds = 5f) => T.Engine.RunUntil(() => ABTestingSystem.isReady, (int)(seconds * 60));

    public void Run(float seconds) => T.Engine.RunFrames((int)MathF.Ceiling(seconds * 60f));

    public IEnumerable<(string Name, JToken? Data)> EventsNamed(string name) => Services.Analytics.Events.Where(e => e.Name == name);

    /// <summary>The "GameInitianizationData" entries sent, as key and value.</summary>
    public List<(string Key, JToken Value)> InitData() =>
        EventsNamed(AnalyticsSdk.GameInitializationEvent).SelectMany(e => ((JObject)e.Data!).Properties().Select(p => (p.Name, p.Value))).ToList();

    public int StoredCohort(string test) => Store.GetInt("ABTest_" + test + "_CurrentCohort");

    public void SetStoredCohort(string test, int cohort) => Store.SetInt("ABTest_" + test + "_CurrentCohort", cohort);

    public void SetSavedPlayTime(float seconds) => Store.SetString("playTime", seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public int FetchRequests => Services.Log.Lines.Count(l => (string?)l["service"] == "remote_config" && (string?)l["event"] == "fetch");

    private bool _ended;

    private void EndRun()
    {
        if (_ended) return;
        _ended = true;
        Services.Dispose();
        T.Dispose();
    }

    public void Dispose()
    {
        EndRun();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Web requests answered by the test: a date header per address, or a failure.</summary>
public sealed class FakeWeb : IWebRequests
{
    public readonly ConcurrentQueue<string> Requested = new();
    public Func<string, WebResponse> Answer = _ => new WebResponse(false, 0, "", new Dictionary<string, string>(), "offline");

    public Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null)
    {
        Requested.Enqueue(url);
        return Task.FromResult(Answer(url));
    }

    public static WebResponse WithDate(string date) =>
        new(true, 200, "ok", new Dictionary<string, string> { ["date"] = date }, null);
}
