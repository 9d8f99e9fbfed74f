/*
 * Sizes and places UI elements in two steps, sharing the Min, Pref and Flex fields of each
 * RectTransform. UiSystem.Measure walks a subtree children first and fills those fields from the
 * element's layout group or its own content, then lets a LayoutElement override them. After that,
 * a row or column reads its children's fields in Arrange and writes their rectangles through
 * SetChild, while a grid uses one cell size for them; ApplyFitter copies measured sizes into an
 * element's own sizeDelta. The components register themselves on the RectTransform in Awake, and
 * their property setters report changes to UiChanges.
 */
using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>Where content sits inside a rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something that knows how big it wants to be (texts, images).</summary>
public interface ILayoutSource
{
    /// <summary>
    /// UiSystem.Measure passes rt's own MinW, MinH, PrefW and PrefH as the out arguments, so the
    /// results land there directly. It asks only when no enabled layout group sits on the element,
    /// and a LayoutElement may still override the answer.
    /// </summary>
    void GetPreferredSize(RectTransform rt, out float minWidth, out float minHeight, out float preferredWidth, out float preferredHeight);
}

/// <summary>Overrides the sizes a layout group sees for one child, or takes the child out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutPart
{
    /// <summary>
    /// Read by LayoutGroup.Takes, and only while this component is active and enabled. An ignored
    /// child keeps its own anchors and position, and takes up no slot, gap or grid cell.
    /// </summary>
    [Authored("ignoreLayout")] private bool _ignoreLayout;
    /// <summary>
    /// Writing the value already held returns early, so code may assign it repeatedly without
    /// causing layout work. The other setters here follow the same pattern.
    /// </summary>
    public bool ignoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; UiChanges.Touch(this); } }
    /// <summary>
    /// A negative value means "not set": UiSystem.Measure overrides a measured size only with
    /// values of 0 or more. Zero is therefore a real override that forces the size to 0.
    /// </summary>
    [Authored("minWidth")] private float _minWidth = -1;
    public float minWidth { get => _minWidth; set { if (_minWidth == value) return; _minWidth = value; UiChanges.Touch(this); } }
    [Authored("minHeight")] private float _minHeight = -1;
    public float minHeight { get => _minHeight; set { if (_minHeight == value) return; _minHeight = value; UiChanges.Touch(this); } }
    [Authored("preferredWidth")] private float _preferredWidth = -1;
    public float preferredWidth { get => _preferredWidth; set { if (_preferredWidth == value) return; _preferredWidth = value; UiChanges.Touch(this); } }
    [Authored("preferredHeight")] private float _preferredHeight = -1;
    public float preferredHeight { get => _preferredHeight; set { if (_preferredHeight == value) return; _preferredHeight = value; UiChanges.Touch(this); } }
    /// <summary>
    /// A weight, not a length: along a row or column whose group controls that size, children share
    /// the leftover room in proportion to it. Weights 1 and 3 over 80 spare units add 20 and 60.
    /// Across the row or column, a value above 0 makes a controlled child fill the room.
    /// </summary>
    [Authored("flexibleWidth")] private float _flexibleWidth = -1;
    public float flexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth == value) return; _flexibleWidth = value; UiChanges.Touch(this); } }
    [Authored("flexibleHeight")] private float _flexibleHeight = -1;
    public float flexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight == value) return; _flexibleHeight = value; UiChanges.Touch(this); } }

    /// <summary>
    /// Of adds a RectTransform when the object has none. The element has one slot for each kind of
    /// part, so the last to wake holds it. Disabling the part does not empty the slot, which is why
    /// readers test IsActiveAndEnabled as well as null.
    /// </summary>
    protected internal override void Awake() => RectTransform.Of(this).LayoutElement = this;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its element to its content (a layout group's children, a text's lines).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutPart
{
    [Authored("horizontalFit")] private FitMode _horizontalFit = FitMode.Unconstrained;
    public FitMode horizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; UiChanges.Touch(this); } }
    [Authored("verticalFit")] private FitMode _verticalFit = FitMode.Unconstrained;
    public FitMode verticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; UiChanges.Touch(this); } }

    protected internal override void Awake() => RectTransform.Of(this).Fitter = this;
}

[ContentType]
public struct Padding : IEquatable<Padding>
{
    public float left, right, top, bottom;
    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    /// <summary>
    /// LayoutGroup.padding compares through this to decide whether anything changed, so a side left
    /// out here could change without a new layout.
    /// </summary>
    public readonly bool Equals(Padding o) => left == o.left && right == o.right && top == o.top && bottom == o.bottom;
    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);
    public static bool operator ==(Padding a, Padding b) => a.Equals(b);
    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
}

