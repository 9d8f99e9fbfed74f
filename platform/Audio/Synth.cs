namespace Dornak.Platform.Audio;

public enum Waveform { Square, Sawtooth, Sine, Triangle, Noise }

/// <summary>
/// The parameters of one synthesised effect, in the spirit of the classic retro sound generators:
/// a waveform, an envelope (attack, sustain with punch, decay), a pitch slide with acceleration,
/// vibrato, an arpeggio jump, square duty and its sweep, a repeat, low- and high-pass filters.
/// The same parameters always give the same samples (noise comes from <see cref="seed"/>).
/// </summary>
[ContentType]
public sealed class SfxParams
{
    public Waveform wave = Waveform.Square;
    /// <summary>Start pitch in Hz.</summary>
    public float frequency = 440f;
    /// <summary>Pitch slide in octaves per second (negative falls).</summary>
    public float slide;
    /// <summary>Change of the slide in octaves per second squared.</summary>
    public float deltaSlide;
    /// <summary>The sound ends when a falling pitch goes below this (Hz; 0: never).</summary>
    public float minFrequency;
    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float vibratoDepth;
    public float vibratoRate = 6f;
    /// <summary>After <see cref="arpTime"/> seconds the pitch jumps by <see cref="arpSemitones"/>.</summary>
    public float arpSemitones;
    public float arpTime;
    /// <summary>Square waves: share of each period that is high (0.05 to 0.95), and its change per second.</summary>
    public float duty = 0.5f;
    public float dutySweep;
    /// <summary>Seconds after which slide and arpeggio start again (0: never): laser bursts, alarms.</summary>
    public float repeatTime;
    public float attack = 0.005f;
    public float sustain = 0.1f;
    /// <summary>Extra loudness at the start of the sustain, fading over it (0 to 1).</summary>
    public float punch;
    public float decay = 0.15f;
    /// <summary>Low-pass cutoff in Hz (0: off) and its change as a factor per second.</summary>
    public float lowPass;
    public float lowPassSweep = 1f;
    /// <summary>High-pass cutoff in Hz (0: off).</summary>
    public float highPass;
    /// <summary>Tremolo depth (0 to 1) and rate in Hz.</summary>
    public float tremoloDepth;
    public float tremoloRate = 8f;
    public float volume = 0.5f;
    public int seed = 1;

    public float Duration => MathF.Max(0f, attack) + MathF.Max(0f, sustain) + MathF.Max(0f, decay);

    public SfxParams Clone() => (SfxParams)MemberwiseClone();
}

