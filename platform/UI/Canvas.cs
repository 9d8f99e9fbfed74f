using System.Numerics;
using System.Runtime.InteropServices;

namespace Dornak.Platform.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>How a screen canvas scales its reference resolution to the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>The whole reference area always fits: the limiting side decides (nothing is cut at any window shape).</summary>
    Expand,
    /// <summary>Width, height or a blend of both by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The reference area always covers the window: the other side decides.</summary>
    Shrink,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window and scales its reference
/// resolution to the window (matching width, height or between, so proportions stay at any window
/// size); a world-space canvas sits at the screen point of a world object (health bars, floating
/// numbers, markers). Canvases draw by <see cref="sortingOrder"/>, above the 3D scene.
/// </summary>
public sealed class Canvas : Behaviour, ILayoutPart
{
    [Authored("renderMode")] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    public RenderMode renderMode { get => _renderMode; set { if (_renderMode == value) return; _renderMode = value; UiChanges.Touch(this); } }
    [Authored("sortingOrder")] private int _sortingOrder;
    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder == value) return; _sortingOrder = value; UiChanges.Touch(this); ListedIn?.OrderChanged(); } }
    /// <summary>A canvas inside another canvas: draw its subtree by its own <see cref="sortingOrder"/> among all canvases (windows above the HUD).</summary>
    [Authored("overrideSorting")] private bool _overrideSorting;
    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting == value) return; _overrideSorting = value; UiChanges.Touch(this); } }
    [Authored("referenceResolution")] private Vector2 _referenceResolution = new(1920, 1080);
    public Vector2 referenceResolution { get => _referenceResolution; set { if (_referenceResolution == value) return; _referenceResolution = value; UiChanges.Touch(this); } }
    [Authored("screenMatchMode")] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.Expand;
    public ScreenMatchMode screenMatchMode { get => _screenMatchMode; set { if (_screenMatchMode == value) return; _screenMatchMode = value; UiChanges.Touch(this); } }
    /// <summary>0 scales with the width, 1 with the height, between blends the two (logarithmically).</summary>
    [Authored("matchWidthOrHeight")] private float _matchWidthOrHeight = 0.5f;
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { if (_matchWidthOrHeight == value) return; _matchWidthOrHeight = value; UiChanges.Touch(this); } }
    /// <summary>When false the canvas uses <see cref="constantScale"/> pixels per unit at every window size.</summary>
    [Authored("scaleWithScreen")] private bool _scaleWithScreen = true;
    public bool scaleWithScreen { get => _scaleWithScreen; set { if (_scaleWithScreen == value) return; _scaleWithScreen = value; UiChanges.Touch(this); } }
    [Authored("constantScale")] private float _constantScale = 1f;
    public float constantScale { get => _constantScale; set { if (_constantScale == value) return; _constantScale = value; UiChanges.Touch(this); } }
    /// <summary>World-space canvases: the object followed (this object's own position when null).</summary>
    [Authored("follow")] private Transform? _follow;
    public Transform? follow { get => _follow; set { if (ReferenceEquals(_follow, value)) return; _follow = value; UiChanges.Touch(this); } }
    [Authored("worldOffset")] private Vector3 _worldOffset;
    public Vector3 worldOffset { get => _worldOffset; set { if (_worldOffset == value) return; _worldOffset = value; UiChanges.Touch(this); } }
    /// <summary>World-space canvases: extra scale on top of the screen scaler.</summary>
    [Authored("worldScale")] private float _worldScale = 1f;
    public float worldScale { get => _worldScale; set { if (_worldScale == value) return; _worldScale = value; UiChanges.Touch(this); } }
    /// <summary>World-space canvases: the camera that places it (the main camera when null).</summary>
    [Authored("worldCamera")] private Camera? _worldCamera;
    public Camera? worldCamera { get => _worldCamera; set { if (ReferenceEquals(_worldCamera, value)) return; _worldCamera = value; UiChanges.Touch(this); } }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    /// <summary>False for a world-space canvas whose target is behind the camera.</summary>
    public bool IsVisible { get; internal set; } = true;

    internal long Sequence;

    public RectTransform RectTransform => RectTransform.Of(this);

    protected internal override void Awake()
    {
        Rect = RectTransform.Of(this);
        Rect.OwnCanvas = this;
        // Elements below find the canvas that lays them out again.
        Transform.TouchHierarchy();
    }

    protected internal override void OnDestroy() => Transform.TouchHierarchy();

    /// <summary>Changes counted on this canvas's tree (see <see cref="UiChanges"/>); its layout runs again when they moved.</summary>
    internal int Changes;
    internal void CountChange()
    {
        Changes++;
        // Its kept layout learns of it at once, so the pass need not come here to compare (see UiSystem.PlaceQuick).
        if (Laid is { } laid) laid.Dirty = true;
    }
    /// <summary>Colour changes counted on this canvas's tree: they repaint its drawing items, and lay out nothing.</summary>
    internal int Paints;
    internal void CountPaint()
    {
        Paints++;
        if (Laid is { } laid) laid.Repaint = true;
    }
    /// <summary>The UI system whose list of canvases holds this one, while it does.</summary>
    internal UiSystem? ListedIn;
    /// <summary>What this canvas's last layout made, kept while nothing it reads changes.</summary>
    internal CanvasLayout? Laid;
    /// <summary>
    /// Gives this canvas's layout room for <paramref name="items"/> drawn items now, so that its first layout grows no
    /// list: for pooled canvases made ready ahead of the moment they first show (a fight's damage numbers).
    /// </summary>
    public void ReserveLayout(int items)
    {
        var laid = Laid ??= new CanvasLayout();
        laid.Items.EnsureCapacity(items);
        // One run for the canvas, more only where nested orders split it.
        laid.Runs.EnsureCapacity(4);
    }

    /// <summary>How many times this canvas's tree was laid out (measured and placed, or placed after it moved).</summary>
    public int LayoutPasses => _layoutPasses + (Laid?.QuickPasses ?? 0);
    private int _layoutPasses;
    internal void CountLayoutPass() => _layoutPasses++;
    /// <summary>How many times this canvas's elements were placed after it had only moved, when they were first read.</summary>
    internal int DeferredPlacings => Laid?.Placings ?? 0;
    /// <summary>This canvas's own rectangle transform, from its waking.</summary>
    internal RectTransform? Rect;

    protected internal override void OnEnable()
    {
        Sequence = Engine.Current.NextSequence();
        UiSystem.Current.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        if (Engine.HasCurrent) UiSystem.Current.RemoveCanvas(this);
    }

    /// <summary>Whether this canvas scales to a screen as <paramref name="other"/> does (the same settings).</summary>
    internal bool ScalesAs(Canvas other) =>
        _scaleWithScreen == other._scaleWithScreen && _screenMatchMode == other._screenMatchMode && _referenceResolution == other._referenceResolution
        && _matchWidthOrHeight == other._matchWidthOrHeight && _constantScale == other._constantScale;

    public float ScaleForScreen(int width, int height) =>
        scaleWithScreen ? ScaleFor(screenMatchMode, referenceResolution, matchWidthOrHeight, width, height) : constantScale;

    public static float ScaleFor(ScreenMatchMode mode, Vector2 reference, float match, int width, int height)
    {
        if (reference.X <= 0 || reference.Y <= 0 || width <= 0 || height <= 0) return 1f;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(width / reference.X, height / reference.Y),
            ScreenMatchMode.Shrink => MathF.Max(width / reference.X, height / reference.Y),
            _ => ScaleFor(reference, match, width, height),
        };
    }

    public static float ScaleFor(Vector2 reference, float match, int width, int height)
    {
        if (reference.X <= 0 || reference.Y <= 0 || width <= 0 || height <= 0) return 1f;
        var lw = MathF.Log2(width / reference.X);
        var lh = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }
}

