/*
 * Tests placed shapes against each other and against rays. A shape's Kind decides which of its
 * fields are read, and ComputeBounds derives Min and Max from those, so it has to run before
 * Overlap, which rejects by bounds before it picks an exact test for the pair. Cast picks a ray
 * test by kind and does not read the bounds; a thick cast is a thin ray against a grown shape. The
 * tests keep no state between calls, and rotations and ray directions are expected to be of unit
 * length, except in RayAabb, which takes reciprocals.
 */
using System.Numerics;

namespace Dornak.Platform.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>A collider's shape placed in the world: what overlap and cast tests read.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Sphere and box centre; capsule segment midpoint.</summary>
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>Box half extents along its own axes.</summary>
    public Vector3 Half;
    public float Radius;
    /// <summary>Capsule segment ends (the centres of its end spheres).</summary>
    public Vector3 A, B;
    public Vector3 Min, Max;

    /// <summary>
    /// Run this again after changing any field the kind uses: Overlap trusts Min and Max, and stale
    /// bounds make it miss real contacts.
    /// </summary>
    public void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius);
                Max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                Min = Vector3.Min(A, B) - new Vector3(Radius);
                Max = Vector3.Max(A, B) + new Vector3(Radius);
                break;
            default:
                // The matrix rows are the box's axes in world space, so each world extent sums the
                // half extents weighted by how far their axes lean that way. Half (2, 1, 1) turned
                // 90 degrees about Z gives ext (1, 2, 1).
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var ext = new Vector3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                Min = Center - ext;
                Max = Center + ext;
                break;
        }
    }
}

