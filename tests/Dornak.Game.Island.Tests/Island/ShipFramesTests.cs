using Dornak.Features.Buildings;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped ship in steady frames, for a player of the "Ship" test: built, with its market drawn, its window shut
/// and no captives about, it costs the frame nothing.
/// </summary>
public sealed class ShipFramesTests : IDisposable
{
    private readonly BootedGame _game = new("ship-frames", new BootOptions
    {
        Seed = 5,
        Named = false,
        Cohorts = new Dictionary<string, int> { ["Ship"] = 1 },
    });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_built_ship_with_its_window_shut_allocates_nothing_a_steady_frame()
    {
        _game.Boot(600);
        var engine = _game.Engine;
        // Past the first five minutes, whose every second is reported to analytics, in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        _game.BuildHouse("Smith");
        _game.BuildHouse("Merge");
        var ship = (Dornak.Features.Buildings.Ship)_game.BuildHouse("Ship");
        engine.RunFrames(60);
        var window = Service<ShipWindow>.Get()!;
        Assert.False(window.IsVisible);
        Assert.Equal(ship.ShipItemCount, window.items.Count);
        Assert.Null(engine.ContentError);
        Assert.True(Dornak.Features.ABTests.ABTestingSystem.GetShipCohort());

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        // The island's own steady frame keeps below this too (the play time's once-a-second save).
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per steady frame");

        ship.OnOpenBuilding();
        engine.RunFrames(60);
        Assert.True(window.IsVisible);
        before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(600);
        perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per steady frame with the window open");
    }

    [Fact]
    public void The_ship_windows_step_allocates_nothing_whether_the_ship_is_built_or_not()
    {
        _game.Boot(600);
        _game.Engine.RunFrames(30);
        var window = Service<ShipWindow>.Get()!;
        // The step of a ship not built yet: once this made the daily marker's closure every frame.
        Assert.Equal(0, SteadyAllocation.Bytes(() => window.Process(1f / 60f), 300));
        _game.BuildHouse("Smith");
        _game.BuildHouse("Merge");
        _game.BuildHouse("Ship");
        _game.Engine.RunFrames(60);
        Assert.Equal(0, SteadyAllocation.Bytes(() => window.Process(1f / 60f), 300));
    }
}
