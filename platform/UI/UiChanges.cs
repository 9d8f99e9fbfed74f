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
    internal static void Touch(Component c)
    {
        if (!c.HasGameObject) return;
        var go = c.GameObject;
        if (go.Constructing || !go.ActiveInHierarchy) return;
        var t = go.Transform;
        var rt = RectOf(t);
        if (rt is not null) TouchRect(rt);
        else RootAbove(t)?.CountChange();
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
