/*
 * Checks the shipped sound content against the `SoundsConstants` keys, then the music of the
 * loaded home scene. Each case builds its own `CoreTestEngine` and reads the content through it,
 * so no state passes between them.
 */
using Dornak.Features.Sound;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Audio;

namespace Dornak.Game.Tests.Sound;

public class SoundContentTests
{
    [Fact]
    public void Every_key_has_its_own_audible_sound_and_the_music_loops()
    {
        using var t = new CoreTestEngine();
        var set = ContentDatabase.For(t.Engine).GetAsset<SoundsSet>("SoundsSet");
        var keys = Enum.GetValues<SoundsConstants>();
        // Pins the number of keys, so adding or removing one has to be followed by a change here.
        Assert.Equal(47, keys.Length);
        var seen = new Dictionary<string, SoundsConstants>();
        foreach (var key in keys)
        {
            Assert.True(set.TryGetUnit(key, out var unit), $"{key} has no unit");
            var clips = unit.Clips;
            Assert.True(clips.Count > 0, $"{key} has no clip");
            foreach (var name in unit.clips)
            {
                // `seen` remembers which key used a clip name first. A name listed twice within
                // one unit fails as well, because the first use is already recorded.
                Assert.False(seen.TryGetValue(name, out var other), $"{key} shares '{name}' with {other}");
                seen[name] = key;
            }
            // Length and loudness are measured on the unit's first clip. The peak uses absolute
            // values, so a negative swing counts too.
            var clip = clips[0];
            Assert.True(clip.Length > 0.02f, $"{key} is too short");
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f, $"{key} is silent");
            // The "Music_" prefix of the key decides the expected mixer group and whether looping
            // is required.
            var isMusic = key.ToString().StartsWith("Music_", StringComparison.Ordinal);
            Assert.Equal(isMusic ? "Music" : "Effects", unit.mixerGroup);
            if (isMusic) Assert.True(unit.isLooped, $"{key} does not loop");
        }
    }

    [Fact]
    public void Every_sound_file_builds()
    {
        using var t = new CoreTestEngine();
        Assert.Empty(SoundLibrary.Of(t.Engine).Validate());
        Assert.Empty(ContentDatabase.For(t.Engine).Validate());
    }

    [Fact]
    public void The_island_scene_starts_its_music_looping_on_the_music_group()
    {
        using var t = new CoreTestEngine();
        // Called before the scene loads, so the tween runner is already there when the scene's
        // objects start.
        Dornak.Platform.Tweens.TweenRunner.For(t.Engine);
        t.Engine.Scenes.LoadScene("Home");
        t.Frames(3);
        var manager = SoundManager.instance!;
        Assert.NotNull(manager);
        Assert.True(manager.musicSource.isPlaying);
        Assert.True(manager.musicSource.loop);
        Assert.Equal("Music", manager.musicSource.output);
    }
}
