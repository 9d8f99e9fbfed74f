/*
 * Boots the game over a private data directory and checks which A/B cohorts it applies. The
 * constructor prepares the settings, a test may add a remote-config.json, and Boot returns only
 * when the cohorts are ready and the home scene is loaded. Tests then compare the cohort getters
 * with the console's rows, one of them over a second boot from the same directory.
 */
using Dornak.Features.ABTests;
using Dornak.Platform;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ABTests;

/// <summary>The shipped game, booted headless: cohorts from the served configuration, and the console's A/B rows.</summary>
public sealed class ABTestsShippedGameTests : IDisposable
{
    /// <summary>
    /// The new Guid keeps runs apart, while the field keeps the directory the same for each boot
    /// within one test.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dornak-ab-shipped", Guid.NewGuid().ToString("N"));

    public ABTestsShippedGameTests()
    {
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        Directory.CreateDirectory(_dataDir);
        // No clock probe to a real address from a test.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "timeProbeUrl": "" }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Start must return null before the game is run any further. The wait covers both the cohorts
    /// and the home scene, and fails the test if its limit of 600 is reached first.
    /// </summary>
    private BootedGame Boot()
    {
        var game = new BootedGame("ab-shipped", new BootOptions { DataDir = _dataDir, Seed = 11, Named = false });
        Assert.Null(game.Start());
        Assert.True(game.RunUntil(() => ABTestingSystem.isReady && game.HomeLoaded(), 600));
        return game;
    }

    /// <summary>
    /// IsType fails on null as well as on another type, so a missing row is reported here and not
    /// later. Rows are looked up afresh by prefix and test name.
    /// </summary>
    private static DebugEnumeration Row(BootedGame app, string test) =>
        Assert.IsType<DebugEnumeration>(DebugConsole.Of(app.Engine).Find(ABTestsDebugActions.RowPrefix + test));

    [Fact]
    public void A_first_start_with_a_configured_cohort_applies_it_and_the_console_shows_every_cohort()
    {
        // Must be written before Boot, since cohorts are settled during the start. A negative
        // value fixes a cohort as -(cohort + 1): -2 gives cohort 1 and -3 gives cohort 2.
        File.WriteAllText(Path.Combine(_dataDir, "remote-config.json"), """{ "NoAds": -2, "BGMusic": -3 }""");
        using var app = Boot();
        Assert.True(ABTestingSystem.GetNoAdsCohort());
        Assert.Equal(2, ABTestingSystem.GetBGMusicCohort());
        var console = DebugConsole.Of(app.Engine);
        var rows = console.Variables.Where(v => v.Name.StartsWith(ABTestsDebugActions.RowPrefix, StringComparison.Ordinal)).ToList();
        // An exact count of the console's cohort rows, so adding or removing one means changing
        // this number.
        Assert.Equal(51, rows.Count);
        Assert.Equal("cohort 1 | next start: cohort 1", Row(app, "NoAds").Display);
        Assert.Equal("cohort 2 | next start: cohort 2", Row(app, "BGMusic").Display);
        Assert.Equal("cohort 0 | next start: keep", Row(app, "BuildingTimers").Display);
        // The shipped configuration fixes the arena's cohort on.
        Assert.Equal("cohort 1 | next start: cohort 1", Row(app, "Arena").Display);
        Assert.Equal("cohort 0 | set cohort 0", Row(app, "Tutorial").Display);
        Assert.Contains(console.Actions, a => a.Group == ABTestsDebugActions.Group);
    }

    [Fact]
    public void The_console_changes_the_served_values_for_the_next_start()
    {
        using (var app = Boot())
        {
            Assert.False(ABTestingSystem.GetNoAdsCohort());
            var noAds = Row(app, "NoAds");
            // keep, draw, cohort 0, cohort 1
            noAds.Set(3);
            Assert.Equal("cohort 0 | next start: cohort 1", Row(app, "NoAds").Display);
            Row(app, "Ship").Set(3);
            // Read while the game is still running, which shows that choosing a row writes the
            // file at once and does not wait for shutdown.
            var served = JObject.Parse(File.ReadAllText(Path.Combine(_dataDir, "remote-config.json")));
            Assert.Equal(-2, (int)served["NoAds"]!);
            Assert.True(DebugConsole.Of(app.Engine).Run("Fetch the configuration again at next start"));
            Assert.False(ABTestingSystem.GetNoAdsCohort()); // only from the next start on
        }
        using (var app = Boot())
        {
            Assert.True(ABTestingSystem.GetNoAdsCohort());
            Assert.True(ABTestingSystem.GetShipCohort());
            Assert.Equal("cohort 1 | next start: cohort 1", Row(app, "NoAds").Display);
        }
    }

    [Fact]
    public void The_tutorial_row_sets_the_cohort_itself()
    {
        using var app = Boot();
        // This row has no keep or draw choices in front, so 1 selects cohort 1 directly, and it
        // applies in the running game without a restart.
        Row(app, "Tutorial").Set(1);
        Assert.Equal(1, ABTestingSystem.GetTutorialCohort());
        Assert.Equal("cohort 1 | set cohort 1", Row(app, "Tutorial").Display);
    }
}
