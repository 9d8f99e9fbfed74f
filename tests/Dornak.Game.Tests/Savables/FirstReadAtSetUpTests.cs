using Dornak.Features.Analytics;
using Dornak.Game.Tests.Attribution;
using Dornak.Game.Tests.Fishing;
using Dornak.Platform;

namespace Dornak.Game.Tests.Savables;

/// <summary>
/// A savable's first read declares its key to the cloud saves (a batch the next frame). The values asked in play by a
/// rare moment (the HUD ad offer's first appearance, the first replay snapshot) are read at set-up instead, so that
/// moment reads a value already known and allocates nothing.
/// </summary>
public sealed class FirstReadAtSetUpTests
{
    [Fact]
    public void The_first_fishing_flag_is_read_when_the_controller_wakes()
    {
        using var w = new FishingWorld();
        w.W.T.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var first = w.Controller.isFirstOpen.Value;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(first);
        Assert.Contains(Dornak.Features.Fishing.FishingController.FirstFishKey, Korvel.CloudSaves.CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void The_snapshot_number_is_read_when_the_replay_reporter_wakes()
    {
        using var s = new SendersWorld();
        s.W.T.Store.SetInt("REPLAY_SNAPSHOT_ORDER", 7);
        var replay = new GameObject("Replay").AddComponent<ReplayAnalytics>();
        s.W.T.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var order = replay.snapshotOrder.Value;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(7, order);
    }
}
