/*
 * Checks the sound code from decibel arithmetic up to playback in a running engine. The mixer and
 * synth tests are plain calculations and need no engine. The source tests share a looked-up
 * AudioSystem, advance it in frames of 1/60 s and read back its queue, its gains or a source's
 * time. The content tests go through SoundLibrary, first with the game's sounds and then with a
 * deliberately broken file in a separate engine.
 */
using System.Numerics;
using Dornak.Platform.Audio;

namespace Dornak.Platform.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// The gain is 10^(dB / 20), so -20 gives 0.1 and 20 gives 10. Above 20 it stays at 10. At -80
    /// the formula would give 0.0001, but the result must be zero; the case at -79.9 shows that the
    /// step comes at -80 and not earlier.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]
    public void Decibels_map_to_gains_with_minus_80_as_silence(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DbToLinear(db), 4);

    /// <summary>
    /// The way back is 20 * log10(gain). A gain of 0 has no finite logarithm and 0.00001 would be
    /// -100 dB, so both are held at the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void Gains_map_back_to_decibels(float gain, float db) =>
        Assert.Equal(db, AudioMixer.LinearToDb(gain), 3);

    [Fact]
    public void Exposed_music_and_effects_volumes_drive_their_groups_under_master()
    {
        var m = new AudioMixer();
        Assert.True(m.SetFloat("Music", -80f));
        Assert.Equal(0f, m.Music.EffectiveGain);
        Assert.Equal(1f, m.Effects.EffectiveGain);
        Assert.True(m.SetFloat("Effects", -6.0206f));
        Assert.True(m.SetFloat("Master", -6.0206f));
        // A group's effective gain is its own times Master's: two settings of -6.0206 dB are 0.5 *
        // 0.5 = 0.25.
        Assert.Equal(0.25f, m.Effects.EffectiveGain, 3);
        Assert.True(m.GetFloat("Music", out var db));
        Assert.Equal(-80f, db);
        // An unknown name is refused with false, while a value out of range is accepted and held
        // at the floor: -500 reads back as -80.
        Assert.False(m.SetFloat("Voices", 0f));
        Assert.True(m.SetFloat("Music", -500f));
        m.GetFloat("Music", out db);
        Assert.Equal(-80f, db);
    }
}

public sealed class SynthTests
{
    [Fact]
    public void A_synthesised_effect_is_the_same_for_the_same_parameters()
    {
        foreach (var wave in Enum.GetValues<Waveform>())
        {
            // Many stages of the synth are switched on together, so that each takes part in the
            // comparison. The second render uses a clone, which also fails the test if Clone loses
            // a setting that affects the sound.
            var p = new SfxParams { wave = wave, frequency = 500, slide = -2, vibratoDepth = 0.5f, arpSemitones = 4, arpTime = 0.05f, lowPass = 3000, highPass = 100, punch = 0.5f, seed = 9 };
            var a = Synth.RenderSamples(p);
            var b = Synth.RenderSamples(p.Clone());
            Assert.Equal(a, b);
            // The sample count is cut down to a whole number. The peak check below keeps a silent
            // result from passing as a repeatable one.
            Assert.Equal((int)(p.Duration * Synth.SampleRate), a.Length);
            Assert.All(a, s => Assert.InRange(s, -1f, 1f));
            Assert.True(a.Max(MathF.Abs) > 0.05f, wave + " is silent");
        }
    }

    [Fact]
    public void Noise_depends_on_its_seed_and_pitch_on_its_frequency()
    {
        var noise = new SfxParams { wave = Waveform.Noise, seed = 1 };
        var other = noise.Clone();
        other.seed = 2;
        Assert.NotEqual(Synth.RenderSamples(noise), Synth.RenderSamples(other));
        // A plain square at 441 Hz crosses zero about twice per period.
        var tone = Synth.RenderSamples(new SfxParams { wave = Waveform.Square, frequency = 441, attack = 0, sustain = 0.5f, decay = 0 });
        var crossings = 0;
        // Each comparison with zero is made first and != then compares the two answers, so a
        // sample of exactly 0 counts as positive. Half a second at 441 Hz is 220.5 periods with
        // two changes each, about 441; the margin of 4 covers the ends.
        for (var i = 1; i < tone.Length; i++) if (tone[i - 1] < 0 != tone[i] < 0) crossings++;
        Assert.InRange(crossings, 441 - 4, 441 + 4);
    }

