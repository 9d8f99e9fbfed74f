namespace Dornak.Features.Ads;

/// <summary>
/// The HUD's ad offer and install offer slide in and out on one tween id, so while either is moving the
/// other waits instead of sliding over it.
/// </summary>
public static class HudSlideTween
{
    public const int Id = 1;
}
