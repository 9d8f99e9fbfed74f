using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// One order for the windows on screen: the one drawn on top is the one Escape, a click on the dim
/// layer and any other "close the top window" closes. An opening window moves to the end of its
/// parent, so among windows of one canvas the one opened last draws last; across canvases the
/// canvas sorting order decides, as it does for drawing.
/// </summary>
public static class WindowOrder
{
    /// <summary>The visible window drawn above every other visible one, or null.</summary>
    public static AWindow? Topmost()
    {
        var shown = AWindow.Shown;
        shown.RemoveAll(w => !w.IsAlive || !w.IsVisible);
        AWindow? top = null;
        // Shown is in open order: on a tie (separate canvases of one sorting order) the later open wins.
        foreach (var w in shown)
            if (top is null || Compare(w, top) >= 0) top = w;
        return top;
    }

    /// <summary>Below zero when <paramref name="a"/> draws under <paramref name="b"/>, above zero when over it.</summary>
    public static int Compare(AWindow a, AWindow b)
    {
        var ca = DrawingCanvas(a.Transform);
        var cb = DrawingCanvas(b.Transform);
        var c = (ca?.sortingOrder ?? 0).CompareTo(cb?.sortingOrder ?? 0);
        if (c != 0 || !ReferenceEquals(ca, cb)) return c;
        return CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>The canvas whose run draws <paramref name="t"/>: the nearest root canvas or one that sorts itself.</summary>
    private static Canvas? DrawingCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var canvas = p.GameObject.GetComponent<Canvas>();
            if (canvas is null) continue;
            found = canvas;
            if (canvas.overrideSorting) break;
        }
        return found;
    }

    /// <summary>Depth-first drawing order of two objects in one tree: a parent draws before its children, children in sibling order.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            var c = pa[i].CompareTo(pb[i]);
            if (c != 0) return c;
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var p = t; p is not null; p = p.Parent) path.Add(p.SiblingIndex);
        path.Reverse();
        return path;
    }

    /// <summary>
    /// Closes a window the way its own close button does: through the window system when the window
    /// is registered and counted as opened there (so it stops counting), else directly.
    /// </summary>
    public static void Close(AWindow window)
    {
        var entity = window.GameObject.GetEntity();
        if (entity.IsAlive && entity.Has<WindowComponent>() && entity.Has<OpenedMarker>())
            EcsWorld.Default.Post(new OpenWindowComponent { type = entity.Get<WindowComponent>().type, buttonType = WindowButtonType.Close });
        else window.Close();
    }

    /// <summary>Closes the rating prompt when it shows (it sits above every window), else the top window. False when nothing was open.</summary>
    public static bool CloseTopmost()
    {
        if (RateUsWindow.Showing is { IsAlive: true } rating)
        {
            rating.Close();
            return true;
        }
        if (Topmost() is not { } top) return false;
        Close(top);
        return true;
    }
}
