using System.Numerics;

namespace Dornak.Platform.Tests.Rendering;

/// <summary>
/// Camera.WorldToScreenPoint must put a world point where the window draws it. The desktop draws
/// in a right-handed space with z mirrored and a look-at view (up = the camera's up) and a GL
/// projection, so these tests build that pipeline independently from System.Numerics and compare.
/// </summary>
public sealed class CameraProjectionTests : IDisposable
{
    private readonly TestEngine _t = new();

    public CameraProjectionTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose() => _t.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false, float fov = 45f, float size = 8f)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.fieldOfView = fov;
        cam.orthographicSize = size;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 500f;
        return cam;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The drawing pipeline: mirror z, right-handed look-at, GL projection, then pixels with y up.</summary>
    private static Vector2 AsDrawn(Camera cam, Vector3 world)
    {
        var t = cam.Transform;
        var view = Matrix4x4.CreateLookAt(Flip(t.Position), Flip(t.Position + t.Forward), Flip(t.Up));
        var aspect = Screen.Width / (float)Screen.Height;
        var proj = cam.Orthographic
            ? Matrix4x4.CreateOrthographic(cam.orthographicSize * 2 * aspect, cam.orthographicSize * 2, cam.nearClipPlane, cam.farClipPlane)
            : Matrix4x4.CreatePerspectiveFieldOfView(cam.fieldOfView * MathUtil.Deg2Rad, aspect, cam.nearClipPlane, cam.farClipPlane);
        var clip = Vector4.Transform(new Vector4(Flip(world), 1), view * proj);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1) * 0.5f * Screen.Width, (ndc.Y + 1) * 0.5f * Screen.Height);
    }

    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { new Vector3(0, 22, -20), new Vector3(48, 0, 0), false },   // the start scene's camera
        { new Vector3(5, 10, 3), new Vector3(30, 120, 0), false },   // turned to the south-east
        { new Vector3(-4, 6, 8), new Vector3(20, -70, 15), false },  // with a roll
        { new Vector3(0, 30, 0), new Vector3(90, 0, 0), false },     // straight down
        { new Vector3(0, 22, -20), new Vector3(48, 0, 0), true },
        { new Vector3(3, 15, -6), new Vector3(60, 200, -10), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_matches_the_drawn_picture(Vector3 position, Vector3 euler, bool ortho)
    {
        var cam = MakeCamera(position, euler, ortho);
        var rng = new Random(4);
        var checkedPoints = 0;
        for (var i = 0; i < 200; i++)
        {
            var world = cam.Transform.Position + cam.Transform.Forward * (2 + (float)rng.NextDouble() * 40)
                + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 30;
            var s = cam.WorldToScreenPoint(world);
            // Points well off the window lose precision in both paths; the window and its margins are what counts.
            if (s.Z <= cam.nearClipPlane || s.X < -1280 || s.X > 2560 || s.Y < -720 || s.Y > 1440) continue;
            var drawn = AsDrawn(cam, world);
            Assert.InRange(s.X, drawn.X - 0.05f, drawn.X + 0.05f);
            Assert.InRange(s.Y, drawn.Y - 0.05f, drawn.Y + 0.05f);
            checkedPoints++;
        }
        Assert.True(checkedPoints > 50);
    }

    [Fact]
    public void Screen_points_start_bottom_left_with_east_right_and_up_up()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f); // looks north
        var tan = MathF.Tan(30f * MathUtil.Deg2Rad);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(640, 360, 10), centre, new Vector3Tolerance(1e-3f));
        // The top edge of the view is at the vertical half angle; east (x) is on the right.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 10 * tan, 10)).Y, 2);
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, -10 * tan, 10)).Y, 2);
        Assert.Equal(1280f, cam.WorldToScreenPoint(new Vector3(10 * tan * 16 / 9f, 0, 10)).X, 2);

        // Yaw +90 turns the camera clockwise seen from above: it now looks east, and north is on its left.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)), new Vector3Tolerance(1e-3f));
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 3)).X < 640);
    }

    [Fact]
    public void Screen_to_world_round_trips()
    {
        foreach (var ortho in new[] { false, true })
        {
            var cam = MakeCamera(new Vector3(0, 22, -20), new Vector3(48, 10, 0), ortho);
            var world = new Vector3(3.5f, 0.5f, 4f);
            var s = cam.WorldToScreenPoint(world);
            Assert.Equal(world, cam.ScreenToWorldPoint(s), new Vector3Tolerance(1e-3f));
        }
    }

    private sealed class Vector3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps * MathF.Max(1, a.Length());
        public int GetHashCode(Vector3 v) => 0;
    }
}
