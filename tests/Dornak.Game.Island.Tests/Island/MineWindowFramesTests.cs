using Dornak.Features.Buildings;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped wood mine in steady frames while its window is open and the clock goes on: the stock and the window's
/// amount are written once a second at most, and the frames between build nothing.
/// </summary>
public sealed class MineWindowFramesTests : IDisposable
{
    private readonly BootedGame _game = new("mine-frames", seed: 5);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_open_mine_window_over_a_producing_mine_allocates_nothing_between_its_seconds()
    {
        _game.Boot(600);
        var engine = _game.Engine;
        // Past the first five minutes, whose every second is reported to analytics, in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        _game.BuildHouse("Smith");
        _game.BuildHouse("Merge");
        var mine = (Mine)_game.BuildHouse("WoodMine");
        mine.OnOpenBuilding();
        engine.RunFrames(60);
        var window = Service<MineWindow>.Get()!;
        Assert.True(window.isVisible);
        Assert.Equal(2, window.views.Count);
        Assert.Null(engine.ContentError);
        _game.Clock.AdvanceSeconds(1);
        engine.RunFrames(60);

        var stock = mine.minedResources.Value;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var second = 0; second < 10; second++)
        {
            _game.Clock.AdvanceSeconds(1);
            engine.RunFrames(60);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        Assert.True(mine.minedResources.Value > stock, "the mine did not produce meanwhile");
        // The island's own steady frame keeps below this too (the play time's once-a-second save).
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per frame");
        Assert.True(window.isVisible);
    }
}
