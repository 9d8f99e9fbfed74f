using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>The desktop has no motor: haptic patterns are written to the log, so their timing can be checked.</summary>
internal sealed class HapticsRecorder : IHapticsDevice, IDesktopModule
{
    public void Start(GameApp app) => HapticsService.Of(app.Engine).Device = this;

    public void Play(HapticPreset preset, ReadOnlySpan<float> durations, ReadOnlySpan<float> amplitudes)
    {
        var total = 0f;
        foreach (var d in durations) total += d;
        Log.Info($"Haptic {preset}: {durations.Length} steps, {total * 1000:0} ms");
    }
}
