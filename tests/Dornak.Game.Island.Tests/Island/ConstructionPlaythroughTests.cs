using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// Building through the build window, headless on a manual clock: the hero walks into the smith's zone and presses
/// Build. Without construction timers the smith stands at once; with them its timer window counts down, the timer
/// runs on while the game is closed and completes after a restart, and crystals or an ad shorten it.
/// </summary>
public sealed class ConstructionPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("construction");
    private readonly ManualClock _clock = new(BootOptions.DefaultStart);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot(int timers)
    {
        var game = new BootedGame("construction", new BootOptions
        {
            DataDir = _dir, Clock = _clock, Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = timers },
        });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }


    private static ResourcesData Wallet => ResourcesData.Of(Service<Player>.Get())!;

    private static void Hold(ResourceType type, float amount) => Wallet.Add(type, amount - Wallet[type], "Test");

    /// <summary>Into the smith's zone with exactly its price held; the build window shows it.</summary>
    private static ABuilding WalkIntoTheSmith(BootedGame game)
    {
        var hero = Service<Player>.Get()!;
        var smith = ABuilding.Find("Smith")!;
        foreach (var (type, amount) in smith.cost.resources) Hold(type, amount);
        Assert.True(game.Walk([Key.A, Key.S], () => hero.Transform.Position.Z <= -12f), $"the hero got to {hero.Transform.Position}");
        Assert.True(game.Walk([Key.A], () => smith.HeroInside), $"the hero got to {hero.Transform.Position}");
        game.RunFrames(40);
        var window = BuildWindow.Current!;
        Assert.True(window.IsVisible);
        Assert.Same(smith, window.building);
        Assert.Equal("Smithy", window.styleContext!.GetVariable("name")); // the English row, not the scene name
        return smith;
    }

    [Fact]
    public void Without_timers_the_build_button_builds_at_once_and_closes_the_window()
    {
        using var game = Boot(0);
        var smith = WalkIntoTheSmith(game);
        Assert.False(smith.buildingTimeWidget!.isOnWidget.Value);
        game.Click(BuildWindow.Current!.buildButton!, 40);
        Assert.True(smith.isBuilded.Value);
        Assert.False(BuildWindow.Current!.IsVisible);
        Assert.False(BuildingTimeWindow.Current!.isShow);
        foreach (var type in smith.cost.resources.Keys) Assert.Equal(0, Wallet[type]);
    }

    [Fact]
    public void With_timers_the_smith_counts_down_runs_on_while_closed_and_stands_after_a_restart()
    {
        long started;
        using (var game = Boot(1))
        {
            var smith = WalkIntoTheSmith(game);
            var widget = smith.buildingTimeWidget!;
            Assert.True(widget.isOnWidget.Value);
            Hold(ResourceType.Crystal, 0);
            game.Click(BuildWindow.Current!.buildButton!, 40);
            Assert.False(smith.isBuilded.Value);
            Assert.True(widget.isBuilding.Value);
            Assert.True(smith.IsUnderConstruction);
            foreach (var type in smith.cost.resources.Keys) Assert.Equal(0, Wallet[type]);
            started = widget.timeStartedBuild.Value;
            Assert.Equal(FloatExtension.UtcNowSeconds(), started);
            Assert.False(smith.costObject!.ActiveSelf);

            var timer = BuildingTimeWindow.Current!;
            Assert.True(timer.isShow);
            Assert.Same(smith, timer.aBuilding);
            Assert.Equal("15m", timer.txtMaxTime!.text);
            Assert.Equal("TIME LEFT 15m", timer.txtProgress!.text);
            Assert.Equal("SKIP", timer.txtonADBtn!.text);
            Assert.Equal(10, widget.costSkip.resources[ResourceType.Crystal]);
            Assert.False(timer.btnSkip!.interactable);

            game.Wait(300, 5);
            Assert.Equal("TIME LEFT 10m", timer.txtProgress.text);
            Assert.InRange(timer.progressBar!.value, 0.33f, 0.34f);

            // Walking out closes it; the hero's next visit opens the timer, not the build window.
            Assert.True(game.Walk([Key.D], () => !smith.HeroInside));
            game.RunFrames(40);
            Assert.False(timer.isShow);
            Assert.False(BuildWindow.Current!.IsVisible);
            game.RunFrames(5);
        }

        // 900 s after the start the timer has not run out yet (it ends in the first second past its duration).
        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(started + 900).UtcDateTime;
        using (var game = Boot(1))
        {
            var smith = ABuilding.Find("Smith")!;
            Assert.False(smith.isBuilded.Value);
            Assert.True(smith.buildingTimeWidget!.isBuilding.Value);
            Assert.False(smith.costObject!.ActiveSelf);
            // Its world marker opens the timer window.
            smith.worldMarker!.button!.onClick.Invoke();
            game.RunFrames(5);
            Assert.True(BuildingTimeWindow.Current!.isShow);
            game.RunFrames(5);
        }

        _clock.AdvanceSeconds(2);
        using (var game = Boot(1))
        {
            game.RunFrames(5);
            var smith = ABuilding.Find("Smith")!;
            Assert.True(smith.isBuilded.Value);
            Assert.False(smith.buildingTimeWidget!.isBuilding.Value);
            Assert.True(smith.unlockedState!.ActiveSelf);
            Assert.True(ABuilding.Find("Merge")!.isAvailable());
        }
    }

    [Fact]
    public void A_running_timer_is_shortened_by_an_ad_hour_and_finished_for_crystals_checked_at_the_press()
    {
        using var game = Boot(1);
        var smith = WalkIntoTheSmith(game);
        var widget = smith.buildingTimeWidget!;
        game.Click(BuildWindow.Current!.buildButton!, 40);
        var timer = BuildingTimeWindow.Current!;
        Assert.True(timer.isShow);
        var started = widget.timeStartedBuild.Value;

        // The price is shown and paid for the same second; a press the wallet cannot cover buys nothing.
        Hold(ResourceType.Crystal, 9);
        game.RunFrames(2);
        Assert.False(timer.btnSkip!.interactable);
        timer.btnSkip.onClick.Invoke();
        Assert.False(smith.isBuilded.Value);
        Assert.Equal(9, Wallet[ResourceType.Crystal]);

        // An ad takes exactly an hour off: less than an hour was left, so the smith stands in the next second.
        Assert.True(timer.btnAD!.GameObject.ActiveSelf);
        game.Click(timer.btnAD, 2);
        Assert.True(game.RunUntil(() => widget.timeStartedBuild.Value != started, 1200));
        Assert.Equal(started - BuildingTimeWidget.AdSkipSeconds, widget.timeStartedBuild.Value);
        game.Wait(1, 3);
        Assert.True(smith.isBuilded.Value);
        Assert.False(timer.isShow);
        Assert.Equal(9, Wallet[ResourceType.Crystal]);
    }

    [Fact]
    public void Crystals_finish_a_construction_at_once_for_ten_a_started_hour()
    {
        using var game = Boot(1);
        var smith = WalkIntoTheSmith(game);
        var widget = smith.buildingTimeWidget!;
        game.Click(BuildWindow.Current!.buildButton!, 40);
        var timer = BuildingTimeWindow.Current!;
        Assert.True(timer.btnAD!.GameObject.ActiveSelf);
        // The old no-ads flag hides the ad button from the next opening on.
        new SavableInt(BuildingTimeWindow.NoAdsWeekKey) { LocalOnly = true }.Value = 1;
        timer.Close();
        timer.InitWindow(smith);
        timer.Open();
        Assert.False(timer.btnAD.GameObject.ActiveSelf);
        Hold(ResourceType.Crystal, 25);
        game.RunFrames(2);
        Assert.True(timer.btnSkip!.interactable);
        game.Click(timer.btnSkip, 5);
        Assert.True(smith.isBuilded.Value);
        Assert.False(widget.isBuilding.Value);
        Assert.False(timer.isShow);
        Assert.Equal(15, Wallet[ResourceType.Crystal]);
    }
}
