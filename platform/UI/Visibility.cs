using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>
/// What of the drawing list a player can see, so a renderer spends nothing on the rest: an element whose
/// effective alpha is 0 (the graphics of a closed window, whose canvas group is faded out) or that is
/// inactive draws nothing, nor one wholly off the screen or outside its clip; of the dim layers
/// (<see cref="Graphic.DimsScreen"/>) only the last drawn, the one under the top window, is kept.
/// The list itself stays whole: the pointer is tested against it.
/// </summary>
public static class UiVisibility
{
    /// <summary>Below this alpha a colour of eight bits a channel (rounded down, as the window's are) is nothing.</summary>
    public const float MinAlpha = 1f / 255f;

    /// <summary>True when the item would leave no pixel: transparent, destroyed or switched off since the layout.</summary>
    public static bool IsInvisible(in UiDrawItem it) =>
        it.Color.A < MinAlpha || it.Graphic is null || !it.Graphic.IsAlive || !it.Graphic.IsActiveAndEnabled;

    /// <summary>
    /// The screen pixels (bottom-left origin) the item can touch: its rectangle, or for a text the reach of
    /// its glyphs, for a line its points, grown by its shadow or outline.
    /// </summary>
    public static Rect ScreenBounds(in UiDrawItem it)
    {
        Rect local;
        var grow = 0f;
        switch (it.Graphic)
        {
            case Text t:
                t.GetGlyphs(it.Local);
                local = t.GlyphBounds;
                break;
            case UiLine line:
                local = LineBounds(line);
                grow = line.thickness;
                break;
            default:
                local = it.Local;
                break;
        }
        if (it.Graphic.Effect is { IsActiveAndEnabled: true } fx)
            grow += MathF.Max(MathF.Abs(fx.effectDistance.X), MathF.Abs(fx.effectDistance.Y));
        if (grow > 0) local = Rect.MinMax(local.xMin - grow, local.yMin - grow, local.xMax + grow, local.yMax + grow);
        return Transform(local, it.ToScreen);
    }

    /// <summary>Whether any of the item can show on a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static bool IsOnScreen(in UiDrawItem it, int width, int height)
    {
        var b = ScreenBounds(it);
        if (!Overlaps(b, new Rect(0, 0, width, height))) return false;
        return !it.HasClip || Overlaps(b, it.Clip);
    }

    /// <summary>
    /// The indices of the items to draw, in drawing order, into <paramref name="drawn"/>: the visible ones
    /// on screen, with one dim layer at most.
    /// </summary>
    public static void Select(IReadOnlyList<UiDrawItem> items, int width, int height, List<int> drawn)
    {
        drawn.Clear();
        var topDim = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (IsInvisible(it) || !IsOnScreen(it, width, height)) continue;
            if (it.Graphic.DimsScreen)
            {
                // A later shade covers this one and everything under it: the earlier one goes.
                if (topDim >= 0) drawn.Remove(topDim);
                topDim = i;
            }
            drawn.Add(i);
        }
    }

    private static Rect LineBounds(UiLine line)
    {
        var pts = line.points;
        if (pts.Count == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < pts.Count; i++)
        {
            x0 = MathF.Min(x0, pts[i].X);
            y0 = MathF.Min(y0, pts[i].Y);
            x1 = MathF.Max(x1, pts[i].X);
            y1 = MathF.Max(y1, pts[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect Transform(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
