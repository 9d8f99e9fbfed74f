using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>An axis-aligned rectangle: x, y is the lower-left corner (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Rect Intersect(Rect o)
    {
        var x0 = MathF.Max(x, o.x);
        var y0 = MathF.Max(y, o.y);
        var x1 = MathF.Min(xMax, o.xMax);
        var y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => FormattableString.Invariant($"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}

/// <summary>
/// The 2D layout of a UI element, kept beside its <see cref="Transform"/> (which stays the scene
/// hierarchy): anchors in the parent's rectangle, a pivot, the anchored position and the size delta.
/// Local scale and rotation come from the transform (x, y scale; rotation about z), and the order of
/// siblings in the transform is the drawing order (later siblings draw on top and take the pointer first).
/// Units are the canvas's reference units; y is up, as on <see cref="Screen"/>.
/// </summary>
public sealed class RectTransform : Component
{
    [Authored("anchorMin")] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored("anchorMax")] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored("pivot")] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored("anchoredPosition")] private Vector2 _anchoredPosition;
    [Authored("sizeDelta")] private Vector2 _sizeDelta = new(100, 100);
    private Rect _rect;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>The rectangle around the pivot, in this element's own units (as computed by the last layout).</summary>
    public Rect rect
    {
        get => _rect;
        internal set
        {
            if (_rect.Equals(value)) return;
            // A canvas that moved places its elements from their rectangles when they are first read: that
            // placing must see the rectangles of the pass that recorded it.
            Settle();
            _rect = value;
            // Sizes are measured from the last rectangles: a pass that moved one is laid out again until none moves.
            UiChanges.TouchRect(this);
        }
    }

    private void Changed()
    {
        if (GameObject.ActiveInHierarchy) UiChanges.TouchRect(this);
    }

    // The outermost canvas above, as of the hierarchy stamp it was found at.
    private Canvas? _root;
    private int _rootStamp;
    private bool _rootKnown;

    /// <summary>The canvas whose layout pass places this element (the outermost one above it), or null.</summary>
    internal Canvas? LayoutRoot()
    {
        var stamp = Transform.HierarchyStamp;
        if (_rootKnown && _rootStamp == stamp && (_root is null || _root.IsAlive)) return _root;
        _root = UiChanges.RootAbove(Transform);
        _rootStamp = stamp;
        _rootKnown = true;
        return _root;
    }

    /// <summary>Local units to screen pixels (bottom-left origin), as of the last layout.</summary>
    public Matrix3x2 LocalToScreen
    {
        get { Settle(); return ToScreenPlaced; }
        internal set { Settle(); ToScreenPlaced = value; }
    }

    /// <summary>Screen-pixel bounds (bottom-left origin) of the rotated rectangle, as of the last layout.</summary>
    public Rect ScreenRect
    {
        get { Settle(); return ScreenRectPlaced; }
        internal set { Settle(); ScreenRectPlaced = value; }
    }

    // The placement itself, read and written as such only by the placing of a moved canvas (UiSystem.PlaceDeferred).
    internal Matrix3x2 ToScreenPlaced = Matrix3x2.Identity;
    internal Rect ScreenRectPlaced;

    // A world-space canvas that only moved is placed when something first reads one of its elements (or the drawing
    // list, or before a layout writes one of them): every read gets what placing it at the pass would have given.
    private void Settle()
    {
        var laid = PlacedIn;
        if (laid is not null && laid.Deferred) UiSystem.PlaceDeferred(laid);
    }

    /// <summary>Set while a layout group or a content-size fitter owns this element's position or size.</summary>
    internal bool DrivenByParent;

    // Filled by the UI parts on this object, so the layout pass reads fields instead of searching.
    internal Graphic? Graphic;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? LayoutElement;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal Canvas? OwnCanvas;
    internal GraphicRaycaster? Raycaster;
    internal ILayoutSource? LayoutSource;

    // What the last layout of its canvas placed it from, for placing it again when the canvas only moved (see
    // UiSystem.Replace): its matrix in its parent, the element placed before it to come next, its drawing item
    // (-1 for none), the groups' alpha over it, and which layout recorded all this.
    internal Matrix3x2 PlacedLocal;
    internal RectTransform? PlacedParent;
    internal RectTransform? NextPlaced;
    internal int PlacedItem = -1;
    internal float PlacedAlpha;
    internal long PlacedBy;
    internal CanvasLayout? PlacedIn;

    // Sizes for layout, computed bottom-up each pass.
    internal float MinW, MinH, PrefW, PrefH, FlexW, FlexH;

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = this.offsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = this.offsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + sizeDelta * pivot;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = ParentRect().size;
        var anchorSpan = (horizontal ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (horizontal ? parentSize.X : parentSize.Y);
        if (horizontal) sizeDelta = new Vector2(size - anchorSpan, sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, size - anchorSpan);
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    public RectTransform? ParentRectTransform => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal Rect ParentRect()
    {
        var p = ParentRectTransform;
        return p?.rect ?? default;
    }

    /// <summary>Computes <see cref="rect"/> and the local placement from the parent's rectangle.</summary>
    internal Matrix3x2 ComputeLocal(Rect parent)
    {
        var aMin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var size = aMax - aMin + sizeDelta;
        var at = aMin + (aMax - aMin) * pivot + anchoredPosition;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var t = Transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q.Z != 0f)
        {
            var angle = 2f * MathF.Atan2(q.Z, q.W);
            m *= Matrix3x2.CreateRotation(angle);
        }
        m *= Matrix3x2.CreateTranslation(at);
        return m;
    }

    /// <summary>The rectangle from the size alone (roots of world-space canvases).</summary>
    internal void ComputeLocalSizeOnly() => rect = new Rect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>True when <paramref name="screenPoint"/> (bottom-left pixels) falls inside this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        return rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    public Vector2 ScreenToLocal(Vector2 screenPoint) =>
        Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screenPoint, inv) : Vector2.Zero;

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The rectangle transform of a component's object, added when missing.</summary>
    public static RectTransform Of(Component c) => c.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
