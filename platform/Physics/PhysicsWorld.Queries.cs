/*
 * Answers ray casts, sphere casts and sphere overlaps against the world's colliders. Casts end in
 * Cast or CastAll, where a ray is a sphere of radius zero, and TraverseRay walks the grid for
 * them; overlaps use VisitBox instead. The walk hands candidate colliders to a struct visitor,
 * which filters them, runs the exact shape test and keeps the answer. PrepareQuery has to run
 * before either walk, since both read the grid and its bounds. Queries share the collider stamps
 * and two reusable buffers, so one must finish before the next starts on the same world.
 */
using System.Numerics;

namespace Dornak.Platform.Physics;

// Ray and sphere casts and overlaps, answered from our own shape tests over the grid.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Collide includes triggers whatever the world's setting, UseGlobal defers to
    /// QueriesHitTriggers, and any other value leaves them out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private void PrepareQuery()
    {
        // SyncShapes is skipped while the grid is not marked dirty, so repeated queries pay for it
        // only after a change.
        if (_gridDirty) SyncShapes();
    }

    /// <summary>
    /// The collider's layer picks one bit of the mask: layer 3 tests bit 8, so mask 9 accepts
    /// layers 0 and 3. Solid colliders need only the layer test; triggers need both.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// A negative radius is raised to zero, which makes the cast a plain ray.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(radius, 0f), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along a ray into <paramref name="results"/>, nearest first; returns how many (at most the buffer's length).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, 0f, results, maxDistance, layerMask, triggers);

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, MathF.Max(radius, 0f), results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Returns false with a default hit for an origin that is not finite, a direction too short to
    /// normalise, or an empty world. Direction is this method's own copy, so normalising it leaves
    /// the caller's alone and makes distances world units whatever length was passed.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Finite(origin) || !Normalise(ref direction) || _colliders.Count == 0) return false;
        PrepareQuery();
        // Capping an infinite maxDistance at float.MaxValue keeps the limit finite, so the walk
        // can still end when a ray never crosses another cell border and its next crossing is at
        // infinity.
        var v = new NearestCast { Origin = origin, Dir = direction, InvDir = InvOf(direction), Radius = radius, Mask = layerMask, Triggers = HitsTriggers(triggers), Best = MathF.Min(maxDistance, float.MaxValue) };
        TraverseRay(origin, direction, radius, v.Best, ref v);
        if (v.Hit.Collider is null) return false;
        hit = v.Hit;
        return true;
    }

    /// <summary>
    /// Collects into the world's buffer, then copies out. The buffer may be longer than the
    /// caller's span; it is kept sorted by distance, so its first n entries are still the nearest
    /// n.
    /// </summary>
    private int CastAll(Vector3 origin, Vector3 direction, float radius, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Finite(origin) || !Normalise(ref direction) || _colliders.Count == 0 || results.Length == 0) return 0;
        PrepareQuery();
        var buffer = RentHits(results.Length);
        var v = new AllCast { Origin = origin, Dir = direction, InvDir = InvOf(direction), Radius = radius, Mask = layerMask, Triggers = HitsTriggers(triggers), Max = MathF.Min(maxDistance, float.MaxValue), Results = buffer };
        TraverseRay(origin, direction, radius, v.Max, ref v);
        var n = Math.Min(v.Count, results.Length);
        buffer.AsSpan(0, n).CopyTo(results);
        Array.Clear(buffer, 0, n);
        return n;
    }

    private RaycastHit[] _hitBuffer = new RaycastHit[16];

    /// <summary>
    /// Returns the shared array, which can be longer than n and is overwritten by the next cast.
    /// Growth at least doubles it: asking for 20 when it holds 16 gives 32.
    /// </summary>
    private RaycastHit[] RentHits(int n)
    {
        if (_hitBuffer.Length < n) _hitBuffer = new RaycastHit[Math.Max(n, _hitBuffer.Length * 2)];
        return _hitBuffer;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Fails on zero, nearly zero or NaN lengths, where dividing would give a meaningless
    /// direction.
    /// </summary>
    private static bool Normalise(ref Vector3 d)
    {
        var len = d.Length();
        if (len < 1e-9f || float.IsNaN(len)) return false;
        d /= len;
        return true;
    }

    private interface IRayVisitor : IVisitor
    {
        /// <summary>Distance beyond which nothing can improve the answer.</summary>
        float Limit { get; }
    }

    /// <summary>
    /// Keeps the single closest hit. Best starts as the maximum distance and shrinks with each hit,
    /// which tightens the later tests and, through Limit, ends the walk early. It is passed by ref
    /// because a copied struct would lose Best and Hit.
    /// </summary>
    private struct NearestCast : IRayVisitor
    {
        public Vector3 Origin, Dir, InvDir;
        public float Radius, Best;
        public int Mask;
        public bool Triggers;
        public RaycastHit Hit;
        public readonly float Limit => Best;

        public bool Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers)) return true;
            var grow = new Vector3(Radius);
            // A cheap box test before the exact one. The bounds grow by the radius because the ray
            // follows the sphere's centre, which can touch a shape while still that far from it.
            if (!Geometry.RayAabb(Origin, InvDir, c.Shape.Min - grow, c.Shape.Max + grow, Best, out _)) return true;
            if (!Geometry.Cast(c.Shape, Origin, Dir, Radius, Best, out var t, out var n)) return true;
            // A hit at exactly Best replaces the earlier one, so on a tie the collider visited
            // last wins.
            if (t > Best) return true;
            Best = t;
            // The centre at distance t is moved back along the normal to the surface. From the
            // origin along +X with radius 0.5, t = 4 and normal (-1, 0, 0), the point lies at x =
            // 4.5.
            Hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t - n * Radius };
            return true;
        }
    }

    /// <summary>
    /// Keeps many hits sorted by distance. Limit stays at the maximum, since one hit does not rule
    /// out others farther along.
    /// </summary>
    private struct AllCast : IRayVisitor
    {
        public Vector3 Origin, Dir, InvDir;
        public float Radius, Max;
        public int Mask, Count;
        public bool Triggers;
        public RaycastHit[] Results;
        public readonly float Limit => Max;

        public bool Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers)) return true;
            var grow = new Vector3(Radius);
            if (!Geometry.RayAabb(Origin, InvDir, c.Shape.Min - grow, c.Shape.Max + grow, Max, out _)) return true;
            if (!Geometry.Cast(c.Shape, Origin, Dir, Radius, Max, out var t, out var n)) return true;
            var hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = Origin + Dir * t - n * Radius };
            // Keep the nearest ones, sorted, in the caller's room.
            var i = Count < Results.Length ? Count++ : Results.Length;
            // When full, a hit no nearer than the last is dropped; otherwise it takes the last
            // slot. With three slots holding 2, 5 and 9, a hit at 4 discards 9, shifts 5 up and
            // leaves 2, 4, 5.
            if (i == Results.Length)
            {
                if (t >= Results[i - 1].Distance) return true;
                i--;
            }
            // The strict comparison leaves hits at equal distance in the order they were visited.
            while (i > 0 && Results[i - 1].Distance > t)
            {
                Results[i] = Results[i - 1];
                i--;
            }
            Results[i] = hit;
            return true;
        }
    }

    /// <summary>Walks the grid cells along the ray on the ground plane (widened by the cast radius), nearest first.</summary>
    private void TraverseRay<T>(Vector3 o, Vector3 d, float radius, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        var stamp = NextStamp();
        // Big colliders are in no cell, so they are offered first, before the ray is clipped. For
        // a nearest cast, a hit here already shortens the walk. Visit's result is ignored
        // throughout: ray visitors stop the walk through Limit.
        foreach (var i in _big)
        {
            var c = _colliders[i];
            c.Stamp = stamp;
            visitor.Visit(c);
        }
        // Clip the ray to the colliders' bounds (grown by the radius).
        var min = _boundsMin - new Vector3(radius);
        var max = _boundsMax + new Vector3(radius);
        var inv = new Vector3(SafeInv(d.X), SafeInv(d.Y), SafeInv(d.Z));
        if (!Geometry.RayAabb(o, inv, min, max, maxT, out var tStart)) return;
        var tEnd = MathF.Min(maxT, ExitT(o, inv, min, max));
        var cs = _cellSize;
        // Cells to search on each side of the centre's cell: radius 0 gives 0 and one cell, while
        // radius 0.5 with cells of 2 gives 1 and a block of nine.
        var ring = (int)MathF.Ceiling(radius / cs);
        var p = o + d * tStart;
        var cx = Cell(p.X, cs);
        var cz = Cell(p.Z, cs);
        var stepX = d.X > 0 ? 1 : -1;
        var stepZ = d.Z > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-9f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-9f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Distance along the ray to the next cell border in x. With cells of 2, tStart 0, p.X = 3
        // and d.X = 0.5, the cell is 1, the border 4 and the distance 2; each later border is
        // tDeltaX = 4 farther. Moving the other way uses the cell's lower border, 2.
        var tMaxX = MathF.Abs(d.X) > 1e-9f ? tStart + ((cx + (d.X > 0 ? 1 : 0)) * cs - p.X) / d.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(d.Z) > 1e-9f ? tStart + ((cz + (d.Z > 0 ? 1 : 0)) * cs - p.Z) / d.Z : float.PositiveInfinity;
        var tCell = tStart;
        var slack = (ring + 1) * cs * 1.5f;
        for (var guard = 0; guard < 1 << 20; guard++)
        {
            // Limit is read afresh at each step because a nearest cast lowers it. The slack, at
            // least one and a half cells, carries the walk a little past the best hit before it
            // stops.
            if (tCell > visitor.Limit + slack) return;
            for (var x = cx - ring; x <= cx + ring; x++)
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                for (var n = _heads[Bucket(x, z)]; n >= 0; n = _next[n])
                {
                    var c = _colliders[_nodeCollider[n]];
                    // A collider is filed in each cell it covers, and neighbouring blocks overlap,
                    // so the stamp keeps it to one visit. Distant cells can share a bucket; their
                    // colliders are simply rejected by the visitor's own tests.
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    visitor.Visit(c);
                }
            }
            // Step into whichever neighbour the ray reaches first. A vertical ray has both
            // crossings at infinity, takes the else branch and ends at the tEnd check after its
            // first block.
            if (tMaxX < tMaxZ)
            {
                tCell = tMaxX;
                tMaxX += tDeltaX;
                cx += stepX;
            }
            else
            {
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
                cz += stepZ;
            }
            if (tCell > tEnd) return;
        }
    }

    private static Vector3 InvOf(Vector3 d) => new(SafeInv(d.X), SafeInv(d.Y), SafeInv(d.Z));

    /// <summary>
    /// A component near zero gives plus or minus 1e12 instead of infinity, because zero times
    /// infinity would put NaN into the box tests.
    /// </summary>
    private static float SafeInv(float v) => MathF.Abs(v) > 1e-12f ? 1f / v : 1e12f * (v < 0 ? -1 : 1);

    /// <summary>
    /// On each axis the larger border distance is where the ray leaves, and the smallest of the
    /// three ends the box. From the origin along +X in a box from -1 to 10, x gives 10, y and z
    /// about 1e13, so the exit is at 10.
    /// </summary>
    private static float ExitT(Vector3 o, Vector3 inv, Vector3 min, Vector3 max)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var tmax = Vector3.Max(t1, t2);
        return MathF.Min(MathF.Min(tmax.X, tmax.Y), tmax.Z);
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/>; returns how many (at most the buffer's length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || _colliders.Count == 0 || !Finite(center)) return 0;
        PrepareQuery();
        var buffer = RentColliders(results.Length);
        // Limit is the caller's length, not the buffer's, which may be larger; without it Count
        // could exceed the span and the copy would throw.
        var v = new SphereOverlap { Mask = layerMask, Triggers = HitsTriggers(triggers), Results = buffer, Limit = results.Length };
        v.Probe = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        v.Probe.ComputeBounds();
        VisitBox(v.Probe.Min, v.Probe.Max, ref v);
        buffer.AsSpan(0, v.Count).CopyTo(results);
        // The buffer outlives the call, so the copied slots are emptied to keep it from holding
        // colliders in memory.
        Array.Clear(buffer, 0, v.Count);
        return v.Count;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (_colliders.Count == 0 || !Finite(center)) return false;
        PrepareQuery();
        var buffer = RentColliders(1);
        // A limit of one ends the visit at the first overlap, so one slot is enough.
        var v = new SphereOverlap { Mask = layerMask, Triggers = HitsTriggers(triggers), Results = buffer, Limit = 1 };
        v.Probe = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        v.Probe.ComputeBounds();
        VisitBox(v.Probe.Min, v.Probe.Max, ref v);
        buffer[0] = null!;
        return v.Count > 0;
    }

    private Collider[] _colliderBuffer = new Collider[16];

    private Collider[] RentColliders(int n)
    {
        if (_colliderBuffer.Length < n) _colliderBuffer = new Collider[Math.Max(n, _colliderBuffer.Length * 2)];
        return _colliderBuffer;
    }

    private struct SphereOverlap : IVisitor
    {
        public WorldShape Probe;
        public int Mask, Count, Limit;
        public bool Triggers;
        public Collider[] Results;

        public bool Visit(Collider c)
        {
            if (!Accepts(c, Mask, Triggers) || !Geometry.Overlap(Probe, c.Shape)) return true;
            Results[Count++] = c;
            // False tells VisitBox to stop, which also keeps the next write inside the buffer.
            return Count < Limit;
        }
    }
}
