using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Fishing;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>The shipped fishing screen in steady frames of a running game, the reel held and let go: nothing is built.</summary>
public sealed class FishingFramesTests : IDisposable
{
    private readonly BootedGame _game = new("fishing-frames", seed: 5);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_running_fishing_game_allocates_nothing_per_frame()
    {
        _game.Boot(600);
        var engine = _game.Engine;
        // Past the first five minutes, whose every second is reported to analytics, in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        var hero = Service<Player>.Get()!;
        // A skilled hero: the fish barely pulls, so the game runs for the whole measure.
        hero.GetStat(StatType.FishingSkill)!.AddModifier(new StatModifier("Test", StatType.FishingSkill, 1e5f, StatModType.Flat));
        var lake = Assert.IsType<FishingLake>(ABuilding.Find("Lake0"));
        lake.tries = 50;
        var fishing = FishingWindow.Current!;
        var c = fishing.fishingController!;
        fishing.SetData(lake);
        fishing.Open();
        engine.RunFrames(30);
        c.StartGame();
        engine.RunFrames(120);
        Assert.True(c.gameActive);

        var input = InputState.Of(engine);
        // Steady frames only: a press plays the reel's sound, once, as it starts. The reel held for a second (the fish
        // comes a little nearer, the line strains a little), then let go for five.
        input.SetKeyRaw(Key.Space, true);
        engine.RunFrames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(60);
        var held = GC.GetAllocatedBytesForCurrentThread() - before;
        input.SetKeyRaw(Key.Space, false);
        engine.RunFrames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(300);
        var perFrame = (held + GC.GetAllocatedBytesForCurrentThread() - before) / 360.0;
        Assert.True(c.gameActive, "the game ended during the measure: " + c.lastEnd);
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per frame");
        Assert.Null(engine.ContentError);
    }
}
