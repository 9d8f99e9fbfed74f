using System.Numerics;

namespace Dornak.Platform.Tests.Rendering;

/// <summary>
/// A projector taken once from a camera puts every point on the bits the camera's own step-by-step projection gives,
/// for either kind of camera, at any window, in front of it, behind it and on its plane.
/// </summary>
public sealed class ScreenProjectorTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose()
    {
        _t.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    // The projection as the camera worked it out point by point: its view, its angle and the screen read every time.
    private static Vector3 PointByPoint(Camera cam, Vector3 world)
    {
        var v = Vector3.Transform(world, cam.ViewMatrix);
        var w = Screen.Width;
        var h = Screen.Height;
        float nx, ny;
        if (cam.Orthographic)
        {
            nx = v.X / (cam.orthographicSize * Screen.Aspect);
            ny = v.Y / cam.orthographicSize;
        }
        else
        {
            var tan = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * tan * Screen.Aspect);
            ny = v.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, v.Z);
    }

    [Theory]
    [InlineData(false, 60f, 1280, 720)]
    [InlineData(false, 37.5f, 1000, 1000)]
    [InlineData(false, 90f, 720, 1280)]
    [InlineData(true, 60f, 1280, 720)]
    [InlineData(true, 60f, 333, 777)]
    public void A_projector_places_every_point_where_the_camera_does(bool ortho, float fov, int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(3f, 12f, -9f);
        rig.Transform.EulerAngles = new Vector3(50f, 20f, 0f);
        var go = new GameObject("Camera");
        go.Transform.SetParent(rig.Transform, false);
        go.Transform.LocalPosition = new Vector3(0.5f, -1f, -4f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.fieldOfView = fov;
        cam.orthographicSize = 7.25f;
        var projector = new ScreenProjector(cam);
        var random = new Random(7);
        var camPos = go.Transform.Position;
        var points = Enumerable.Range(0, 400).Select(_ => new Vector3(
            random.NextSingle() * 80f - 40f, random.NextSingle() * 30f - 10f, random.NextSingle() * 80f - 40f)).ToList();
        // On the camera's own plane (depth about zero) and on the camera itself.
        points.Add(camPos);
        points.Add(camPos + go.Transform.Right * 2f);
        foreach (var p in points)
        {
            var expected = PointByPoint(cam, p);
            Assert.Equal(expected, projector.Project(p));
            Assert.Equal(expected, cam.WorldToScreenPoint(p));
        }
    }
}
