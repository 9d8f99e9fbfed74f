using System.Numerics;

namespace Dornak.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is not on the mesh.</summary>
    PathInvalid = 2,
}

/// <summary>A path's corners, in a buffer the owner keeps and reuses.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] Buffer = new Vector3[16];

    public int CornerCount { get; internal set; }
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public ReadOnlySpan<Vector3> Corners => Buffer.AsSpan(0, CornerCount);

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        var n = Math.Min(results.Length, CornerCount);
        Buffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (CornerCount == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
        Buffer[CornerCount++] = p;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerCount; i++) sum += Vector3.Distance(Buffer[i - 1], Buffer[i]);
            return sum;
        }
    }
}

public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}

/// <summary>
/// The baked walkable area: a grid of square cells on the ground plane, each walkable or not, with
/// a height. Obstacles carve cells by counting (so overlapping obstacles lift cleanly). Path finding
/// is A* over the cells (8 neighbours, no corner cutting) followed by string pulling over straight
/// lines of walkable cells; every search is bounded by the number of cells.
/// </summary>
internal sealed class NavGrid
{
    public readonly int Width, Height;
    public readonly float CellSize;
    public readonly float OriginX, OriginZ;
    public readonly bool[] Baked;
    public readonly int[] Blocked;
    public readonly float[] Heights;
    public int Version;

    private struct Node
    {
        public float G;
        public int Parent;
        // 2 × the search's generation once the cell was reached, one more once it was closed; older values mean
        // neither, for this search. Twelve bytes a cell instead of sixteen: a zone's grid has hundreds of thousands.
        public int Mark;
    }

    // Search state of a cell in one place, so that a visit touches one cache line.
    private readonly Node[] _nodes;
    private int[] _heap;
    private float[] _f;
    private int _heapCount;
    private int _generation;
    private int[] _cellPath;

    public NavGrid(int width, int height, float cellSize, float originX, float originZ)
    {
        Width = width;
        Height = height;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        var n = width * height;
        Baked = new bool[n];
        Blocked = new int[n];
        _open = new bool[n];
        Heights = new float[n];
        _nodes = new Node[n];
        // The open list of a search is its frontier, a small part of the cells: on open ground a band about as long
        // as the grid's sides, with the stale entries the heap keeps. Room for that from the start keeps a long search
        // mid-game from growing it; a search that needs more still grows it.
        var open = OpenListRoom(width, height);
        _f = new float[open];
        _heap = new int[open];
        _cellPath = new int[Math.Max(256, 2 * Math.Max(width, height))];
    }

    public int Count => Width * Height;

    internal static int OpenListRoom(int width, int height) => (int)Math.Min(Math.Max(16L, (long)width * height), Math.Max(4096L, 4L * (width + height)));

    /// <summary>This grid made empty again for a new bake of the same size: nothing walkable, nothing carved.</summary>
    public NavGrid Cleared(int version)
    {
        Array.Clear(Baked);
        Array.Clear(Blocked);
        Array.Clear(Heights);
        Array.Clear(_open);
        Version = version;
        return this;
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Walkable now: baked and not carved. Kept in step with <see cref="Baked"/> and <see cref="Blocked"/> through <see cref="Refresh"/>.</summary>
    private readonly bool[] _open;

    public bool Walkable(int i) => _open[i];

    public void Refresh(int i) => _open[i] = Baked[i] && Blocked[i] == 0;

    public bool Walkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && Walkable(z * Width + x);

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public int CellAt(Vector3 p)
    {
        var x = CellX(p.X);
        var z = CellZ(p.Z);
        return (uint)x < (uint)Width && (uint)z < (uint)Height ? z * Width + x : -1;
    }

    public bool WalkableAt(Vector3 p)
    {
        var c = CellAt(p);
        return c >= 0 && Walkable(c);
    }

    public Vector3 Centre(int i)
    {
        var x = i % Width;
        var z = i / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Heights[i], OriginZ + (z + 0.5f) * CellSize);
    }

