using System.Numerics;
using Dornak.Platform;
using PlatformCamera = Dornak.Platform.Camera;

namespace Dornak.Features.Markers;

/// <summary>Screen math of the edge arrows. Screen points are pixels from the lower-left corner, z the depth.</summary>
public static class MarkersCore
{
    public const float FullSizeDistance = 2000f;
    public const float ShrinkDistance = 3000f;
    public const float SmallestScale = 0.5f;

    public static Vector3 GetScreenPosition(PlatformCamera camera, Vector3 world) => camera.WorldToScreenPoint(world);

    /// <summary>Strictly inside the screen; the depth is not looked at.</summary>
    public static bool IsTargetVisible(float x, float y) => x > 0f && x < Screen.Width && y > 0f && y < Screen.Height;

    /// <summary>1 up to 2000 pixels from the lower-left corner, shrinking to 0.5 at 5000 pixels and beyond.</summary>
    public static float GetScale(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        return 1f - SmallestScale * Math.Clamp((d - FullSizeDistance) / ShrinkDistance, 0f, 1f);
    }

    /// <summary>
    /// Where the ray from the screen centre toward <paramref name="screenPosition"/> meets the screen
    /// rectangle shrunk by half the arrow (the bounds), and the ray's angle in radians. A point behind
    /// the camera is mirrored through the centre first.
    /// </summary>
    public static void GetArrowIndicatorPositionAndAngle(Vector3 screenPosition, out Vector3 position, out float angle, Vector3 screenCentre, Vector3 screenBounds)
    {
        var d = screenPosition - screenCentre;
        if (d.Z < 0f) d = -d;
        angle = MathF.Atan2(d.Y, d.X);
        var m = MathF.Tan(angle);
        var x = d.X > 0f ? screenBounds.X : -screenBounds.X;
        var y = m * x;
        if (y > screenBounds.Y) position = screenCentre + new Vector3(screenBounds.Y / m, screenBounds.Y, 0f);
        else if (y < -screenBounds.Y) position = screenCentre + new Vector3(-screenBounds.Y / m, -screenBounds.Y, 0f);
        else position = screenCentre + new Vector3(x, y, 0f);
    }
}
