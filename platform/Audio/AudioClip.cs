namespace Dornak.Platform.Audio;

/// <summary>Sound in memory: float samples in [-1, 1], interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    /// <summary>
    /// A mono clip of <paramref name="frameCount"/> frames whose samples are made by <paramref name="render"/> off the
    /// main thread, starting now: building a level's synthesised sounds costs its frame nothing, and the first reader
    /// of <see cref="Samples"/> waits for them if they are not done. The render must be a pure function that
    /// returns exactly <paramref name="frameCount"/> samples and does not throw for parameters already checked.
    /// </summary>
    internal AudioClip(string name, int frameCount, int sampleRate, Func<float[]> render)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        SampleRate = sampleRate;
        Channels = 1;
        FrameCount = frameCount;
        _rendering = Task.Run(render);
    }

    private float[]? _samples;
    private readonly Task<float[]>? _rendering;

    public string Name { get; }
    /// <summary>The samples (made once; the same array every time).</summary>
    public float[] Samples => _samples ??= _rendering!.GetAwaiter().GetResult();
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount { get; }
    /// <summary>Seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;
    public int samples => FrameCount;
    public float length => Length;

    /// <summary>Decoders for recorded files by extension (".wav" is built in; the desktop adds ".ogg" and ".mp3").</summary>
    public static readonly Dictionary<string, Func<string, byte[], AudioClip?>> Decoders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = WavDecoder.Decode,
    };

    /// <summary>Reads a recorded file; null (with a warning) when no decoder knows the format or the file is bad.</summary>
    public static AudioClip? Load(string path)
    {
        var ext = Path.GetExtension(path);
        if (!Decoders.TryGetValue(ext, out var decode))
        {
            Log.Warning($"No decoder for {ext} sound files: '{path}' is silent");
            return null;
        }
        try { return decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read sound '{path}': {e.Message}");
            return null;
        }
    }
}

/// <summary>RIFF WAVE files with integer PCM (8, 16, 24, 32 bit) or 32-bit float samples.</summary>
public static class WavDecoder
{
    public static AudioClip Decode(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BitConverter.ToInt32(span.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > span.Length) size = span.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BitConverter.ToUInt16(span.Slice(body, 2));
                channels = BitConverter.ToUInt16(span.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(span.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(span.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(span.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8)) pcm = span.Slice(body, size);
            pos = body + size + (size & 1);
        }
        if (channels is not (1 or 2) || rate <= 0 || pcm.IsEmpty) throw new InvalidDataException("unsupported or empty WAVE data");
        var bytes = bits / 8;
        if (!(format == 1 && bytes is 1 or 2 or 3 or 4) && !(format == 3 && bits == 32)) throw new InvalidDataException($"unsupported WAVE encoding {format}/{bits} bit");
        var count = pcm.Length / bytes;
        count -= count % channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            samples[i] = format == 3 ? BitConverter.ToSingle(s)
                : bytes switch
                {
                    1 => (s[0] - 128) / 128f,
                    2 => BitConverter.ToInt16(s) / 32768f,
                    3 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                    _ => BitConverter.ToInt32(s) / 2147483648f,
                };
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>16-bit PCM WAVE bytes of a clip (tools, and checking a synthesised sound by ear).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in clip.Samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
