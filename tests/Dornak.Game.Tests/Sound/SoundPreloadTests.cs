using System.Numerics;
using Dornak.Features.Sound;

namespace Dornak.Game.Tests.Sound;

/// <summary>A preloaded key's clips are made when asked, not at the first play (a stage asks as it starts).</summary>
public sealed class SoundPreloadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preloaded_clip_plays_though_its_file_went_away_before_the_first_play(bool preload)
    {
        using var w = new SoundTestWorld();
        w.Load();
        if (preload) SoundManager.Preload(SoundsConstants.UI_Popup);
        File.Delete(Path.Combine(w.T.ContentRoot, "sounds", "long.sound.json"));
        SoundManager.Play(SoundsConstants.UI_Popup, Vector3.Zero);
        Assert.Equal(preload, w.Queue(SoundsConstants.UI_Popup)[0].audioSource.isPlaying);
    }

    [Theory]
    // keys played before the measured one (the pool's and the manager's first costs)
    [InlineData(1)]
    [InlineData(3)]
    public void The_first_play_of_a_preloaded_key_allocates_nothing_and_sounds(int playedBefore)
    {
        using var w = new SoundTestWorld();
        w.Load();
        SoundsConstants[] others = [SoundsConstants.UI_Click, SoundsConstants.Shooting_AK, SoundsConstants.Loot_Wood];
        for (var i = 0; i < playedBefore; i++) SoundManager.Play(others[i], Vector3.Zero);
        SoundManager.Preload(SoundsConstants.UI_Popup);
        // Their plays end: their groups wait in the pool, as a fight's do between deaths.
        w.Run(10f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        SoundManager.Play(SoundsConstants.UI_Popup, Vector3.Zero);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(w.Queue(SoundsConstants.UI_Popup)[0].audioSource.isPlaying);
        Assert.True(SoundManager.StartedThisFrame(SoundsConstants.UI_Popup));
    }

    [Fact]
    public void Keys_without_a_unit_or_clips_and_a_missing_manager_preload_nothing_and_do_not_fail()
    {
        SoundManager.Preload(SoundsConstants.UI_Popup);
        using var w = new SoundTestWorld();
        w.Load();
        SoundManager.Preload(SoundsConstants.Loot_Wood);
        SoundManager.Preload(SoundsConstants.Death_Man);
        SoundManager.Play(SoundsConstants.Loot_Wood, Vector3.Zero);
        Assert.False(w.Queue(SoundsConstants.Loot_Wood)[0].audioSource.isPlaying);
    }
}
