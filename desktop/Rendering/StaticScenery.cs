using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// Opaque renderers marked <c>isStatic</c>, baked into a few big meshes (per texture, up to 65,535
/// vertices each) with their colours per vertex, so ground, shores and rows of scenery cost a
/// handful of draws whatever their number: software GL pays for every instance, not only for
/// every vertex. The bake is redone when the set of static renderers, or one's placement, colour,
/// mesh or texture, changes (a fingerprint taken each frame tells).
/// </summary>
internal sealed class StaticScenery : IDisposable
{
    public readonly record struct Chunk(Mesh Mesh, int Material);

    private readonly PrimitiveMeshes.Indexed[] _sources;
    private readonly List<Chunk> _chunks = new();
    private readonly List<MeshRenderer> _members = new();
    private readonly List<int> _memberMaterials = new();
    private long _builtPrint = long.MinValue;
    private long _print;
    private int _count;

    public StaticScenery(PrimitiveMeshes.Indexed[] sources) => _sources = sources;

    public IReadOnlyList<Chunk> Chunks => _chunks;
    public int Rebuilds { get; private set; }

    /// <summary>True for a renderer this scenery draws (opaque and static).</summary>
    public static bool Takes(MeshRenderer r) => r.isStatic && r.color.A >= 0.999f;

    public void BeginFrame()
    {
        _print = 17;
        _count = 0;
        _members.Clear();
        _memberMaterials.Clear();
    }

    /// <summary>Counts a static renderer of this frame into the fingerprint.</summary>
    public void Note(MeshRenderer r, int material)
    {
        var p = r.Transform.Position;
        var s = r.Transform.LossyScale;
        var q = r.Transform.Rotation;
        var h = HashCode.Combine(RuntimeHelpers.GetHashCode(r), p, s, q, r.color, (int)r.mesh, material);
        _print = _print * 1_000_003 + h;
        _count++;
        _members.Add(r);
        _memberMaterials.Add(material);
    }

    /// <summary>Rebakes when the static set differs from the last bake.</summary>
    public void EndFrame()
    {
        var print = _print ^ ((long)_count << 40);
        if (print == _builtPrint) return;
        _builtPrint = print;
        Rebuild();
    }

    private void Rebuild()
    {
        Rebuilds++;
        FreeChunks();
        var byMaterial = new SortedDictionary<int, List<MeshRenderer>>();
        for (var i = 0; i < _members.Count; i++)
        {
            if (!byMaterial.TryGetValue(_memberMaterials[i], out var list)) byMaterial[_memberMaterials[i]] = list = new();
            list.Add(_members[i]);
        }
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<uint>();
        var idx = new List<ushort>();
        foreach (var (material, renderers) in byMaterial)
        {
            // Higher first: ground layers stacked over the sea then hide the ones below before
            // they are shaded (depth test before shading), which is most of a frame's pixels.
            renderers.Sort((a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
            foreach (var r in renderers)
            {
                var src = _sources[(int)r.mesh];
                if (pos.Count + src.Positions.Length > ushort.MaxValue) Flush(material);
                Bake(r, src);
            }
            Flush(material);
        }

        void Bake(MeshRenderer r, PrimitiveMeshes.Indexed src)
        {
            var w = Mirror(r.Transform.LocalToWorldMatrix);
            Matrix4x4.Invert(w, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mirrored = w.GetDeterminant() < 0;
            var c = RayConvert.ToRay(r.color);
            var packed = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
            var first = pos.Count;
            for (var i = 0; i < src.Positions.Length; i++)
            {
                pos.Add(Vector3.Transform(src.Positions[i], w));
                nor.Add(Vector3.Normalize(Vector3.TransformNormal(src.Normals[i], normalMatrix)));
                uv.Add(src.Uvs[i]);
                col.Add(packed);
            }
            for (var i = 0; i < src.Indices.Length; i += 3)
            {
                // A mirroring placement turns the winding: turn it back so the outside stays the front.
                idx.Add((ushort)(first + src.Indices[i]));
                idx.Add((ushort)(first + src.Indices[mirrored ? i + 2 : i + 1]));
                idx.Add((ushort)(first + src.Indices[mirrored ? i + 1 : i + 2]));
            }
        }

        void Flush(int material)
        {
            if (idx.Count == 0) return;
            var mesh = PrimitiveMeshes.Upload(
                CollectionsMarshal.AsSpan(pos), CollectionsMarshal.AsSpan(nor), CollectionsMarshal.AsSpan(uv),
                CollectionsMarshal.AsSpan(idx), CollectionsMarshal.AsSpan(col));
            _chunks.Add(new Chunk(mesh, material));
            pos.Clear(); nor.Clear(); uv.Clear(); col.Clear(); idx.Clear();
        }
    }

    /// <summary>A world placement (row vectors) in Raylib's z-mirrored space: F·W·F.</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 w) => new(
        w.M11, w.M12, -w.M13, w.M14,
        w.M21, w.M22, -w.M23, w.M24,
        -w.M31, -w.M32, w.M33, -w.M34,
        w.M41, w.M42, -w.M43, w.M44);

    private void FreeChunks()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }

    public void Dispose() => FreeChunks();
}