    [Fact]
    public void Presets_give_distinct_sounds_for_every_family_and_seed()
    {
        var seen = new HashSet<string>();
        foreach (var family in Enum.GetValues<SfxPresets.Family>())
            for (var seed = 1; seed <= 5; seed++)
            {
                var s = Synth.RenderSamples(SfxPresets.Make(family, seed));
                Assert.True(s.Max(MathF.Abs) > 0.02f, $"{family} {seed} is silent");
                // The hash covers the bytes of the whole clip, and Add returns false for one
                // already seen, so the test stops at the first duplicate.
                Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.AsSpan())))));
                Assert.Equal(s, Synth.RenderSamples(SfxPresets.Make(family, seed)));
            }
        // Fifty is ten families with five seeds each; a new family changes this number.
        Assert.Equal(50, seen.Count);
    }

    [Fact]
    public void A_music_pattern_renders_a_loop_of_its_steps()
    {
        var pattern = new MusicPattern
        {
            bpm = 120, stepsPerBeat = 2, repeats = 2,
            tracks = { new MusicTrack { notes = "C4 - E4 . | G4 . x ." } },
        };
        var clip = pattern.Render("tune");
        // The bar line takes no time, which leaves eight steps. At 120 beats a minute and two
        // steps per beat a step lasts 0.25 s, so two repeats make 4 s.
        Assert.Equal(8 * 2 * 0.25f, clip.Length, 2);
        Assert.Equal(clip.Samples, pattern.Render("tune").Samples);
        // Pitches are equal tempered around A4 = 440 Hz. Bb4 is one semitone up, 440 * 2^(1/12) =
        // 466.16, and C4 is nine down.
        Assert.Equal(261.63f, MusicPattern.NoteFrequency("C4"), 1);
        Assert.Equal(440f, MusicPattern.NoteFrequency("A4"), 2);
        Assert.Equal(466.16f, MusicPattern.NoteFrequency("Bb4"), 1);
        Assert.Throws<FormatException>(() => MusicPattern.NoteFrequency("H4"));
    }

    [Fact]
    public void A_wave_file_reads_back_what_was_written()
    {
        var clip = Synth.Render("blip", new SfxParams { frequency = 700, sustain = 0.05f });
        var back = WavDecoder.Decode("blip", WavDecoder.Encode(clip));
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.FrameCount, back.FrameCount);
        // Encoding may round a sample slightly, hence the tolerance. Checking each 97th sample is
        // enough to notice a shift or a wrong scale.
        for (var i = 0; i < clip.Samples.Length; i += 97) Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) < 1e-4f);
        // Three bytes cannot hold a wave header; the decoder must report that as invalid data.
        Assert.Throws<InvalidDataException>(() => WavDecoder.Decode("x", [1, 2, 3]));
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so each one starts with its own engine. The
/// field initialiser runs before the constructor, which needs the engine to find its audio system.
/// </summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly AudioSystem _audio;

    public AudioSourceTests() => _audio = AudioSystem.Of(_t.Engine);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Without attack or decay the clip lasts just as long as its sustain, so the tests can turn
    /// seconds straight into frames.
    /// </summary>
    private static AudioClip Tone(float seconds) => Synth.Render("tone", new SfxParams { wave = Waveform.Sine, attack = 0, sustain = seconds, decay = 0, volume = 1f });

    private AudioSource Source(AudioClip clip, string group = "Effects")
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.clip = clip;
        s.output = group;
        return s;
    }

    /// <summary>
    /// Half a second is 30 frames, and pitch 2 plays it in 15; the ranges leave a few frames either
    /// way. A looping source has no end, so the count stops at the cap of 200 and the -1 bounds are
    /// not read.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 27, 33)]
    [InlineData(2f, false, 13, 17)]
    [InlineData(1f, true, -1, -1)]
    public void A_source_plays_for_its_clip_length_at_its_pitch_or_loops(float pitch, bool loop, int endsAfterMin, int endsAfterMax)
    {
        var s = Source(Tone(0.5f));
        s.pitch = pitch;
        s.loop = loop;
        s.Play();
        var frames = 0;
        while (s.isPlaying && frames < 200) { _t.Frame(); frames++; }
        if (loop) Assert.Equal(200, frames);
        else Assert.InRange(frames, endsAfterMin, endsAfterMax);
    }

    [Fact]
    public void Pause_stop_and_the_application_pause_hold_playback()
    {
        var s = Source(Tone(1f));
        s.Play();
        _t.Frames(30);
        var at = s.time;
        Assert.InRange(at, 0.49f, 0.51f);
        s.Pause();
        Assert.False(s.isPlaying);
        _t.Frames(30);
        Assert.Equal(at, s.time);
        s.UnPause();
        // No frame runs between UnPause and this pause, so the time must still be exactly what it
        // was.
        _t.Engine.SetPaused(true);
        _t.Frames(30);
        Assert.Equal(at, s.time);
        _t.Engine.SetPaused(false);
        // This flag belongs to the type and not to one source or engine, so it has to be cleared
        // again or later playback would stay held.
        AudioListener.pause = true;
        _t.Frames(30);
        Assert.Equal(at, s.time);
        AudioListener.pause = false;
        _t.Frames(6);
        Assert.True(s.time > at);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void The_mix_follows_mixer_volumes_mute_and_position()
    {
        _audio.OutputAttached = true;
        var effect = Source(Tone(2f));
        effect.loop = true;
        effect.Play();
        // Measures the peak of a fresh stretch of sound under the current settings. Without
        // emptying the queue first, sound mixed under the previous settings would be measured
        // instead.
        float Level()
        {
            // This buffer holds OutputRate floats, which is OutputRate / 2 stereo frames: as much
            // as the queue ever keeps, so one read empties it.
            _audio.ReadOutput(new float[AudioSystem.OutputRate]); // drop what was queued
            _t.Frames(6);
            // Six frames of 1/60 s are a tenth of a second of sound.
            Assert.InRange(_audio.QueuedFrames, 4409, 4411);
            var buf = new float[4096];
            var n = _audio.ReadOutput(buf);
            // ReadOutput counts frames, and a frame has a left and a right sample, hence n * 2
            // floats.
            return n == 0 ? 0 : buf.Take(n * 2).Max(MathF.Abs);
        }
        var full = Level();
        // A device that never drains keeps at most half a second.
        _t.Frames(120);
        Assert.Equal(AudioSystem.OutputRate / 2, _audio.QueuedFrames);
        Assert.InRange(full, 0.5f, 1f);
        _audio.Mixer.SetFloat("Effects", -6.0206f);
        Assert.Equal(full * 0.5f, Level(), 1);
        _audio.Mixer.SetFloat("Effects", -80f);
        Assert.Equal(0f, Level());
        _audio.Mixer.SetFloat("Effects", 0f);
        _audio.Muted = true;
        Assert.Equal(0f, Level());
        _audio.Muted = false;

        // A positional source to the right is louder on the right.
        effect.spatialBlend = 1f;
        effect.Transform.Position = new Vector3(3, 0, 0);
        new GameObject("Ears").AddComponent<AudioListener>();
        var (l, r) = _audio.GainOf(effect);
        Assert.True(r > l);
        effect.Transform.Position = new Vector3(200, 0, 0);
        // At 200 units the source is out of earshot, and both channels must be exactly zero, not
        // just faint.
        Assert.Equal((0f, 0f), _audio.GainOf(effect));
    }

    [Fact]
    public void A_source_with_a_position_constraint_follows_its_target()
    {
        var s = Source(Tone(1f));
        s.spatialBlend = 1f;
        var car = new GameObject("Car");
        var c = s.GameObject.AddComponent<Dornak.Platform.Animation.PositionConstraint>();
        c.AddSource(new Dornak.Platform.Animation.ConstraintSource(car.Transform, 1f));
        new GameObject("Ears").AddComponent<AudioListener>();
        s.Play();
        // The car moves after playback has started. One frame has to carry its new position
        // through the constraint to the emitter, and from there to the gains.
        car.Transform.Position = new Vector3(-4, 0, 0);
        _t.Frame();
        Assert.Equal(new Vector3(-4, 0, 0), s.EmitterPosition);
        var (l, r) = _audio.GainOf(s);
        Assert.True(l > r);
    }

    [Fact]
    public void Pooled_sources_return_when_done_and_are_reused()
    {
        var clip = Tone(0.1f);
        var follow = new GameObject("Runner");
        follow.Transform.Position = new Vector3(5, 0, 0);
        // The followed object's position takes the place of the given one at once, before a frame
        // runs. The second call comes while the first clip still plays, so it must get another
        // source.
        var first = _audio.PlayClip(clip, Vector3.Zero, follow: follow.Transform);
        var second = _audio.PlayClip(clip, Vector3.One);
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(5, 0, 0), first.EmitterPosition);
        Assert.Equal(2, _audio.PooledInUse);
        // The clips last 0.1 s, or 6 frames, so after 12 both sources are back in the pool.
        _t.Frames(12);
        Assert.Equal(0, _audio.PooledInUse);
        var third = _audio.PlayClip(clip, Vector3.Zero);
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.True(third.isPlaying);
        // A reused source must have dropped its old target, or the new sound would move with the
        // runner.
        Assert.Null(third.followTarget);
    }
}