/// <summary>Renders <see cref="SfxParams"/> to samples.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static AudioClip Render(string name, SfxParams p, int sampleRate = SampleRate) =>
        new(name, RenderSamples(p, sampleRate), sampleRate);

    /// <summary>The clip of <see cref="Render"/>, its samples made in the background (see <see cref="AudioClip"/>).</summary>
    internal static AudioClip RenderInBackground(string name, SfxParams p, int sampleRate = SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var own = p.Clone();
        return new AudioClip(name, Math.Max(1, (int)(own.Duration * sampleRate)), sampleRate, () => RenderSamples(own, sampleRate));
    }

    public static float[] RenderSamples(SfxParams p, int sampleRate = SampleRate)
    {
        var n = Math.Max(1, (int)(p.Duration * sampleRate));
        var buffer = new float[n];
        RenderInto(p, buffer, 0, n, sampleRate, p.frequency, wrap: false);
        return buffer;
    }

    /// <summary>Adds the effect into <paramref name="buffer"/> from <paramref name="offset"/>; with <paramref name="wrap"/> the tail wraps to the start (loops).</summary>
    internal static void RenderInto(SfxParams p, float[] buffer, int offset, int frames, int sampleRate, float frequency, bool wrap)
    {
        var attack = MathF.Max(0f, p.attack);
        var sustain = MathF.Max(0f, p.sustain);
        var decay = MathF.Max(0f, p.decay);
        var dt = 1f / sampleRate;
        var rng = (uint)p.seed * 2654435761u + 1u;
        double phase = 0;
        var noise = 0f;
        var lastNoiseCycle = -1L;
        var lp = 0f;
        var hpLow = 0f;
        var lpCut = p.lowPass;
        var duty = p.duty;
        for (var i = 0; i < frames; i++)
        {
            var t = i * dt;
            // Envelope.
            float env;
            if (t < attack) env = attack > 0 ? t / attack : 1f;
            else if (t < attack + sustain) env = 1f + p.punch * (1f - (t - attack) / MathF.Max(sustain, 1e-6f));
            else
            {
                var d = t - attack - sustain;
                if (d >= decay) break;
                env = decay > 0 ? (1f - d / decay) : 0f;
                env *= env;
            }
            // Pitch.
            var tt = p.repeatTime > 0 ? t % p.repeatTime : t;
            var octaves = p.slide * tt + 0.5f * p.deltaSlide * tt * tt;
            if (p.arpTime > 0 && tt >= p.arpTime) octaves += p.arpSemitones / 12f;
            if (p.vibratoDepth != 0) octaves += p.vibratoDepth / 12f * MathF.Sin(MathF.Tau * p.vibratoRate * t);
            var f = frequency * MathF.Pow(2f, octaves);
            if (p.minFrequency > 0 && f < p.minFrequency) break;
            f = MathF.Min(f, sampleRate * 0.45f);
            phase += f * dt;
            var frac = (float)(phase - Math.Floor(phase));
            float s;
            switch (p.wave)
            {
                case Waveform.Square:
                    duty = Math.Clamp(p.duty + p.dutySweep * t, 0.05f, 0.95f);
                    s = frac < duty ? 1f : -1f;
                    s *= 0.6f;
                    break;
                case Waveform.Sawtooth: s = (2f * frac - 1f) * 0.7f; break;
                case Waveform.Sine: s = MathF.Sin(MathF.Tau * frac); break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(frac - 0.5f); break;
                default:
                    // A new random level eight times per period: pitch still colours the noise.
                    var cycle = (long)(phase * 8);
                    if (cycle != lastNoiseCycle)
                    {
                        lastNoiseCycle = cycle;
                        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                        noise = (rng >> 8) * (2f / 16777216f) - 1f;
                    }
                    s = noise * 0.8f;
                    break;
            }
            if (p.tremoloDepth > 0) s *= 1f - p.tremoloDepth * 0.5f * (1f + MathF.Sin(MathF.Tau * p.tremoloRate * t));
            if (lpCut > 0)
            {
                var cut = MathF.Min(lpCut * MathF.Pow(MathF.Max(p.lowPassSweep, 1e-3f), t), sampleRate * 0.45f);
                var a = 1f - MathF.Exp(-MathF.Tau * cut * dt);
                lp += a * (s - lp);
                s = lp;
            }
            if (p.highPass > 0)
            {
                var a = 1f - MathF.Exp(-MathF.Tau * p.highPass * dt);
                hpLow += a * (s - hpLow);
                s -= hpLow;
            }
            var v = s * env * p.volume;
            var index = offset + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            buffer[index] += v;
        }
    }
}

/// <summary>
/// Families of effects made from a seed, so a game with dozens of sound keys gets distinct but
/// related sounds: the same family and seed always give the same parameters.
/// </summary>
public static class SfxPresets
{
    public enum Family { Pickup, Laser, Explosion, PowerUp, Hit, Jump, Blip, Swing, Step, Bubble }

