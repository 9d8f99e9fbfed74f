using System.Numerics;

namespace Dornak.Platform.Physics;

// The grid that sorts colliders on the ground plane: what queries and the contact search walk.
public sealed partial class PhysicsWorld
{
    // Grid: buckets of (collider index) nodes, keyed by a hash of the cell on the ground plane.
    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[1024];
    private int[] _nodeCollider = new int[1024];
    private int _nodeCount;
    private readonly List<int> _big = new();
    private Vector3 _boundsMin, _boundsMax;

    // A bucket's nodes run from the latest filed to the first, in the order a whole rebuild files them: by collider
    // index, then cell x, then cell z. Refiling one collider keeps that order, so a query or the contact search meets
    // the colliders in the same order whether the grid was rebuilt or refiled.
    private int[] _nodeX = new int[1024];
    private int[] _nodeZ = new int[1024];
    private int _freeNodes = -1;

    /// <summary>Whether every change rebuilds the whole grid (tests compare against it).</summary>
    internal bool RebuildsWholeGrid { get; set; }

    /// <summary>Colliders filed again under other cells since the world began (tests).</summary>
    internal int GridRefiles { get; private set; }

    private void RebuildGrid()
    {
        _gridDirty = false;
        Array.Fill(_heads, -1);
        _nodeCount = 0;
        _freeNodes = -1;
        _big.Clear();
        var cs = _cellSize;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            ref readonly var s = ref c.Shape;
            var cells = CellsOf(in s, cs);
            c.Cells = cells;
            if (cells.Big)
            {
                _big.Add(i);
                continue;
            }
            for (var x = cells.X0; x <= cells.X1; x++)
            for (var z = cells.Z0; z <= cells.Z1; z++)
            {
                var n = NewNode();
                var b = Bucket(x, z);
                _nodeCollider[n] = i;
                _nodeX[n] = x;
                _nodeZ[n] = z;
                _next[n] = _heads[b];
                _heads[b] = n;
            }
        }
        ComputeGridBounds();
    }

    /// <summary>
    /// After colliders moved (none joined, left or changed places in the list): each whose cells changed is filed again.
    /// Every collider is looked at, not only those the step saw move: a shape can also be brought up to date between
    /// steps (a body joining, a closest-point query), and a rebuild would file it where it is now.
    /// </summary>
    private void Refile()
    {
        if (RebuildsWholeGrid)
        {
            RebuildGrid();
            return;
        }
        var cs = _cellSize;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var cells = CellsOf(in c.Shape, cs);
            if (cells.Same(in c.Cells)) continue;
            Unfile(i, c.Cells);
            File(i, cells);
            c.Cells = cells;
            GridRefiles++;
        }
        ComputeGridBounds();
    }

    private void Unfile(int i, GridCells cells)
    {
        if (cells.Big)
        {
            _big.Remove(i);
            return;
        }
        for (var x = cells.X0; x <= cells.X1; x++)
        for (var z = cells.Z0; z <= cells.Z1; z++)
        {
            var b = Bucket(x, z);
            var prev = -1;
            for (var n = _heads[b]; n >= 0; prev = n, n = _next[n])
            {
                if (_nodeCollider[n] != i || _nodeX[n] != x || _nodeZ[n] != z) continue;
                if (prev < 0) _heads[b] = _next[n];
                else _next[prev] = _next[n];
                _next[n] = _freeNodes;
                _freeNodes = n;
                break;
            }
        }
    }

    private void File(int i, GridCells cells)
    {
        if (cells.Big)
        {
            var at = _big.BinarySearch(i);
            _big.Insert(at < 0 ? ~at : at, i);
            return;
        }
        for (var x = cells.X0; x <= cells.X1; x++)
        for (var z = cells.Z0; z <= cells.Z1; z++)
        {
            var b = Bucket(x, z);
            // Past every node filed after this one would be in a rebuild.
            var prev = -1;
            var n = _heads[b];
            while (n >= 0 && FiledAfter(n, i, x, z))
            {
                prev = n;
                n = _next[n];
            }
            var node = NewNode();
            _nodeCollider[node] = i;
            _nodeX[node] = x;
            _nodeZ[node] = z;
            _next[node] = n;
            if (prev < 0) _heads[b] = node;
            else _next[prev] = node;
        }
    }

    private bool FiledAfter(int n, int i, int x, int z)
    {
        var ni = _nodeCollider[n];
        if (ni != i) return ni > i;
        return _nodeX[n] != x ? _nodeX[n] > x : _nodeZ[n] > z;
    }

    private int NewNode()
    {
        if (_freeNodes >= 0)
        {
            var n = _freeNodes;
            _freeNodes = _next[n];
            return n;
        }
        if (_nodeCount == _next.Length)
        {
            Array.Resize(ref _next, _next.Length * 2);
            Array.Resize(ref _nodeCollider, _nodeCollider.Length * 2);
            Array.Resize(ref _nodeX, _nodeX.Length * 2);
            Array.Resize(ref _nodeZ, _nodeZ.Length * 2);
        }
        return _nodeCount++;
    }

    private void ComputeGridBounds()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            ref readonly var s = ref _colliders[i].Shape;
            if (i == 0) { _boundsMin = s.Min; _boundsMax = s.Max; }
            else { _boundsMin = Vector3.Min(_boundsMin, s.Min); _boundsMax = Vector3.Max(_boundsMax, s.Max); }
        }
    }

    /// <summary>The cells a collider's bounds cover on the ground plane, or Big when there are too many to file.</summary>
    internal readonly struct GridCells(int x0, int x1, int z0, int z1, bool big)
    {
        public readonly int X0 = x0, X1 = x1, Z0 = z0, Z1 = z1;
        public readonly bool Big = big;

        // Compared field by field: a record's equality goes through comparers made on first use, in a frame.
        public bool Same(in GridCells o) => X0 == o.X0 && X1 == o.X1 && Z0 == o.Z0 && Z1 == o.Z1 && Big == o.Big;
    }

    private static GridCells CellsOf(in WorldShape s, float cs)
    {
        var x0 = Cell(s.Min.X, cs); var x1 = Cell(s.Max.X, cs);
        var z0 = Cell(s.Min.Z, cs); var z1 = Cell(s.Max.Z, cs);
        return new GridCells(x0, x1, z0, z1, (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider);
    }

    private static int Cell(float v, float cs) => (int)MathF.Floor(v / cs);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (BucketCount - 1));

    private interface IVisitor
    {
        /// <summary>False stops the visit.</summary>
        bool Visit(Collider c);
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var c in _colliders) c.Stamp = 0;
        }
        return _stamp;
    }

    /// <summary>Visits each collider whose bounds meet the box (min, max) once.</summary>
    private bool VisitBox<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IVisitor
    {
        var stamp = NextStamp();
        var cs = _cellSize;
        foreach (var i in _big)
        {
            var c = _colliders[i];
            c.Stamp = stamp;
            if (BoxMeets(c, min, max) && !visitor.Visit(c)) return false;
        }
        var x0 = Cell(MathF.Max(min.X, _boundsMin.X), cs); var x1 = Cell(MathF.Min(max.X, _boundsMax.X), cs);
        var z0 = Cell(MathF.Max(min.Z, _boundsMin.Z), cs); var z1 = Cell(MathF.Min(max.Z, _boundsMax.Z), cs);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            for (var n = _heads[Bucket(x, z)]; n >= 0; n = _next[n])
            {
                var c = _colliders[_nodeCollider[n]];
                if (c.Stamp == stamp) continue;
                c.Stamp = stamp;
                if (BoxMeets(c, min, max) && !visitor.Visit(c)) return false;
            }
        }
        return true;
    }

    private static bool BoxMeets(Collider c, Vector3 min, Vector3 max) =>
        c.Shape.Min.X <= max.X && c.Shape.Max.X >= min.X &&
        c.Shape.Min.Y <= max.Y && c.Shape.Max.Y >= min.Y &&
        c.Shape.Min.Z <= max.Z && c.Shape.Max.Z >= min.Z;
}
