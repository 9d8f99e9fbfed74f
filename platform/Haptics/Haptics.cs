namespace Dornak.Platform;

/// <summary>The vibration patterns the game asks for.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>What plays a pattern: a phone motor, or on the desktop a recorder.</summary>
public interface IHapticsDevice
{
    /// <summary>Alternating on and off durations in seconds, starting with on; amplitude 0..1 per on-step.</summary>
    void Play(HapticPreset preset, ReadOnlySpan<float> durations, ReadOnlySpan<float> amplitudes);
}

/// <summary>
/// Keeps the most recent presets played, for tests and headless runs. Only the last <see cref="Kept"/> are kept:
/// a headless game plays on for hours, with a haptic at every hit.
/// </summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    public const int Kept = 256;

    private readonly HapticPreset[] _ring = new HapticPreset[Kept];
    private int _next;

    /// <summary>Every preset played so far, also those no longer kept.</summary>
    public long Count { get; private set; }

    /// <summary>The kept presets, oldest first (a copy).</summary>
    public IReadOnlyList<HapticPreset> Played
    {
        get
        {
            var n = (int)Math.Min(Count, Kept);
            var list = new List<HapticPreset>(n);
            for (var i = 0; i < n; i++) list.Add(_ring[(_next - n + i + Kept) % Kept]);
            return list;
        }
    }

    public void Play(HapticPreset preset, ReadOnlySpan<float> durations, ReadOnlySpan<float> amplitudes)
    {
        _ring[_next] = preset;
        _next = (_next + 1) % Kept;
        Count++;
    }
}

/// <summary>Haptic feedback with one global switch (the player's setting).</summary>
public sealed class HapticsService
{
    public bool Enabled { get; set; } = true;
    public IHapticsDevice Device { get; set; } = new RecordingHapticsDevice();

    public static HapticsService Of(Engine engine) => engine.GetOrAddModule(_ => new HapticsService());
    public static HapticsService Current => Of(Engine.Current);

    private static readonly float[][] Durations =
    [
        [0.010f],                       // Selection
        [0.015f, 0.060f, 0.025f],       // Success
        [0.025f, 0.080f, 0.025f],       // Warning
        [0.030f, 0.050f, 0.030f, 0.050f, 0.040f], // Failure
        [0.012f],                       // LightImpact
        [0.020f],                       // MediumImpact
        [0.035f],                       // HeavyImpact
        [0.008f],                       // RigidImpact
        [0.030f],                       // SoftImpact
    ];

    private static readonly float[][] Amplitudes =
    [
        [0.4f], [0.6f, 1f], [0.8f, 0.8f], [1f, 1f, 1f], [0.35f], [0.65f], [1f], [0.9f], [0.3f],
    ];

    public static ReadOnlySpan<float> PatternOf(HapticPreset p) => Durations[(int)p];

    public void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        Device.Play(preset, Durations[(int)preset], Amplitudes[(int)preset]);
    }
}

/// <summary>The current engine's haptics, the way game code calls it.</summary>
public static class Haptics
{
    public static bool Enabled
    {
        get => HapticsService.Current.Enabled;
        set => HapticsService.Current.Enabled = value;
    }

    public static void Play(HapticPreset preset) => HapticsService.Current.Play(preset);
}
