/*
 * Scrolls content by rewriting its anchoredPosition. Drags, the wheel, scrollbars and the
 * normalised setters act at once, while LateUpdate advances inertia and snapping. They all go
 * through Move, which clamps, drops a position that did not change, and otherwise has Changed
 * update the scrollbars and raise onValueChanged. Positions are worked out afresh from the
 * content's anchors, sizeDelta and pivot against the viewport's rect, as for a direct child of the
 * viewport. A drag suspends LateUpdate from OnBeginDrag to OnEndDrag, which leaves it a velocity
 * or a snap target to carry on with.
 */
using System.Numerics;

namespace Dornak.Platform.UI;

public enum MovementType { Clamped, Unrestricted }

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel: horizontal and/or
/// vertical, normalised position (0 left/bottom, 1 right/top), inertia, value-changed, and
/// snapping to the nearest child on release. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Authored] public RectTransform? content;
    /// <summary>The visible area; this element when null.</summary>
    [Authored] public RectTransform? viewport;
    [Authored] public bool horizontal = true;
    [Authored] public bool vertical = true;
    [Authored] public MovementType movementType = MovementType.Clamped;
    [Authored] public bool inertia = true;
    /// <summary>
    /// The share of velocity left after one second of coasting: 100 units a second becomes 13.5.
    /// </summary>
    [Authored] public float decelerationRate = 0.135f;
    [Authored] public float scrollSensitivity = 40f;
    [Authored] public Scrollbar? horizontalScrollbar;
    [Authored] public Scrollbar? verticalScrollbar;
    /// <summary>On release, glide so the nearest child of the content sits at the viewport's start.</summary>
    [Authored] public bool snapToChildren;
    [Authored] public float snapSpeed = 12f;
    public readonly UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Units per second in the viewport's local space, y up. A value set from code coasts in
    /// LateUpdate if inertia is on and no drag or snap is running.
    /// </summary>
    public Vector2 velocity;
    private bool _dragging;
    private Vector2 _last = new(float.NaN, float.NaN);
    private bool _snapping;
    private Vector2 _snapTarget;

    private RectTransform View => viewport ?? RectTransform.Of(this);

    protected internal override void Awake()
    {
        RectTransform.Of(this);
        horizontalScrollbar?.onValueChanged.AddListener(v => { if (!_fromScroll) horizontalNormalizedPosition = v; });
        verticalScrollbar?.onValueChanged.AddListener(v => { if (!_fromScroll) verticalNormalizedPosition = v; });
    }

    /// <summary>
    /// True while Changed writes to the scrollbars, so a value event raised meanwhile is not
    /// written back as a new position.
    /// </summary>
    private bool _fromScroll;

    /// <summary>
    /// Where the content's pivot lies in the viewport's local space when anchoredPosition is zero.
    /// </summary>
    private Vector2 ContentBase()
    {
        var vr = View.rect;
        var c = content!;
        var aMin = new Vector2(vr.x + c.anchorMin.X * vr.width, vr.y + c.anchorMin.Y * vr.height);
        var aMax = new Vector2(vr.x + c.anchorMax.X * vr.width, vr.y + c.anchorMax.Y * vr.height);
        return aMin + (aMax - aMin) * c.pivot;
    }

    /// <summary>
    /// The anchors' stretch plus sizeDelta: anchors 0 to 1 in a 200-wide view with a sizeDelta of
    /// 100 give 300.
    /// </summary>
    private Vector2 ContentSize()
    {
        var c = content!;
        var vr = View.rect;
        return new Vector2((c.anchorMax.X - c.anchorMin.X) * vr.width, (c.anchorMax.Y - c.anchorMin.Y) * vr.height) + c.sizeDelta;
    }

    private Vector2 ContentMin(Vector2 anchored)
    {
        var size = ContentSize();
        return ContentBase() + anchored - content!.pivot * size;
    }

    /// <summary>
    /// How far the content outgrows the view on each axis; negative when it is smaller.
    /// </summary>
    private Vector2 Hidden => ContentSize() - View.rect.size;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Two separate moves: when both axes change, onValueChanged fires twice, first with the
        // new X and the old Y.
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var hidden = axis == 0 ? Hidden.X : Hidden.Y;
        var vr = View.rect;
        var min = ContentMin(content.anchoredPosition);
        // Avoids dividing by about zero, and reports left and top, where Clamp rests small
        // content.
        if (hidden <= 0.001f) return axis == 0 ? 0 : 1;
        // With 200 hidden and the content's left edge 50 to the left of the view's, this gives 50
        // / 200 = 0.25.
        var n = axis == 0 ? (vr.xMin - min.X) / hidden : (vr.yMin - min.Y) / hidden;
        return axis == 0 ? n : n;
    }

    /// <summary>
    /// Solves GetNormalized for anchoredPosition: 0 lines up the left or bottom edges, 1 the right
    /// or top ones. With nothing hidden, n has no effect.
    /// </summary>
    private void SetNormalized(int axis, float n)
    {
        if (content is null) return;
        var hidden = MathF.Max(0, axis == 0 ? Hidden.X : Hidden.Y);
        var vr = View.rect;
        var size = ContentSize();
        var ap = content.anchoredPosition;
        var baseP = ContentBase();
        if (axis == 0) ap.X = vr.xMin - n * hidden - baseP.X + content.pivot.X * size.X;
        else ap.Y = vr.yMin - n * hidden - baseP.Y + content.pivot.Y * size.Y;
        Move(ap);
    }

    private void Move(Vector2 ap)
    {
        if (content is null) return;
        if (movementType == MovementType.Clamped) ap = Clamp(ap);
        if (ap == content.anchoredPosition) return;
        content.anchoredPosition = ap;
        Changed();
    }

    private Vector2 Clamp(Vector2 ap)
    {
        var vr = View.rect;
        var size = ContentSize();
        var baseP = ContentBase();
        var hidden = Hidden;
        // Content smaller than the view stays at its top-left.
        float Lim(float v, int axis)
        {
            var h = axis == 0 ? hidden.X : hidden.Y;
            var vmin = axis == 0 ? vr.xMin : vr.yMin;
            var b = axis == 0 ? baseP.X : baseP.Y;
            var p = axis == 0 ? content!.pivot.X * size.X : content!.pivot.Y * size.Y;
            // Aligning the tops raises the bottom edge by the spare height: content 60 high in a
            // view 100 high has h = -40 and starts 40 above vmin.
            if (h <= 0) return axis == 0 ? vmin - b + p : vmin - h - b + p;
            // At lo the right or top edges meet, at hi the left or bottom ones. h is above 0 here,
            // so lo stays below hi, as Math.Clamp demands.
            var lo = vmin - h - b + p;
            var hi = vmin - b + p;
            return Math.Clamp(v, lo, hi);
        }
        // A disabled axis keeps the value it is given, without limits.
        return new Vector2(horizontal ? Lim(ap.X, 0) : ap.X, vertical ? Lim(ap.Y, 1) : ap.Y);
    }

    private void Changed()
    {
        var n = normalizedPosition;
        _fromScroll = true;
        horizontalScrollbar?.SetValueWithoutNotify(n.X);
        verticalScrollbar?.SetValueWithoutNotify(n.Y);
        if (horizontalScrollbar is not null) horizontalScrollbar.size = Share(0);
        if (verticalScrollbar is not null) verticalScrollbar.size = Share(1);
        _fromScroll = false;
        // Raised after the flag is cleared, so a scrollbar event that a listener causes still
        // moves the content.
        onValueChanged.Invoke(n);
    }

    /// <summary>
    /// Visible length over total: 100 of 400 gives 0.25, while 100 of 4000 gives 0.025 and is
    /// raised to 0.05.
    /// </summary>
    private float Share(int axis)
    {
        var s = ContentSize();
        var v = View.rect.size;
        var c = axis == 0 ? s.X : s.Y;
        return c <= 0 ? 1 : Math.Clamp((axis == 0 ? v.X : v.Y) / c, 0.05f, 1f);
    }

    private Vector2 ToLocalDelta(Vector2 screenDelta)
    {
        // A view scaled to zero has no inverse, and the drag then moves nothing.
        if (!Matrix3x2.Invert(View.LocalToScreen, out var inv)) return Vector2.Zero;
        var d = Vector2.TransformNormal(screenDelta, inv);
        return new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _snapping = false;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (content is null) return;
        var d = ToLocalDelta(e.delta);
        Move(content.anchoredPosition + d);
        var dt = Engine.Current.Time.UnscaledDeltaTime;
        // Averages the stored speed with this event's, to smooth jerky input: from rest, 10 units
        // in 0.02 s is 500 a second and stores 250.
        if (dt > 0) velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        // Velocity still holds the drag's speed here, which BeginSnap uses to look ahead.
        if (snapToChildren) BeginSnap();
    }

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        var d = e.scrollDelta * scrollSensitivity;
        // The wheel moves along the only axis there is, else vertically.
        var delta = vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        Move(content.anchoredPosition + delta);
        // Cleared before BeginSnap, so the wheel snaps to the child nearest the content's present
        // place.
        velocity = Vector2.Zero;
        if (snapToChildren) BeginSnap();
    }

    /// <summary>Glides so <paramref name="child"/> (a child of the content) sits at the viewport's top-left.</summary>
    public void SnapTo(RectTransform child)
    {
        if (content is null) return;
        _snapTarget = SnapPositionFor(child);
        _snapping = true;
        velocity = Vector2.Zero;
    }

    private Vector2 SnapPositionFor(RectTransform child)
    {
        // The child's top-left inside the content, from the last layout.
        var c = content!;
        var size = ContentSize();
        var pr = new Rect(-c.pivot.X * size.X, -c.pivot.Y * size.Y, size.X, size.Y);
        var aMin = new Vector2(pr.x + child.anchorMin.X * pr.width, pr.y + child.anchorMin.Y * pr.height);
        var aMax = new Vector2(pr.x + child.anchorMax.X * pr.width, pr.y + child.anchorMax.Y * pr.height);
        var cs = aMax - aMin + child.sizeDelta;
        var at = aMin + (aMax - aMin) * child.pivot + child.anchoredPosition;
        // Measured rightwards from the content's left edge, and childTop downwards from its top
        // edge; the content shifts the opposite way by these amounts.
        var childLeft = at.X - child.pivot.X * cs.X - pr.x;
        var childTop = pr.yMax - (at.Y + (1 - child.pivot.Y) * cs.Y);
        var vr = View.rect;
        var baseP = ContentBase();
        var ap = c.anchoredPosition;
        if (horizontal) ap.X = vr.xMin - baseP.X + c.pivot.X * size.X - childLeft;
        if (vertical) ap.Y = vr.yMax - baseP.Y - (1 - c.pivot.Y) * size.Y + childTop;
        // The target must be reachable, or Move would stop short of it and LateUpdate would never
        // finish the snap. With content 300 wide in a view 100 wide, a child at 250 gets the
        // position for 200.
        return movementType == MovementType.Clamped ? Clamp(ap) : ap;
    }

    private void BeginSnap()
    {
        if (content is null) return;
        RectTransform? best = null;
        var bestD = float.MaxValue;
        foreach (var t in content.Transform.Children)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            // Measures from where a tenth of a second at the present velocity would lead, so a
            // flick favours a child further on: 500 a second looks 50 units ahead. On a tie the
            // earlier child wins.
            var d = Vector2.DistanceSquared(SnapPositionFor(rt), content.anchoredPosition + velocity * 0.1f);
            if (d < bestD) { bestD = d; best = rt; }
        }
        if (best is not null) SnapTo(best);
    }

    protected internal override void LateUpdate()
    {
        if (content is null || _dragging) return;
        var dt = Engine.Current.Time.UnscaledDeltaTime;
        if (_snapping)
        {
            var ap = content.anchoredPosition;
            // Keeps the glide's pace independent of frame rate: with snapSpeed 12 and a 1/60 s
            // frame, it covers 1 - e^-0.2, about 18% of the remaining way.
            var next = Vector2.Lerp(ap, _snapTarget, 1 - MathF.Exp(-snapSpeed * dt));
            // The exponential approach only creeps closer, so the last half unit is jumped to end
            // the snap.
            if (Vector2.Distance(next, _snapTarget) < 0.5f)
            {
                next = _snapTarget;
                _snapping = false;
            }
            Move(next);
            return;
        }
        if (!inertia || velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }
        velocity *= MathF.Pow(decelerationRate, dt);
        var before = content.anchoredPosition;
        Move(before + velocity * dt);
        // Neither axis moved, so the content is held at its ends and the leftover speed is
        // dropped.
        if (content.anchoredPosition == before) velocity = Vector2.Zero;
        // The limit is squared: below 20 units a second, coasting hands over to a snap.
        if (snapToChildren && velocity.LengthSquared() < 400f) BeginSnap();
    }
}
