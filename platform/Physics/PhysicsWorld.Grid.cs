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

    private void RebuildGrid()
    {
        _gridDirty = false;
        Array.Fill(_heads, -1);
        _nodeCount = 0;
        _big.Clear();
        var cs = _cellSize;
        var first = true;
        for (var i = 0; i < _colliders.Count; i++)
        {
            ref readonly var s = ref _colliders[i].Shape;
            if (first) { _boundsMin = s.Min; _boundsMax = s.Max; first = false; }
            else { _boundsMin = Vector3.Min(_boundsMin, s.Min); _boundsMax = Vector3.Max(_boundsMax, s.Max); }
            var x0 = Cell(s.Min.X, cs); var x1 = Cell(s.Max.X, cs);
            var z0 = Cell(s.Min.Z, cs); var z1 = Cell(s.Max.Z, cs);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                _big.Add(i);
                continue;
            }
            for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (_nodeCount == _next.Length)
                {
                    Array.Resize(ref _next, _next.Length * 2);
                    Array.Resize(ref _nodeCollider, _nodeCollider.Length * 2);
                }
                var b = Bucket(x, z);
                _nodeCollider[_nodeCount] = i;
                _next[_nodeCount] = _heads[b];
                _heads[b] = _nodeCount++;
            }
        }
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