    public float HeightAt(Vector3 p)
    {
        var c = CellAt(p);
        return c >= 0 ? Heights[c] : p.Y;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (on the ground plane) within <paramref name="maxDistance"/>.</summary>
    public bool Sample(Vector3 p, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!Finite(p) || !(maxDistance >= 0)) return false;
        maxDistance = MathF.Min(maxDistance, (Width + Height) * CellSize);
        var c = CellAt(p);
        if (c >= 0 && Walkable(c))
        {
            var h = Heights[c];
            var dy = MathF.Abs(p.Y - h);
            if (dy <= maxDistance)
            {
                hit = new NavMeshHit { Position = new Vector3(p.X, h, p.Z), Distance = dy, Hit = true };
                return true;
            }
        }
        var r = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var cx = CellX(p.X);
        var cz = CellZ(p.Z);
        var best = maxDistance * maxDistance;
        var found = -1;
        var bestPoint = default(Vector3);
        var x0 = Math.Max(0, cx - r); var x1 = Math.Min(Width - 1, cx + r);
        var z0 = Math.Max(0, cz - r); var z1 = Math.Min(Height - 1, cz + r);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = z * Width + x;
            if (!Walkable(i)) continue;
            // Nearest point of the cell square, kept a hair inside so it samples back to the same cell.
            var minX = OriginX + x * CellSize;
            var minZ = OriginZ + z * CellSize;
            var inset = CellSize * 0.01f;
            var q = new Vector3(Math.Clamp(p.X, minX + inset, minX + CellSize - inset), Heights[i], Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
            var d2 = (q - p).LengthSquared();
            if (d2 > best) continue;
            best = d2;
            found = i;
            bestPoint = q;
        }
        if (found < 0) return false;
        hit = new NavMeshHit { Position = bestPoint, Distance = MathF.Sqrt(best), Hit = true };
        return true;
    }

