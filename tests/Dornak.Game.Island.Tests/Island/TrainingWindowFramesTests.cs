using Dornak.Features.Buildings;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped training base in steady frames: its window open with its ten rows, and its HUD button with the badge,
/// cost the frame nothing; the rows and the badge change only when an upgrade or a price resource does.
/// </summary>
public sealed class TrainingWindowFramesTests : IDisposable
{
    private readonly BootedGame _game = new("training-frames", seed: 5);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_open_training_window_and_its_hud_button_allocate_nothing_a_steady_frame()
    {
        _game.Boot(600);
        var engine = _game.Engine;
        // Past the first five minutes, whose every second is reported to analytics, in quarter-second frames.
        engine.RunFrames(4 * 310, 0.25f);
        _game.BuildHouse("Smith");
        _game.BuildHouse("Merge");
        var trainingBase = (TrainingBase)_game.BuildHouse("TrainingBase");
        trainingBase.OnOpenBuilding();
        engine.RunFrames(60);
        var window = Service<BaseWindow>.Get()!;
        Assert.True(window.isVisible);
        Assert.Equal(10, window.views.Count);
        Assert.True(TrainingBaseButton.Find()!.GameObject.ActiveSelf);
        Assert.Null(engine.ContentError);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        // The island's own steady frame keeps below this too (the play time's once-a-second save).
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per steady frame");
        Assert.True(window.isVisible);
    }
}
