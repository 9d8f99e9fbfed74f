/*
 * Drives SoundManager through its static calls and checks the groups queued under a key, oldest
 * first, as well as the music source. A manager exists once SoundTestWorld.Load has run, so
 * settings that it must find at start are stored before that call. Tests then advance frames or
 * seconds by hand to see plays follow a target, end and return to the pool, or music fade.
 * IsPlaying follows the queue and not the audible source: a finished play that has not been
 * reclaimed still counts.
 */
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Locations;
using Dornak.Features.Sound;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Sound;

public class SoundManagerTests
{
    [Fact]
    public void Five_quick_plays_stop_the_first_and_keep_four()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var groups = new List<SoundsGroup>();
        for (var i = 0; i < 5; i++)
        {
            SoundManager.Play(SoundsConstants.UI_Popup);
            // The newest play is last in the queue, so this list keeps all five in play order,
            // including the one that the fifth play pushes out.
            groups.Add(w.Queue(SoundsConstants.UI_Popup)[^1]);
        }
        var queue = w.Queue(SoundsConstants.UI_Popup);
        Assert.Equal(4, queue.Count);
        Assert.Equal(groups.Skip(1), queue);
        Assert.False(groups[0].GameObject.ActiveSelf);
        Assert.False(groups[0].audioSource.isPlaying);
        Assert.All(queue, g => Assert.True(g.audioSource.isPlaying));
    }

    /// <summary>
    /// The closing button plays the click in its own listener, and ButtonClickSound must not add a
    /// second one for the same click.
    /// </summary>
    [Fact]
    public void A_button_that_already_clicked_through_its_window_clicks_once()
    {
        using var w = new SoundTestWorld();
        w.Load();
        new GameObject("clicks").AddComponent<ButtonClickSound>();
        var closing = new GameObject("close").AddComponent<Button>();
        closing.onClick.AddListener(() => SoundManager.Play(SoundsConstants.UI_Click)); // as a window's close does
        var plain = new GameObject("plain").AddComponent<Button>();
        w.T.Frame();
        closing.Click();
        Assert.Single(w.Queue(SoundsConstants.UI_Click));
        // A new frame separates the two clicks, so the plain button gets its own sound. The first
        // click is still queued after one frame, which makes the expected count 2.
        w.T.Frame();
        plain.Click();
        Assert.Equal(2, w.Queue(SoundsConstants.UI_Click).Count);
    }

    /// <summary>
    /// Stop works first in, first out: the older popup leaves while the newer keeps the key
    /// playing. The next play, though of another key, must take the freed group from the pool and
    /// overwrite its key.
    /// </summary>
    [Fact]
    public void Stop_takes_the_oldest_play_and_the_pool_reuses_it()
    {
        using var w = new SoundTestWorld();
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Popup);
        var first = w.Queue(SoundsConstants.UI_Popup)[0];
        SoundManager.Play(SoundsConstants.UI_Popup);
        SoundManager.Stop(SoundsConstants.UI_Popup);
        Assert.DoesNotContain(first, w.Queue(SoundsConstants.UI_Popup));
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Popup));
        SoundManager.Play(SoundsConstants.UI_Click);
        Assert.Same(first, w.Queue(SoundsConstants.UI_Click)[0]);
        Assert.Equal(SoundsConstants.UI_Click, first.key);
    }

    [Fact]
    public void A_finished_clip_is_reclaimed_by_itself_and_a_shorter_later_clip_does_not_cut_an_earlier_one()
    {
        using var w = new SoundTestWorld();
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Popup); // 1 s
        var longPlay = w.Queue(SoundsConstants.UI_Popup)[0];
        w.Manager.soundsSet.TryGetUnit(SoundsConstants.UI_Click, out var shortUnit);
        // A second play of the same key with a 0.25 s clip.
        SoundManager.Play(SoundsConstants.UI_Popup);
        var shortPlay = w.Queue(SoundsConstants.UI_Popup)[1];
        // Swapping the clips and starting again puts a 0.25 s play behind a 1 s play in one queue.
        // The later one ends first, so reclaiming must remove the group that finished and not
        // simply the oldest.
        shortPlay.clips = shortUnit.Clips;
        shortPlay.PlayClip();
        w.Run(0.4f);
        Assert.Equal(new[] { longPlay }, w.Queue(SoundsConstants.UI_Popup));
        Assert.True(longPlay.audioSource.isPlaying);
        // This brings the total to 1.1 s, just past the end of the long clip.
        w.Run(0.7f);
        Assert.Empty(w.Queue(SoundsConstants.UI_Popup));
        Assert.False(SoundManager.IsPlaying(SoundsConstants.UI_Popup));
    }

    /// <summary>
    /// One second is well past the end of the click, yet the play stays queued until Stop is
    /// called, because nothing else removes it with auto reclaim off.
    /// </summary>
    [Fact]
    public void Without_auto_reclaim_a_finished_play_stays_queued()
    {
        using var w = new SoundTestWorld(autoReclaim: false);
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Click);
        w.Run(1f);
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Click));
        SoundManager.Stop(SoundsConstants.UI_Click);
        Assert.False(SoundManager.IsPlaying(SoundsConstants.UI_Click));
    }

    /// <summary>
    /// Reclaiming follows scaled time, so a whole second at scale zero removes nothing. TimeScale
    /// is static and is restored in a finally block so that a failure here can't freeze other
    /// tests.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_finished_plays_stay_queued_until_the_game_resumes()
    {
        using var w = new SoundTestWorld();
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Click);
        Time.TimeScale = 0f;
        try
        {
            w.Run(1f);
            Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Click));
        }
        finally { Time.TimeScale = 1f; }
        // The click lasts 0.25 s, so 0.3 s is enough even if its whole wait is counted from the
        // moment the game resumes.
        w.Run(0.3f);
        Assert.False(SoundManager.IsPlaying(SoundsConstants.UI_Click));
    }

    [Theory]
    [InlineData(true, 1f, 20f, -3f)]
    [InlineData(false, 0f, 0f, 0f)]
    public void Play_with_a_key_alone_sounds_at_the_camera_or_at_the_origin(bool camera, float x, float y, float z)
    {
        using var w = new SoundTestWorld(camera: camera);
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Click);
        Assert.Equal(new Vector3(x, y, z), w.Queue(SoundsConstants.UI_Click)[0].Transform.Position);
    }

    [Fact]
    public void A_play_on_a_target_follows_it_and_a_positional_play_stays()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var target = new GameObject("car").Transform;
        target.Position = new Vector3(5, 0, 5);
        SoundManager.Play(SoundsConstants.Shooting_AK, target);
        SoundManager.Play(SoundsConstants.UI_Popup, new Vector3(-2, 0, 1));
        var follow = w.Queue(SoundsConstants.Shooting_AK)[0];
        var still = w.Queue(SoundsConstants.UI_Popup)[0];
        // The group is placed at the target by Play itself, before a frame has run. Later moves of
        // the target reach it with the next frame.
        Assert.Equal(new Vector3(5, 0, 5), follow.Transform.Position);
        target.Position = new Vector3(9, 0, 1);
        w.T.Frame();
        Assert.Equal(new Vector3(9, 0, 1), follow.Transform.Position);
        Assert.Equal(new Vector3(-2, 0, 1), still.Transform.Position);
    }

    /// <summary>
    /// SetPitch must change both queued popups, not just the newest, and leave the rifle's play at
    /// its pitch of 1.
    /// </summary>
    [Fact]
    public void Pitch_reaches_every_queued_play_of_the_key_only()
    {
        using var w = new SoundTestWorld();
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Popup);
        SoundManager.Play(SoundsConstants.UI_Popup);
        SoundManager.Play(SoundsConstants.Shooting_AK);
        SoundManager.SetPitch(SoundsConstants.UI_Popup, 1.5f);
        Assert.All(w.Queue(SoundsConstants.UI_Popup), g => Assert.Equal(1.5f, g.SourcePitch));
        Assert.Equal(1f, w.Queue(SoundsConstants.Shooting_AK)[0].SourcePitch);
    }

    [Fact]
    public void Keys_without_a_unit_or_clips_play_nothing_and_static_operations_are_safe_without_a_manager()
    {
        using var w = new SoundTestWorld();
        // Nothing has been loaded yet, so these calls run without a manager and must return
        // quietly.
        SoundManager.Play(SoundsConstants.UI_Click);
        SoundManager.Play(SoundsConstants.UI_Click, Vector3.One);
        SoundManager.Stop(SoundsConstants.UI_Click);
        SoundManager.SetPitch(SoundsConstants.UI_Click, 2f);
        SoundManager.EnterDungeon();
        SoundManager.ExitDungeon();
        Assert.False(SoundManager.IsPlaying(SoundsConstants.UI_Click));

        w.Load();
        SoundManager.Play(SoundsConstants.Death_Man);
        Assert.False(SoundManager.IsPlaying(SoundsConstants.Death_Man));
        // A key whose unit has no clips can still receive a group in its queue, so the check looks
        // at the sources and not at IsPlaying.
        SoundManager.Play(SoundsConstants.Loot_Wood);
        Assert.DoesNotContain(w.Queue(SoundsConstants.Loot_Wood), g => g.audioSource.isPlaying);
    }

    [Fact]
    public void Groups_destroyed_by_a_location_switch_are_forgotten()
    {
        using var w = new SoundTestWorld();
        w.Load();
        SoundManager.Play(SoundsConstants.UI_Popup);
        SoundManager.Play(SoundsConstants.UI_Popup);
        // Clearing destroys the groups while the manager still lists them under their key. Dead
        // groups must drop out of the queue, and the next play must get a live one instead of a
        // destroyed one from the pool.
        InstancingUtil.Clear();
        w.T.Frame();
        Assert.False(SoundManager.IsPlaying(SoundsConstants.UI_Popup));
        SoundManager.Play(SoundsConstants.UI_Popup);
        var queue = w.Queue(SoundsConstants.UI_Popup);
        Assert.Single(queue);
        Assert.True(queue[0].IsAlive);
        Assert.True(queue[0].audioSource.isPlaying);
    }

    [Fact]
    public void A_second_manager_replaces_the_first()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var first = w.Manager;
        // Loading a scene again brings a second manager, which must become the static instance
        // while the earlier one is destroyed.
        w.T.Engine.Scenes.LoadScene("S");
        w.T.Frame();
        Assert.NotSame(first, SoundManager.instance);
        Assert.False(first.IsAlive);
    }

    /// <summary>
    /// No frame runs between a call and its checks, so the clip must change inside EnterDungeon and
    /// ExitDungeon, without a fade.
    /// </summary>
    [Fact]
    public void Dungeon_music_switches_at_once_and_back()
    {
        using var w = new SoundTestWorld();
        w.Load();
        var music = w.Manager.musicSource;
        SoundManager.EnterDungeon();
        Assert.Equal("dungeon", music.clip!.Name);
        Assert.True(music.isPlaying);
        SoundManager.ExitDungeon();
        Assert.Equal("island", music.clip!.Name);
        Assert.Equal("Music", music.output);
    }

    /// <summary>
    /// Cohorts 1 to 3 map to 601 plus the cohort, so cohort 2 gives 603, while 0 and the unknown -1
    /// give 600. The store holds the enum's number, so renumbering SoundsConstants would change the
    /// music of a player whose choice is already saved.
    /// </summary>
    [Theory]
    [InlineData(0, 600)]
    [InlineData(1, 602)]
    [InlineData(2, 603)]
    [InlineData(3, 604)]
    [InlineData(-1, 600)]
    public void The_first_launch_stores_the_music_of_the_cohort(int cohort, int stored)
    {
        using var w = new SoundTestWorld();
        w.Load();
        w.Manager.ActiveABTestBGMusic(cohort);
        Assert.Equal(stored, w.T.Store.GetInt(SoundManager.BgMusicKey));
        Assert.Equal((SoundsConstants)stored, w.Manager.baseMusic);
    }

    [Fact]
    public void Cohort_two_with_music_on_fades_out_switches_and_fades_in_then_later_launches_keep_it()
    {
        using var w = new SoundTestWorld();
        // The setting is stored before Load so that the manager starts with music on, which is
        // what makes the switch a fade.
        w.T.Store.SetString("settings_music", "True");
        w.Load();
        var music = w.Manager.musicSource;
        music.volume = 0.8f;
        music.Play();
        Dornak.Game.Tests.ABTests.StoredCohorts.StartHub(w.T, ("BGMusic", 2));
        Assert.Equal(603, w.T.Store.GetInt(SoundManager.BgMusicKey));
        // The checks bracket the two fades. After 1 s the old clip is still on at a lowered
        // volume, by 2.1 s the clip has changed, and by 4.2 s the volume is back at 0.8.
        w.Run(1f);
        Assert.InRange(music.volume, 0.05f, 0.75f);
        Assert.Equal("island", music.clip!.Name);
        w.Run(1.1f);
        Assert.Equal("island3", music.clip!.Name);
        w.Run(2.1f);
        Assert.Equal(0.8f, music.volume, 3);

        // Next launch: the stored choice is taken without a switch.
        music.clip = null;
        // Resetting baseMusic and passing cohort 1 would lead to 602 if the cohort were used
        // again. Getting variant 3 proves that the stored 603 wins, and the clip left at null
        // proves that no switch was made.
        w.Manager.baseMusic = SoundsConstants.Music_Main;
        w.Manager.ActiveABTestBGMusic(1);
        Assert.Equal(SoundsConstants.Music_Main_var_3, w.Manager.baseMusic);
        Assert.Null(music.clip);
    }

    /// <summary>
    /// Each half has its own world because the first launch stores its choice: in a shared store,
    /// cohort 0 would find the 603 left by cohort 2.
    /// </summary>
    [Fact]
    public void With_music_off_the_switch_is_immediate_and_cohort_zero_leaves_the_music_alone()
    {
        using (var w = new SoundTestWorld())
        {
            w.Load();
            w.Manager.ActiveABTestBGMusic(2);
            Assert.Equal("island3", w.Manager.musicSource.clip!.Name);
        }
        using (var w = new SoundTestWorld())
        {
            w.Load();
            var before = w.Manager.musicSource.clip;
            w.Manager.ActiveABTestBGMusic(0);
            Assert.Same(before, w.Manager.musicSource.clip);
        }
    }

    /// <summary>
    /// The unit is missing, so there is no clip to change to, but the fade out has already begun.
    /// After 4.2 s, enough for both fades, the volume must be back at 0.6 and not stuck at silence.
    /// </summary>
    [Fact]
    public void A_smooth_switch_to_a_missing_unit_fades_the_music_back_in()
    {
        using var w = new SoundTestWorld();
        w.T.Store.SetString("settings_music", "True");
        w.Load();
        var music = w.Manager.musicSource;
        music.volume = 0.6f;
        w.Manager.baseMusic = SoundsConstants.Music_Main_var_4; // not in the set
        w.Manager.LateOnBgMusic(true);
        w.Run(4.2f);
        Assert.Equal(0.6f, music.volume, 3);
    }

    [Fact]
    public void Every_button_click_plays_the_click_sound()
    {
        // The extra JSON starts with a comma because it is appended to the scene's list of
        // objects. Here ButtonClickSound comes with the scene and the button is created later, so
        // buttons added during play must be covered too.
        using var w = new SoundTestWorld(extraObjects: """, { "name": "Clicks", "components": [ { "type": "ButtonClickSound" } ] }""");
        w.Load();
        var go = new GameObject("button");
        var button = go.AddComponent<Button>();
        button.Click();
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Click));
    }

    [Fact]
    public void Steady_frames_with_sounds_playing_allocate_nothing()
    {
        using var w = new SoundTestWorld();
        w.Load();
        // Four plays fill the key without pushing one out. The 10 warm-up and 30 measured frames
        // take about 0.67 s, less than the 1 s clip, so no play ends inside the measured part.
        for (var i = 0; i < 4; i++) SoundManager.Play(SoundsConstants.UI_Popup);
        w.T.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.T.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(SoundManager.IsPlaying(SoundsConstants.UI_Popup));
    }
}
