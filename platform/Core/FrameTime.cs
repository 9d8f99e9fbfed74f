namespace Dornak.Platform;

/// <summary>Frame timing of one engine. Read through <see cref="Time"/> from game code.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled seconds of the current frame (or the fixed step inside a fixed call).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more") : value;
    }
    private float _timeScale = 1f;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public float GameTime => (float)GameTimeAsDouble;
    public double GameTimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; internal set; }
    /// <summary>Real seconds since the engine started, independent of the frame (the host's clock).</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;
    public double RealtimeSinceStartupAsDouble { get; internal set; }
    public int FrameCount { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;
    public double FixedTime { get; internal set; }
    /// <summary>The longest scaled frame the fixed step catches up on; a slower frame drops the rest.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public bool InFixedStep { get; internal set; }

    internal float FrameDeltaTime;
    internal double FixedAccumulator;
}

/// <summary>Static view of the current engine's time, the way game code reads it.</summary>
public static class Time
{
    private static FrameTime T => Engine.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float GameTime => T.GameTime;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
}
