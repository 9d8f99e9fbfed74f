using System.Numerics;
using Dornak.Features.Sound;

namespace Dornak.Game.Tests.Sound;

/// <summary>The manager makes one key's full set of sound groups as it starts: a burst of overlapping plays makes none in play.</summary>
public sealed class SoundGroupsWarmTests
{
    [Fact]
    public void A_burst_of_plays_up_to_the_key_limit_takes_groups_made_at_start_and_allocates_nothing()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var pool = w.Manager.groupsPool;
        var limit = w.Manager.maxSourcesCount;
        Assert.Equal(limit, pool.cachedObjects.Count + pool.activeObjects.Count);
        // The key's first play sets up its own list once.
        SoundManager.Play(SoundsConstants.Shooting_AK, Vector3.Zero);
        w.Run(2f);
        var made = pool.cachedObjects.ToList();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < limit - 1; i++) SoundManager.Play(SoundsConstants.Shooting_AK, new Vector3(i, 0, 0));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(limit - 1, w.Queue(SoundsConstants.Shooting_AK).Count);
        Assert.All(w.Queue(SoundsConstants.Shooting_AK), g => Assert.Contains(g, made));
        Assert.All(w.Queue(SoundsConstants.Shooting_AK), g => Assert.True(g.audioSource.isPlaying));
    }
}
