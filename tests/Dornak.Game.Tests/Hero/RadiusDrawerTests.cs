/*
 * Tests the dashed ring at three levels: the sizes RingGeometry derives, the pixels DrawCircle
 * writes from them, and the RadiusDrawer component that puts the picture on a quad. Draw and At
 * give the pixel tests a plain array to look into, and Draw also supplies the expected picture for
 * the component tests. A drawer set to work on the worker has to be settled before its texture or
 * scale is read; one that draws in the frame is ready when ApplyRadius returns.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>The dashed ring: its pixel sizes, which pixels it draws, and the redraws of a running drawer.</summary>
public sealed class RadiusDrawerTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private const uint Col = 0xff808080;

    /// <summary>
    /// Radius 2 gives width 4, a band of 256 x 0.25 / 4 = 16 pixels and a dash of 256 / 4 = 64. The
    /// middle radius is 128 - 8 = 120, the edges 112 and 128, and 64 / 120 radians, or 30.6
    /// degrees, is cut to 30. Radius 2.9 has diameter 5.8, which counts as 5.
    /// </summary>
    [Theory]
    // radius, Width, CircleWidth, DashLength, Radius, MaxRadius, MinRadius, DashAngle
    [InlineData(2f, 4, 16, 64, 120, 128, 112, 30)]
    [InlineData(1f, 2, 32, 128, 112, 128, 96, 65)]
    [InlineData(0.5f, 1, 64, 256, 96, 128, 64, 152)]
    [InlineData(10f, 20, 3, 12, 126, 127, 124, 5)]
    [InlineData(2.9f, 5, 12, 51, 122, 128, 116, 23)]
    // Below half a unit the ring has no width in whole units: nothing to divide by, nothing drawn.
    [InlineData(0.49f, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0f, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(-3f, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(float.NaN, 0, 0, 0, 0, 0, 0, 0)]
    public void The_pixel_sizes_follow_the_ring_width_truncated_at_every_step(float radius, int w, int cw, int dl, int r, int max, int min, int dash)
    {
        var g = new RingGeometry(2f * radius, 0.25f, 1f);
        Assert.Equal((w, cw, dl, r, max, min, dash), (g.Width, g.CircleWidth, g.DashLength, g.Radius, g.MaxRadius, g.MinRadius, g.DashAngle));
        Assert.Equal(w == 0, g.IsEmpty);
    }

    private static uint[] Draw(float radius, float circleWidth = 0.25f, float dash = 1f)
    {
        var img = new uint[RadiusDrawer.TexWidth * RadiusDrawer.TexWidth];
        // The buffer starts with a value the drawing does not use, so a pixel that DrawCircle
        // skips stays recognisable. Gaps and background must be written as 0, not left alone.
        Array.Fill(img, 0xdeadbeef);
        RadiusDrawer.DrawCircle(img, Col, new RingGeometry(2f * radius, circleWidth, dash));
        return img;
    }

    /// <summary>
    /// Offsets are from the pixel (128, 128) in a 256 wide image stored row by row. Both must lie
    /// in -128..127, since a larger dx would silently read the next row.
    /// </summary>
    private static uint At(uint[] img, int dx, int dy) => img[(128 + dy) * 256 + 128 + dx];

    /// <summary>
    /// With a dash angle of 30 degrees the circle falls into 12 parts, numbered from the centre
    /// row. Drawn parts and gaps take turns, so 0 is drawn while 1 and 3 are gaps.
    /// </summary>
    [Theory]
    // On the centre row (a = 90, dash 0 of 12: drawn), on the centre column (a = 0, dash 3: gap).
    [InlineData(120, 0, true)]
    [InlineData(-120, 0, true)]
    [InlineData(0, 120, false)]
    [InlineData(0, -120, false)]
    // The inner and outer edges count as the ring; one pixel past them does not.
    [InlineData(112, 0, true)]
    [InlineData(111, 0, false)]
    [InlineData(127, 0, true)]
    // 45 degrees: a' = 45, dash 1: a gap; 80 degrees off the column: a' = 10, dash 0: drawn.
    [InlineData(85, 85, false)]
    [InlineData(118, 21, true)]
    [InlineData(0, 0, false)]
    public void The_ring_of_radius_2_draws_its_dashes_between_112_and_128_pixels(int dx, int dy, bool drawn)
    {
        var img = Draw(2f);
        Assert.Equal(drawn ? Col : 0u, At(img, dx, dy));
    }

    [Fact]
    public void The_dash_pattern_repeats_in_the_opposite_half_and_every_pixel_is_written()
    {
        var img = Draw(2f);
        // Samples every third pixel. The range stops at -127 because the mirror image of -128
        // would be 128, outside the picture.
        for (var dy = -127; dy <= 127; dy += 3)
        for (var dx = -127; dx <= 127; dx += 3)
            Assert.Equal(At(img, dx, dy), At(img, -dx, -dy));
        Assert.DoesNotContain(0xdeadbeef, img);
        Assert.Contains(Col, img);
    }

    [Fact]
    public void A_ring_too_small_to_measure_draws_nothing_and_a_ring_without_dashes_is_drawn_whole()
    {
        // Radius 0.3 has a diameter of 0.6, which truncates to width 0. The picture is still
        // cleared to 0 throughout.
        Assert.All(Draw(0.3f), p => Assert.Equal(0u, p));
        // A dash shorter than a degree of the ring: the whole band is drawn.
        var whole = Draw(2f, dash: 0.01f);
        // The dash is 256 x 0.01 / 4 = 0.64 pixels, cut to 0, and so is its angle. The point (0,
        // 120), a gap in the normal pattern, is then drawn.
        Assert.Equal(0, new RingGeometry(4f, 0.25f, 0.01f).DashAngle);
        Assert.Equal(Col, At(whole, 0, 120));
        Assert.Equal(Col, At(whole, 120, 0));
        Assert.Equal(0u, At(whole, 0, 100));
    }

    /// <summary>
    /// Builds the ring while it is inactive, so that mesh, colour and drawing mode are set before
    /// the drawer is enabled.
    /// </summary>
    private RadiusDrawer AddDrawer(bool worker)
    {
        var go = new GameObject("Ring");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Plane;
        var d = go.AddComponent<RadiusDrawer>();
        d.drawOnWorker = worker;
        d.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        go.SetActive(true);
        return d;
    }

    private void Settle(RadiusDrawer d) => Assert.True(HeroWorld.Settle(d, _t.Engine), "the drawing never settled");

    [Fact]
    public void Enabled_the_ring_is_scaled_to_nothing_and_shows_on_its_quad()
    {
        var d = AddDrawer(worker: true);
        var renderer = d.GetComponent<MeshRenderer>()!;
        Assert.Same(d.texture, renderer.mainTexture);
        Assert.Equal(Vector3.Zero, d.Transform.LocalScale);
        Assert.Null(d.Drawing);
        Assert.All(d.texture!.Pixels, p => Assert.Equal(0u, p));
    }

    [Fact]
    public void A_radius_is_drawn_on_the_worker_then_uploaded_and_the_quad_scaled_to_the_diameter()
    {
        var d = AddDrawer(worker: true);
        // Taken before the radius is applied, because the upload is recognised by a higher version
        // number.
        var version = d.texture!.Version;
        d.ApplyRadius(2f);
        Settle(d);
        Assert.Equal(new Vector3(4, 4, 4), d.Transform.LocalScale);
        Assert.True(d.texture.Version > version);
        // The expected picture is the plain drawing with its colour swapped for the drawer's
        // packed one. This holds only while the drawer's band width and dash length equal Draw's
        // defaults of 0.25 and 1.
        Assert.Equal(Draw(2f).Select(p => p == Col ? UiTexture.Pack(d.color) : 0u), d.texture.Pixels);
    }

    [Fact]
    public void Radii_asked_for_while_a_drawing_runs_wait_for_it_and_only_the_last_is_drawn()
    {
        var d = AddDrawer(worker: true);
        // The three requests follow each other without a settle. The end state must belong to
        // radius 5 alone: scale 10 and the pixels of that ring.
        d.ApplyRadius(2f);
        d.ApplyRadius(7f);
        d.ApplyRadius(5f);
        Settle(d);
        Assert.Equal(new Vector3(10, 10, 10), d.Transform.LocalScale);
        Assert.Equal(Draw(5f).Select(p => p == Col ? UiTexture.Pack(d.color) : 0u), d.texture!.Pixels);
    }

    [Fact]
    public void Drawn_in_the_frame_the_ring_follows_each_radius_at_once()
    {
        var d = AddDrawer(worker: false);
        d.ApplyRadius(3f);
        Assert.Equal(new Vector3(6, 6, 6), d.Transform.LocalScale);
        // A radius of 0.2 still scales the quad to 0.4, but is too small for a ring, so the pixels
        // drawn for radius 3 must be wiped.
        d.ApplyRadius(0.2f);
        Assert.Equal(new Vector3(0.4f, 0.4f, 0.4f), d.Transform.LocalScale);
        Assert.All(d.texture!.Pixels, p => Assert.Equal(0u, p));
    }
}
