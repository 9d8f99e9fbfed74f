namespace Dornak.Platform.UI;

/// <summary>A UI part whose being switched on or off changes what the layout makes of its element.</summary>
internal interface ILayoutPart { }

/// <summary>
/// Tells the layout that something it reads changed. Every value the layout pass reads (rectangles, texts,
/// colours, groups, layout settings, the transform's scale and rotation, what is active, sibling order)
/// counts a change on the canvas its element is drawn under, and the pass lays out again only the canvases
/// that counted one since their last layout. A value set to what it already was counts nothing.
/// </summary>
internal static class UiChanges
{
    /// <summary>A layout input of a component's element changed. Objects still being built from data, and
    /// objects switched off, count nothing: they are laid out anyway when they show.</summary>
    internal static void Touch(Component c) => CountedOn(c)?.CountChange();

    /// <summary>A graphic's colour or tint changed: what is drawn takes the new colour, but nothing is measured
    /// or placed anew for it (a fading damage number repaints its canvas every frame of its life).</summary>
    internal static void Paint(Component c) => CountedOn(c)?.CountPaint();

    // The canvas a change of this component's element counts on; none while its object is built or switched off.
    private static Canvas? CountedOn(Component c)
    {
        if (!c.HasGameObject) return null;
        var go = c.GameObject;
        if (go.Constructing || !go.ActiveInHierarchy) return null;
        var t = go.Transform;
        var rt = RectOf(t);
        return rt is not null ? rt.LayoutRoot() : RootAbove(t);
    }

    /// <summary>
    /// An element's scale changed. The root of a world-space canvas is scaled where the canvas is put on screen
    /// (a damage number popping in), which every pass works out anew: nothing is measured or laid out for it.
    /// </summary>
    internal static void Rescaled(RectTransform rt)
    {
        if (rt.OwnCanvas is { IsAlive: true, renderMode: RenderMode.WorldSpace } own && ReferenceEquals(rt.LayoutRoot(), own)) return;
        Touch(rt);
    }

    /// <summary>A layout input of this element changed; also for an element being switched off.</summary>
    internal static void TouchRect(RectTransform rt)
    {
        if (rt.GameObject.Constructing) return;
        rt.LayoutRoot()?.CountChange();
    }

    /// <summary>The rectangle transform of a transform's object, kept on the transform once found.</summary>
    internal static RectTransform? RectOf(Transform t)
    {
        var r = t.UiRect;
        if (r is not null && r.IsAlive) return r;
        if (!t.HasGameObject) return null;
        r = t.GameObject.GetComponent<RectTransform>();
        t.UiRect = r;
        return r;
    }

    /// <summary>The outermost canvas above (or on) <paramref name="t"/>: the one whose pass lays the element out.</summary>
    internal static Canvas? RootAbove(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var r = RectOf(p);
            if (r?.OwnCanvas is { IsAlive: true } oc) root = oc;
        }
        return root;
    }
}