/// <summary>Closed-form overlap and cast tests for spheres, oriented boxes and capsules.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.001 is treated as a
    /// point.
    /// </summary>
    public const float Eps = 1e-6f;

    /// <summary>
    /// The comparisons include equality, so boxes that just touch overlap, which agrees with the
    /// exact tests below.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length would divide by about zero below; either end is then a
        // good answer.
        if (len2 < Eps) return a;
        // Clamping keeps the point between the ends: with a at 0 and b at 4 on X, a point at X = 6
        // gives 24 / 16 = 1.5, cut to 1, which is b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between two segments (standard clamped solution).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shrunk to points are sorted out first, because the later divisions by a and e
        // need real lengths.
        if (a <= Eps && e <= Eps) return r.LengthSquared();
        if (a <= Eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The denominator falls to zero as the segments become parallel. Starting from s =
                // 0 is then as good as any other, since the steps below fit t to it and correct s
                // if t leaves its range.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // When the best t lies past an end, it is pinned there and s is solved again for
                // that end. For (0,0,0)-(4,0,0) and (3,1,0)-(3,5,0), s is 0.75 and t is -0.25, so
                // t becomes 0, s stays 0.75 and the squared distance is 1.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        // The conjugate is the inverse only for a unit quaternion, so the box's rotation must be
        // normalized.
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        // In the box's own space the nearest point is a plain clamp per axis. A point inside is
        // left where it is, which makes its distance zero up to rounding.
        local = Vector3.Clamp(local, -box.Half, box.Half);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    public static float PointBoxDistanceSquared(Vector3 p, in WorldShape box) => (p - ClosestOnBox(p, box)).LengthSquared();

    /// <summary>Distance from a segment to a box. The distance to a convex set is convex along the segment, so a golden-section search finds its minimum.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        // With this ratio one of the two inner samples can be reused after each cut, so a step
        // costs a single distance test. The 24 steps narrow the range to about 0.00001 of the
        // segment.
        const float g = 0.618034f;
        float lo = 0, hi = 1;
        var x1 = hi - g * (hi - lo);
        var x2 = lo + g * (hi - lo);
        var f1 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x1), box);
        var f2 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x2), box);
        for (var i = 0; i < 24; i++)
        {
            // The lower sample shows which outer piece cannot hold the minimum. On a tie the
            // minimum lies between the samples, so dropping the left piece still keeps it.
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x1), box);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = PointBoxDistanceSquared(Vector3.Lerp(a, b, x2), box);
            }
        }
        // The search samples only inside the range and merely approaches the ends, so both ends
        // are measured too, for a minimum that sits exactly on one.
        var best = MathF.Min(f1, f2);
        best = MathF.Min(best, PointBoxDistanceSquared(a, box));
        return MathF.Min(best, PointBoxDistanceSquared(b, box));
    }

    /// <summary>
    /// Mixed pairs are written once and the mirrored order swaps its arguments, so both orders give
    /// the same answer. Distances are compared squared, with equality, so touching shapes overlap.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a, b)) return false;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return (a.Center - b.Center).LengthSquared() <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return (a.Center - ClosestOnSegment(a.Center, b.A, b.B)).LengthSquared() <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return Overlap(b, a);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return PointBoxDistanceSquared(a.Center, b) <= a.Radius * a.Radius;
            case (ShapeKind.Box, ShapeKind.Sphere):
                return Overlap(b, a);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= Sq(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Box):
                return SegmentBoxDistanceSquared(a.A, a.B, b) <= a.Radius * a.Radius;
            case (ShapeKind.Box, ShapeKind.Capsule):
                return Overlap(b, a);
            default:
                return BoxBox(a, b);
        }
    }

    private static float Sq(float x) => x * x;

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // Matrix rows again: these are each box's own axes in world space, used both as candidate
        // axes and to project the half extents.
        Span<Vector3> ax = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> bx = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        var d = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, a, b, ax, bx)) return false;
            if (Separated(bx[i], d, a, b, ax, bx)) return false;
        }
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(ax[i], bx[j]);
            // Nearly parallel edges give a cross product close to zero, on which every projection
            // is close to zero and rounding could decide. Skipping it is fine, as the face axes
            // cover that direction.
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(axis, d, a, b, ax, bx)) return false;
        }
        return true;
    }

    /// <summary>
    /// The axis need not be of unit length, as both sides of the comparison scale with it. On X,
    /// boxes reaching 1 and 2 with centres 3.5 apart are separated (3.5 &gt; 3); at exactly 3 they
    /// are not.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, in WorldShape b, Span<Vector3> ax, Span<Vector3> bx)
    {
        var ra = a.Half.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        var rb = b.Half.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    // ---- casts -------------------------------------------------------------------------------

    /// <summary>Ray (unit direction) against the shape grown by <paramref name="grow"/> (a sphere cast when above 0).
    /// A ray starting inside the shape does not hit it.</summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 dir, float grow, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, dir, s.Center, s.Radius + grow, maxT, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(o, dir, s.A, s.B, s.Radius + grow, maxT, out t, out normal);
            default:
                // Growing the half extents alone would give square corners, so a thick cast uses
                // the rounded box. Spheres and capsules simply take a larger radius.
                return grow <= 0 ? RayBox(o, dir, s, Vector3.Zero, maxT, out t, out normal) : RayRoundedBox(o, dir, s, grow, maxT, out t, out normal);
        }
    }

    public static bool RaySphere(Vector3 o, Vector3 dir, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        var cc = m.LengthSquared() - r * r;
        // Starting inside or on the surface is no hit. Past this check cc is above 0, so a ray
        // heading away can be dropped by the sign of b alone.
        if (cc <= 0) return false;
        var b = Vector3.Dot(m, dir);
        if (b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        // The smaller root is the entry point; the formula has no divisor because dir is of unit
        // length. From (0,0,-5) along +Z to a unit sphere at the origin, b is -5, cc is 24, disc
        // is 1 and t is 4.
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + dir * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 dir, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        // The largest value stands for no hit yet, so the first candidate found is nearer. Use t
        // only when the method returns true.
        t = float.MaxValue; normal = default;
        var inside = (o - ClosestOnSegment(o, a, b)).LengthSquared() <= r * r;
        if (inside) return false;
        var hit = false;
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 > Eps)
        {
            // Infinite cylinder around the axis, kept where the hit projects inside the segment.
            var axis = ab / MathF.Sqrt(len2);
            var m = o - a;
            // Removing the part along the axis turns the cylinder into a circle and the ray into a
            // flat one. What remains of dir is shorter than a unit, hence the division by qa
            // below.
            var dPerp = dir - axis * Vector3.Dot(dir, axis);
            var mPerp = m - axis * Vector3.Dot(m, axis);
            var qa = dPerp.LengthSquared();
            var qb = Vector3.Dot(mPerp, dPerp);
            var qc = mPerp.LengthSquared() - r * r;
            // A ray running along the axis cannot enter through the side, so only the end spheres
            // are left to test.
            if (qa > Eps)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0 && tc <= maxT)
                    {
                        var p = o + dir * tc;
                        var proj = Vector3.Dot(p - a, axis);
                        // The cylinder has no ends, so a hit beyond the segment is dropped here
                        // and left to the end spheres.
                        if (proj >= 0 && proj * proj <= len2)
                        {
                            t = tc;
                            normal = Vector3.Normalize(p - (a + axis * proj));
                            hit = true;
                        }
                    }
                }
            }
        }
        // Each end sphere replaces the result only when it is nearer, so the capsule is entered at
        // the first of its three parts.
        if (RaySphere(o, dir, a, r, maxT, out var ta, out var na) && ta < t) { t = ta; normal = na; hit = true; }
        if (RaySphere(o, dir, b, r, maxT, out var tb, out var nb) && tb < t) { t = tb; normal = nb; hit = true; }
        return hit;
    }

    /// <summary>Slab test against the box with its half extents grown by <paramref name="grow"/> per axis.</summary>
    public static bool RayBox(Vector3 o, Vector3 dir, in WorldShape box, Vector3 grow, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inv);
        var ld = Vector3.Transform(dir, inv);
        var h = box.Half + grow;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var axisHit = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            var di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to a pair of faces never crosses them: it misses if it starts outside
            // them, and otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The latest entry over the axes is where the ray gets into the box, and its axis and
            // sign give the face. For half extents of 1, from (-3, 0.5, 0) along +X, t is 2 and
            // the normal is (-1, 0, 0).
            if (t1 > tmin) { tmin = t1; axisHit = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // Starting inside (or behind) gives no hit, as with the other shapes.
        if (axisHit < 0 || tmin < 0 || tmin > maxT) return false;
        t = tmin;
        var ln = axisHit == 0 ? new Vector3(sign, 0, 0) : axisHit == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }

    /// <summary>Ray against a box grown by a sphere: three slabs grown along one axis each, and twelve edge capsules.</summary>
    private static bool RayRoundedBox(Vector3 o, Vector3 dir, in WorldShape box, float r, float maxT, out float t, out Vector3 normal)
    {
        // Inside the rounded box: no hit.
        if (PointBoxDistanceSquared(o, box) <= r * r) { t = 0; normal = default; return false; }
        t = float.MaxValue; normal = default;
        var hit = false;
        // Each pass grows the box along one axis only, which puts that pair of flat faces in place
        // without filling the corners.
        for (var i = 0; i < 3; i++)
        {
            var g = i == 0 ? new Vector3(r, 0, 0) : i == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r);
            if (RayBox(o, dir, box, g, maxT, out var ti, out var ni) && ti < t) { t = ti; normal = ni; hit = true; }
        }
        var h = box.Half;
        for (var axis = 0; axis < 3; axis++)
        for (var k = 0; k < 4; k++)
        {
            // The two bits of k pick the signs of the two fixed coordinates, so the four values
            // visit the four edges parallel to the axis; k = 2 gives -1 and 1. The capsules' end
            // spheres round the corners.
            var s1 = (k & 1) == 0 ? -1f : 1f;
            var s2 = (k & 2) == 0 ? -1f : 1f;
            Vector3 a, b;
            switch (axis)
            {
                case 0: a = new(-h.X, s1 * h.Y, s2 * h.Z); b = new(h.X, s1 * h.Y, s2 * h.Z); break;
                case 1: a = new(s1 * h.X, -h.Y, s2 * h.Z); b = new(s1 * h.X, h.Y, s2 * h.Z); break;
                default: a = new(s1 * h.X, s2 * h.Y, -h.Z); b = new(s1 * h.X, s2 * h.Y, h.Z); break;
            }
            a = box.Center + Vector3.Transform(a, box.Rotation);
            b = box.Center + Vector3.Transform(b, box.Rotation);
            if (RayCapsule(o, dir, a, b, r, maxT, out var tc, out var nc) && tc < t) { t = tc; normal = nc; hit = true; }
        }
        return hit;
    }

    /// <summary>Slab test of a ray against an axis-aligned box; the entry distance (0 when starting inside).</summary>
    public static bool RayAabb(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        var t1 = (min - o) * invDir;
        var t2 = (max - o) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0));
        // Taking maxT as an exit limit lets one comparison reject boxes too far away as well as
        // those missed or behind: an entry at 7 with maxT 5 fails as 7 <= 5.
        var tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return tEnter <= tExit;
    }
}
