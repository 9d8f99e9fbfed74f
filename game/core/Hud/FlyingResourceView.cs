using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>One flying resource icon (pooled: shown while taken).</summary>
public class FlyingResourceView : APoolable
{
    [Authored] public Image? image;
}
