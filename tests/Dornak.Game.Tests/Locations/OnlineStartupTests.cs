using Dornak.Features.ABTests;
using Dornak.Features.RewardsPlatform;
using Dornak.Features.Startup;
using Dornak.Game.Tests.ABTests;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.Locations;

/// <summary>The online start-up components beside the start-up sequence, and the rewards overlay.</summary>
public sealed class OnlineStartupTests : IDisposable
{
    private readonly ABTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private const string Consent = """{ "name": "Consent", "components": [ { "type": "SocialSdkInit" }, { "type": "AttributionInit", "id": "attr" }, { "type": "ATTBehaviour" } ] }""";

    /// <summary>
    /// Writes the state an earlier run would have left: the given cohorts, the flag that the tests
    /// are initialised and the flag that the config was loaded. With these in the store, readiness
    /// is there on the first frame.
    /// </summary>
    private void ReadyAtStart(params (string Test, int Cohort)[] cohorts)
    {
        foreach (var (t, c) in cohorts) _w.SetStoredCohort(t, c);
        _w.Store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
        _w.Store.SetString("configWasAlreadyLoaded", "True");
    }

    private int Logged(string service, string what) => _w.Services.Log.Lines.Count(l => (string?)l["service"] == service && (string?)l["event"] == what);

    [Fact]
    public void With_the_tests_ready_at_start_the_consent_step_checks_the_social_sdk_and_starts_attribution_on_its_first_frame()
    {
        ReadyAtStart();
        _w.Start(extra: Consent);
        _w.T.Frame();
        var step = GameObject.FindObjectOfType<ATTBehaviour>()!;
        Assert.Equal(1, step.Runs);
        Assert.True(_w.Services.Attribution.IsStarted);
    }

    [Fact]
    public void The_consent_step_waits_for_readiness_and_a_disabled_attribution_start_is_skipped()
    {
        _w.Start(extra: """{ "name": "Consent", "components": [ { "type": "SocialSdkInit" }, { "type": "AttributionInit", "enabled": false }, { "type": "ATTBehaviour" } ] }""");
        _w.T.Frame();
        var step = GameObject.FindObjectOfType<ATTBehaviour>()!;
        // No stored state was prepared, so one frame is not enough for readiness and the step must
        // not have run yet.
        Assert.Equal(0, step.Runs);
        Assert.True(_w.RunUntilReady());
        Assert.Equal(1, step.Runs);
        Assert.False(_w.Services.Attribution.IsStarted);
    }

    [Fact]
    public void An_attribution_change_is_logged_without_the_device_id()
    {
        ReadyAtStart();
        // Opened before the start so that messages from the first frames are captured as well.
        using var log = new CaptureLogSink();
        _w.Start(extra: Consent);
        _w.Run(1f);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Contains("Attribution", warnings);
        Assert.Contains("Network: Organic", warnings);
        Assert.Contains(warnings, m => m.StartsWith("Adid", StringComparison.Ordinal));
        var deviceId = _w.Services.Attribution.DeviceId;
        // Every string contains the empty string, so the search below only tells something once
        // the id is known to have content.
        Assert.NotEmpty(deviceId);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(deviceId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_online_services_start_logs_its_reason_and_no_completion()
    {
        // The failure is set before the scene loads, since the component begins its start with the
        // scene.
        _w.Services.Online.Behaviour.Mode = StandInMode.Fail;
        _w.Services.Online.Behaviour.FailureMessage = "no vendor account";
        using var log = new CaptureLogSink();
        _w.T.WriteScene("Start", """{ "objects": [ { "name": "Online", "components": [ { "type": "InitOnlineServices", "environment": "staging" } ] } ] }""");
        _w.T.Engine.Scenes.LoadScene("Start");
        Assert.True(_w.T.Engine.RunUntil(() => GameObject.FindObjectOfType<InitOnlineServices>()!.Finished, 120));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no vendor account", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m == "Online services: initialised");
        Assert.Equal("staging", _w.Services.Online.Environment);
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones insert the
    /// fields. The fields must begin with a comma, as they follow the type.
    /// </summary>
    private static string Overlay(string fields) => $$"""{ "name": "Rewards Platform", "components": [ { "type": "RewardsPlatformManager"{{fields}} } ] }""";

    [Fact]
    public void Without_the_cohort_the_overlay_only_gets_its_sticker_settings()
    {
        // Cohort 0 leaves the overlay unlaunched, yet the sticker size and draggable settings are
        // still sent once each.
        ReadyAtStart(("RewardsPlatform", 0));
        _w.Start(extra: Overlay(""", "setStickerSize": true, "stickerSize": 64, "useCustomStickerImage": true, "customStickerURL": "" """));
        _w.Run(0.5f);
        Assert.Equal(1, Logged("overlay", "sticker_size"));
        Assert.Equal(1, Logged("overlay", "sticker_draggable"));
        Assert.Equal(0, Logged("overlay", "sticker_image")); // an empty address is not passed
        Assert.Equal(0, Logged("overlay", "launch"));
        Assert.Empty(_w.EventsNamed("LaunchRewardsPlatform"));
    }

    [Theory]
    // delay, launch wanted, first launch flag after, launched
    [InlineData(0f, true, true, true)]
    [InlineData(2f, true, false, true)]
    [InlineData(0f, false, true, false)]
    public void With_the_cohort_the_overlay_launches_after_the_first_launch_delay(float delay, bool byDefault, bool firstAfter, bool launched)
    {
        ReadyAtStart(("RewardsPlatform", 1));
        // The invariant culture keeps a decimal point in the JSON number whatever the machine's
        // culture is.
        var fields = ", \"initializeDelay\": " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"initializeByDefault\": " + (byDefault ? "true" : "false");
        _w.Start(extra: Overlay(fields));
        _w.T.Frame();
        if (delay > 0)
        {
            // For a delay of 2 this runs 1.5 seconds and expects no launch; the further second
            // below passes the delay.
            _w.Run(delay - 0.5f);
            Assert.Equal(0, Logged("overlay", "launch"));
        }
        _w.Run(1f);
        Assert.Equal(launched ? 1 : 0, Logged("overlay", "launch"));
        Assert.Equal(launched ? 1 : 0, _w.EventsNamed("LaunchRewardsPlatform").Count());
        // The first-launch flag is cleared only in the row that waited out a delay; an immediate
        // launch leaves it set.
        Assert.Equal(firstAfter, RewardsPlatformManager.Instance!.isFirstLaunchRewardsPlatform.Value);
    }
}
