using Dornak.Platform;

namespace Dornak.Features.Sound;

/// <summary>Plays one key at the camera when invoked; bound to interface events in data.</summary>
public sealed class SoundInvoker : Asset
{
    [Authored] public SoundsConstants sound = SoundsConstants.UI_Click;

    public void Invoke() => SoundManager.Play(sound);
}
