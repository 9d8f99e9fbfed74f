using System.Globalization;

namespace Dornak.Platform.Audio;

/// <summary>One voice of a music loop: an instrument (synth parameters without pitch) and a line of notes.</summary>
[ContentType]
public sealed class MusicTrack
{
    public SfxParams instrument = new() { wave = Waveform.Triangle, attack = 0.01f, decay = 0.1f, volume = 0.3f };
    /// <summary>
    /// One token per step, separated by spaces: a note ("C4", "F#3", "Bb5"), "." for a rest,
    /// "-" to hold the previous note, "x" for a hit at the instrument's own pitch (drums).
    /// Bars may be separated by "|" for reading; it is ignored.
    /// </summary>
    public string notes = "";
    public int transpose;
    public float volume = 1f;
}

/// <summary>A music loop: tempo, steps per beat and tracks, rendered to one seamless looping clip.</summary>
[ContentType]
public sealed class MusicPattern
{
    public float bpm = 110f;
    public int stepsPerBeat = 4;
    /// <summary>Times the pattern repeats inside the clip.</summary>
    public int repeats = 1;
    public List<MusicTrack> tracks = new();

    public float StepSeconds => 60f / MathF.Max(1f, bpm) / Math.Max(1, stepsPerBeat);

    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"'{note}' is not a note");
        var names = "C D EF G A B";
        var letter = char.ToUpperInvariant(note[0]);
        var semitone = names.IndexOf(letter);
        if (semitone < 0 || letter == ' ') throw new FormatException($"'{note}' is not a note");
        var i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"'{note}' has no octave");
        var midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    public AudioClip Render(string name, int sampleRate = Synth.SampleRate)
    {
        var (frames, notes) = Plan(sampleRate);
        return new AudioClip(name, Mix(frames, notes, sampleRate), sampleRate);
    }

    /// <summary>The clip of <see cref="Render"/>: the notes are read (and a bad one refused) now, the samples made in
    /// the background (see <see cref="AudioClip"/>).</summary>
    internal AudioClip RenderInBackground(string name, int sampleRate = Synth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var (frames, notes) = Plan(sampleRate);
        return new AudioClip(name, frames, sampleRate, () => Mix(frames, notes, sampleRate));
    }

    private readonly record struct Note(SfxParams Params, int Start, int Length, float Frequency);

    /// <summary>The loop's length in frames and every note it sounds, in the order they are mixed.</summary>
    private (int Frames, List<Note> Notes) Plan(int sampleRate)
    {
        var notes = new List<Note>();
        var lines = tracks.Select(t => t.notes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(s => s != "|").ToArray()).ToArray();
        var steps = lines.Length == 0 ? 0 : lines.Max(l => l.Length);
        // An empty pattern is one silent frame.
        if (steps == 0) return (1, notes);
        var step = StepSeconds;
        var reps = Math.Max(1, repeats);
        var frames = (int)MathF.Round(steps * reps * step * sampleRate);
        for (var ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            var line = lines[ti];
            for (var rep = 0; rep < reps; rep++)
            {
                for (var s = 0; s < line.Length; s++)
                {
                    var token = line[s];
                    if (token is "." or "-") continue;
                    var hold = 1;
                    while (s + hold < line.Length && line[s + hold] == "-") hold++;
                    var f = token == "x" ? track.instrument.frequency : NoteFrequency(token) * MathF.Pow(2f, track.transpose / 12f);
                    var p = track.instrument.Clone();
                    p.volume *= track.volume;
                    p.seed = track.instrument.seed + s + rep * 1000;
                    // The note sounds for its steps; its decay rings over what follows.
                    p.sustain = MathF.Max(0.005f, hold * step - p.attack - p.decay * 0.3f);
                    var start = (int)MathF.Round((rep * line.Length + s) * step * sampleRate);
                    var length = (int)(p.Duration * sampleRate);
                    notes.Add(new Note(p, start, length, f));
                }
            }
        }
        return (frames, notes);
    }

    private static float[] Mix(int frames, List<Note> notes, int sampleRate)
    {
        var buffer = new float[frames];
        // An empty pattern's frame stays silent (no shaping below).
        if (notes.Count == 0) return buffer;
        foreach (var n in notes) Synth.RenderInto(n.Params, buffer, n.Start, n.Length, sampleRate, n.Frequency, wrap: true);
        // Keep the mix out of clipping without touching quiet passages.
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i]);
        return buffer;
    }
}
