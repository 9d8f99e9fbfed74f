namespace Dornak.Platform;

/// <summary>The vibration patterns the game asks for.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>What plays a pattern: a phone motor, or on the desktop a recorder.</summary>
public interface IHapticsDevice
{
    /// <summary>Alternating on and off durations in seconds, starting with on; amplitude 0..1 per on-step.</summary>
    void Play(HapticPreset preset, ReadOnlySpan<float> durations, ReadOnlySpan<float> amplitudes);
}

/// <summary>Keeps the presets played, for tests and headless runs.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    public readonly List<HapticPreset> Played = new();
    public void Play(HapticPreset preset, ReadOnlySpan<float> durations, ReadOnlySpan<float> amplitudes) => Played.Add(preset);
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
