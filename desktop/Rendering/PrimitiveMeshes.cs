using System.Numerics;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// The primitive meshes, built once as flat-shaded low-poly triangles (every face its own normal,
/// which is what gives the world its faceted look) and uploaded to the GPU once.
/// Unit convention: every primitive is centred on its object and fits the unit cube
/// [-0.5, 0.5]^3, so the transform's scale is its size in metres: box 1x1x1, sphere diameter 1,
/// cylinder and cone height 1 and diameter 1 (cone apex up), capsule height 1 and diameter 0.5,
/// plane 1x1 in x-z facing up (+y), single-sided.
/// The shapes are symmetric in z, so the same vertex data serves the mirrored drawing space.
/// </summary>
internal static class PrimitiveMeshes
{
    public const int Kinds = 6;
    private const int RoundSlices = 12;
    private const int SphereStacks = 4;
    private const int SphereSlices = 8;

    /// <summary>The triangles of a primitive (see <see cref="Indexed"/> for the welded form): positions, normals and texture coordinates, three vertices per triangle, counter-clockwise seen from outside.</summary>
    public sealed class Data
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public int TriangleCount => Positions.Count / 3;

        /// <summary>Adds a triangle, turned so that its face normal points to the same side as <paramref name="outward"/>.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return; // collapsed at a pole
            if (Vector3.Dot(n, outward) < 0)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
                n = -n;
            }
            n = Vector3.Normalize(n);
            Vertex(a, n, ua); Vertex(b, n, ub); Vertex(c, n, uc);
        }

        /// <summary>A flat convex quad a-b-c-d (in order around its edge) as two triangles with one normal, facing the side <paramref name="outward"/> points to.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outward)
        {
            var n = Vector3.Cross(c - a, d - b);
            if (Vector3.Dot(n, outward) < 0)
            {
                (b, d) = (d, b);
                (ub, ud) = (ud, ub);
                n = -n;
            }
            n = Vector3.Normalize(n);
            Vertex(a, n, ua); Vertex(b, n, ub); Vertex(c, n, uc);
            Vertex(a, n, ua); Vertex(c, n, uc); Vertex(d, n, ud);
        }

        private void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
        }

        /// <summary>
        /// Shares the vertices that are the same in place, normal and texture point, so the GPU
        /// shades each corner of a flat face once: software GL's time goes mostly to vertices.
        /// </summary>
        public (Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices) Indexed()
        {
            var map = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var t = new List<Vector2>();
            var idx = new ushort[Positions.Count];
            for (var i = 0; i < Positions.Count; i++)
            {
                var key = (Round(Positions[i]), Round(Normals[i]), Uvs[i]);
                if (!map.TryGetValue(key, out var at))
                {
                    at = checked((ushort)p.Count);
                    map.Add(key, at);
                    p.Add(Positions[i]); n.Add(Normals[i]); t.Add(Uvs[i]);
                }
                idx[i] = at;
            }
            return (p.ToArray(), n.ToArray(), t.ToArray(), idx);
        }

        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }

    public static Data Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Lathe(SphereProfile(SphereStacks, 0.5f, 0f), SphereSlices),
        PrimitiveMesh.Cylinder => Lathe([new(0, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0, 0.5f)], RoundSlices),
        PrimitiveMesh.Cone => Lathe([new(0, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)], RoundSlices),
        PrimitiveMesh.Capsule => Lathe(SphereProfile(4, 0.25f, 0.25f), SphereSlices),
        PrimitiveMesh.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>An indexed, welded copy of a primitive.</summary>
    public sealed record Indexed(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices);

    public static Indexed BuildIndexed(PrimitiveMesh kind)
    {
        var (p, n, t, i) = Build(kind).Indexed();
        return new Indexed(p, n, t, i);
    }

    private static Task<Indexed[]>? _ahead;

    /// <summary>
    /// Starts building every primitive on the thread pool (they need no window), so the renderer's start finds them made:
    /// on the main thread their building came between the window's opening and the first frame, most of it the weld's
    /// first use (see <see cref="Data.Indexed"/>).
    /// </summary>
    public static void BuildAhead() => _ahead ??= Task.Run(BuildAll);

    /// <summary>Every primitive, indexed by <see cref="PrimitiveMesh"/>: the ones built ahead when they were, else built here.</summary>
    public static Indexed[] All() => Volatile.Read(ref _ahead) is { } ahead ? ahead.GetAwaiter().GetResult() : BuildAll();

    internal static Indexed[] BuildAll()
    {
        var all = new Indexed[Kinds];
        for (var k = 0; k < Kinds; k++) all[k] = BuildIndexed((PrimitiveMesh)k);
        return all;
    }

    /// <summary>Copies a primitive into a Raylib mesh and uploads it; Raylib frees the CPU copy with the mesh.</summary>
    public static Mesh Upload(Indexed m)
    {
        var mesh = new Mesh(m.Positions.Length, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        m.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        m.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        m.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        m.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Data Box()
    {
        var d = new Data();
        var uv0 = new Vector2(0, 1); var uv1 = new Vector2(1, 1); var uv2 = new Vector2(1, 0); var uv3 = new Vector2(0, 0);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var w = Axis((axis + 2) % 3);
                var c = n * 0.5f;
                d.Quad(c - u * 0.5f - w * 0.5f, c + u * 0.5f - w * 0.5f, c + u * 0.5f + w * 0.5f, c - u * 0.5f + w * 0.5f, uv0, uv1, uv2, uv3, n);
            }
        }
        return d;
    }

    private static Data Plane()
    {
        var d = new Data();
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0.5f, 0, 0.5f), e = new(-0.5f, 0, 0.5f);
        d.Triangle(a, b, c, new(0, 0), new(1, 0), new(1, 1), Vector3.UnitY);
        d.Triangle(a, c, e, new(0, 0), new(1, 1), new(0, 1), Vector3.UnitY);
        return d;
    }

    /// <summary>A half-circle profile from the bottom pole to the top pole (radius, height); <paramref name="stretch"/> pulls the two halves apart into a capsule.</summary>
    private static Vector2[] SphereProfile(int stacks, float radius, float stretch)
    {
        var half = stacks / 2;
        var points = new List<Vector2>();
        for (var i = 0; i <= stacks; i++)
        {
            var lat = -MathF.PI / 2 + MathF.PI * i / stacks;
            var p = new Vector2(MathF.Cos(lat) * radius, MathF.Sin(lat) * radius);
            if (i < half) p.Y -= stretch;
            else if (i > half) p.Y += stretch;
            else if (stretch > 0)
            {
                points.Add(p with { Y = p.Y - stretch });
                p.Y += stretch;
            }
            if (i == 0 || i == stacks) p.X = 0;
            points.Add(p);
        }
        return points.ToArray();
    }

    /// <summary>Turns a profile (radius, height), bottom to top, around the y axis. The shape is convex around the origin.</summary>
    private static Data Lathe(Vector2[] profile, int slices)
    {
        var d = new Data();
        for (var s = 0; s < slices; s++)
        {
            var a0 = MathF.Tau * s / slices;
            var a1 = MathF.Tau * (s + 1) / slices;
            Vector3 dir0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), dir1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = s / (float)slices, u1 = (s + 1) / (float)slices;
            for (var i = 0; i + 1 < profile.Length; i++)
            {
                var lo = profile[i];
                var hi = profile[i + 1];
                var p00 = dir0 * lo.X + Vector3.UnitY * lo.Y;
                var p10 = dir1 * lo.X + Vector3.UnitY * lo.Y;
                var p11 = dir1 * hi.X + Vector3.UnitY * hi.Y;
                var p01 = dir0 * hi.X + Vector3.UnitY * hi.Y;
                float v0 = 1 - i / (float)(profile.Length - 1), v1 = 1 - (i + 1) / (float)(profile.Length - 1);
                // The solid is convex around the origin, so a face looks away from the origin.
                var outward = (p00 + p10 + p11 + p01) * 0.25f;
                if (lo.Y == hi.Y)
                {
                    // A flat cap: texture points from the plane, so its corners are shared across slices.
                    if (lo.X > 0) d.Triangle(p00, p10, p11, Planar(p00), Planar(p10), Planar(p11), outward);
                    if (hi.X > 0) d.Triangle(p00, p11, p01, Planar(p00), Planar(p11), Planar(p01), outward);
                }
                else if (lo.X == 0) d.Triangle(p00, p11, p01, new(u0, v0), new(u1, v1), new(u0, v1), outward);
                else if (hi.X == 0) d.Triangle(p00, p10, p11, new(u0, v0), new(u1, v0), new(u1, v1), outward);
                else d.Quad(p00, p10, p11, p01, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), outward);
            }
        }
        return d;
    }

    private static Vector2 Planar(Vector3 p) => new(p.X + 0.5f, p.Z + 0.5f);

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
