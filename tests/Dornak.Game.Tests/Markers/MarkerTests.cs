/*
 * Checks the arrows that point at places outside the screen, first as plain geometry and then in a
 * running scene. The geometry tests call MarkersCore with screen points and compare visibility,
 * scale, edge position and angle. The scene tests build a camera and a MarkerManager, register a
 * target through GetMarker, advance a frame and read the resulting marker. Both groups depend on
 * the static Screen size, which has to be set before anything is measured.
 */
using System.Numerics;
using Dornak.Features.Markers;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;
using PlatformCamera = Dornak.Platform.Camera;

namespace Dornak.Game.Tests.Markers;

/// <summary>
/// Works in pixels on a 1280 by 720 screen, without a scene or a camera.
/// </summary>
public class MarkersCoreTests
{
    private static readonly Vector3 Centre = new(640, 360, 0);
    /// <summary>
    /// Half the screen less a margin of 40 on each side: 640 - 40 = 600 and 360 - 40 = 320. The
    /// arrow can therefore reach x from 40 to 1240 and y from 40 to 680.
    /// </summary>
    private static readonly Vector3 Bounds = new(600, 320, 0);

    [Theory]
    [InlineData(0f, 360f, false)]
    [InlineData(1280f, 360f, false)]
    [InlineData(640f, 0f, false)]
    [InlineData(640f, 720f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1279.5f, 719.5f, true)]
    public void Only_points_strictly_inside_the_screen_are_visible(float x, float y, bool visible)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Assert.Equal(visible, MarkersCore.IsTargetVisible(x, y));
    }

    /// <summary>
    /// Distance is measured from the point (0, 0). Scale falls from 1 at 2000 to 0.5 at 5000 and is
    /// held at both ends: 3500 is halfway and gives 0.75, while (-3000, -4000) lies exactly 5000
    /// away.
    /// </summary>
    [Theory]
    [InlineData(1300f, 360f, 1f)]
    [InlineData(2000f, 0f, 1f)]
    [InlineData(3500f, 0f, 0.75f)]
    [InlineData(-3000f, -4000f, 0.5f)]
    [InlineData(-9000f, 0f, 0.5f)]
    public void Arrows_shrink_from_two_to_five_thousand_pixels_off_the_lower_left_corner(float x, float y, float scale) =>
        Assert.Equal(scale, MarkersCore.GetScale(x, y), 4);

    /// <summary>
    /// For (1640, 1360) the offset from the centre is (1000, 1000). The ray meets the top bound at
    /// 320 before the side bound at 600, so the arrow sits at (640 + 320, 360 + 320). A negative
    /// depth means the point is behind the camera.
    /// </summary>
    [Theory]
    // screen point -> edge point, angle in degrees
    [InlineData(2000f, 360f, 1f, 1240f, 360f, 0f)]
    [InlineData(-500f, 360f, 1f, 40f, 360f, 180f)]
    [InlineData(640f, 3000f, 1f, 640f, 680f, 90f)]
    [InlineData(640f, -3000f, 1f, 640f, 40f, -90f)]
    [InlineData(1640f, 1360f, 1f, 960f, 680f, 45f)]
    // Behind the camera the direction is mirrored through the centre.
    [InlineData(2000f, 360f, -1f, 40f, 360f, -180f)]
    public void The_arrow_sits_where_the_ray_from_the_centre_leaves_the_shrunk_screen(float x, float y, float depth, float ex, float ey, float degrees)
    {
        MarkersCore.GetArrowIndicatorPositionAndAngle(new Vector3(x, y, depth), out var e, out var a, Centre, Bounds);
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        // The angle comes back in radians, counted from the right and positive upwards.
        Assert.Equal(degrees, a * 180f / MathF.PI, 2);
    }
}

/// <summary>
/// Drives the manager through whole frames, as marker positions and visibility change only when a
/// frame runs.
/// </summary>
public class MarkerManagerTests : IDisposable
{
    private sealed class Place : IMarkable
    {
        /// <summary>
        /// Keeps the whole history of calls, so a test can tell one notice per change from a notice
        /// per frame.
        /// </summary>
        public readonly List<bool> Told = new();
        public void SetVisible(bool visible) => Told.Add(visible);
    }

    private readonly WalletWorld _w = new();
    private readonly MarkerManager _manager;
    private readonly PlatformCamera _camera;

    public MarkerManagerTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Twenty up and twenty back with a pitch of 45 degrees aims the camera at the world
        // origin. A target at zero is thus in mid-screen, and one far along X is off it.
        cam.Transform.Position = new Vector3(0, 20, -20);
        cam.Transform.Rotation = MathUtil.Euler(45, 0, 0);
        _camera = cam.AddComponent<PlatformCamera>();
        _camera.fieldOfView = 45;

