using System.Numerics;
using System.Runtime.InteropServices;

namespace Dornak.Platform.UI;

public sealed partial class UiSystem
{
    // A world-space canvas that nothing but its place changed on since its last pass (a bar over a walking enemy, a
    // rising and fading damage number) is placed by the pass from what its layout kept: the transform it sits at, its
    // own transform's scale, its camera, offset and scale. The pass reads neither the canvas, its object nor its
    // tree for it. Whatever would change what the full way makes of it says so itself: a change or a new colour
    // counted on the canvas marks its layout (Canvas.CountChange, CountPaint), a move to or from another canvas
    // breaks it, a canvas switched on or off leaves the list, a new sorting order sorts it again, and a moved
    // hierarchy has each canvas ask once more whether it is still the root of its tree.

    // The layout of the canvas at the same place in the list when the pass may place it from its record, else null.
    private readonly List<CanvasLayout?> _quick = new();
    private int _quickHierarchy = -1;
    private bool _hierarchyMoved;
    private int _passHierarchy;
    // The camera the pass last placed a canvas by, and what placing by it reads, taken once a pass.
    private Camera? _projected;
    private ScreenProjector _projector;

    /// <summary>Increases for every canvas the pass placed from its kept record alone.</summary>
    public int QuickPlacings { get; private set; }

    /// <summary>Whether canvases placed from their records take the full way all the same (the twin tests compare).</summary>
    internal bool FullWayOnly { get; set; }

    /// <summary>Puts a canvas just switched on at its place in drawing order, so the list need not be sorted for it.</summary>
    private void InsertCanvas(Canvas c)
    {
        if (_sortDirty)
        {
            _canvases.Add(c);
            _quick.Add(null);
            return;
        }
        int lo = 0, hi = _canvases.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (CompareCanvas(_canvases[mid], c) <= 0) lo = mid + 1;
            else hi = mid;
        }
        _canvases.Insert(lo, c);
        _quick.Insert(lo, null);
    }

    private bool BeginQuick(bool all)
    {
        _passHierarchy = Transform.HierarchyStamp;
        _hierarchyMoved = _passHierarchy != _quickHierarchy;
        _projected = null;
        if (_quick.Count != _canvases.Count)
        {
            // Kept in step by every insertion and removal; should they ever part, every canvas takes the full way once.
            _quick.Clear();
            CollectionsMarshal.SetCount(_quick, _canvases.Count);
            return false;
        }
        return !all && !FullWayOnly;
    }

    private void EndQuick()
    {
        _quickHierarchy = _passHierarchy;
        _projected = null;
    }

    /// <summary>Places the canvas at <paramref name="i"/> from its record; false when it must take the full way.</summary>
    private bool PlaceQuick(int i, ref Camera? main)
    {
        var laid = _quick[i];
        if (laid is null || laid.Dirty || laid.Broken || !laid.Valid) return false;
        if (_hierarchyMoved && !ReferenceEquals(laid.QuickRect!.LayoutRoot(), laid.QuickCanvas)) return false;
        // The same steps as RootPlacement, from the kept inputs.
        var cam = laid.QuickCamera ?? (main ??= Camera.Main);
        if (cam is null) return false;
        if (!ReferenceEquals(cam, _projected))
        {
            _projector = new ScreenProjector(cam);
            _projected = cam;
        }
        var sp = _projector.Project(laid.QuickAt!.Position + laid.QuickOffset);
        if (!(sp.Z > 0)) return false;
        var s = laid.QuickScale;
        var ls = laid.QuickOwn!.LocalScale;
        var root = Matrix3x2.CreateScale(s * ls.X, s * ls.Y) * Matrix3x2.CreateTranslation(sp.X, sp.Y);
        QuickPlacings++;
        _drawn.Add(laid);
        if (!laid.Repaint && laid.Root == root) return true;
        // Moved or recoloured: as the full way's Defer.
        if (laid.Repaint) Recolour(laid);
        laid.Repaint = false;
        laid.Root = root;
        laid.Deferred = true;
        laid.QuickPasses++;
        CanvasLayouts++;
        return true;
    }

    /// <summary>After the full way drew a canvas: keeps what placing it from its record needs, when the next pass may.</summary>
    private void Keep(int i, Canvas c, RectTransform rt, CanvasLayout laid, float scale)
    {
        if (i >= _quick.Count || !ReferenceEquals(_canvases[i], c)) return;
        if (c.renderMode != RenderMode.WorldSpace || !laid.Valid || !laid.Visible || !laid.Replaceable || laid.Dirty || laid.Broken) return;
        laid.QuickCanvas = c;
        laid.QuickRect = rt;
        laid.QuickOwn = c.Transform;
        laid.QuickAt = c.follow ?? laid.QuickOwn;
        laid.QuickCamera = c.worldCamera;
        laid.QuickOffset = c.worldOffset;
        laid.QuickScale = scale * c.worldScale;
        _quick[i] = laid;
    }
}