public sealed class SoundContentTests : IDisposable
{
    private readonly TestEngine _t = new(ownContent: false);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Every_sound_of_the_game_builds_and_sounds_different()
    {
        var lib = SoundLibrary.Of(_t.Engine);
        Assert.Empty(lib.Validate());
        var names = lib.Names().ToList();
        Assert.True(names.Count >= 10);
        var prints = new HashSet<int>();
        foreach (var n in names)
        {
            var clip = lib.Get(n);
            Assert.NotNull(clip);
            Assert.True(clip!.Samples.Max(MathF.Abs) > 0.02f, n + " is silent");
            // The print is the frame count and two samples, much cheaper than comparing whole
            // clips. HashCode is seeded anew for each process, so these values are good for
            // comparing within one run and not for storing.
            Assert.True(prints.Add(HashCode.Combine(clip.FrameCount, clip.Samples[clip.FrameCount / 3], clip.Samples[clip.FrameCount / 2])), n + " sounds like another");
        }
        Assert.True(lib.InfoOf("music_island").Loop);
        Assert.Equal("Music", lib.InfoOf("music_island").Group);
    }

    [Fact]
    public void A_bad_sound_file_is_a_content_error_naming_it()
    {
        // The broken file goes into the content folder of a second engine, away from the game's
        // sounds. Dispose of the class covers just the first engine, so the finally block releases
        // this one even when an assert fails.
        var t = new TestEngine();
        try
        {
            var dir = Path.Combine(t.ContentRoot, "sounds");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "oops.sound.json"), """{ "kind": "sfx", "frequensy": 3 }""");
            var errors = SoundLibrary.Of(t.Engine).Validate();
            Assert.Single(errors);
            Assert.Contains("oops", errors[0].Message);
            // A missing sound is silent; a broken one stops the run like any content error.
            Assert.Null(SoundLibrary.Of(t.Engine).Get("missing"));
            Assert.Null(t.Engine.ContentError);
            Assert.Null(SoundLibrary.Of(t.Engine).Get("oops"));
            Assert.Contains("frequensy", t.Engine.ContentError!.Message);
        }
        finally { t.Dispose(); }
    }
}
