using System.Numerics;

namespace Dornak.Platform.Audio;

/// <summary>
/// The engine's sound: the mixer, the playing sources, a pool of one-shot sources, and the mix.
/// Every frame (render step) it advances every source by the frame's real time and, when an output
/// device is attached, mixes that much stereo sound into a queue the device drains. Nothing
/// advances while the application is paused or <see cref="PauseAll"/> is set; <see cref="Muted"/>
/// silences the device but lets sounds run on.
/// </summary>
public sealed class AudioSystem
{
    public const int OutputRate = 44100;
    public const int HookOrder = 900;
    private const int Chunk = 512;

    private readonly Engine _engine;
    // Room from the start for the sources a busy scene has enabled at once: a sound group enabled past the
    // list's room grew it in the frame of some enemy's strike.
    internal readonly List<AudioSource> Sources = new(64);
    internal readonly List<AudioListener> Listeners = new();
    private readonly float[] _scratch = new float[Chunk * 2];
    private readonly float[] _ring = new float[OutputRate * 2 / 2]; // half a second, stereo
    private int _ringRead;
    private int _ringCount;
    private double _carry;
    private readonly List<AudioSource> _free = new();
    private readonly List<AudioSource> _busy = new();
    private int _pooledMade;

    public AudioMixer Mixer { get; } = new();
    /// <summary>Silences the output device (the device's mute switch); sounds keep running.</summary>
    public bool Muted { get; set; }
    public bool PauseAll { get; set; }
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Set by the host when a device drains <see cref="ReadOutput"/>; without one, nothing is mixed.</summary>
    public bool OutputAttached { get; set; }
    public bool IsPaused => PauseAll || _engine.IsPaused;
    public int PlayingSources
    {
        get
        {
            var n = 0;
            foreach (var s in Sources) if (s.isPlaying) n++;
            return n;
        }
    }

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        engine.AddHook(FramePhase.Render, Step, HookOrder, "Audio");
    }

    public static AudioSystem Of(Engine engine) => engine.GetOrAddModule(e => new AudioSystem(e));

    internal void Register(AudioSource s) { if (!Sources.Contains(s)) Sources.Add(s); }
    internal void Unregister(AudioSource s) => Sources.Remove(s);

    // ---- pool -------------------------------------------------------------------------------

    /// <summary>
    /// Plays a clip on a pooled source at a position (or following a transform); the source goes back
    /// to the pool once it has finished, so hold it only while <see cref="AudioSource.isPlaying"/>.
    /// </summary>
    public AudioSource PlayClip(AudioClip clip, Vector3 position, string group = "Effects", float volume = 1f, float pitch = 1f,
        Transform? follow = null, bool loop = false, float spatialBlend = 1f)
    {
        AudioSource s;
        if (_free.Count > 0)
        {
            s = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            var go = new GameObject("Pooled Sound " + ++_pooledMade);
            GameObject.DontDestroyOnLoad(go);
            s = go.AddComponent<AudioSource>();
            s.Pooled = true;
        }
        if (!s.GameObject.ActiveSelf) s.GameObject.SetActive(true);
        s.Transform.Position = follow?.Position ?? position;
        s.followTarget = follow;
        s.clip = clip;
        s.output = group;
        s.outputAudioMixerGroup = Mixer.FindGroup(group) ?? Mixer.Effects;
        s.volume = volume;
        s.pitch = pitch;
        s.loop = loop;
        s.spatialBlend = spatialBlend;
        s.Play();
        _busy.Add(s);
        return s;
    }

    /// <summary>Sources of the pool now in use (playing or paused).</summary>
    public int PooledInUse => _busy.Count;

    private void Reclaim()
    {
        for (var i = _busy.Count - 1; i >= 0; i--)
        {
            var s = _busy[i];
            if (!s.IsAlive) { _busy.RemoveAt(i); continue; }
            if (s.HasVoices || s.Paused) continue;
            _busy.RemoveAt(i);
            s.followTarget = null;
            s.GameObject.SetActive(false);
            _free.Add(s);
        }
    }

    // ---- mixing -------------------------------------------------------------------------------

    private void Step()
    {
        var dt = MathF.Min(_engine.Time.UnscaledDeltaTime, 0.25f);
        var exact = dt * OutputRate + _carry;
        var frames = (int)exact;
        _carry = exact - frames;
        if (IsPaused)
        {
            if (OutputAttached) WriteSilence(frames);
            return;
        }
        GetListener(out var lpos, out var lright);
        while (frames > 0)
        {
            var n = Math.Min(frames, Chunk);
            if (OutputAttached) Array.Clear(_scratch, 0, n * 2);
            for (var i = 0; i < Sources.Count; i++)
            {
                var s = Sources[i];
                if (!s.HasVoices || s.Paused) continue;
                MixSource(s, n, lpos, lright, OutputAttached);
            }
            if (OutputAttached)
            {
                if (Muted) Array.Clear(_scratch, 0, n * 2);
                Write(_scratch.AsSpan(0, n * 2));
            }
            frames -= n;
        }
        Reclaim();
    }

    private void GetListener(out Vector3 position, out Vector3 right)
    {
        Transform? t = null;
        foreach (var l in Listeners) if (l.IsActiveAndEnabled) { t = l.Transform; break; }
        t ??= Camera.Main?.Transform;
        position = t?.Position ?? Vector3.Zero;
        right = t?.Right ?? Vector3.UnitX;
    }

    /// <summary>Left and right gain of a source now.</summary>
    public (float Left, float Right) GainOf(AudioSource s)
    {
        GetListener(out var lp, out var lr);
        return Gains(s, lp, lr);
    }

    private (float, float) Gains(AudioSource s, Vector3 listener, Vector3 right)
    {
        var g = s.mute ? 0f : MathF.Max(0f, s.volume) * MasterVolume * (s.outputAudioMixerGroup?.EffectiveGain ?? Mixer.Master.EffectiveGain);
        var blend = MathUtil.Clamp01(s.spatialBlend);
        if (blend <= 0f || g == 0f) return (g, g);
        var d = s.EmitterPosition - listener;
        var dist = d.Length();
        // Inverse-distance rolloff from the minimum distance, faded to silence at the maximum.
        var min = MathF.Max(0.01f, s.minDistance);
        var att = dist <= min ? 1f : min / dist;
        if (s.maxDistance > min) att *= MathUtil.Clamp01((s.maxDistance - dist) / (s.maxDistance * 0.2f));
        var pan = dist > 1e-4f ? Vector3.Dot(d / dist, right) * blend : 0f;
        var gain = g * (1f - blend + blend * att);
        return (gain * MathF.Min(1f, 1f - pan), gain * MathF.Min(1f, 1f + pan));
    }

    private void MixSource(AudioSource s, int frames, Vector3 lpos, Vector3 lright, bool mix)
    {
        var (gl, gr) = mix ? Gains(s, lpos, lright) : (0f, 0f);
        var pitch = Math.Clamp(s.pitch, 0f, 4f);
        MixVoice(ref s.Main, s.loop, pitch, gl, gr, frames, mix);
        for (var i = 0; i < s.OneShots.Length; i++)
            if (s.OneShots[i].Playing) MixVoice(ref s.OneShots[i], false, pitch, gl, gr, frames, mix);
    }

    private void MixVoice(ref AudioSource.Voice v, bool loop, float pitch, float gl, float gr, int frames, bool mix)
    {
        if (!v.Playing || v.Clip is not { } clip) { v.Playing = false; return; }
        var step = pitch * clip.SampleRate / (double)OutputRate;
        var count = clip.FrameCount;
        if (count == 0) { v.Playing = false; return; }
        if (!mix || (gl == 0f && gr == 0f))
        {
            v.Position += step * frames;
            if (v.Position >= count)
            {
                if (loop) v.Position %= count;
                else v.Playing = false;
            }
            return;
        }
        gl *= v.Scale;
        gr *= v.Scale;
        var samples = clip.Samples;
        var stereo = clip.Channels == 2;
        var pos = v.Position;
        var buf = _scratch;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= count)
            {
                if (!loop) { v.Playing = false; break; }
                pos %= count;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1 < count ? i0 + 1 : loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                l = samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * frac;
                r = samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * frac;
            }
            else l = r = samples[i0] + (samples[i1] - samples[i0]) * frac;
            buf[i * 2] += l * gl;
            buf[i * 2 + 1] += r * gr;
            pos += step;
        }
        v.Position = pos;
        if (!loop && v.Position >= count) v.Playing = false;
    }

    private void WriteSilence(int frames)
    {
        Array.Clear(_scratch);
        while (frames > 0)
        {
            var n = Math.Min(frames, Chunk);
            Write(_scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    private void Write(ReadOnlySpan<float> stereo)
    {
        var cap = _ring.Length;
        if (stereo.Length > cap) stereo = stereo[^cap..];
        var overflow = _ringCount + stereo.Length - cap;
        if (overflow > 0)
        {
            // The device fell behind: drop the oldest so latency stays bounded.
            _ringRead = (_ringRead + overflow) % cap;
            _ringCount -= overflow;
        }
        var at = (_ringRead + _ringCount) % cap;
        var first = Math.Min(stereo.Length, cap - at);
        ClampInto(stereo[..first], _ring.AsSpan(at, first));
        ClampInto(stereo[first..], _ring.AsSpan(0, stereo.Length - first));
        _ringCount += stereo.Length;
    }

    private static void ClampInto(ReadOnlySpan<float> from, Span<float> to)
    {
        for (var i = 0; i < from.Length; i++)
        {
            var x = from[i];
            to[i] = x > 1f ? 1f : x < -1f ? -1f : x;
        }
    }

    /// <summary>Mixed stereo samples waiting for the device.</summary>
    public int QueuedFrames => _ringCount / 2;

    /// <summary>Takes up to <c>dest.Length / 2</c> stereo frames of mixed sound; the rest of <paramref name="dest"/> is silence. Returns frames taken.</summary>
    public int ReadOutput(Span<float> dest)
    {
        var want = dest.Length & ~1;
        var n = Math.Min(want, _ringCount);
        var cap = _ring.Length;
        var first = Math.Min(n, cap - _ringRead);
        _ring.AsSpan(_ringRead, first).CopyTo(dest);
        _ring.AsSpan(0, n - first).CopyTo(dest[first..]);
        dest[n..].Clear();
        _ringRead = (_ringRead + n) % cap;
        _ringCount -= n;
        return n / 2;
    }
}