/// <summary>Fades and gates a subtree: alpha multiplies every graphic below; interactable and raycast blocking pass down.</summary>
public sealed class CanvasGroup : Behaviour, ILayoutPart
{
    [Authored("alpha")] private float _alpha = 1f;
    public float alpha { get => _alpha; set { if (_alpha == value) return; _alpha = value; UiChanges.Touch(this); } }
    [Authored("interactable")] private bool _interactable = true;
    public bool interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; UiChanges.Touch(this); SelectableStates.GroupsChanged(); } }
    [Authored("blocksRaycasts")] private bool _blocksRaycasts = true;
    public bool blocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; UiChanges.Touch(this); } }
    /// <summary>When set, groups above this one do not apply below it.</summary>
    [Authored("ignoreParentGroups")] private bool _ignoreParentGroups;
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; UiChanges.Touch(this); SelectableStates.GroupsChanged(); } }

    protected internal override void Awake()
    {
        RectTransform.Of(this).Group = this;
        Transform.TouchHierarchy();
    }

    // A group switched on or off (itself, or its object with a parent) changes what the controls below may do.
    protected internal override void OnEnable() => SelectableStates.GroupsChanged();
    protected internal override void OnDisable() => SelectableStates.GroupsChanged();

    protected internal override void OnDestroy() => Transform.TouchHierarchy();
}

