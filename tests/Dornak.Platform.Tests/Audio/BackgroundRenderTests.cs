/*
 * Renders each sound twice, with the direct call and with RenderInBackground, and compares frame
 * count, length and samples. One test takes the game's sound files by name from GameSounds; the
 * others use small patterns written in place, including an empty one and one with a bad note.
 */
using Dornak.Platform.Audio;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Audio;

/// <summary>Synthesised sounds are made off the main thread; what comes out must be what the main thread would have made.</summary>
public sealed class BackgroundRenderTests
{
    /// <summary>
    /// Ordinal sorting keeps the cases in the same order whatever the file system or culture. The
    /// whole double suffix is cut off, and the test adds it again to find the file.
    /// </summary>
    public static TheoryData<string> GameSounds()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentPaths.Resolve(null), "sounds"), "*.sound.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f)[..^".sound.json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void A_game_sound_made_in_the_background_is_the_one_made_at_once(string name)
    {
        var json = JObject.Parse(File.ReadAllText(Path.Combine(ContentPaths.Resolve(null), "sounds", name + ".sound.json")));
        var kind = (string?)json["kind"] ?? "sfx";
        // These keys describe the file and not the sound, so they go before the rest is read as
        // parameters. The kind has been read by then, and a missing one means sfx.
        foreach (var key in new[] { "kind", "loop", "group", "comment" }) json.Remove(key);
        AudioClip now, later;
        if (kind == "music")
        {
            var pattern = json.ToObject<MusicPattern>()!;
            now = pattern.Render(name);
            later = pattern.RenderInBackground(name);
        }
        else
        {
            var p = json.ToObject<SfxParams>()!;
            now = Synth.Render(name, p);
            // The samples are first read after the frequency has been doubled below, so a render
            // that still used the caller's object could come out different.
            later = Synth.RenderInBackground(name, p);
            // The parameters are the caller's to change once the clip is made.
            p.frequency *= 2;
        }
        // The length is known before the samples are.
        Assert.Equal(now.FrameCount, later.FrameCount);
        Assert.Equal(now.Length, later.Length);
        Assert.Equal(now.Samples, later.Samples);
        Assert.Same(later.Samples, later.Samples);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData(". . . .", 4)]
    [InlineData("C4 - E4 . | G4 . x .", 8)]
    public void A_pattern_made_in_the_background_matches_at_once(string notes, int steps)
    {
        var pattern = new MusicPattern { bpm = 120, stepsPerBeat = 2, repeats = 2, tracks = { new MusicTrack { notes = notes } } };
        var now = pattern.Render("tune");
        var later = pattern.RenderInBackground("tune");
        Assert.Equal(now.Samples, later.Samples);
        Assert.Equal(now.FrameCount, later.FrameCount);
        // A step lasts 0.25 s and the pattern runs twice: 4 steps give 2 s and 8 give 4 s. The
        // empty pattern is compared with its direct render alone.
        if (notes.Length > 0) Assert.Equal(steps * 2 * 0.25f, later.Length, 2);
    }

    [Fact]
    public void A_bad_note_is_refused_when_the_clip_is_made_not_when_it_is_played()
    {
        var pattern = new MusicPattern { tracks = { new MusicTrack { notes = "C4 H4" } } };
        Assert.Throws<FormatException>(() => pattern.RenderInBackground("bad"));
    }
}