/// <summary>Places the active children of its element; sizes them when it controls their size.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutPart
{
    [Authored("padding")] private Padding _padding;
    /// <summary>
    /// The getter returns a copy, so changing one side means assigning a whole Padding; that
    /// assignment is also what reports the change.
    /// </summary>
    public Padding padding { get => _padding; set { if (_padding == value) return; _padding = value; UiChanges.Touch(this); } }
    [Authored("childAlignment")] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor childAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; UiChanges.Touch(this); } }

    protected internal override void Awake() => RectTransform.Of(this).LayoutGroup = this;

    /// <summary>This group's own sizes from its children (already measured).</summary>
    internal abstract void Measure(RectTransform rt);

    /// <summary>Sets the children's rectangles inside <paramref name="rt"/>'s current rectangle.</summary>
    internal abstract void Arrange(RectTransform rt);

    /// <summary>
    /// Decides which children count: active in the hierarchy, with a RectTransform, and not ignored
    /// by an enabled LayoutElement. Measuring and arranging both go through it, so they agree on
    /// the number of children. On false, crt is null and must not be read.
    /// </summary>
    internal static bool Takes(Transform child, out RectTransform crt)
    {
        crt = null!;
        if (!child.GameObject.ActiveInHierarchy) return false;
        var r = child.GameObject.GetComponent<RectTransform>();
        if (r is null) return false;
        var le = r.LayoutElement;
        if (le is not null && le.IsActiveAndEnabled && le.ignoreLayout) return false;
        crt = r;
        return true;
    }

    /// <summary>Puts a child's rectangle at (x, top) measured from the parent's top-left corner, x right and y down.</summary>
    internal static void SetChild(RectTransform child, float x, float top, float width, float height)
    {
        // Both anchors go to the parent's top-left corner, which makes sizeDelta the child's full
        // size whatever the parent's size is.
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(width, height);
        // anchoredPosition places the pivot, not the corner, and y points up, hence the pivot
        // terms and the minus sign. With x 10, top 20, size 100 x 40 and a centred pivot, it
        // becomes (60, -40).
        child.anchoredPosition = new Vector2(x + child.pivot.X * width, -(top + (1 - child.pivot.Y) * height));
        child.DrivenByParent = true;
    }

    /// <summary>
    /// Relies on the declared order of TextAnchor, three columns by three rows, and yields 0, 0.5
    /// or 1. MiddleRight is 5: 5 % 3 = 2 gives 1 across, and 5 / 3 = 1 gives 0.5 down. Reordering
    /// the enum would break both factors.
    /// </summary>
    protected static float AlignFactorX(TextAnchor a) => (int)a % 3 * 0.5f;
    protected static float AlignFactorY(TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>A row (horizontal) or a column (vertical) of children.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [Authored("spacing")] private float _spacing;
    public float spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; UiChanges.Touch(this); } }
    [Authored("childControlWidth")] private bool _childControlWidth;
    public bool childControlWidth { get => _childControlWidth; set { if (_childControlWidth == value) return; _childControlWidth = value; UiChanges.Touch(this); } }
    [Authored("childControlHeight")] private bool _childControlHeight;
    public bool childControlHeight { get => _childControlHeight; set { if (_childControlHeight == value) return; _childControlHeight = value; UiChanges.Touch(this); } }
    [Authored("childForceExpandWidth")] private bool _childForceExpandWidth;
    public bool childForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth == value) return; _childForceExpandWidth = value; UiChanges.Touch(this); } }
    [Authored("childForceExpandHeight")] private bool _childForceExpandHeight;
    public bool childForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight == value) return; _childForceExpandHeight = value; UiChanges.Touch(this); } }
    [Authored("reverseArrangement")] private bool _reverseArrangement;
    public bool reverseArrangement { get => _reverseArrangement; set { if (_reverseArrangement == value) return; _reverseArrangement = value; UiChanges.Touch(this); } }

    protected abstract bool Horizontal { get; }

    /// <summary>
    /// Adds up sizes along the main axis and takes the largest across it. The children's fields
    /// must already be filled, which UiSystem.Measure ensures by visiting them first.
    /// </summary>
    internal override void Measure(RectTransform rt)
    {
        var h = Horizontal;
        float main = 0, cross = 0, minMain = 0, minCross = 0;
        var n = 0;
        var children = rt.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var c)) continue;
            var controlMain = h ? childControlWidth : childControlHeight;
            var controlCross = h ? childControlHeight : childControlWidth;
            var size = CurrentSize(c);
            var pm = controlMain ? (h ? c.PrefW : c.PrefH) : (h ? size.X : size.Y);
            var pc = controlCross ? (h ? c.PrefH : c.PrefW) : (h ? size.Y : size.X);
            // A child whose size the group does not control cannot shrink, so its current size
            // counts as its minimum as well as its preferred size.
            var mm = controlMain ? (h ? c.MinW : c.MinH) : pm;
            var mc = controlCross ? (h ? c.MinH : c.MinW) : pc;
            main += pm;
            minMain += mm;
            cross = MathF.Max(cross, pc);
            minCross = MathF.Max(minCross, mc);
            n++;
        }
        // Gaps lie only between children: three children have two, and one or none have no gap.
        var gaps = n > 1 ? spacing * (n - 1) : 0;
        var padMain = h ? padding.left + padding.right : padding.top + padding.bottom;
        var padCross = h ? padding.top + padding.bottom : padding.left + padding.right;
        if (h)
        {
            rt.PrefW = main + gaps + padMain; rt.MinW = minMain + gaps + padMain;
            rt.PrefH = cross + padCross; rt.MinH = minCross + padCross;
        }
        else
        {
            rt.PrefH = main + gaps + padMain; rt.MinH = minMain + gaps + padMain;
            rt.PrefW = cross + padCross; rt.MinW = minCross + padCross;
        }
    }

    /// <summary>
    /// With coinciding anchors the size equals sizeDelta, which is up to date even before the
    /// child's rect is computed again. Otherwise the size includes a share of the parent, so the
    /// rectangle from the last layout is used. After SetChild the anchors coincide, so later passes
    /// take the first way.
    /// </summary>
    internal static Vector2 CurrentSize(RectTransform c) =>
        // Children with stretched anchors have no size of their own before layout: their size delta is it.
        c.anchorMin == c.anchorMax ? c.sizeDelta : c.rect.size;

    internal override void Arrange(RectTransform rt)
    {
        var h = Horizontal;
        var r = rt.rect;
        var innerW = r.width - padding.left - padding.right;
        var innerH = r.height - padding.top - padding.bottom;
        var availMain = h ? innerW : innerH;
        var availCross = h ? innerH : innerW;
        var controlMain = h ? childControlWidth : childControlHeight;
        var controlCross = h ? childControlHeight : childControlWidth;
        var expandMain = h ? childForceExpandWidth : childForceExpandHeight;
        var expandCross = h ? childForceExpandHeight : childForceExpandWidth;

        float sumPref = 0, sumFlex = 0;
        var n = 0;
        var children = rt.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var c)) continue;
            var size = CurrentSize(c);
            sumPref += controlMain ? (h ? c.PrefW : c.PrefH) : (h ? size.X : size.Y);
            var flex = h ? c.FlexW : c.FlexH;
            // Forced expansion gives each child a weight of at least 1, so children without a
            // flexible size still grow. The second loop must apply the same floor, or the shares
            // would not add up to the leftover.
            sumFlex += expandMain ? MathF.Max(flex, 1f) : flex;
            n++;
        }
        if (n == 0) return;
        var gaps = spacing * (n - 1);
        // Room 300, preferred sizes 50 and 100 and spacing 10 leave 140. With two equal weights
        // each child gains 70, so 120 + 10 + 170 fills the 300 exactly. When this is negative,
        // children keep their preferred sizes and overflow; minimum sizes are not consulted here.
        var leftover = availMain - sumPref - gaps;
        var grow = controlMain && leftover > 0 && sumFlex > 0;
        var used = grow ? availMain : sumPref + gaps;
        var alignMain = h ? AlignFactorX(childAlignment) : AlignFactorY(childAlignment);
        // Growing children use all the room, so this is 0 for them. On overflow it turns negative
        // under centre or far alignment: room 100, used 140 and a factor of 0.5 start at -20,
        // sharing the overflow between both ends.
        var pos = (availMain - used) * alignMain;
        if (!controlMain && expandMain && leftover > 0)
        {
            // Without size control, expanding spreads the children over the free room.
            pos = 0;
        }
        // Three uncontrolled children of 50 in a room of 300 without spacing leave 150, so each
        // slot is 50 wider. Each child is centred in its slot below, giving positions 25, 125 and
        // 225.
        var extraGap = !controlMain && expandMain && leftover > 0 ? leftover / n : 0;
        var alignCross = h ? AlignFactorY(childAlignment) : AlignFactorX(childAlignment);
        for (var k = 0; k < children.Count; k++)
        {
            // Reversing changes only the order in which slots are handed out. The hierarchy is
            // untouched, and with it the drawing order of the siblings.
            var i = reverseArrangement ? children.Count - 1 - k : k;
            if (!Takes(children[i], out var c)) continue;
            var size = CurrentSize(c);
            var m = controlMain ? (h ? c.PrefW : c.PrefH) : (h ? size.X : size.Y);
            if (grow)
            {
                var flex = h ? c.FlexW : c.FlexH;
                if (expandMain) flex = MathF.Max(flex, 1f);
                m += leftover * flex / sumFlex;
            }
            float cs;
            // A controlled child is capped at the available cross room unless it expands to fill
            // it; an uncontrolled one keeps its size and may stick out.
            if (controlCross) cs = expandCross ? availCross : MathF.Min(h ? c.PrefH : c.PrefW, availCross);
            else cs = h ? size.Y : size.X;
            if (controlCross && (h ? c.FlexH : c.FlexW) > 0) cs = availCross;
            var crossPos = (availCross - cs) * alignCross;
            var slot = m + extraGap;
            var mainPos = pos + (slot - m) * 0.5f;
            if (h) SetChild(c, padding.left + mainPos, padding.top + crossPos, m, cs);
            else SetChild(c, padding.left + crossPos, padding.top + mainPos, cs, m);
            // Advances by the whole slot, including the extra room around the child, so the next
            // slot starts after it.
            pos += slot + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Horizontal => false;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Authored("cellSize")] private Vector2 _cellSize = new(100, 100);
    public Vector2 cellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; UiChanges.Touch(this); } }
    [Authored("spacing")] private Vector2 _spacing;
    public Vector2 spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; UiChanges.Touch(this); } }
    [Authored("constraint")] private GridConstraint _constraint = GridConstraint.Flexible;
    public GridConstraint constraint { get => _constraint; set { if (_constraint == value) return; _constraint = value; UiChanges.Touch(this); } }
    /// <summary>
    /// Used only by the two fixed constraints; Shape treats anything below 1 as 1.
    /// </summary>
    [Authored("constraintCount")] private int _constraintCount = 2;
    public int constraintCount { get => _constraintCount; set { if (_constraintCount == value) return; _constraintCount = value; UiChanges.Touch(this); } }

    private int Count(RectTransform rt)
    {
        var n = 0;
        foreach (var t in rt.Transform.ChildList) if (Takes(t, out _)) n++;
        return n;
    }

    /// <summary>
    /// The divisions round up so that a partly filled line counts: 7 children in 3 columns need (7
    /// + 2) / 3 = 3 rows. A fixed row count only determines the number of columns; Arrange still
    /// fills row by row.
    /// </summary>
    private void Shape(RectTransform rt, int n, out int cols, out int rows)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                // Before its first layout an element has only its size delta.
                var w = (rt.rect.width > 0 ? rt.rect.width : rt.sizeDelta.X) - padding.left - padding.right;
                // The last column has no gap after it, so one spacing is added to the width: 320
                // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The small extra keeps
                // rounding from losing a column that fits exactly, and at least one column remains
                // however narrow the element is.
                cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (n + cols - 1) / cols;
                break;
        }
        if (n == 0) rows = 0;
    }

    internal override void Measure(RectTransform rt)
    {
        var n = Count(rt);
        Shape(rt, n, out var cols, out var rows);
        // Columns beyond the number of children are not counted. An empty grid has no rows, so its
        // height is just the padding, but in flexible and fixed-column mode its width still
        // includes one cell.
        var c = Math.Min(cols, Math.Max(n, 1));
        // Minimum and preferred sizes are the same because cells do not shrink. The children's own
        // measured sizes play no part.
        rt.PrefW = rt.MinW = padding.left + padding.right + c * cellSize.X + Math.Max(0, c - 1) * spacing.X;
        rt.PrefH = rt.MinH = padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange(RectTransform rt)
    {
        var n = Count(rt);
        if (n == 0) return;
        Shape(rt, n, out var cols, out var rows);
        var usedCols = Math.Min(cols, n);
        var usedW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        var usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var r = rt.rect;
        // Aligns the block of cells as a whole, so a partly filled last row starts at the block's
        // left edge rather than being centred on its own.
        var x0 = padding.left + (r.width - padding.left - padding.right - usedW) * AlignFactorX(childAlignment);
        var y0 = padding.top + (r.height - padding.top - padding.bottom - usedH) * AlignFactorY(childAlignment);
        var k = 0;
        foreach (var t in rt.Transform.ChildList)
        {
            if (!Takes(t, out var c)) continue;
            // k counts only children that Takes accepts, so skipped ones leave no hole. With 3
            // columns, k = 5 lands in column 2 of row 1. At least one child means at least one
            // column, so the division is never by zero.
            var col = k % cols;
            var row = k / cols;
            SetChild(c, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            k++;
        }
    }
}

/// <summary>Immediate layout for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every canvas now, so <paramref name="rt"/> and its children have this frame's rectangles.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt) => UiSystem.Current.ForceLayout();

    /// <summary>
    /// A call has no effect; the setters report their own changes through UiChanges.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rt) { }
}

