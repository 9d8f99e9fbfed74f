namespace Dornak.Desktop;

/// <summary>
/// An inline sprite's outline as one image: its four copies shifted by (+-dx, +-dy) pixels and tinted in the outline's
/// colour, blended into one another as drawing them one after the other would, so a text's coin takes one quad for
/// its outline instead of four.
/// </summary>
internal static class SpriteOutline
{
    /// <summary>
    /// The image (R, G, B, A rows, top first, not premultiplied) of <paramref name="rgba"/>'s four copies at
    /// (dx, dy), (-dx, dy), (dx, -dy), (-dx, -dy) (x right, y up; in that order, later over earlier), each tinted by
    /// <paramref name="tint"/> (its alpha too). The image is <paramref name="ex"/> pixels wider on each side and
    /// <paramref name="ey"/> taller: the whole numbers of pixels the copies reach.
    /// </summary>
    public static byte[] Compose(byte[] rgba, int w, int h, float dx, float dy, (float R, float G, float B, float A) tint, out int ex, out int ey)
    {
        dx = MathF.Abs(dx);
        dy = MathF.Abs(dy);
        ex = (int)MathF.Ceiling(dx);
        ey = (int)MathF.Ceiling(dy);
        int ow = w + 2 * ex, oh = h + 2 * ey;
        var result = new byte[ow * oh * 4];
        ReadOnlySpan<(float X, float Y)> copies = [(dx, dy), (-dx, dy), (dx, -dy), (-dx, -dy)];
        for (var row = 0; row < oh; row++)
        for (var col = 0; col < ow; col++)
        {
            // What the copies leave of what lies below (through), and what they add over it (premultiplied).
            float through = 1, r = 0, g = 0, b = 0;
            foreach (var (ox, oy) in copies)
            {
                // Up is a row less: the copy moved up by oy shows at this pixel the sprite's point oy rows lower.
                var sx = col + 0.5f - ex - ox;
                var sy = row + 0.5f - ey + oy;
                if (sx < 0 || sy < 0 || sx > w || sy > h) continue;
                var (cr, cg, cb, ca) = Sample(rgba, w, h, sx - 0.5f, sy - 0.5f);
                var a = ca * tint.A;
                r = cr * tint.R * a + r * (1 - a);
                g = cg * tint.G * a + g * (1 - a);
                b = cb * tint.B * a + b * (1 - a);
                through *= 1 - a;
            }
            var alpha = 1 - through;
            var o = (row * ow + col) * 4;
            if (alpha <= 0) continue;
            result[o] = Byte(r / alpha);
            result[o + 1] = Byte(g / alpha);
            result[o + 2] = Byte(b / alpha);
            result[o + 3] = Byte(alpha);
        }
        return result;
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // Bilinear between pixel centres, the edge pixels repeated outward (as the pages pad a sprite).
    private static (float R, float G, float B, float A) Sample(byte[] px, int w, int h, float u, float v)
    {
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        float tx = u - x0, ty = v - y0;
        float r = 0, g = 0, b = 0, a = 0;
        for (var k = 0; k < 4; k++)
        {
            var x = Math.Clamp(x0 + (k & 1), 0, w - 1);
            var y = Math.Clamp(y0 + (k >> 1), 0, h - 1);
            var wgt = ((k & 1) == 1 ? tx : 1 - tx) * ((k >> 1) == 1 ? ty : 1 - ty);
            var i = (y * w + x) * 4;
            r += px[i] / 255f * wgt;
            g += px[i + 1] / 255f * wgt;
            b += px[i + 2] / 255f * wgt;
            a += px[i + 3] / 255f * wgt;
        }
        return (r, g, b, a);
    }
}
