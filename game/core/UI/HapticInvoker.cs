using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>A haptic preset as an asset; <see cref="Invoke"/> plays it.</summary>
public class HapticInvoker : Asset
{
    [Authored] public HapticPreset type;

    public void Invoke() => Haptics.Play(type);
}
