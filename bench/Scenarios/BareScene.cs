/*
 * Replays one recorded frame in a plain Raylib window and prints the median time it takes. Child,
 * reached through Main's flag, has Read turn the JSON report into a Scene, opens a window of the
 * recorded size, uploads the shader and meshes, and then draws the same content in a loop. The
 * window has to exist before anything is uploaded, since that needs its graphics context, and it
 * is closed last. Nothing is parsed or uploaded inside the timed loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Dornak.Bench;

/// <summary>
/// The baseline of the draw bench: a bare Raylib program, none of the game's code, that replays one frame
/// the game wrote down (DORNAK_DRAW_REPORT): the same meshes with the same placements and colours in the same
/// instanced calls, one lit flat-shaded instancing shader of its own, and as many labels (the window library's
/// own text) and bars (plain rectangles) where the game's UI drew its texts and graphics. It prints the median
/// time of a frame, drawing and the buffer swap, as the game's frames are measured.
/// </summary>
public static unsafe class BareScene
{
    public const string ChildFlag = "--bare-scene";
    /// <summary>
    /// Frames drawn but not timed, before the measured ones.
    /// </summary>
    public const int Warmup = 30;

    /// <summary>The scene of a report, read once.</summary>
    public sealed class Scene
    {
        public int Width, Height;
        public Camera3D Camera;
        public float Near, Far;
        public Color Background;
        public Vector3 LightDirection, LightColor, Ambient;
        /// <summary>
        /// Keyed by the mesh number that Calls refer to. Positions and normals hold three floats
        /// per vertex, and indices three entries per triangle.
        /// </summary>
        public Dictionary<int, (float[] Positions, float[] Normals, ushort[] Indices)> Meshes = new();
        public List<(int Mesh, bool Mirrored, Matrix4x4[] Instances)> Calls = new();
        public List<(int X, int Y, int Size, string Text, Color Color)> Labels = new();
        public List<(int X, int Y, int W, int H, Color Color)> Bars = new();
        /// <summary>
        /// Figures about the game's own frame, carried along with the scene; Child does not use
        /// them for drawing.
        /// </summary>
        public int EnemiesOnScreen, UiQuads, GameFrames;
        public double GameMedianMs;

        public int Instances => Calls.Sum(c => c.Instances.Length);
        /// <summary>
        /// Widened to long before multiplying, so large scenes do not overflow an int. A call with
        /// 1,000 instances of a 36-index mesh adds 1,000 * 36 / 3 = 12,000 triangles.
        /// </summary>
        public long Triangles => Calls.Sum(c => (long)c.Instances.Length * Meshes[c.Mesh].Indices.Length / 3);
    }

    /// <summary>
    /// Expects a complete report: a missing property throws instead of getting a default, so a new
    /// field has to be written by the game before it is read here.
    /// </summary>
    public static Scene Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var r = doc.RootElement;
        static Vector3 V(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        // Red sits in the lowest byte and alpha in the highest: 0xFF0000FF unpacks to opaque red.
        static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
        var cam = r.GetProperty("camera");
        var bg = r.GetProperty("background");
        // Background channels are scaled from 0..1 to bytes and truncated, so 0.5 becomes 127; its
        // alpha is fixed at 255.
        var s = new Scene
        {
            Width = r.GetProperty("width").GetInt32(),
            Height = r.GetProperty("height").GetInt32(),
            Camera = new Camera3D
            {
                Position = V(cam.GetProperty("position")), Target = V(cam.GetProperty("target")), Up = V(cam.GetProperty("up")),
                FovY = cam.GetProperty("fovy").GetSingle(),
                Projection = cam.GetProperty("orthographic").GetBoolean() ? CameraProjection.Orthographic : CameraProjection.Perspective,
            },
            Near = cam.GetProperty("near").GetSingle(),
            Far = cam.GetProperty("far").GetSingle(),
            Background = new Color((byte)(bg[0].GetSingle() * 255), (byte)(bg[1].GetSingle() * 255), (byte)(bg[2].GetSingle() * 255), (byte)255),
            LightDirection = V(r.GetProperty("lightDirection")),
            LightColor = V(r.GetProperty("lightColor")),
            Ambient = V(r.GetProperty("ambient")),
            EnemiesOnScreen = r.GetProperty("enemiesOnScreen").GetInt32(),
            UiQuads = r.GetProperty("uiQuads").GetInt32(),
            GameFrames = r.GetProperty("framesAfterHome").GetInt32(),
            GameMedianMs = r.GetProperty("medianMs").GetDouble(),
        };
        // Indices are narrowed to 16 bits, so a mesh can address vertices up to number 65,535.
        foreach (var m in r.GetProperty("meshes").EnumerateObject())
            s.Meshes[int.Parse(m.Name, CultureInfo.InvariantCulture)] = (
                m.Value.GetProperty("positions").EnumerateArray().Select(x => x.GetSingle()).ToArray(),
                m.Value.GetProperty("normals").EnumerateArray().Select(x => x.GetSingle()).ToArray(),
                m.Value.GetProperty("indices").EnumerateArray().Select(x => (ushort)x.GetInt32()).ToArray());
        foreach (var c in r.GetProperty("calls").EnumerateArray())
        {
            var f = c.GetProperty("instances").EnumerateArray().Select(x => x.GetSingle()).ToArray();
            // Sixteen floats make one instance, kept in file order. The matrix carries the colour
            // as well as the placement; the vertex shader separates them.
            var instances = new Matrix4x4[f.Length / 16];
            for (var i = 0; i < instances.Length; i++)
            {
                var o = i * 16;
                instances[i] = new Matrix4x4(f[o], f[o + 1], f[o + 2], f[o + 3], f[o + 4], f[o + 5], f[o + 6], f[o + 7],
                    f[o + 8], f[o + 9], f[o + 10], f[o + 11], f[o + 12], f[o + 13], f[o + 14], f[o + 15]);
            }
            s.Calls.Add((c.GetProperty("mesh").GetInt32(), c.GetProperty("mirrored").GetBoolean(), instances));
        }
        // The report gives the length of a text, not its words, so a run of that many letters
        // stands for it. The font size is rounded and kept at 1 or more.
        foreach (var l in r.GetProperty("labels").EnumerateArray())
            s.Labels.Add(((int)l[0].GetSingle(), (int)l[1].GetSingle(), Math.Max(1, (int)MathF.Round(l[2].GetSingle())), new string('a', l[3].GetInt32()), Unpack(l[4].GetUInt32())));
        foreach (var b in r.GetProperty("bars").EnumerateArray())
        {
            // Only the part inside the window is drawn (a dim layer reaches far past it).
            var x0 = Math.Clamp(b[0].GetSingle(), 0, s.Width);
            var y0 = Math.Clamp(b[1].GetSingle(), 0, s.Height);
            var x1 = Math.Clamp(b[0].GetSingle() + b[2].GetSingle(), 0, s.Width);
            var y1 = Math.Clamp(b[1].GetSingle() + b[3].GetSingle(), 0, s.Height);
            // In a window 800 wide, a bar at x = -100 with width 2,000 becomes x = 0, width 800.
            // One wholly outside ends up with width or height 0 but stays in the list. Sizes round
            // up, so a sliver still covers a pixel.
            s.Bars.Add(((int)x0, (int)y0, (int)MathF.Ceiling(x1 - x0), (int)MathF.Ceiling(y1 - y0), Unpack(b[4].GetUInt32())));
        }
        return s;
    }

    /// <summary>
    /// The fourth component of each matrix column holds a colour channel. It is read first and then
    /// reset to 0, 0, 0, 1, otherwise the colour would distort the position. The light direction
    /// points away from the light, hence its negation: with ambient 0.3 and light 0.7, a face
    /// turned to the light gets factor 1.0 and one turned away 0.3. The flat output gives a
    /// triangle a single colour.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        flat out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 base = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec3 n = normalize(mat3(model) * vertexNormal);
            fragColor = vec4(base.rgb * (ambientColor + lightColor * max(dot(n, -lightDirection), 0.0)), base.a);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>The child process: replays the report at <paramref name="path"/> for <paramref name="frames"/> frames and prints "bare median: X ms".</summary>
    public static int Child(string path, int frames)
    {
        var s = Read(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(s.Width, s.Height, "bare scene");
        // Without a usable window there is nothing to measure; exit code 3 tells this apart from a
        // finished run.
        if (!Raylib.IsWindowReady()) return 3;
        // Zero lifts Raylib's frame cap; with a cap, EndDrawing would wait and the wait would be
        // timed.
        Raylib.SetTargetFPS(0);
        try
        {
            var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            // DrawMeshInstanced feeds the instance matrices to the attribute stored in the
            // MatrixModel slot, so the slot has to point at instanceTransform.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), s.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), s.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientColor"), s.Ambient, ShaderUniformDataType.Vec3);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var meshes = new Dictionary<int, Mesh>();
            foreach (var (kind, (p, n, idx)) in s.Meshes)
            {
                // Counts come from the array lengths: 72 position floats and 36 indices give 24
                // vertices and 12 triangles. The buffers must be allocated before the copies
                // below.
                var mesh = new Mesh(p.Length / 3, idx.Length / 3);
                mesh.AllocVertices();
                mesh.AllocNormals();
                mesh.AllocIndices();
                p.CopyTo(mesh.VerticesAs<float>());
                n.CopyTo(mesh.NormalsAs<float>());
                idx.CopyTo(mesh.IndicesAs<ushort>());
                Raylib.UploadMesh(ref mesh, false);
                // Mesh is a struct and UploadMesh writes the buffer ids into it, so it is stored
                // only after the upload.
                meshes[kind] = mesh;
            }
            var times = new double[frames];
            // Negative f marks the warm-up, from -30 to -1; times is filled from f = 0. At least
            // one measured frame is needed for the median.
            for (var f = -Warmup; f < frames; f++)
            {
                var t = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(s.Background);
                // BeginMode3D builds its projection from the clip planes, so they have to be set
                // before it.
                Rlgl.SetClipPlanes(s.Near, s.Far);
                Raylib.BeginMode3D(s.Camera);
                foreach (var (mesh, mirrored, instances) in s.Calls)
                {
                    // Mirroring reverses the winding of the triangles, so front faces (0) are
                    // culled instead of back faces (1) to keep the visible side.
                    Rlgl.SetCullFace(mirrored ? 0 : 1);
                    fixed (Matrix4x4* m = instances) Raylib.DrawMeshInstanced(meshes[mesh], material, m, instances.Length);
                }
                // The cull setting outlasts the 3D mode; without this, a mirrored last call would
                // affect the bars and labels too.
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                // Bars go before labels so that text lies on top.
                foreach (var (x, y, w, h, c) in s.Bars) Raylib.DrawRectangle(x, y, w, h, c);
                foreach (var (x, y, size, text, c) in s.Labels) Raylib.DrawText(text, x, y, size, c);
                Raylib.EndDrawing();
                if (f >= 0) times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            Array.Sort(times);
            // Takes the upper middle of the sorted times: index 2 of 4 frames. The invariant
            // culture keeps a decimal point on any machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare median: {times[frames / 2]:0.000} ms"));
            foreach (var mesh in meshes.Values) Raylib.UnloadMesh(mesh);
            Raylib.UnloadShader(shader);
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }
}
