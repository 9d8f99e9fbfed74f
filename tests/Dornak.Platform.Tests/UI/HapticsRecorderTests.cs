namespace Dornak.Platform.Tests.UI;

/// <summary>The headless haptics recorder keeps the latest presets in a fixed room: hours of hits neither grow it nor allocate.</summary>
public sealed class HapticsRecorderTests
{
    [Fact]
    public void Hours_of_hits_keep_only_the_latest_presets_in_order_without_allocating()
    {
        using var t = new TestEngine();
        var device = new RecordingHapticsDevice();
        HapticsService.Of(t.Engine).Device = device;
        var bytes = SteadyAllocation.Bytes(() => Haptics.Play(HapticPreset.MediumImpact), times: 5000, warmUp: 10);
        Assert.Equal(0, bytes);
        Haptics.Play(HapticPreset.Success);
        Haptics.Play(HapticPreset.Failure);
        var kept = device.Played;
        Assert.Equal(RecordingHapticsDevice.Kept, kept.Count);
        Assert.Equal([HapticPreset.MediumImpact, HapticPreset.Success, HapticPreset.Failure], kept.Skip(kept.Count - 3));
        Assert.True(device.Count > RecordingHapticsDevice.Kept);
    }
}