public sealed partial class UiSystem
{
    /// <summary>Minimum, preferred and flexible sizes of a subtree, children first. A closed child keeps its
    /// last sizes, unless a layout group here arranges by them.</summary>
    private void Measure(RectTransform rt, Visit ctx)
    {
        var children = rt.Transform.ChildList;
        var lg = rt.LayoutGroup;
        var arranged = lg is not null && lg.IsActiveAndEnabled;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = RectOf(child);
            if (crt is null) continue;
            var v = ctx;
            Enter(crt, ref v);
            // Under an enabled group even a closed child is measured, since the group needs its
            // size to place the others.
            if (!arranged && IsClosed(v)) continue;
            Measure(crt, v);
        }
        // Cleared on each visit so that a disabled LayoutElement leaves no old weight behind. The
        // groups do not pass their children's weights up, so a nested group that should grow needs
        // its own LayoutElement.
        rt.FlexW = rt.FlexH = 0;
        // An enabled group takes precedence over content on the same object, and content counts
        // only while its Graphic is enabled.
        if (arranged) lg!.Measure(rt);
        else if (rt.LayoutSource is { } src && rt.Graphic is { } g && g.IsActiveAndEnabled)
        {
            src.GetPreferredSize(rt, out rt.MinW, out rt.MinH, out rt.PrefW, out rt.PrefH);
        }
        else
        {
            // Children of a plain element do not add to its size. A group that controls such an
            // element gives it 0 along its axis unless a LayoutElement or forced expansion
            // provides more.
            rt.MinW = rt.MinH = 0;
            rt.PrefW = rt.PrefH = 0;
        }
        var le = rt.LayoutElement;
        if (le is not null && le.IsActiveAndEnabled)
        {
            if (le.minWidth >= 0) rt.MinW = le.minWidth;
            if (le.minHeight >= 0) rt.MinH = le.minHeight;
            if (le.preferredWidth >= 0) rt.PrefW = le.preferredWidth;
            if (le.preferredHeight >= 0) rt.PrefH = le.preferredHeight;
            if (le.flexibleWidth >= 0) rt.FlexW = le.flexibleWidth;
            if (le.flexibleHeight >= 0) rt.FlexH = le.flexibleHeight;
        }
        // Runs after the overrides so that the minimum wins: minWidth 120 over a preferred 80
        // gives 120. Arrange relies on this, as it reads only preferred sizes.
        rt.PrefW = MathF.Max(rt.PrefW, rt.MinW);
        rt.PrefH = MathF.Max(rt.PrefH, rt.MinH);
    }

    /// <summary>
    /// Needs the sizes from Measure, and must run before ComputeLocal for the new size to reach the
    /// rectangle. An axis with stretched anchors is skipped, because there sizeDelta is a
    /// difference from the anchored span and not a size.
    /// </summary>
    private static void ApplyFitter(RectTransform rt)
    {
        var f = rt.Fitter;
        if (f is null || !f.IsActiveAndEnabled) return;
        var sd = rt.sizeDelta;
        if (f.horizontalFit != FitMode.Unconstrained && rt.anchorMin.X == rt.anchorMax.X)
            sd.X = f.horizontalFit == FitMode.MinSize ? rt.MinW : rt.PrefW;
        if (f.verticalFit != FitMode.Unconstrained && rt.anchorMin.Y == rt.anchorMax.Y)
            sd.Y = f.verticalFit == FitMode.MinSize ? rt.MinH : rt.PrefH;
        // Both axes are written at once, and the setter ignores an equal value, so a fitter whose
        // content has not changed size triggers no further layout.
        rt.sizeDelta = sd;
    }
}
