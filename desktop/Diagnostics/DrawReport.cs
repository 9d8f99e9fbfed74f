using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>
/// What one frame drew, in terms a program without the game can replay: the camera and light, each
/// instanced call of the world (its mesh, its placements and colours), and the UI as labels (position,
/// size, letters) and bars (rectangles); with the frame times since the home location showed. The
/// draw bench writes it with DORNAK_DRAW_REPORT=FILE and replays it in a bare window as its baseline.
/// </summary>
internal sealed class DrawReport
{
    public const string EnvironmentVariable = "DORNAK_DRAW_REPORT";

    public int Width, Height;
    public Vector3 CameraPosition, CameraTarget, CameraUp;
    public float FovY, Near, Far;
    public bool Orthographic;
    public Vector4 Background;
    public Vector3 LightDirection, LightColor, Ambient;

    /// <summary>One instanced draw: the mesh, whether it is mirrored, blended or textured, and its placements (Raylib's model matrices, colour in the bottom row).</summary>
    public sealed record Call(int Mesh, bool Mirrored, bool Transparent, bool Textured, Matrix4x4[] Instances);
    public readonly List<Call> Calls = new();

    /// <summary>A label in window pixels (top-left origin): where its glyphs start, their size in pixels, how many, and the colour.</summary>
    public readonly record struct Label(float X, float Y, float Size, int Glyphs, Color Color);
    public readonly List<Label> Labels = new();

    /// <summary>A plain rectangle in window pixels (top-left origin) with its colour: every other UI graphic.</summary>
    public readonly record struct Bar(float X, float Y, float W, float H, Color Color);
    public readonly List<Bar> Bars = new();

    public int EnemiesOnScreen;
    public int UiQuads;

    public void Write(string path, FrameTimes times)
    {
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream);
        w.WriteStartObject();
        w.WriteNumber("width", Width);
        w.WriteNumber("height", Height);
        w.WriteNumber("framesAfterHome", times.Count);
        w.WriteNumber("medianMs", times.Median);
        w.WriteNumber("enemiesOnScreen", EnemiesOnScreen);
        w.WriteNumber("uiQuads", UiQuads);
        w.WriteStartObject("camera");
        Vec(w, "position", CameraPosition);
        Vec(w, "target", CameraTarget);
        Vec(w, "up", CameraUp);
        w.WriteNumber("fovy", FovY);
        w.WriteNumber("near", Near);
        w.WriteNumber("far", Far);
        w.WriteBoolean("orthographic", Orthographic);
        w.WriteEndObject();
        w.WriteStartArray("background");
        w.WriteNumberValue(Background.X); w.WriteNumberValue(Background.Y); w.WriteNumberValue(Background.Z); w.WriteNumberValue(Background.W);
        w.WriteEndArray();
        Vec(w, "lightDirection", LightDirection);
        Vec(w, "lightColor", LightColor);
        Vec(w, "ambient", Ambient);
        w.WriteStartObject("meshes");
        foreach (var kind in Calls.Select(c => c.Mesh).Distinct().Order())
        {
            var m = PrimitiveMeshes.BuildIndexed((PrimitiveMesh)kind);
            w.WriteStartObject(kind.ToString(CultureInfo.InvariantCulture));
            w.WriteStartArray("positions");
            foreach (var p in m.Positions) { w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteNumberValue(p.Z); }
            w.WriteEndArray();
            w.WriteStartArray("normals");
            foreach (var n in m.Normals) { w.WriteNumberValue(n.X); w.WriteNumberValue(n.Y); w.WriteNumberValue(n.Z); }
            w.WriteEndArray();
            w.WriteStartArray("indices");
            foreach (var i in m.Indices) w.WriteNumberValue(i);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteStartArray("calls");
        foreach (var c in Calls)
        {
            w.WriteStartObject();
            w.WriteNumber("mesh", c.Mesh);
            w.WriteBoolean("mirrored", c.Mirrored);
            w.WriteBoolean("transparent", c.Transparent);
            w.WriteBoolean("textured", c.Textured);
            w.WriteStartArray("instances");
            foreach (var m in c.Instances)
            {
                // Row by row, as the matrix is laid out in memory (what the instanced draw reads).
                w.WriteNumberValue(m.M11); w.WriteNumberValue(m.M12); w.WriteNumberValue(m.M13); w.WriteNumberValue(m.M14);
                w.WriteNumberValue(m.M21); w.WriteNumberValue(m.M22); w.WriteNumberValue(m.M23); w.WriteNumberValue(m.M24);
                w.WriteNumberValue(m.M31); w.WriteNumberValue(m.M32); w.WriteNumberValue(m.M33); w.WriteNumberValue(m.M34);
                w.WriteNumberValue(m.M41); w.WriteNumberValue(m.M42); w.WriteNumberValue(m.M43); w.WriteNumberValue(m.M44);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("labels");
        foreach (var l in Labels) WriteRow(w, l.X, l.Y, l.Size, l.Glyphs, l.Color);
        w.WriteEndArray();
        w.WriteStartArray("bars");
        foreach (var b in Bars) WriteRow(w, b.X, b.Y, b.W, b.H, b.Color);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // A label or a bar: four numbers and the packed colour, the row the bare program reads back.
    private static void WriteRow(Utf8JsonWriter w, float a, float b, float c, float d, Color color)
    {
        w.WriteStartArray();
        w.WriteNumberValue(a); w.WriteNumberValue(b); w.WriteNumberValue(c); w.WriteNumberValue(d);
        w.WriteNumberValue(RayConvert.ToRay(color).PackedValue());
        w.WriteEndArray();
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}

internal static class RayColorPacking
{
    /// <summary>R, G, B, A as the bytes of one number, R lowest.</summary>
    public static uint PackedValue(this Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
}

/// <summary>The work time of the frames since the home location showed (the loading screen gone), for the exit summary and the draw bench.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _ms = new double[1 << 14];
    private readonly double[] _sorted = new double[1 << 14];
    public int Count { get; private set; }

    public void Add(double ms)
    {
        _ms[Count % _ms.Length] = ms;
        Count++;
    }

    /// <summary>The median of the frames kept (the latest 16,384), 0 without any.</summary>
    public double Median
    {
        get
        {
            var n = Math.Min(Count, _ms.Length);
            if (n == 0) return 0;
            Array.Copy(_ms, _sorted, n);
            Array.Sort(_sorted, 0, n);
            return n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) * 0.5;
        }
    }
}
