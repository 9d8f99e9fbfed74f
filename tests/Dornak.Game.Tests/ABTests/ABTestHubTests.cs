/*
 * Starts the A/B-test hub under different saved states, play times and connections, and checks
 * which cohorts are stored, what is reported and when the hub counts as ready. Apart from the
 * table of retry waits, a test builds an ABTestWorld through World, arranges its store and
 * services, calls Start and then moves time on with Frame, Run or RunUntilReady. Saved flags go in
 * before Start, because they decide which path the start takes. Handlers are hooked up on static
 * events, not on a world.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ABTests;

/// <summary>The hub's start paths over the remote-configuration client and the stand-in service.</summary>
public sealed class ABTestHubTests : IDisposable
{
    /// <summary>
    /// A negative value -n fixes the cohort at n - 1: NoAds at -2 ends as 1 and BGMusic at -4 as 3.
    /// Arena at 1 is drawn, giving 0 or 1. Tutorial and SlotBreak carry values that leave their
    /// cohorts at 0.
    /// </summary>
    private const string Config = """{ "NoAds": -2, "Arena": 1, "BGMusic": -4, "Tutorial": -2, "SlotBreak": 5 }""";
    private readonly List<ABTestWorld> _worlds = new();

    /// <summary>
    /// A null config builds the world with an empty object and then deletes the file, so the
    /// service has no configuration to read and answers from defaults. The world also goes on the
    /// list that Dispose works through.
    /// </summary>
    private ABTestWorld World(string? config = Config)
    {
        var w = new ABTestWorld(config ?? "{}");
        if (config is null) File.Delete(Path.Combine(w.T.ContentRoot, "remote-config.json"));
        _worlds.Add(w);
        return w;
    }

    public void Dispose()
    {
        // Newest first: a world made by NextRun follows on from an earlier one, so it goes before
        // the world it came from.
        for (var i = _worlds.Count - 1; i >= 0; i--) _worlds[i].Dispose();
    }

    [Fact]
    public void A_first_start_waits_for_the_server_then_applies_its_values_and_reports_readiness()
    {
        var w = World();
        var seenBefore = new List<bool>();
        ABTestingSystem.OnTestsReadyToUse += () => seenBefore.Add(ABTestingSystem.isReady);
        w.Start();
        w.T.Frame();
        Assert.False(ABTestingSystem.isReady);
        Assert.False(w.Hub.Announced);
        var seenAfter = new List<bool>();
        // Subscribed after the hub's first frame, so this handler runs once the flag is true.
        ABTestingSystem.OnTestsReadyToUse += () => seenAfter.Add(ABTestingSystem.isReady);

        Assert.True(w.RunUntilReady());
        // Handlers subscribed before the hub's start run while the flag is still false.
        Assert.Equal([false], seenBefore);
        Assert.Equal([true], seenAfter);
        Assert.Equal(1, w.StoredCohort("NoAds"));
        Assert.True(ABTestingSystem.GetNoAdsCohort());
        Assert.Equal(3, ABTestingSystem.GetBGMusicCohort());
        Assert.InRange(w.StoredCohort("Arena"), 0, 1);
        Assert.Equal(0, w.StoredCohort("Tutorial")); // takes no remote value
        Assert.Equal(0, w.StoredCohort("SlotBreak")); // above 1: kept

        Assert.Equal(1, w.Store.GetInt(ABTestingSystem.IsTestInitializedKey));
        Assert.Equal(1, w.Store.GetInt(ABTestingSystem.FirstABTestsReadyKey));
        Assert.Equal(1, w.Store.GetInt(ABTestingSystem.FirstLoadedRemoteConfigKey));
        Assert.Equal("True", w.Store.GetString(RemoteConfigClient.ConfigWasAlreadyLoadedKey));
        Assert.Equal(["RemoteConfigLoadedSST", "RemoteConfigLoadedPT", "ABTestsReadySST", "ABTestsReadyPT", "FirstABTestsReadySST", "FirstABTestsReadyPT"],
            w.InitData().Select(e => e.Key));
        Assert.All(w.InitData(), e => Assert.Equal(Math.Round((double)e.Value), (double)e.Value));

        var constant = w.EventsNamed("ABTestInitializationConstantCohort").Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        // Fixed cohorts send one event per test, while the drawn one goes in a separate event.
        // Tutorial and SlotBreak kept their cohorts and send no constant event.
        Assert.Equal(["{\"NoAds\":\"1\"}", "{\"BGMusic\":\"3\"}"], constant);
        var drawn = Assert.Single(w.EventsNamed("ABTestInitialization"));
        Assert.Equal(w.StoredCohort("Arena").ToString(), (string?)drawn.Data!["Arena"]);
    }

    [Fact]
    public void A_second_start_announces_the_stored_cohorts_in_the_hubs_first_frame_and_fetches_nothing()
    {
        var first = World();
        first.Start();
        Assert.True(first.RunUntilReady());
        var arena = first.StoredCohort("Arena");

        // Applied, the new values would turn NoAds to 0 (-1 gives 0), so a getter that still
        // answers true shows the stored cohort was used.
        var second = first.NextRun("""{ "NoAds": -1, "Arena": -1 }""");
        _worlds.Add(second);
        var skipped = 0;
        RemoteConfigClient.OnSkipLoading += () => skipped++;
        second.Start();
        Assert.Equal(1, skipped); // raised during the client's creation
        second.T.Frame();
        Assert.True(ABTestingSystem.isReady);
        Assert.True(ABTestingSystem.GetNoAdsCohort());
        Assert.Equal(arena, second.StoredCohort("Arena"));
        second.Run(3f);
        Assert.Equal(0, second.FetchRequests);
        Assert.Empty(second.EventsNamed("ABTestInitialization"));
        Assert.Empty(second.EventsNamed("ABTestInitializationConstantCohort"));
        Assert.Empty(second.InitData());
    }

    /// <summary>
    /// The client's limit of 30 is inclusive: 30.0 still applies NoAds as 1, while 30.1 leaves it
    /// at 0 and sends the time-out entry.
    /// </summary>
    [Theory]
    [InlineData(30.0f, true)]
    [InlineData(30.1f, false)]
    public void Remote_values_apply_only_while_the_saved_play_time_is_at_most_the_limit(float playTime, bool applied)
    {
        var w = World();
        w.SetSavedPlayTime(playTime);
        w.Start(clock: false);
        Assert.True(w.RunUntilReady());
        Assert.Equal(applied ? 1 : 0, w.StoredCohort("NoAds"));
        Assert.Equal(applied ? 0 : 1, w.InitData().Count(e => e.Key == "ABTestsDisabledWithTimeOut" && (int)e.Value == 1));
        // Set on both sides of the limit, so this key does not tell whether remote values were
        // taken.
        Assert.Equal(1, w.Store.GetInt(ABTestingSystem.IsTestInitializedKey));
    }

    [Fact]
    public void A_configuration_loaded_earlier_but_never_applied_initialises_the_tests_at_once()
    {
        var w = World();
        // The loaded flag is kept as the text "True", not as a number. With the load report also
        // marked as sent and IsTestInitializedKey left out, the hub still has to initialise the
        // tests, without a fetch.
        w.Store.SetString(RemoteConfigClient.ConfigWasAlreadyLoadedKey, "True");
        w.Store.SetInt(ABTestingSystem.FirstLoadedRemoteConfigKey, 1);
        w.SetStoredCohort("NoAds", 1);
        w.Start();
        w.T.Frame();
        Assert.True(ABTestingSystem.isReady);
        Assert.True(ABTestingSystem.GetNoAdsCohort()); // no fetch in this run: every test keeps its cohort
        Assert.Equal(1, w.Store.GetInt(ABTestingSystem.IsTestInitializedKey));
        Assert.Contains(w.InitData(), e => e.Key == "ABTestsReadySST");
        Assert.DoesNotContain(w.InitData(), e => e.Key == "RemoteConfigLoadedSST");
        Assert.Equal(0, w.FetchRequests);
    }

    [Fact]
    public void A_configuration_loaded_earlier_without_its_report_sends_the_report_at_start()
    {
        var w = World();
        w.Store.SetString(RemoteConfigClient.ConfigWasAlreadyLoadedKey, "True");
        w.Store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
        w.Start();
        w.T.Frame();
        Assert.Equal(["RemoteConfigLoadedSST", "RemoteConfigLoadedPT"], w.InitData().Select(e => e.Key));
        Assert.Equal(1, w.Store.GetInt(ABTestingSystem.FirstLoadedRemoteConfigKey));
    }

    [Fact]
    public void During_a_confirmed_restore_a_late_configuration_announces_the_restored_cohorts()
    {
        var w = World();
        ABTestingSystem.IsOnRestore = () => true;
        w.Start();
        // Written after Start but before the configuration arrives, whose -2 would make NoAds 1. A
        // getter that answers false shows that the late values did not overwrite the restore.
        w.SetStoredCohort("NoAds", 0); // what the restore wrote
        Assert.True(w.RunUntilReady());
        Assert.False(ABTestingSystem.GetNoAdsCohort());
        Assert.False(w.Store.HasKey(ABTestingSystem.IsTestInitializedKey));
        Assert.Empty(w.EventsNamed("ABTestInitializationConstantCohort"));
        Assert.DoesNotContain(w.InitData(), e => e.Key.StartsWith("ABTestsReady", StringComparison.Ordinal));
    }

    [Fact]
    public void Reloading_on_each_session_resets_the_cohorts_and_applies_within_the_limit_from_this_start()
    {
        var w = World();
        w.Store.SetString(RemoteConfigClient.ConfigWasAlreadyLoadedKey, "True");
        w.Store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
        w.SetStoredCohort("Arena", 1);
        // Well past the usual limit of 30. The values can apply only because reloading moves the
        // limit to the saved time plus 30, the 130 checked below.
        w.SetSavedPlayTime(100f);
        // Started elsewhere, so the client keeps the scene's settings.
        var init = w.Services.Online.InitializeAsync("production");
        Assert.True(w.T.Engine.RunUntil(() => init.IsCompleted, 60));
        w.Start("\"ReloadConfigOnEachSession\": true", clock: false);
        w.T.Frame();
        Assert.False(ABTestingSystem.isReady);
        Assert.Equal(0, w.StoredCohort("Arena"));
        Assert.Equal(130f, w.Hub.playtimeToApply);
        Assert.True(w.RunUntilReady());
        Assert.Equal(1, w.StoredCohort("NoAds"));
    }

    [Fact]
    public void A_client_that_starts_the_services_itself_puts_its_settings_back_before_the_hub_reads_them()
    {
        var w = World();
        w.Store.SetString(RemoteConfigClient.ConfigWasAlreadyLoadedKey, "True");
        w.Store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
        w.SetStoredCohort("Arena", 1);
        // The services have not been started here, so the client does it and falls back to no
        // reload and a limit of 30, whatever the scene asked for. The hub then takes the stored
        // cohorts in its first frame. The test environment still comes through.
        w.Start("\"ReloadConfigOnEachSession\": true, \"ApplyIfPlayTimeLess\": 90, \"UseTestEnviroment\": true");
        Assert.False(w.Client.ReloadConfigOnEachSession);
        Assert.Equal(30, w.Client.ApplyIfPlayTimeLess);
        w.T.Frame();
        Assert.True(ABTestingSystem.isReady);
        Assert.Equal(1, w.StoredCohort("Arena"));
        Assert.True(w.T.Engine.RunUntil(() => w.Client.FetchRequested, 120));
        Assert.Equal("test", w.Services.Online.Environment);
        Assert.True(w.Services.Online.IsSignedIn);
    }

    [Fact]
    public void Without_a_connection_nothing_is_fetched_until_it_comes_and_the_waits_grow_to_five_seconds()
    {
        var w = World();
        w.Services.Network.Reachability = NetworkReachability.NotReachable;
        w.Start();
        w.Run(20f);
        Assert.Equal(0, w.FetchRequests);
        Assert.Equal(ServicesInitializationState.Uninitialized, w.Services.Online.State);
        Assert.False(ABTestingSystem.isReady);

        w.Services.Network.Reachability = NetworkReachability.ReachableViaLocalArea;
        // The connection may return just as the longest wait begins, so the time allowed is that
        // wait plus a second for starting the services and fetching.
        Assert.True(w.RunUntilReady(RemoteConfigClient.MaxRetrySeconds + 1f));
        Assert.True(ABTestingSystem.GetNoAdsCohort());
    }

    /// <summary>
    /// The third wait would be 8 and is cut to 5. At retry 30 plain doubling reaches 2^31, more
    /// than an int can hold, so that row also guards the cap against overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 4f)]
    [InlineData(2, 5f)]
    [InlineData(30, 5f)]
    public void Retry_waits_double_from_two_seconds_up_to_five(int retry, float seconds) =>
        Assert.Equal(seconds, RemoteConfigClient.RetryDelay(retry));

    [Fact]
    public void Answers_from_defaults_are_fetched_again_with_growing_waits_and_stop_with_the_client()
    {
        var w = World(config: null);
        var completed = new List<double>();
        w.Services.RemoteConfig.FetchCompleted += (_, _) => completed.Add(w.T.Engine.Time.UnscaledTimeAsDouble);
        w.Start();
        w.Run(20f);
        Assert.True(completed.Count >= 4, $"{completed.Count} fetches");
        Assert.Equal(ConfigOrigin.Default, w.Client.LastOrigin);
        // Passes for a missing key as well as a saved "False": defaults must not count as a loaded
        // configuration, or the next start would skip the fetch.
        Assert.Equal("False", w.Store.GetString(RemoteConfigClient.ConfigWasAlreadyLoadedKey, "False"));
        var gaps = completed.Zip(completed.Skip(1), (a, b) => b - a).Take(3).ToList();
        // Each gap is the wait plus the service's own answer time.
        Assert.Equal([2.2, 4.2, 5.2], gaps.Select(g => Math.Round(g, 1)));

        EngineObject.Destroy(w.Client.GameObject);
        w.T.Frame();
        // Counted after the frame that follows Destroy, so a request made before then is not
        // blamed on the destroyed client.
        var requests = w.FetchRequests;
        w.Run(20f);
        Assert.Equal(requests, w.FetchRequests);
        Assert.False(ABTestingSystem.isReady);
    }

    [Fact]
    public void A_refused_initialisation_ends_the_fetch_for_the_run()
    {
        var w = World();
        w.Services.Online.Behaviour.Mode = StandInMode.Fail;
        using var log = new CaptureLogSink();
        w.Start();
        // Three times the longest retry wait, so a fetch that was merely postponed would show in
        // the count.
        w.Run(15f);
        Assert.Equal(0, w.FetchRequests);
        Assert.False(ABTestingSystem.isReady);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("RemoteConfigClient", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_throws_does_not_keep_the_hub_from_becoming_ready()
    {
        var w = World();
        // The throwing handler is subscribed first. A plain delegate call would stop at its
        // exception, so the second handler's count shows that one failing handler does not cut off
        // the rest.
        ABTestingSystem.OnTestsReadyToUse += () => throw new InvalidOperationException("broken feature");
        var later = 0;
        ABTestingSystem.OnTestsReadyToUse += () => later++;
        using var log = new CaptureLogSink();
        w.Start();
        Assert.True(w.RunUntilReady());
        Assert.Equal(1, later);
        Assert.Contains(log.Entries, e => e.Exception is InvalidOperationException);
    }
}