/// <summary>
/// Lets the pointer reach the graphics below it (a canvas, or a window inside one); disable it to make
/// that subtree deaf to the pointer. The nearest raycaster above a graphic decides; a canvas tree with
/// none takes no pointer.
/// </summary>
public sealed class GraphicRaycaster : Behaviour, ILayoutPart
{
    protected internal override void Awake() => RectTransform.Of(this).Raycaster = this;
}

/// <summary>Clips the drawing and the pointer of everything below to this element's rectangle (scroll views).</summary>
public sealed class RectMask : Behaviour, ILayoutPart
{
    protected internal override void Awake() => RectTransform.Of(this).Mask = this;
}

/// <summary>One graphic to draw, in drawing order, with its placement, final colour and clip.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    /// <summary>Local units to screen pixels (bottom-left origin, y up).</summary>
    public Matrix3x2 ToScreen;
    public Rect Local;
    /// <summary>The graphic's colour with every canvas group's alpha applied.</summary>
    public Color Color;
    public bool HasClip;
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Rect Clip;
    /// <summary>Takes the pointer: a raycast target, under groups that block, on a canvas with an enabled raycaster.</summary>
    public bool Raycast;
    public bool Interactable;
    public Canvas Canvas;
    /// <summary>Screen bounds of the rotated rectangle: a cheap first test for the pointer.</summary>
    public Rect Bounds;
}