        var template = new GameObject("Arrow");
        template.SetActive(false);
        // An arrow 80 pixels wide has a half width of 40, the margin expected at the screen edges
        // below.
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 80);
        var marker = template.AddComponent<Marker>();
        marker.mainImage = template.AddComponent<Image>();
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(template.Transform);
        marker.markerIcon = icon.AddComponent<Image>();
        marker.iconTransform = icon.AddComponent<RectTransform>();

        var go = new GameObject("Markers");
        // Kept inactive until the template and icon table are set, so the manager does not start
        // without them.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        _manager = go.AddComponent<MarkerManager>();
        _manager.markerTemplate = marker;
        // Smith alone gets an icon here; tests that ask for Common show that a marker is still
        // returned for a type with no entry.
        _manager.markersData[MarkerType.Smith] = "hammer";
        go.SetActive(true);
    }

    public void Dispose() => _w.Dispose();

    private Transform Target(Vector3 at)
    {
        var t = new GameObject("Target").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void An_off_screen_place_gets_an_arrow_at_the_edge_and_an_on_screen_one_shows_its_own_marker()
    {
        var place = new Place();
        var target = Target(new Vector3(200, 0, 10));
        var marker = _manager.GetMarker(place, target, MarkerType.Smith)!;
        Assert.Equal("hammer", marker.markerIcon!.sprite);
        _w.T.Frame();

        Assert.True(marker.isActive);
        Assert.True(marker.GameObject.ActiveSelf);
        // Far to the right: at the right bound, pointing right (rotated -90 from its upright graphic).
        Assert.Equal(1280 - 40, marker.Rect.anchoredPosition.X, 1);
        Assert.InRange(marker.Rect.anchoredPosition.Y, 40f, 680f);
        // Angles above 180 are brought below zero first, so 272 reads as -88. The target lies
        // about 7 up for 200 to the right as the camera sees it, some 2 degrees off level, hence
        // the tolerance around -90.
        Assert.InRange(marker.Transform.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : z, -100f, -80f);
        Assert.Equal([false], place.Told);

        target.Position = new Vector3(0, 0, 0);
        _w.T.Frame();
        Assert.False(marker.isActive);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal([false, true], place.Told);
    }

    [Fact]
    public void A_far_place_gets_a_small_faded_arrow()
    {
        // This target projects more than 5000 pixels from the screen corner, where the scale has
        // reached its lower limit of 0.5. The image's alpha is expected to fade to the same value.
        var marker = _manager.GetMarker(new Place(), Target(new Vector3(-400, 0, 20)), MarkerType.Common)!;
        _w.T.Frame();
        Assert.True(marker.isActive);
        Assert.Equal(0.5f, marker.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, marker.mainImage!.color.A, 3);
    }

    [Fact]
    public void An_arrow_whose_place_was_destroyed_keeps_its_look_and_a_removed_one_disappears()
    {
        var target = Target(new Vector3(200, 0, 10));
        var marker = _manager.GetMarker(new Place(), target, MarkerType.Common)!;
        _w.T.Frame();
        var at = marker.Rect.anchoredPosition;
        EngineObject.Destroy(target.GameObject);
        // Frames run on with the target gone; the manager must neither fail on it nor move the
        // arrow.
        _w.T.Frame();
        _w.T.Frame();
        Assert.Equal(at, marker.Rect.anchoredPosition);
        Assert.True(marker.isActive);

        _manager.Remove(marker);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Empty(_manager.markers);
    }

    [Fact]
    public void The_edges_follow_a_resized_screen()
    {
        var marker = _manager.GetMarker(new Place(), Target(new Vector3(200, 0, 10)), MarkerType.Common)!;
        _w.T.Frame();
        // Nothing notifies the manager of the new size. It has to read the screen again during the
        // next frame, which moves the right edge from 1240 to 1880.
        Screen.Width = 1920;
        Screen.Height = 1080;
        _w.T.Frame();
        Assert.Equal(1920 - 40, marker.Rect.anchoredPosition.X, 1);
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    [Fact]
    public void A_marked_place_shows_its_world_marker_exactly_while_its_arrow_is_hidden_and_release_takes_both()
    {
        var place = new GameObject("Smithy");
        // The place is activated after its world marker is assigned. It is never handed a manager,
        // so the one activated in the constructor must already exist.
        place.SetActive(false);
        place.Transform.Position = new Vector3(200, 0, 10);
        var marked = place.AddComponent<MarkedPlace>();
        var icon = new GameObject("World Marker");
        marked.worldMarker = icon.AddComponent<WorldMarker>();
        marked.worldMarker.sceneObject = icon;
        place.SetActive(true);
        _w.T.Frame();
        _w.T.Frame();
        Assert.True(marked.marker!.isActive);
        Assert.False(icon.ActiveSelf);

        place.Transform.Position = Vector3.Zero;
        _w.T.Frame();
        Assert.False(marked.marker.isActive);
        Assert.True(icon.ActiveSelf);

        // Released while on screen, when the world marker is the one showing, so both that and the
        // manager's hidden entry have to go.
        marked.Release();
        Assert.False(icon.ActiveSelf);
        Assert.Empty(_manager.markers);
    }
}
