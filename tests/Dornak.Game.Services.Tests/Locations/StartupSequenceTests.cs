using System.Globalization;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Locations;

/// <summary>The shipped game started headless: the start-up steps on the loading screen, then the home island.</summary>
public sealed class StartupSequenceTests : IDisposable
{
    /// <summary>
    /// Shared by the games of one test, so preferences written by the first launch are there for
    /// the second.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dornak-startup", Guid.NewGuid().ToString("N"));
    private BootedGame? _app;

    public StartupSequenceTests()
    {
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        Directory.CreateDirectory(_dataDir);
        Settings("""{ "timeProbeUrl": "" }""");
    }

    public void Dispose()
    {
        // The game goes first, because files it holds open could keep the directory from being
        // deleted.
        _app?.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Replaces the whole file, so a test that changes one setting has to repeat the others it
    /// needs, such as the empty probe address.
    /// </summary>
    private void Settings(string json) => File.WriteAllText(Path.Combine(_dataDir, "settings.json"), json);

    private BootedGame NewApp()
    {
        // The previous game is closed before the next one opens the same data directory.
        _app?.Dispose();
        _app = new BootedGame("startup", new BootOptions { DataDir = _dataDir, Seed = 4, Named = false, Clock = new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc)) });
        return _app;
    }

    private static LevelLoader Loader => Service<LevelLoader>.Get()!;
    private static LoadLevelWindow Window => Service<LoadLevelWindow>.Get()!;
    private static bool HomeLoaded(Engine e) => e.Scenes.GetSceneByName("Home")?.IsLoaded == true;

    /// <summary>Runs frames until the home island is in, noting every text the loading window showed.</summary>
    private static List<string> RunToHome(Engine engine, int maxFrames = 1200)
    {
        var shown = new List<string>();
        for (var i = 0; i < maxFrames && !HomeLoaded(engine); i++)
        {
            engine.Frame(1f / 60f);
            // Samples once per frame and adds a text when it differs from the last one kept. "Init
            // Ads." over three frames followed by "Init Ads.." gives two entries, and a text
            // replaced within a frame is missed.
            if (Service<LoadLevelWindow>.Get() is { text: { } t } && (shown.Count == 0 || shown[^1] != t.text)) shown.Add(t.text);
        }
        Assert.True(HomeLoaded(engine));
        return shown;
    }

    /// <summary>
    /// One event can carry several properties, so they are flattened in event order. Tests can then
    /// compare the sequence of keys as well as their presence.
    /// </summary>
    private static List<(string Key, JToken Value)> InitData(Engine engine) =>
        OutsideServices.Of(engine).Analytics.Events.Where(e => e.Name == "GameInitianizationData")
            .SelectMany(e => ((JObject)e.Data!).Properties().Select(p => (p.Name, p.Value))).ToList();

    [Fact]
    public void Starting_shows_every_step_then_the_bar_and_boots_home_after_the_login_and_reports_the_load_times()
    {
        var app = NewApp();
        var written = new List<string>();
        // Holds the ads step on screen long enough for its dots to run through a full cycle.
        OutsideServices.Of(app.Engine).Ads.Behaviour.Delay = 1f;
        Assert.Null(app.Start());
        var engine = app.Engine;
        // Catches each text as it is written, including those of steps that finish within one
        // frame and do not appear in the sampled list.
        Window.TextWritten += written.Add;
        var shown = RunToHome(engine);
        var steps = new[] { "Init ATT", "Init Ads", "Init Cloud", "Init Social", "Init Social Services", "Fetching saves" };
        var firstOfEach = steps.Select(s => written.IndexOf(s + ".")).ToList();
        Assert.All(firstOfEach, i => Assert.True(i >= 0, string.Join(" | ", written)));
        // A list that equals its own sorted copy is in order. Missing steps, which have index -1,
        // were already ruled out by the check above.
        Assert.Equal(firstOfEach.OrderBy(i => i), firstOfEach);
        // The steps that wait on an SDK stay on screen for frames, their dots cycling.
        foreach (var waiting in new[] { "Init Ads.", "Init Cloud.", "Init Social.", "Init Social Services." }) Assert.Contains(waiting, shown);
        Assert.Equal(["Init Ads.", "Init Ads..", "Init Ads...", "Init Ads."], shown.SkipWhile(t => t != "Init Ads.").Take(4));
        // Looks at what was written from the last step onwards, since the bar follows the steps.
        var percentages = written.Skip(firstOfEach[^1]).Where(s => s.EndsWith('%')).ToList();
        Assert.NotEmpty(percentages);
        Assert.DoesNotContain("100%", percentages);

        // The home island boots only once every step has finished.
        var services = OutsideServices.Of(engine);
        Assert.True(services.Ads.IsInitialized);
        Assert.True(services.Attribution.IsStarted);
        // The attribution device id must have reached the ads service as its user id, which ties
        // the two services together.
        Assert.Equal(services.Attribution.DeviceId, services.Ads.UserId);
        Assert.True(services.Social.IsInitialized);
        Assert.True(services.GameServices.IsAuthenticated);

        // Home counts as loaded slightly before the loader has closed its screen and sent the load
        // times, so it gets two more frames.
        engine.RunFrames(2);
        Assert.False(Loader.IsLoading);
        Assert.False(Window.GameObject.ActiveInHierarchy);
        var data = InitData(engine);
        Assert.Equal(["LoadTimeSST", "LoadTimeTT", "FirstLoadSST", "FirstLoadTT"], data.Where(d => d.Key.StartsWith("LoadTime", StringComparison.Ordinal) || d.Key.StartsWith("FirstLoad", StringComparison.Ordinal)).Select(d => d.Key));
        var sst = (double)data.First(d => d.Key == "LoadTimeSST").Value;
        Assert.Equal(Math.Round(sst), sst);
        Assert.True(sst >= 1, $"{sst}");
        Assert.Equal(1, engine.GetModule<IPreferenceStore>()!.GetInt(LevelLoader.FirstLoadKey));
    }

    [Fact]
    public void A_later_start_of_the_installation_sends_the_load_times_but_not_the_first_load_ones()
    {
        var app = NewApp();
        Assert.Null(app.Start());
        RunToHome(app.Engine);
        app.Engine.RunFrames(2);
        Assert.Equal(1, app.Engine.GetModule<IPreferenceStore>()!.GetInt(LevelLoader.FirstLoadKey));
        app = NewApp();
        // Read before Start, so the flag can come from the stored preferences alone and not from
        // this launch.
        Assert.Equal(1, app.Engine.GetModule<IPreferenceStore>()!.GetInt(LevelLoader.FirstLoadKey));
        Assert.Null(app.Start());
        RunToHome(app.Engine);
        app.Engine.RunFrames(2);
        var keys = InitData(app.Engine).Select(d => d.Key).ToList();
        Assert.Contains("LoadTimeSST", keys);
        Assert.DoesNotContain("FirstLoadSST", keys);
    }

    [Fact]
    public void The_load_phases_are_reported_once_per_installation()
    {
        var app = NewApp();
        Assert.Null(app.Start());
        var phases = new[] { "SubsystemRegistration", "AfterAssembliesLoaded", "BeforeSplashScreen", "BeforeSceneLoad", "AfterSceneLoad" };
        // Gives ten keys in phase order: SubsystemRegistrationSST, SubsystemRegistrationTT,
        // AfterAssembliesLoadedSST and so on.
        var expected = phases.SelectMany(p => new[] { p + "SST", p + "TT" }).ToList();
        // No frame has been run yet, so the phases must have been reported during Start itself.
        Assert.Equal(expected, InitData(app.Engine).Select(d => d.Key).Where(k => phases.Any(p => k.StartsWith(p, StringComparison.Ordinal))));
        Assert.All(phases, p => Assert.Equal(1, app.Engine.GetModule<IPreferenceStore>()!.GetInt(p)));
        RunToHome(app.Engine);
        app = NewApp();
        Assert.Null(app.Start());
        Assert.DoesNotContain(InitData(app.Engine), d => phases.Any(p => d.Key.StartsWith(p, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_step_that_fails_is_logged_and_the_next_steps_and_the_boot_still_run()
    {
        var app = NewApp();
        var services = OutsideServices.Of(app.Engine);
        services.Cloud.Behaviour.Mode = StandInMode.Fail;
        using var log = new CaptureLogSink();
        Assert.Null(app.Start());
        var shown = RunToHome(app.Engine);
        // The log entry has to name the step that failed, while the checks after it show that
        // later steps still ran.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("Init Cloud", StringComparison.Ordinal));
        Assert.Contains("Init Social.", shown);
        Assert.True(services.GameServices.IsAuthenticated);
    }

    [Fact]
    public void An_sdk_that_never_answers_is_given_up_after_the_configured_seconds()
    {
        Settings("""{ "timeProbeUrl": "", "startupStepTimeoutSeconds": 3 }""");
        var app = NewApp();
        var services = OutsideServices.Of(app.Engine);
        services.Ads.Behaviour.Mode = StandInMode.NeverAnswer;
        services.Accounts.Behaviour.Mode = StandInMode.NeverAnswer;
        using var log = new CaptureLogSink();
        Assert.Null(app.Start());
        var start = app.Engine.Time.UnscaledTime;
        // 60 * 20 is 1200 frames of 1/60 s, or 20 seconds of game time, which leaves room beyond
        // the three time-outs.
        RunToHome(app.Engine, maxFrames: 60 * 20);
        var waited = app.Engine.Time.UnscaledTime - start;
        // Three steps wait on silent SDKs (ads, social, game services): three time-outs, then the boot.
        Assert.InRange(waited, 9f, 12f);
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count(m => m.Contains("had no answer within 3 s", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_boot_that_fails_turns_the_loading_screen_into_an_error_naming_the_log_file()
    {
        var app = NewApp();
        Assert.Null(app.Start());
        Service<BootLoader>.Get()!.defaultLocation = Location.Expeditions; // a location without scenes
        // Home does not load in this case, so the wait is for the end of the start-up, which is
        // reached on failure too.
        Assert.True(app.Engine.RunUntil(() => Loader.StartupFinished, 1200));
        app.Engine.RunFrames(2);
        Assert.NotNull(Loader.StartupError);
        Assert.True(Window.GameObject.ActiveInHierarchy);
        Assert.True(Window.errorPanel!.ActiveSelf);
        Assert.False(Window.image!.GameObject.ActiveSelf);
        Assert.Contains(Path.Combine(app.App.StateDir, "game.log"), Window.errorText!.text);
        Assert.Contains("could not start", Window.errorText.text);
        Assert.Contains("The game could not start", File.ReadAllText(Path.Combine(app.App.StateDir, "game.log")));
        Window.quitButton!.Click();
        Assert.True(app.Engine.QuitRequested);
    }

    [Fact]
    public void A_location_switch_shows_the_screen_from_the_unload_until_the_load_has_completed()
    {
        var app = NewApp();
        Assert.Null(app.Start());
        RunToHome(app.Engine);
        app.Engine.RunFrames(2);
        var events = new List<string>();
        Loader.LoadStartedEvent += () => events.Add("started");
        Loader.LoadEndedEvent += () => events.Add("ended");
        LevelLoader.OnGameLoaded += () => events.Add("loaded");
        Assert.True(Dornak.Platform.UI.DebugConsole.Of(app.Engine).Run("Load location Main"));
        // Checked before a frame has run: the screen must be up as soon as the command returns.
        Assert.True(Loader.IsLoading);
        Assert.True(Window.GameObject.ActiveInHierarchy);
        var visibleThroughout = true;
        Assert.True(app.Engine.RunUntil(() =>
        {
            // The condition is evaluated as the frames go by, so it doubles as a probe that
            // notices a screen hidden in the middle of the switch.
            if (Loader.IsLoading && !Window.GameObject.ActiveInHierarchy) visibleThroughout = false;
            return !Loader.IsLoading;
        }, 600));
        Assert.True(visibleThroughout);
        // The start is announced twice within one switch, and the game counts as loaded before the
        // screen reports its end.
        Assert.Equal(["started", "started", "loaded", "ended"], events);
        Assert.False(Window.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void The_bar_shows_a_whole_percentage(string culture)
    {
        var app = NewApp();
        Assert.Null(app.Start());
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Cultures can format percentages differently, for example with a space before the
            // sign, and the shown text must not follow them.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Window.Refresh(0.456f);
            // 0.456 is 45.6 percent, shown rounded as 46%, while the bar itself keeps the exact
            // fraction.
            Assert.Equal("46%", Window.text!.text);
            Assert.Equal(0.456f, Window.image!.fillAmount);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
