using Dornak.Features.Buildings;
using Dornak.Features.Services;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped stat-mine site in steady frames while its window is open and the clock goes on: the frames between the
/// seconds build nothing.
/// </summary>
public sealed class StatMineWindowFramesTests : IDisposable
{
    private readonly BootedGame _game = new("statmine-frames", seed: 5);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_open_stat_mine_window_over_a_producing_mine_allocates_nothing_between_its_seconds()
    {
        _game.Boot(600);
        var engine = _game.Engine;
        // Past the first five minutes, whose every second is reported to analytics, in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        _game.BuildHouse("Smith");
        for (var i = 1; i <= 11; i++) _game.BuildHouse("Bridge" + i);
        var site = (StatsMineBuilding)_game.BuildHouse("StatsMine");
        var mine = site.mines[ResourceType.MineAttack];
        var wallet = ResourcesData.Current!;
        wallet.Add(ResourceType.Sushi, 1000, "Test");
        mine.CapacityUpgrade.TryUpgrade(wallet);
        mine.IncomeUpgrade.TryUpgrade(wallet);
        site.OnOpenBuilding();
        engine.RunFrames(60);
        var window = Service<StatsMineWindow>.Get()!;
        Assert.True(window.isVisible);
        Assert.Same(mine, window.data);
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
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per frame");
        Assert.True(window.isVisible);
    }
}
