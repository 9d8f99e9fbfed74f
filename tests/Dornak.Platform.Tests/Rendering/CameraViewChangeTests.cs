/*
 * Checks that a camera's view matrix and screen projection are up to date as soon as its
 * transform, or an ancestor's, has changed. Each case builds a grandparent, parent and camera
 * chain, reads the camera once, makes one named change and reads again. The matrix is compared
 * with one built here from the transform's world placement, and the screen point with the one read
 * before the change. The names in Moves and the labels of the switch must match.
 */
using System.Numerics;

namespace Dornak.Platform.Tests.Rendering;

/// <summary>The camera's view follows every change of its placement, its own or an ancestor's, at once.</summary>
public sealed class CameraViewChangeTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Moves() => new()
    {
        "moved", "turned", "moved and turned together", "parent moved", "parent turned", "grandparent moved",
        "reparented", "moved back where it was",
    };

    private static Matrix4x4 Expected(Transform t)
    {
        // Rotation comes before translation because System.Numerics multiplies row vectors from
        // the left; the inverse of that camera-to-world matrix is the view. Scale plays no part,
        // and the comparison is exact, without a tolerance.
        var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_view_and_screen_points_follow_the_change(string move)
    {
        var grand = new GameObject("grand");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grand.Transform);
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-4, 1, 9);
        var go = new GameObject("cam");
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = new Vector3(1, 10, -12);
        go.Transform.EulerAngles = new Vector3(35, 10, 0);
        var cam = go.AddComponent<Camera>();
        var point = new Vector3(2, 0, 3);
        // Read before the change so that a view the camera kept from here would show up as stale
        // below.
        var before = cam.WorldToScreenPoint(point);
        Assert.Equal(Expected(go.Transform), cam.ViewMatrix);

        // There is no default branch: a name without a label changes nothing and fails at the last
        // assertion, where the point must have moved.
        switch (move)
        {
            case "moved": go.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "turned": go.Transform.EulerAngles = new Vector3(35, 25, 0); break;
            case "moved and turned together": go.Transform.SetLocalPositionAndRotation(new Vector3(3, 8, -10), MathUtil.Euler(new Vector3(40, 0, 0))); break;
            case "parent moved": parent.Transform.LocalPosition = new Vector3(0, 0, 2); break;
            case "parent turned": parent.Transform.LocalEulerAngles = new Vector3(0, 30, 0); break;
            case "grandparent moved": grand.Transform.Position = new Vector3(-1, 0, 0); break;
            // Keeping the local placement is what moves the camera: local (1, 10, -12) under a
            // parent at (-4, 1, 9) lands at (-3, 11, -3). Keeping the world placement would leave
            // the view as it was.
            case "reparented": go.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "moved back where it was":
                // This case ends where it began, so it returns before the shared check that the
                // point differs. Restoring the stored position, not subtracting the step, brings
                // back the same bits for the exact comparison.
                var at = go.Transform.Position;
                go.Transform.Position = at + Vector3.UnitX;
                Assert.NotEqual(before, cam.WorldToScreenPoint(point));
                go.Transform.Position = at;
                Assert.Equal(Expected(go.Transform), cam.ViewMatrix);
                Assert.Equal(before, cam.WorldToScreenPoint(point));
                return;
        }
        Assert.Equal(Expected(go.Transform), cam.ViewMatrix);
        Assert.NotEqual(before, cam.WorldToScreenPoint(point));
    }
}