/// <summary>
/// Lays out every canvas once a frame (in the Render step, after tweens moved things), and keeps the
/// resulting drawing list that the desktop draws and the pointer is tested against.
/// </summary>
public sealed partial class UiSystem : IDisposable
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<Segment> _segments = new();
    // The layouts of the canvases the last pass drew, in canvas order: their runs make the drawing list when it is read.
    private readonly List<CanvasLayout> _drawn = new();
    // Where the canvas being laid out keeps its items and runs.
    private CanvasLayout _laying = new();
    private RectTransform? _lastPlaced;
    private long _layoutStamp;
    private int _segOrder, _segStart;
    private long _segSeq;

    /// <summary>A run of drawing items of one canvas; runs are put in canvas order at the end of layout.</summary>
    private readonly record struct Segment(int Order, long Seq, int Index, CanvasLayout Laid, int Start, int Count);

    private static readonly Comparison<Segment> SegmentOrder = static (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.Seq.CompareTo(b.Seq);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };
    private readonly IDisposable _layoutHook;
    private readonly IDisposable _eventHook;
    private bool _sortDirty;
    private int _lastScreenW, _lastScreenH;
    // What every canvas's layout reads besides its own tree: when one of these moves, every canvas lays out again.
    private IFontMetrics? _laidMetrics;
    private int _laidMetricsVersion;
    private ISpriteInfo? _laidSprites;
    private bool _layoutAllNext = true;

    public UiSystem(Engine engine)
    {
        _layoutHook = engine.AddHook(FramePhase.Render, LayoutAll, -100, "UI.Layout");
        _eventHook = engine.AddHook(FramePhase.Input, ProcessPointer, 0, "UI.Events");
    }

    public static UiSystem Of(Engine engine) => engine.GetOrAddModule(e => new UiSystem(e));
    public static UiSystem Current => Of(Engine.Current);

    /// <summary>What to draw this frame, back to front.</summary>
    public IReadOnlyList<UiDrawItem> Items
    {
        get
        {
            BuildItems();
            return _items;
        }
    }
    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>Increases on every layout pass that ran.</summary>
    public int LayoutCount { get; private set; }
    /// <summary>Increases for every canvas measured and placed anew (a canvas nothing changed on keeps its last layout).</summary>
    public int CanvasLayouts { get; private set; }
    /// <summary>Increases for every canvas whose sizes were measured (something it lays out by changed); a canvas that
    /// only moved or took new colours is placed again without it.</summary>
    public int CanvasMeasures { get; private set; }

    /// <summary>Measures text; the desktop installs the metrics of the fonts it draws with.</summary>
    public IFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;
    /// <summary>Native sprite sizes for "set native size" and preserve-aspect; the desktop installs the real ones.</summary>
    public ISpriteInfo Sprites { get; set; } = NoSpriteInfo.Instance;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) InsertCanvas(c);
        c.ListedIn = this;
        if (c.Laid is { } laid) laid.Valid = false;
    }

    internal void RemoveCanvas(Canvas c)
    {
        var at = _canvases.IndexOf(c);
        if (at >= 0)
        {
            _canvases.RemoveAt(at);
            _quick.RemoveAt(at);
        }
        if (ReferenceEquals(c.ListedIn, this)) c.ListedIn = null;
        if (c.Laid is { } laid) laid.Valid = false;
    }

    /// <summary>A listed canvas's sorting order changed: the list is sorted again before the next pass.</summary>
    internal void OrderChanged() => _sortDirty = true;

    /// <summary>Lays out now (tests, and code that needs this frame's rectangles before drawing), closed
    /// elements too: code that asks for rectangles gets them whether or not the element shows.</summary>
    public void ForceLayout()
    {
        _includeClosed = true;
        try { LayoutAll(); }
        finally
        {
            _includeClosed = false;
            // Closed elements were laid out and listed: the next pass starts afresh without them.
            _layoutAllNext = true;
        }
    }

    /// <summary>The next pass lays out every canvas, as if everything had changed.</summary>
    internal void LayOutEverythingNext() => _layoutAllNext = true;

    // Set for a forced layout: closed subtrees are measured and placed as well.
    private bool _includeClosed;

    /// <summary>
    /// A closed element (a hidden window's canvas group: nothing below it shows, nothing below it takes the
    /// pointer) is neither measured nor placed by the frame's layout; its rectangles keep their last values
    /// until it shows again, and then it is laid out in that same pass before anything is drawn.
    /// </summary>
    private bool IsClosed(in Visit v) => v.Alpha <= 0f && !(v.Blocks && v.Raycaster) && !_includeClosed;

    /// <summary>The canvas groups and raycaster of an element, applied to what its parent passed down.</summary>
    private static void Enter(RectTransform rt, ref Visit v)
    {
        var group = rt.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            if (group.ignoreParentGroups)
            {
                v.Alpha = group.alpha;
                v.Blocks = group.blocksRaycasts;
                v.Interactable = group.interactable;
            }
            else
            {
                v.Alpha *= group.alpha;
                v.Blocks &= group.blocksRaycasts;
                v.Interactable &= group.interactable;
            }
        }
        if (rt.Raycaster is { } ray) v.Raycaster = ray.IsActiveAndEnabled;
    }

    /// <summary>The rectangle transform of a child object, kept on its transform once found.</summary>
    internal static RectTransform? RectOf(GameObject go)
    {
        var t = go.Transform;
        var cached = t.UiRect;
        if (cached is not null && cached.IsAlive) return cached;
        var rt = go.GetComponent<RectTransform>();
        t.UiRect = rt;
        return rt;
    }

    private static int CompareCanvas(Canvas a, Canvas b)
    {
        var c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static readonly Comparison<Canvas> CanvasOrder = CompareCanvas;

    /// <summary>
    /// Lays out the canvases whose trees changed since their last layout (see <see cref="UiChanges"/>) and
    /// keeps the last layout of the others; a world-space canvas that only moved with its target or the
    /// camera is placed again without being measured. A pass that itself moved a rectangle (sizes are
    /// measured from the last rectangles) lays its canvas out again the next frame, until nothing moves.
    /// </summary>
    private void LayoutAll()
    {
        LayoutCount++;
        if (_sortDirty)
        {
            _canvases.Sort(CanvasOrder);
            _sortDirty = false;
            // The kept records were in the old order: every canvas takes the full way once.
            _quick.Clear();
            CollectionsMarshal.SetCount(_quick, _canvases.Count);
        }
        _drawn.Clear();
        var metrics = FontMetrics;
        var all = _layoutAllNext || _includeClosed || Screen.Width != _lastScreenW || Screen.Height != _lastScreenH
            || !ReferenceEquals(metrics, _laidMetrics) || metrics.Version != _laidMetricsVersion || !ReferenceEquals(Sprites, _laidSprites);
        _layoutAllNext = false;
        _lastScreenW = Screen.Width;
        _lastScreenH = Screen.Height;
        _laidMetrics = metrics;
        _laidMetricsVersion = metrics.Version;
        _laidSprites = Sprites;
        // Looked up once a pass, and only when a world-space canvas needs it.
        Camera? main = null;
        // A crowd's bars and numbers share their settings: their scale (two logarithms and a power for a blend of
        // width and height) is worked out once, not once a canvas.
        Canvas? scaled = null;
        var scale = 1f;
        var quick = BeginQuick(all);
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (quick && PlaceQuick(i, ref main)) continue;
            LayOut(i, all, ref main, ref scaled, ref scale);
        }
        EndQuick();
        _itemsBuilt = false;
    }

    /// <summary>Lays out or places the canvas at <paramref name="i"/> the full way: it reads the canvas and its tree,
    /// and keeps whether the next pass may place it from its record alone.</summary>
    private void LayOut(int i, bool all, ref Camera? main, ref Canvas? scaled, ref float scale)
    {
        var c = _canvases[i];
        if (i < _quick.Count) _quick[i] = null;
        if (!c.IsActiveAndEnabled) return;
        // A canvas inside another canvas is part of that tree.
        var rt = c.Rect ??= RectTransform.Of(c);
        if (!ReferenceEquals(rt.LayoutRoot(), c)) return;
        var laid = c.Laid;
        if (scaled is null || !c.ScalesAs(scaled))
        {
            scale = c.ScaleForScreen(Screen.Width, Screen.Height);
            scaled = c;
        }
        var visible = RootPlacement(c, scale, ref main, out var root);
        var unchanged = !all && laid is { Valid: true } && laid.Changes == c.Changes;
        var repaint = laid is not null && laid.Repaint;
        if (unchanged && !repaint && laid!.Visible == visible && (!visible || laid.Root == root))
        {
            c.ScaleFactor = scale;
            c.IsVisible = visible;
            _drawn.Add(laid);
            Keep(i, c, rt, laid, scale);
            return;
        }
        // Only moved (a health bar over a walking enemy, a rising damage number) or only recoloured: the
        // elements keep their rectangles, and what they were placed from gives their new colours now and their
        // new screen matrices when first read (see PlaceDeferred).
        if (unchanged && visible && laid!.Visible && laid.Replaceable && (Defer(laid, root, repaint) || Replace(laid, root, repaint)))
        {
            c.ScaleFactor = scale;
            c.IsVisible = visible;
            CanvasLayouts++;
            c.CountLayoutPass();
            laid.Paints = c.Paints;
            laid.Repaint = false;
            laid.Root = root;
            _drawn.Add(laid);
            Keep(i, c, rt, laid, scale);
            return;
        }
        // Kept across the canvas being switched off and on (pooled floating numbers): laying out allocates nothing.
        laid ??= c.Laid = new CanvasLayout();
        // The elements this layout does not place again keep where the last placing put them.
        PlaceDeferred(laid);
        var before = c.Changes;
        var paints = c.Paints;
        // What the pass itself changes is counted again from here, and lays the canvas out again next time.
        laid.Dirty = false;
        laid.Repaint = false;
        laid.Items.Clear();
        laid.Runs.Clear();
        laid.FirstPlaced = null;
        laid.Broken = false;
        laid.Stamp = ++_layoutStamp;
        _lastPlaced = null;
        // Only a world-space canvas moves with what it follows; a screen canvas is placed again by a full pass.
        laid.Replaceable = c.renderMode == RenderMode.WorldSpace;
        _laying = laid;
        BeginSegment(c.sortingOrder, c.Sequence);
        LayoutCanvas(c, rt, scale, visible, root, measure: !unchanged);
        EndSegment();
        CanvasLayouts++;
        if (!unchanged) CanvasMeasures++;
        c.CountLayoutPass();
        // Changes the pass made itself stay counted: the canvas is laid out again until it settles.
        laid.Changes = before;
        laid.Paints = paints;
        laid.Visible = visible;
        laid.Root = root;
        laid.Valid = !_includeClosed;
        _drawn.Add(laid);
        Keep(i, c, rt, laid, scale);
    }

    private bool SegmentsInOrder()
    {
        var segs = CollectionsMarshal.AsSpan(_segments);
        for (var i = 1; i < segs.Length; i++)
            if (SegmentOrder(segs[i - 1], segs[i]) > 0) return false;
        return true;
    }

    private void AddSegments(CanvasLayout laid)
    {
        foreach (var run in laid.Runs) _segments.Add(new Segment(run.Order, run.Seq, _segments.Count, laid, run.Start, run.Count));
    }

    private void BeginSegment(int order, long seq)
    {
        _segOrder = order;
        _segSeq = seq;
        _segStart = _laying.Items.Count;
    }

    private void EndSegment()
    {
        var items = _laying.Items;
        if (items.Count > _segStart) _laying.Runs.Add(new CanvasLayout.Run(_segOrder, _segSeq, _segStart, items.Count - _segStart));
        _segStart = items.Count;
    }

    /// <summary>Where a canvas's root goes on screen: false when a world-space canvas cannot be seen (no camera, behind it).</summary>
    private static bool RootPlacement(Canvas c, float scale, ref Camera? main, out Matrix3x2 m)
    {
        if (c.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            m = Matrix3x2.CreateScale(scale);
            return true;
        }
        m = Matrix3x2.Identity;
        var cam = c.worldCamera ?? (main ??= Camera.Main);
        if (cam is null) return false;
        var at = (c.follow ?? c.Transform).Position + c.worldOffset;
        var sp = cam.WorldToScreenPoint(at);
        if (!(sp.Z > 0)) return false;
        var s = scale * c.worldScale;
        var ls = c.Transform.LocalScale;
        m = Matrix3x2.CreateScale(s * ls.X, s * ls.Y) * Matrix3x2.CreateTranslation(sp.X, sp.Y);
        return true;
    }

    private void LayoutCanvas(Canvas c, RectTransform rt, float scale, bool visible, Matrix3x2 m, bool measure)
    {
        c.ScaleFactor = scale;
        var ctx = new Visit
        {
            Alpha = 1f,
            Blocks = true,
            Interactable = true,
            Canvas = c,
        };
        if (measure)
        {
            var measured = ctx;
            Enter(rt, ref measured);
            if (!IsClosed(measured)) Measure(rt, measured);
        }
        c.IsVisible = visible;
        if (c.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            rt.rect = new Rect(0, 0, Screen.Width / scale, Screen.Height / scale);
            Place(rt, default, m, null, ref ctx);
        }
        else
        {
            if (!visible) return;
            rt.ComputeLocalSizeOnly();
            Place(rt, default, m, null, ref ctx);
        }
    }

    private struct Visit
    {
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public bool HasClip;
        public Rect Clip;
        public bool Raycaster;
        public Canvas Canvas;
    }

    /// <summary>Places an element whose local rectangle and matrix are known, then its children; the canvas's
    /// layout keeps what each element was placed from (<see cref="Replace"/>).</summary>
    private void Place(RectTransform rt, Matrix3x2 local, Matrix3x2 toScreen, RectTransform? parent, ref Visit ctx)
    {
        rt.LocalToScreen = toScreen;
        rt.ScreenRect = Bounds(rt.rect, toScreen);
        var v = ctx;
        Enter(rt, ref v);
        // Kept on the elements themselves, chained in placing order: recording a layout allocates nothing.
        var recorded = _laying.Replaceable;
        if (recorded)
        {
            // Its last canvas cannot place it again from its record now: that canvas is laid out in full next.
            if (rt.PlacedIn is { } was && !ReferenceEquals(was, _laying) && rt.PlacedBy == was.Stamp) was.Broken = true;
            rt.PlacedIn = _laying;
            rt.PlacedLocal = local;
            rt.PlacedParent = parent;
            rt.NextPlaced = null;
            rt.PlacedItem = -1;
            rt.PlacedAlpha = v.Alpha;
            rt.PlacedBy = _laying.Stamp;
            if (_lastPlaced is null) _laying.FirstPlaced = rt;
            else _lastPlaced.NextPlaced = rt;
            _lastPlaced = rt;
        }
        if (IsClosed(v)) return;
        var lg = rt.LayoutGroup;
        if (lg is not null && lg.IsActiveAndEnabled)
        {
            lg.Arrange(rt);
            _laying.Replaceable = false;
        }
        var g = rt.Graphic;
        if (g is not null && g.IsActiveAndEnabled)
        {
            g.InteractableInTree = v.Interactable;
            if (recorded) rt.PlacedItem = _laying.Items.Count;
            _laying.Items.Add(new UiDrawItem
            {
                Graphic = g,
                ToScreen = toScreen,
                Local = rt.rect,
                Color = Mul(g.color * g.Tint, v.Alpha),
                HasClip = v.HasClip,
                Clip = v.Clip,
                Raycast = g.raycastTarget && v.Blocks && v.Raycaster,
                Interactable = v.Interactable,
                Canvas = v.Canvas,
                Bounds = rt.ScreenRect,
            });
        }
        var mask = rt.Mask;
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            _laying.Replaceable = false;
            v.Clip = v.HasClip ? v.Clip.Intersect(rt.ScreenRect) : rt.ScreenRect;
            v.HasClip = true;
        }
        var children = rt.Transform.ChildList;
        var parentRect = rt.rect;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = RectOf(child);
            if (crt is null) continue;
            if (crt.Fitter is { } fitter && fitter.IsActiveAndEnabled)
            {
                ApplyFitter(crt);
                _laying.Replaceable = false;
            }
            var childLocal = crt.ComputeLocal(parentRect);
            if (crt.OwnCanvas is { overrideSorting: true } nested && nested.IsActiveAndEnabled)
            {
                _laying.Replaceable = false;
                // Its own run in canvas order; the parent's run goes on after it.
                var (order, seq) = (_segOrder, _segSeq);
                EndSegment();
                BeginSegment(nested.sortingOrder, nested.Sequence);
                nested.ScaleFactor = v.Canvas.ScaleFactor;
                var nv = v;
                nv.Canvas = nested;
                Place(crt, childLocal, childLocal * toScreen, rt, ref nv);
                EndSegment();
                BeginSegment(order, seq);
                continue;
            }
            Place(crt, childLocal, childLocal * toScreen, rt, ref v);
        }
    }

    /// <summary>
    /// Places a canvas's elements again from what its last layout placed them from: each element's matrix is
    /// its local matrix times its parent's, as <see cref="Place"/> makes it, so the picture is the one a full
    /// layout draws. Only for a canvas nothing of which changed but its place and colours (and with no layout
    /// group, fitter, mask or canvas of its own below, which a layout arranges as it places). False, part done,
    /// when an element was laid out by another canvas since: the canvas is then placed by a full pass.
    /// </summary>
    private static bool Replace(CanvasLayout laid, Matrix3x2 root, bool repaint)
    {
        // What a placing put off is done first: the picture is then the one placing at every pass gives.
        PlaceDeferred(laid);
        var items = CollectionsMarshal.AsSpan(laid.Items);
        for (var rt = laid.FirstPlaced; rt is not null; rt = rt.NextPlaced)
        {
            // An element another canvas has laid out since (moved there) ends the chain: placed by a full pass then.
            if (rt.PlacedBy != laid.Stamp || rt.PlacedItem >= items.Length) return false;
            var m = rt.PlacedParent is { } up ? rt.PlacedLocal * up.ToScreenPlaced : root;
            var bounds = Bounds(rt.rect, m);
            rt.ToScreenPlaced = m;
            rt.ScreenRectPlaced = bounds;
            if (rt.PlacedItem < 0) continue;
            ref var item = ref items[rt.PlacedItem];
            item.ToScreen = m;
            item.Bounds = bounds;
            if (repaint) item.Color = Mul(item.Graphic.color * item.Graphic.Tint, rt.PlacedAlpha);
        }
        return true;
    }

    private static Color Mul(Color c, float alpha) => c.WithAlpha(c.A * alpha);

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // ---- hit testing -------------------------------------------------------------------------------

    /// <summary>The top-most graphic that takes the pointer at a screen point (bottom-left pixels), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        BuildItems();
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.Raycast || !it.Bounds.Contains(screenPoint)) continue;
            if (it.HasClip && !it.Clip.Contains(screenPoint)) continue;
            if (!it.Graphic.IsAlive || !it.Graphic.IsActiveAndEnabled) continue;
            if (!Matrix3x2.Invert(it.ToScreen, out var inv)) continue;
            if (it.Local.Contains(Vector2.Transform(screenPoint, inv)) && it.Graphic.HitTest(Vector2.Transform(screenPoint, inv), it.Local)) return it.Graphic;
        }
        return null;
    }

    public void Dispose()
    {
        _layoutHook.Dispose();
        _eventHook.Dispose();
    }
}

