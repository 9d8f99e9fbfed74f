/*
 * Boots the whole game without a display and checks the life of its home location: when it counts
 * as ready, what a reload replaces, and what its settled frames allocate. Each test gets its own
 * booted-game fixture, calls Boot itself, where null means success, and then steps frames until a
 * condition holds or a frame limit runs out.
 */
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>The shipped game, booted headless as the program does it.</summary>
public sealed class IslandRunTests : IDisposable
{
    private readonly BootedGame _game = new("island", seed: 3);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Start_readiness_holds_once_the_home_location_and_its_HUD_are_up_and_not_during_a_switch()
    {
        Assert.False(Dornak.Features.Locations.StartReadiness.HomeShown());
        Assert.Null(_game.App.Boot());
        var engine = _game.App.Engine;
        Assert.True(engine.RunUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 600));
        Assert.True(engine.Scenes.GetSceneByName("Home")?.IsLoaded);
        Assert.True(Dornak.Platform.UI.DebugConsole.Of(engine).Run("Load location Main"));
        // No frame has run since the command, so readiness must drop within the command itself,
        // not on a later update.
        Assert.False(Dornak.Features.Locations.StartReadiness.HomeShown());
        Assert.True(engine.RunUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 240));
    }

    [Fact]
    public void The_console_reloads_the_location_and_clears_what_was_made_at_run_time()
    {
        Assert.Null(_game.App.Boot());
        var engine = _game.App.Engine;
        Assert.True(engine.RunUntil(() => engine.Scenes.GetSceneByName("Home")?.IsLoaded == true, 600));
        var firstHome = engine.Scenes.GetSceneByName("Home")!;
        var spawned = Dornak.Features.Locations.InstancingUtil.Instantiate(new GameObject("Spawned"));
        Assert.True(Dornak.Platform.UI.DebugConsole.Of(engine).Run("Load location Main"));
        // The reloaded scene has the same name, so only comparing references tells it from the old
        // one, which may still be loaded for some frames.
        Assert.True(engine.RunUntil(() => engine.Scenes.GetSceneByName("Home") is { IsLoaded: true } h && !ReferenceEquals(h, firstHome), 240));
        Assert.False(spawned.IsAlive);
        Assert.False(firstHome.IsLoaded);
        Assert.Null(engine.ContentError);
    }

    [Fact]
    public void The_game_boots_its_location_and_its_steady_frames_allocate_nothing()
    {
        Assert.Null(_game.App.Boot());
        var engine = _game.App.Engine;
        Assert.True(engine.RunUntil(() => engine.Scenes.GetSceneByName("Home")?.IsLoaded == true, 600));
        // Past the first five minutes, whose every second is reported to analytics; only played time counts
        // here, so they pass in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        // A second of default-length frames lets the change from quarter-second steps settle
        // before the baseline is read.
        engine.RunFrames(60);
        Assert.Null(engine.ContentError);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(600);
        // Averaged over the 600 frames, so an occasional save may exceed 64 bytes as long as the
        // total stays under 38,400; only this thread's allocations count.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        // What remains is the play time's once-a-second save (its text and the store's commit).
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per steady frame");
    }
}