    public static SfxParams Make(Family family, int seed)
    {
        var r = (uint)seed * 747796405u + 2891336453u;
        float R() { r ^= r << 13; r ^= r >> 17; r ^= r << 5; return (r >> 8) / 16777216f; }
        float Range(float a, float b) => a + (b - a) * R();
        var p = new SfxParams { seed = seed };
        switch (family)
        {
            case Family.Pickup:
                p.wave = Waveform.Square; p.frequency = Range(700, 1300); p.duty = Range(0.2f, 0.5f);
                p.arpSemitones = Range(3, 8); p.arpTime = Range(0.04f, 0.08f);
                p.sustain = Range(0.05f, 0.1f); p.decay = Range(0.12f, 0.25f); p.punch = Range(0.2f, 0.5f);
                break;
            case Family.Laser:
                p.wave = R() < 0.5f ? Waveform.Square : Waveform.Sawtooth; p.frequency = Range(900, 1800);
                p.slide = -Range(4, 10); p.minFrequency = 120; p.sustain = Range(0.05f, 0.12f); p.decay = Range(0.08f, 0.2f);
                p.duty = Range(0.1f, 0.5f); p.dutySweep = Range(-0.5f, 0.5f);
                break;
            case Family.Explosion:
                p.wave = Waveform.Noise; p.frequency = Range(60, 200); p.slide = -Range(0.5f, 2f);
                p.sustain = Range(0.1f, 0.3f); p.decay = Range(0.3f, 0.7f); p.punch = Range(0.4f, 0.8f);
                p.lowPass = Range(1500, 4000); p.lowPassSweep = Range(0.1f, 0.5f); p.volume = 0.6f;
                break;
            case Family.PowerUp:
                p.wave = R() < 0.5f ? Waveform.Square : Waveform.Triangle; p.frequency = Range(250, 500);
                p.slide = Range(1.5f, 4f); p.repeatTime = Range(0.08f, 0.16f); p.vibratoDepth = Range(0, 0.5f);
                p.sustain = Range(0.2f, 0.35f); p.decay = Range(0.2f, 0.35f);
                break;
            case Family.Hit:
                p.wave = R() < 0.6f ? Waveform.Noise : Waveform.Square; p.frequency = Range(200, 700);
                p.slide = -Range(2, 6); p.sustain = Range(0.01f, 0.05f); p.decay = Range(0.08f, 0.18f);
                p.punch = Range(0.3f, 0.7f); p.lowPass = Range(2500, 6000);
                break;
            case Family.Jump:
                p.wave = Waveform.Square; p.frequency = Range(250, 450); p.slide = Range(1.5f, 3f);
                p.duty = Range(0.2f, 0.5f); p.sustain = Range(0.06f, 0.12f); p.decay = Range(0.1f, 0.2f);
                break;
            case Family.Blip:
                p.wave = R() < 0.5f ? Waveform.Square : Waveform.Sine; p.frequency = Range(500, 1200);
                p.sustain = Range(0.02f, 0.05f); p.decay = Range(0.03f, 0.08f); p.highPass = Range(0, 200);
                break;
            case Family.Swing:
                p.wave = Waveform.Noise; p.frequency = Range(600, 1400); p.slide = Range(-2f, 2f);
                p.attack = Range(0.02f, 0.05f); p.sustain = Range(0.04f, 0.08f); p.decay = Range(0.08f, 0.15f);
                p.lowPass = Range(1500, 3000); p.lowPassSweep = Range(2f, 6f); p.highPass = Range(300, 800); p.volume = 0.45f;
                break;
            case Family.Step:
                p.wave = Waveform.Noise; p.frequency = Range(100, 400); p.sustain = 0.01f; p.decay = Range(0.04f, 0.09f);
                p.lowPass = Range(600, 2000); p.volume = 0.35f;
                break;
            case Family.Bubble:
                p.wave = Waveform.Sine; p.frequency = Range(300, 700); p.slide = Range(2, 5);
                p.sustain = Range(0.03f, 0.06f); p.decay = Range(0.05f, 0.1f); p.repeatTime = Range(0.06f, 0.12f);
                break;
        }
        return p;
    }
}