/// <summary>A canvas's last layout: its drawing items and their runs in canvas order, and what it was made from.</summary>
internal sealed class CanvasLayout
{
    public readonly record struct Run(int Order, long Seq, int Start, int Count);

    public readonly List<UiDrawItem> Items = new();
    public readonly List<Run> Runs = new();
    /// <summary>The first element placed; each names the next, parents before their children (see <c>UiSystem.Replace</c>).</summary>
    public RectTransform? FirstPlaced;
    /// <summary>Which layout this is: the elements it placed carry it.</summary>
    public long Stamp;
    /// <summary>Whether the elements' records alone place the canvas again.</summary>
    public bool Replaceable;
    /// <summary>An element of it was laid out by another canvas since: the records no longer make the whole canvas.</summary>
    public bool Broken;
    /// <summary>The canvas moved to <see cref="Root"/> and is placed there when first read (<c>UiSystem.PlaceDeferred</c>).</summary>
    public bool Deferred;
    /// <summary>How many times a put-off placing was done.</summary>
    public int Placings;
    /// <summary>The canvas's colour change count when the layout started.</summary>
    public int Paints;
    /// <summary>The canvas's change count when the layout started.</summary>
    public int Changes;
    /// <summary>False until laid out, and after the canvas was switched off or laid out with its closed elements.</summary>
    public bool Valid;
    public bool Visible;
    public Matrix3x2 Root;
    /// <summary>Something it lays out by changed since the layout began (set by <see cref="Canvas.CountChange"/>).</summary>
    public bool Dirty;
    /// <summary>A colour changed since the layout took its colours (set by <see cref="Canvas.CountPaint"/>).</summary>
    public bool Repaint;
    /// <summary>How many times the pass placed the canvas again from this record alone.</summary>
    public int QuickPasses;
    // What placing the canvas from this record reads, kept by the full way (see UiSystem.PlaceQuick).
    public Canvas? QuickCanvas;
    public RectTransform? QuickRect;
    public Transform? QuickOwn;
    public Transform? QuickAt;
    public Camera? QuickCamera;
    public Vector3 QuickOffset;
    public float QuickScale;
}
