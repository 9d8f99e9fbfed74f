namespace Dornak.Desktop.Tests;

/// <summary>
/// An inline sprite's outline as one image: drawn over anything, it must leave what its four tinted, shifted
/// copies drawn one after the other left (they overlap, and a later copy covers an earlier one).
/// </summary>
public sealed class SpriteOutlineTests
{
    private static byte[] Sprite(int w, int h, int seed)
    {
        var random = new Random(seed);
        var px = new byte[w * h * 4];
        random.NextBytes(px);
        // Some pixels wholly clear and some wholly solid, as a coin's edge and middle.
        for (var i = 3; i < px.Length; i += 16) px[i] = 0;
        for (var i = 7; i < px.Length; i += 16) px[i] = 255;
        return px;
    }

    // The copies as the screen takes them: each over what is there, in the order they are drawn.
    private static (double R, double G, double B) Drawn(byte[] px, int w, int h, int dx, int dy, (float R, float G, float B, float A) tint, int ex, int ey, int col, int row, (double R, double G, double B) below)
    {
        var (r, g, b) = below;
        foreach (var (ox, oy) in new[] { (dx, dy), (-dx, dy), (dx, -dy), (-dx, -dy) })
        {
            // Up is a row less.
            int sx = col - ex - ox, sy = row - ey + oy;
            if (sx < 0 || sy < 0 || sx >= w || sy >= h) continue;
            var i = (sy * w + sx) * 4;
            var a = px[i + 3] / 255.0 * tint.A;
            r = px[i] / 255.0 * tint.R * a + r * (1 - a);
            g = px[i + 1] / 255.0 * tint.G * a + g * (1 - a);
            b = px[i + 2] / 255.0 * tint.B * a + b * (1 - a);
        }
        return (r, g, b);
    }

    [Theory]
    [InlineData(6, 5, 1, 1, 0f, 0f, 0f, 1f)]
    [InlineData(8, 8, 2, 1, 0.2f, 0.1f, 0f, 0.8f)]
    [InlineData(5, 7, 0, 2, 1f, 1f, 1f, 0.5f)]
    [InlineData(4, 4, 3, 3, 0.5f, 0.9f, 0.3f, 1f)]
    public void Over_any_background_the_image_paints_what_the_four_copies_painted(int w, int h, int dx, int dy, float tr, float tg, float tb, float ta)
    {
        var px = Sprite(w, h, w * 31 + dx);
        var tint = (tr, tg, tb, ta);
        var image = SpriteOutline.Compose(px, w, h, dx, dy, tint, out var ex, out var ey);
        Assert.Equal((dx, dy), (ex, ey));
        int ow = w + 2 * ex, oh = h + 2 * ey;
        Assert.Equal(ow * oh * 4, image.Length);
        foreach (var below in new[] { (0.0, 0.0, 0.0), (1.0, 1.0, 1.0), (0.3, 0.7, 0.1) })
        for (var row = 0; row < oh; row++)
        for (var col = 0; col < ow; col++)
        {
            var want = Drawn(px, w, h, dx, dy, tint, ex, ey, col, row, below);
            var i = (row * ow + col) * 4;
            var a = image[i + 3] / 255.0;
            var got = (image[i] / 255.0 * a + below.Item1 * (1 - a), image[i + 1] / 255.0 * a + below.Item2 * (1 - a), image[i + 2] / 255.0 * a + below.Item3 * (1 - a));
            var off = Math.Max(Math.Abs(got.Item1 - want.R), Math.Max(Math.Abs(got.Item2 - want.G), Math.Abs(got.Item3 - want.B)));
            Assert.True(off <= 2.5 / 255, $"pixel ({col}, {row}) over {below}: {got} where the copies gave {want}");
        }
    }

    [Fact]
    public void A_solid_dot_becomes_four_dots_where_the_copies_stand()
    {
        byte[] dot = [255, 255, 255, 255];
        var image = SpriteOutline.Compose(dot, 1, 1, 1, 1, (0f, 0f, 0f, 1f), out var ex, out var ey);
        Assert.Equal((1, 1), (ex, ey));
        var alphas = Enumerable.Range(0, 9).Select(i => image[i * 4 + 3]).ToArray();
        Assert.Equal(new byte[] { 255, 0, 255, 0, 0, 0, 255, 0, 255 }, alphas);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(0, image[i * 4] + image[i * 4 + 1] + image[i * 4 + 2]));
    }
}
