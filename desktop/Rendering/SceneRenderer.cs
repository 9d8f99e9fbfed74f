using System.Numerics;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// Draws the world's mesh renderers and the debug lines. Every primitive mesh is uploaded once;
/// each frame the renderers are sorted into batches by mesh, texture, mirroring and transparency,
/// and each batch is one instanced draw (Mesa's software GL pays per draw call, not per instance).
/// Renderers out of the camera's view are skipped. Opaque batches draw first, nearest first, then
/// the see-through ones farthest first.
/// Static scenery is not merged into bigger meshes: measured under llvmpipe, 3,000 merged small
/// objects drew slower than the same instanced (the big merged vertex buffers miss the caches),
/// and merged scenery could not be culled per object.
/// </summary>
internal sealed unsafe class SceneRenderer : IDesktopModule
{
    private sealed class Batch(int mesh, int material, bool mirrored, bool transparent)
    {
        public readonly int Mesh = mesh;
        public readonly int Material = material;
        public readonly bool Mirrored = mirrored;
        public readonly bool Transparent = transparent;
        public Matrix4x4[] Items = new Matrix4x4[64];
        /// <summary>Distance in front of the camera of each item: the draw order.</summary>
        public float[] Depths = new float[64];
        public int Count;

        public void Add(in Matrix4x4 m, float depth)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Depths, Items.Length);
            }
            Depths[Count] = Transparent ? -depth : depth;
            Items[Count++] = m;
        }

        /// <summary>Opaque items nearest first, so the depth test hides what is behind before it is shaded
        /// (most of a frame under software GL is shading pixels); see-through ones farthest first, to blend right.</summary>
        public void Sort() => Array.Sort(Depths, Items, 0, Count);
    }

    private readonly Mesh[] _meshes = new Mesh[PrimitiveMeshes.Kinds];

    private readonly List<Material> _materials = new();
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<string, int> _materialByTexture = new(StringComparer.Ordinal);
    /// <summary>Textures written by code: their material and the pixel version last uploaded.</summary>
    private readonly Dictionary<Dornak.Platform.UI.UiTexture, (int Material, Texture2D Texture, int Version)> _runtime = new();
    private readonly Dictionary<int, Batch> _batchByKey = new();
    private readonly List<Batch> _batches = new();
    /// <summary>A lit shader and where its light uniforms are.</summary>
    private struct Lit
    {
        public Shader Shader;
        public int LightDirection, LightColor, Ambient;

        public static Lit Load(string vertex, string fragment)
        {
            var s = Raylib.LoadShaderFromMemory(vertex, fragment);
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            return new Lit
            {
                Shader = s,
                LightDirection = Raylib.GetShaderLocation(s, "lightDirection"),
                LightColor = Raylib.GetShaderLocation(s, "lightColor"),
                Ambient = Raylib.GetShaderLocation(s, "ambientColor"),
            };
        }

        public readonly void SetLight(Vector3 dir, Vector3 col, Vector3 amb)
        {
            Raylib.SetShaderValue(Shader, LightDirection, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, LightColor, col, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Ambient, amb, ShaderUniformDataType.Vec3);
        }
    }

    private Lit _plain, _textured;
    private string _spriteRoot = "";
    private bool _ready;

    private bool _opened;

    public void Open()
    {
        if (_opened) return;
        _opened = true;
        _plain = Lit.Load(LitShader.PlainVertex, LitShader.PlainFragment);
        _textured = Lit.Load(LitShader.Vertex, LitShader.Fragment);
        var built = PrimitiveMeshes.All();
        for (var k = 0; k < PrimitiveMeshes.Kinds; k++) _meshes[k] = PrimitiveMeshes.Upload(built[k]);
        _materials.Add(NewMaterial(null));
    }

    public void Start(GameApp app)
    {
        Open();
        _spriteRoot = Path.GetFullPath(Path.Combine(ContentDatabase.For(app.Engine).Root, "sprites"));
        _ready = true;
    }

    public void Draw3D(GameApp app) => DrawScene(app, Camera.Main, Screen.Aspect, main: true);

    /// <summary>
    /// The world's meshes as <paramref name="cam"/> sees them, inside a 3D pass the caller began; the main pass also
    /// counts the frame's statistics and draws the debug lines.
    /// </summary>
    public void DrawScene(GameApp app, Camera? cam, float aspect, bool main)
    {
        if (!_ready) return;
        var world = RenderWorld.Of(app.Engine);
        var stats = DesktopStats.Instance;
        foreach (var b in _batches) b.Count = 0;

        var meshes = world.Meshes;
        var volume = cam is null ? default : new ViewVolume(cam, aspect);
        var culled = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var material = r.mainTexture is { } runtime ? MaterialFor(runtime) : r.texture is { Length: > 0 } name ? MaterialFor(name) : 0;
            var w = r.Transform.LocalToWorldMatrix;
            var depth = 0f;
            if (cam is not null && !volume.Sees(w.Translation, ViewVolume.UnitRadius(w), out depth))
            {
                culled++;
                continue;
            }
            ToRaylibInstance(w, r.color, out var m, out var mirrored);
            var transparent = r.color.A < 0.999f || r.mainTexture is not null;
            BatchFor((int)r.mesh, material, mirrored, transparent).Add(m, depth);
        }
        if (main)
        {
            stats.Renderers = meshes.Count;
            stats.Culled = culled;
        }

        SetLight(world);
        var report = main ? stats.Report : null;
        var calls = 0;
        calls += DrawBatches(transparent: false, report);
        calls += DrawBatches(transparent: true, report);
        Rlgl.SetCullFace(1);
        if (!main)
        {
            stats.DrawCalls += calls;
            return;
        }

        var lines = DebugDraw.Of(app.Engine).Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(RayConvert.Flip(l.From), RayConvert.Flip(l.To), RayConvert.ToRay(l.Color));
        }
        if (lines.Count > 0) calls++;
        stats.DrawCalls = calls;
    }

    /// <summary>Debug labels at their projected points: also a live check that the platform's projection matches the picture.</summary>
    public void Draw2D(GameApp app)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var labels = DebugDraw.Of(app.Engine).Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var s = cam.WorldToScreenPoint(labels[i].Position);
            if (s.Z <= 0) continue;
            var x = (int)s.X;
            var y = Screen.Height - (int)s.Y;
            var c = RayConvert.ToRay(labels[i].Color);
            Raylib.DrawCircle(x, y, 3, c);
            Raylib.DrawText(labels[i].Text, x + 5, y - 10, 20, c);
        }
    }

    private int DrawBatches(bool transparent, DrawReport? report)
    {
        var calls = 0;
        foreach (var b in _batches)
        {
            if (b.Count == 0 || b.Transparent != transparent) continue;
            b.Sort();
            report?.Calls.Add(new DrawReport.Call(b.Mesh, b.Mirrored, b.Transparent, b.Material != 0, b.Items[..b.Count]));
            // The z mirror keeps the winding of ordinary placements; a negative scale turns it.
            Rlgl.SetCullFace(b.Mirrored ? 0 : 1);
            fixed (Matrix4x4* p = b.Items) Raylib.DrawMeshInstanced(_meshes[b.Mesh], _materials[b.Material], p, b.Count);
            calls++;
        }
        return calls;
    }

    private void SetLight(RenderWorld world)
    {
        Light? sun = null;
        foreach (var l in world.Lights)
        {
            if (l.kind == LightKind.Directional) { sun = l; break; }
        }
        var dir = sun is null ? -Vector3.UnitY : RayConvert.Flip(Vector3.Normalize(sun.Direction));
        var col = sun is null ? Vector3.Zero : new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity;
        var amb = new Vector3(world.AmbientColor.R, world.AmbientColor.G, world.AmbientColor.B);
        if (DesktopStats.Instance.Report is { } report)
            (report.LightDirection, report.LightColor, report.Ambient) = (dir, col, amb);
        _plain.SetLight(dir, col, amb);
        _textured.SetLight(dir, col, amb);
    }

    /// <summary>
    /// The world placement (row vectors, left-handed) as Raylib's column-vector model matrix in its
    /// mirrored space: F·M·F with F the z mirror, transposed; the colour goes in the bottom row.
    /// </summary>
    internal static void ToRaylibInstance(in Matrix4x4 w, Dornak.Platform.Color c, out Matrix4x4 m, out bool mirrored)
    {
        m = new Matrix4x4(
            w.M11, w.M21, -w.M31, w.M41,
            w.M12, w.M22, -w.M32, w.M42,
            -w.M13, -w.M23, w.M33, -w.M43,
            c.R, c.G, c.B, c.A);
        var det = w.M11 * (w.M22 * w.M33 - w.M23 * w.M32) - w.M12 * (w.M21 * w.M33 - w.M23 * w.M31) + w.M13 * (w.M21 * w.M32 - w.M22 * w.M31);
        mirrored = det < 0;
    }

    private Batch BatchFor(int mesh, int material, bool mirrored, bool transparent)
    {
        var key = mesh | (mirrored ? 8 : 0) | (transparent ? 16 : 0) | (material << 5);
        if (!_batchByKey.TryGetValue(key, out var b))
        {
            b = new Batch(mesh, material, mirrored, transparent);
            _batchByKey.Add(key, b);
            _batches.Add(b);
        }
        return b;
    }

    /// <summary>The material of a texture under content/sprites, loaded at first use; a missing one draws plain colour, with one warning.</summary>
    private int MaterialFor(string name)
    {
        if (_materialByTexture.TryGetValue(name, out var index)) return index;
        index = 0;
        var file = Path.HasExtension(name) ? name : name + ".png";
        var path = Path.GetFullPath(Path.Combine(_spriteRoot, file));
        if (!path.StartsWith(_spriteRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            Log.Warning($"Texture '{name}' is outside content/sprites: drawing plain colour");
        else if (!File.Exists(path))
            Log.Warning($"Texture '{name}' not found in content/sprites: drawing plain colour");
        else
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id == 0) Log.Warning($"Texture '{name}' could not be loaded: drawing plain colour");
            else
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                _textures.Add(tex);
                _materials.Add(NewMaterial(tex));
                index = _materials.Count - 1;
            }
        }
        _materialByTexture.Add(name, index);
        return index;
    }

    /// <summary>The material of pixels written by code; their upload follows every change of the pixels.</summary>
    private int MaterialFor(Dornak.Platform.UI.UiTexture pixels)
    {
        if (!_runtime.TryGetValue(pixels, out var entry))
        {
            var img = Raylib.GenImageColor(pixels.Width, pixels.Height, Raylib_cs.Color.Blank);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _textures.Add(tex);
            _materials.Add(NewMaterial(tex));
            entry = (_materials.Count - 1, tex, -1);
        }
        if (entry.Version != pixels.Version)
        {
            Raylib.UpdateTexture(entry.Texture, pixels.Pixels);
            entry.Version = pixels.Version;
        }
        _runtime[pixels] = entry;
        return entry.Material;
    }

    private Material NewMaterial(Texture2D? texture)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = texture is null ? _plain.Shader : _textured.Shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        if (texture is { } t) m.Maps[(int)MaterialMapIndex.Albedo].Texture = t;
        return m;
    }

    public void Dispose()
    {
        _ready = false;
        if (!_opened) return;
        _opened = false;
        // Materials share the two shaders and the textures: free each once.
        foreach (var m in _materials) Raylib.MemFree(m.Maps);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_textured.Shader);
    }
}

/// <summary>What the last frame cost, for the overlay and the exit summary.</summary>
internal sealed class DesktopStats
{
    public static readonly DesktopStats Instance = new();
    public int DrawCalls;
    public int Renderers;
    /// <summary>Renderers left out because the camera cannot see them.</summary>
    public int Culled;
    public int Objects;
    /// <summary>The UI of the last frame: quads drawn, runs of one texture they went out in, drawing items drawn and left out as unseen.</summary>
    public int UiQuads, UiRuns, UiItems, UiSkipped;
    /// <summary>Set for a frame whose drawing is to be written down (the draw bench): the drawing modules fill it.</summary>
    public DrawReport? Report;
    /// <summary>Milliseconds of the last frame: the engine's frame, the drawing (with the buffer swap), and the two together.</summary>
    public double UpdateMs, DrawMs, WorkMs;
    /// <summary>Of the drawing: handing the world's meshes over, and the 2D (UI and overlays); the rest is the buffer swap, where software GL finishes its pixels.</summary>
    public double SceneMs, OverlayMs;
    public double Fps;
}
