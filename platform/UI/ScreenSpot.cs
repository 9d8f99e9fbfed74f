using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>
/// Finds room on the screen for a box drawn over the UI (a diagnostics overlay): the highest, then leftmost,
/// place that covers none of what the screen canvases show. Screen pixels, bottom-left origin, y up.
/// </summary>
public static class ScreenSpot
{
    /// <summary>A graphic taking more of the screen than this is a backdrop (a dim layer, a window's frame), not in the way.</summary>
    public const float BackdropShare = 0.25f;

    /// <summary>The box of the frame-time overlay (F3) the window draws, and its distance from the screen's edges and the HUD.</summary>
    public static readonly Vector2 FrameOverlaySize = new(620, 114);
    public const float FrameOverlayMargin = 8f;

    /// <summary>Where the frame-time overlay goes over what <paramref name="ui"/> shows now (but what <paramref name="ignore"/> says may be covered).</summary>
    public static Rect FrameOverlay(UiSystem ui, List<Rect> scratch, Func<Graphic, bool>? ignore = null)
    {
        Taken(ui, scratch, ignore);
        return Find(new Vector2(Screen.Width, Screen.Height), FrameOverlaySize, FrameOverlayMargin, scratch);
    }

    /// <summary>What the screen canvases show, each graphic's screen bounds, into <paramref name="taken"/> (cleared first);
    /// <paramref name="ignore"/> leaves out graphics that may be covered.</summary>
    public static void Taken(UiSystem ui, List<Rect> taken, Func<Graphic, bool>? ignore = null)
    {
        taken.Clear();
        var backdrop = Screen.Width * (float)Screen.Height * BackdropShare;
        var items = ui.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas.renderMode != RenderMode.ScreenSpaceOverlay || item.Color.A <= 0.01f) continue;
            var b = item.HasClip ? Intersect(item.Bounds, item.Clip) : item.Bounds;
            if (b.width <= 0 || b.height <= 0 || b.width * b.height > backdrop) continue;
            if (ignore is not null && ignore(item.Graphic)) continue;
            taken.Add(b);
        }
    }

    /// <summary>
    /// The highest, then leftmost, place of <paramref name="size"/> at least <paramref name="margin"/> from the screen's
    /// edges and from every rectangle of <paramref name="taken"/>; the bottom centre when there is none.
    /// </summary>
    public static Rect Find(Vector2 screen, Vector2 size, float margin, IReadOnlyList<Rect> taken)
    {
        const float step = 4f;
        for (var top = screen.Y - margin; top - size.Y >= margin; top -= step)
        {
            var x = margin;
            while (x + size.X <= screen.X - margin)
            {
                var box = new Rect(x, top - size.Y, size.X, size.Y);
                var blocker = FirstHit(box, margin, taken);
                if (blocker < 0) return box;
                // Nothing left of the blocker's right edge fits on this row any more.
                x = MathF.Max(x + step, taken[blocker].xMax + margin);
            }
        }
        return new Rect(MathF.Max(margin, (screen.X - size.X) * 0.5f), margin, size.X, size.Y);
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    public static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static int FirstHit(Rect box, float margin, IReadOnlyList<Rect> taken)
    {
        var grown = new Rect(box.x - margin, box.y - margin, box.width + 2 * margin, box.height + 2 * margin);
        for (var i = 0; i < taken.Count; i++)
            if (Overlap(grown, taken[i])) return i;
        return -1;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        return new Rect(xMin, yMin, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - xMin), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - yMin));
    }
}
