using System.Numerics;

namespace Dornak.Platform.Cameras;

/// <summary>Screen and world conversions beyond the camera's own, for markers and flying icons.</summary>
public static class CameraMath
{
    /// <summary>A world point to viewport coordinates (0..1, bottom-left origin); z is the depth in front of the camera.</summary>
    public static Vector3 WorldToViewportPoint(this Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, Screen.Width), s.Y / Math.Max(1, Screen.Height), s.Z);
    }

    /// <summary>A viewport point (0..1) at depth z in front of the camera, to world.</summary>
    public static Vector3 ViewportToWorldPoint(this Camera camera, Vector3 viewport) =>
        camera.ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

    /// <summary>Whether a world point lies in front of the camera (positive depth).</summary>
    public static bool IsInFront(this Camera camera, Vector3 world) => camera.WorldToScreenPoint(world).Z > 0f;

    /// <summary>
    /// Screen point of a world point as a marker sees it: behind the camera, the point is mirrored
    /// through the screen centre so an edge marker points the right way.
    /// </summary>
    public static Vector3 WorldToScreenPointFacing(this Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        if (s.Z >= 0f) return s;
        return new Vector3(Screen.Width - s.X, Screen.Height - s.Y, s.Z);
    }

    /// <summary>Where a screen point's ray meets the horizontal plane at <paramref name="height"/>; false when it never does.</summary>
    public static bool ScreenPointToGround(this Camera camera, Vector2 screen, float height, out Vector3 world)
    {
        var ray = camera.ScreenPointToRay(screen);
        world = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        var d = (height - ray.Origin.Y) / ray.Direction.Y;
        if (d < 0f) return false;
        world = ray.GetPoint(d);
        return true;
    }

    /// <summary>Whether a sphere is at least partly inside the camera's view.</summary>
    public static bool IsVisible(this Camera camera, Vector3 center, float radius)
    {
        var v = Vector3.Transform(center, camera.ViewMatrix);
        if (v.Z + radius < camera.nearClipPlane || v.Z - radius > camera.farClipPlane) return false;
        if (camera.Orthographic)
        {
            var h = camera.orthographicSize;
            return MathF.Abs(v.Y) - radius <= h && MathF.Abs(v.X) - radius <= h * Screen.Aspect;
        }
        var tanY = MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanX = tanY * Screen.Aspect;
        // Distance from the sphere centre to each side plane of the frustum.
        var cy = 1f / MathF.Sqrt(1f + tanY * tanY);
        var cx = 1f / MathF.Sqrt(1f + tanX * tanX);
        if ((MathF.Abs(v.Y) - v.Z * tanY) * cy > radius) return false;
        if ((MathF.Abs(v.X) - v.Z * tanX) * cx > radius) return false;
        return true;
    }

    /// <summary>Whether a mesh renderer (its bounding sphere) is visible to the camera: "isVisible" for culling and markers.</summary>
    public static bool IsVisible(this Camera camera, MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled) return false;
        var t = renderer.Transform;
        var s = t.LossyScale;
        var radius = 0.5f * MathF.Sqrt(s.X * s.X + s.Y * s.Y + s.Z * s.Z);
        return camera.IsVisible(t.Position, radius);
    }
}
