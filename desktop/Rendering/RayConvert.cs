using System.Numerics;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// Conversions between the world (x east, y up, z north: left-handed) and Raylib's right-handed
/// space: z is mirrored, so looking north, east stays on the right.
/// </summary>
internal static class RayConvert
{
    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRay(Dornak.Platform.Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    public static Camera3D ToRay(Dornak.Platform.Camera cam)
    {
        var t = cam.Transform;
        return new Camera3D
        {
            Position = Flip(t.Position),
            Target = Flip(t.Position + t.Forward),
            Up = Flip(t.Up),
            FovY = cam.Orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }
}