    /// <summary>Whether the straight line between two points crosses walkable cells only.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        var ax = (a.X - OriginX) / CellSize;
        var az = (a.Z - OriginZ) / CellSize;
        var bx = (b.X - OriginX) / CellSize;
        var bz = (b.Z - OriginZ) / CellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx);
        var ez = (int)MathF.Floor(bz);
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(dx) > 1e-9f ? ((dx > 0 ? x + 1 - ax : ax - x) * tDeltaX) : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dz) > 1e-9f ? ((dz > 0 ? z + 1 - az : az - z) * tDeltaZ) : float.PositiveInfinity;
        var limit = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        for (var i = 0; i < limit; i++)
        {
            if (!Walkable(x, z)) return false;
            if (x == ex && z == ez) return true;
            // Passing exactly through a corner touches both side cells: both must be walkable.
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!Walkable(x + stepX, z) || !Walkable(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
        }
        return Walkable(ex, ez);
    }

    /// <summary>A path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>; the number of cells expanded.</summary>
    public int FindPath(Vector3 from, Vector3 to, NavMeshPath path, float startSnap = 2f)
    {
        path.Clear();
        if (!Finite(to)) return 0;
        if (!Sample(from, startSnap, out var startHit)) return 0;
        var start = CellAt(startHit.Position);
        from = startHit.Position;
        // An off-mesh destination aims at the nearest walkable point around it; if there is none close by, at its own cell.
        var goalPoint = Sample(to, 2f, out var goalHit) ? goalHit.Position : to;
        var goal = CellAt(goalPoint);
        if (goal < 0)
        {
            var gx = Math.Clamp(CellX(goalPoint.X), 0, Width - 1);
            var gz = Math.Clamp(CellZ(goalPoint.Z), 0, Height - 1);
            goal = gz * Width + gx;
        }
        var reached = Search(start, goal, out var end, out var expanded);
        // Cell chain, end to start.
        var n = 0;
        for (var c = end; c >= 0; c = _nodes[c].Parent)
        {
            if (n == _cellPath.Length) Array.Resize(ref _cellPath, n * 2);
            _cellPath[n++] = c;
            if (c == start) break;
        }
        var endPoint = reached && Walkable(goal) ? goalPoint : end == start ? from : Centre(end);
        if (reached && Walkable(goal) && !WalkableAt(endPoint)) endPoint = Centre(goal);
        endPoint.Y = Heights[end];
        // String pulling: a cell centre becomes a corner only where the straight line from the last corner stops being walkable.
        path.Add(from);
        var anchor = from;
        var prev = from;
        for (var k = n - 2; k >= 0; k--)
        {
            // Along a straight run of cells only the run's ends can be corners.
            if (k > 0 && _cellPath[k] - _cellPath[k + 1] == _cellPath[k - 1] - _cellPath[k]) continue;
            var point = k == 0 ? endPoint : Centre(_cellPath[k]);
            if (!LineWalkable(anchor, point) && prev != anchor)
            {
                path.Add(prev);
                anchor = prev;
            }
            prev = point;
        }
        if ((endPoint - path.Buffer[path.CornerCount - 1]).LengthSquared() > 1e-8f || path.CornerCount == 1) path.Add(endPoint);
        path.Status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return expanded;
    }

    private float H(int a, int b) => H(a % Width, a / Width, b % Width, b / Width);

    private float H(int ax, int az, int bx, int bz)
    {
        var dx = Math.Abs(ax - bx);
        var dz = Math.Abs(az - bz);
        // A hair above the true distance: among equal-cost routes the search keeps going forward instead of widening.
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * CellSize * 1.001f;
    }

    /// <summary>A* from start to goal. When the goal is out of reach, <paramref name="end"/> is the expanded cell nearest to it.</summary>
    private bool Search(int start, int goal, out int end, out int expanded)
    {
        if (++_generation >= int.MaxValue / 2)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }
        var seen = 2 * _generation;
        var closed = seen + 1;
        _heapCount = 0;
        _nodes[start] = new Node { G = 0, Parent = -1, Mark = seen };
        Push(start, H(start, goal));
        end = start;
        var bestH = H(start, goal);
        expanded = 0;
        var diag = CellSize * 1.41421356f;
        var gx = goal % Width;
        var gz = goal / Width;
        while (_heapCount > 0)
        {
            var cur = Pop();
            ref var curNode = ref _nodes[cur];
            if (curNode.Mark == closed) continue;
            curNode.Mark = closed;
            var curG = curNode.G;
            expanded++;
            if (cur == goal)
            {
                end = cur;
                return true;
            }
            var cz = cur / Width;
            var cx = cur - cz * Width;
            var h = H(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; end = cur; }
            // The eight neighbours' walkability, read once: a diagonal step also needs both cells beside it, and
            // away from the border the cells are read without the bounds tests.
            var w = Width;
            bool sw, s, se, west, east, nw, n, ne;
            if (cx > 0 && cz > 0 && cx < w - 1 && cz < Height - 1)
            {
                var open = _open;
                sw = open[cur - w - 1]; s = open[cur - w]; se = open[cur - w + 1];
                west = open[cur - 1]; east = open[cur + 1];
                nw = open[cur + w - 1]; n = open[cur + w]; ne = open[cur + w + 1];
            }
            else
            {
                sw = Walkable(cx - 1, cz - 1); s = Walkable(cx, cz - 1); se = Walkable(cx + 1, cz - 1);
                west = Walkable(cx - 1, cz); east = Walkable(cx + 1, cz);
                nw = Walkable(cx - 1, cz + 1); n = Walkable(cx, cz + 1); ne = Walkable(cx + 1, cz + 1);
            }
            // Neighbours in rows from -z to +z, each row from -x to +x: the order pushes are made in decides ties.
            var gDiag = curG + diag;
            var gStraight = curG + CellSize;
            if (sw && west && s) Relax(cur - w - 1, cx - 1, cz - 1, gDiag, cur, gx, gz, seen, closed);
            if (s) Relax(cur - w, cx, cz - 1, gStraight, cur, gx, gz, seen, closed);
            if (se && east && s) Relax(cur - w + 1, cx + 1, cz - 1, gDiag, cur, gx, gz, seen, closed);
            if (west) Relax(cur - 1, cx - 1, cz, gStraight, cur, gx, gz, seen, closed);
            if (east) Relax(cur + 1, cx + 1, cz, gStraight, cur, gx, gz, seen, closed);
            if (nw && west && n) Relax(cur + w - 1, cx - 1, cz + 1, gDiag, cur, gx, gz, seen, closed);
            if (n) Relax(cur + w, cx, cz + 1, gStraight, cur, gx, gz, seen, closed);
            if (ne && east && n) Relax(cur + w + 1, cx + 1, cz + 1, gDiag, cur, gx, gz, seen, closed);
        }
        return false;
    }

    /// <summary>Reaches cell <paramref name="ni"/> from <paramref name="from"/> at cost <paramref name="g"/> unless it is closed or was reached as cheaply.</summary>
    private void Relax(int ni, int nx, int nz, float g, int from, int gx, int gz, int seen, int closed)
    {
        ref var node = ref _nodes[ni];
        if (node.Mark == closed) return;
        if (node.Mark == seen && g >= node.G) return;
        node.Mark = seen;
        node.G = g;
        node.Parent = from;
        Push(ni, g + H(nx, nz, gx, gz));
    }

    // Binary heap with duplicates allowed (stale entries are skipped when popped).
    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _f, _f.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_f[p] <= f) break;
            _heap[i] = _heap[p];
            _f[i] = _f[p];
            i = p;
        }
        _heap[i] = cell;
        _f[i] = f;
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = --_heapCount;
        if (last == 0) return top;
        var cell = _heap[last];
        var f = _f[last];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= last) break;
            var r = l + 1;
            var m = r < last && _f[r] < _f[l] ? r : l;
            if (_f[m] >= f) break;
            _heap[i] = _heap[m];
            _f[i] = _f[m];
            i = m;
        }
        _heap[i] = cell;
        _f[i] = f;
        return top;
    }
}
