using Dornak.Platform;
using Dornak.Platform.Audio;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// Plays the engine's mix through a Raylib audio stream. Without a sound device (a server, Xvfb)
/// it says so once in the log and stays silent; the game runs the same.
/// </summary>
internal sealed unsafe class AudioOutput : IDesktopModule
{
    private const int BufferFrames = 2048;
    private AudioStream _stream;
    private bool _open;
    private bool _primed;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioSystem? _audio;

    public void Start(GameApp app)
    {
        _audio = AudioSystem.Of(app.Engine);
        try
        {
            // Without a device both the window library and the system's sound library explain it at
            // length; the one warning below is what the player needs.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            try { QuietStandardError.While(Raylib.InitAudioDevice); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: sound is off for this run");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(AudioSystem.OutputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Log.Warning("Could not open an audio stream: sound is off for this run");
                Raylib.CloseAudioDevice();
                return;
            }
            Raylib.PlayAudioStream(_stream);
            _open = true;
            _audio.OutputAttached = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("Audio unavailable (" + e.Message + "): sound is off for this run");
        }
    }

    public void AfterFrame(GameApp app)
    {
        if (!_open || _audio is null) return;
        // Start once two buffers are waiting, so short frame hiccups do not starve the device.
        if (!_primed)
        {
            if (_audio.QueuedFrames < BufferFrames * 2) return;
            _primed = true;
        }
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _audio.ReadOutput(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_audio is not null) _audio.OutputAttached = false;
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Recorded sound formats Raylib reads (OGG, MP3, FLAC), for the sound library.</summary>
internal static unsafe class RaylibAudioDecoders
{
    public static void Register()
    {
        foreach (var ext in new[] { ".ogg", ".mp3", ".flac" }) AudioClip.Decoders[ext] = (name, bytes) => Decode(name, ext, bytes);
    }

    private static AudioClip? Decode(string name, string ext, byte[] bytes)
    {
        var wave = Raylib.LoadWaveFromMemory(ext, bytes);
        if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"cannot decode {ext} data");
        try
        {
            var channels = (int)Math.Clamp(wave.Channels, 1, 2);
            var count = (int)wave.SampleCount * (int)wave.Channels;
            var data = Raylib.LoadWaveSamples(wave);
            var samples = new float[(int)wave.SampleCount * channels];
            if (wave.Channels <= 2) new ReadOnlySpan<float>(data, count).CopyTo(samples);
            else for (var f = 0; f < wave.SampleCount; f++) { samples[f * 2] = data[f * wave.Channels]; samples[f * 2 + 1] = data[f * wave.Channels + 1]; }
            Raylib.UnloadWaveSamples(data);
            return new AudioClip(name, samples, (int)wave.SampleRate, channels);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
