using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// Makes a button's image ignore touches for half a second after a press, on unscaled time, so a double tap buys once.
/// </summary>
public sealed class TapGuard
{
    public const float Seconds = 0.5f;

    private readonly Image? _image;
    private readonly Action _restore;
    private Tween _pending;

    public TapGuard(Button? button)
    {
        _image = button?.GetComponent<Image>();
        _restore = Restore;
    }

    /// <summary>Touches pass through the image again.</summary>
    public bool Open => _image is not { raycastTarget: false };

    /// <summary>Blocks touches from now for <see cref="Seconds"/>; a new hold restarts the time.</summary>
    public void Hold()
    {
        if (_image is null) return;
        _image.raycastTarget = false;
        _pending.Kill();
        _pending = Tweens.DelayedCall(Seconds, _restore, ignoreTimeScale: true);
    }

    private void Restore()
    {
        if (_image is { IsAlive: true }) _image.raycastTarget = true;
    }
}
