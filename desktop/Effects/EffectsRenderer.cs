/*
 * Draws the see-through and highlight effects of a frame inside the 3D pass, in immediate mode and
 * without meshes of its own. Open makes the one texture it owns, Start lets drawing begin, and
 * Draw3D then goes through outlines, rims, lines, trails and particles, changing the depth and
 * culling state between them and restoring it at the end. Lines and trails both come down to Quad,
 * which turns a segment towards the camera. Geometry is worked out in engine coordinates and
 * passed through RayConvert.Flip only when it is handed to Raylib.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Raylib_cs;
using PColor = Dornak.Platform.Color;

namespace Dornak.Desktop;

/// <summary>
/// Draws particles as camera-facing billboards, lines and trails as camera-facing ribbons (dashes
/// cut by the line's texture scale and offset), and outlines of objects with an "_OutlineColor".
/// Drawn after the scene's meshes, without writing depth, so they never hide each other wrongly.
/// </summary>
internal sealed class EffectsRenderer : IDesktopModule
{
    private Texture2D _dot;
    /// <summary>
    /// Set by Start alone, so Draw3D stays idle when only Open has run.
    /// </summary>
    private bool _ready;

    public int Order => 50;

    private bool _opened;

    public void Open()
    {
        // The host calls Open and Start calls it again; the flag keeps the texture from being
        // loaded twice and the first one leaking.
        if (_opened) return;
        _opened = true;
        // White at the centre, fading to clear at the edge, so each particle's own colour tints
        // it. The image is only needed until its pixels are uploaded.
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void Start(GameApp app)
    {
        Open();
        _ready = true;
    }

    public void Draw3D(GameApp app)
    {
        var cam = Camera.Main;
        if (cam is null || !_ready) return;
        var ray = RayConvert.ToRay(cam);
        // Left unflipped, because Quad compares it with line and trail points that are still in
        // engine coordinates.
        var eye = cam.Transform.Position;
        var world = LineWorld.Of(app.Engine);
        DrawOutlines(world);
        Rlgl.DisableDepthMask();
        DrawRims(world);
        Rlgl.DisableBackfaceCulling();
        foreach (var line in world.Lines) DrawLine(line, eye);
        foreach (var trail in world.Trails) DrawTrail(trail, eye);
        DrawParticles(app.Engine, ray);
        // Rlgl collects vertices and draws them later under the state of that moment. The batch
        // has to be flushed here, before depth writing and culling come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Engine engine, Camera3D ray)
    {
        var src = new Rectangle(0, 0, _dot.Width, _dot.Height);
        foreach (var ps in ParticleWorld.Of(engine).Systems)
        {
            if (!ps.IsActiveAndEnabled || ps.particleCount == 0) continue;
            if (ps.additive) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (ref readonly var p in ps.Particles)
            {
                var size = ps.SizeOf(p);
                if (size <= 0f) continue;
                var pos = RayConvert.Flip(ps.WorldPosition(p));
                Raylib.DrawBillboardPro(ray, _dot, src, pos, Vector3.UnitY, new Vector2(size, size), new Vector2(size * 0.5f, size * 0.5f), p.rotation, RayConvert.ToRay(ps.ColorOf(p)));
            }
            // Back to normal blending, or the next system would be drawn additively too.
            if (ps.additive) Raylib.EndBlendMode();
        }
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        if (!line.IsActiveAndEnabled) return;
        var n = line.positionCount;
        if (n < 2) return;
        var segments = line.loop ? n : n - 1;
        // Total length, for width and colour along the line.
        var total = 0f;
        for (var i = 0; i < segments; i++) total += Vector3.Distance(line.WorldPoint(i), line.WorldPoint((i + 1) % n));
        // All points coincide; going on would divide by zero.
        if (total <= 0f) return;
        var walked = 0f;
        var dashed = line.texture == "dash";
        var scale = line.textureMode == LineTextureMode.Tile ? line.textureScale.X : line.textureScale.X / total;
        for (var i = 0; i < segments; i++)
        {
            var a = line.WorldPoint(i);
            var b = line.WorldPoint((i + 1) % n);
            var len = Vector3.Distance(a, b);
            if (len <= 1e-6f) continue;
            if (!dashed)
            {
                Ribbon(line, a, b, walked / total, (walked + len) / total, eye);
            }
            else
            {
                // Cut the segment where the dash pattern turns on or off.
                var u0 = walked * scale + line.textureOffset.X;
                var u1 = (walked + len) * scale + line.textureOffset.X;
                var t = 0f;
                while (t < 1f)
                {
                    var u = u0 + (u1 - u0) * t;
                    var f = u - MathF.Floor(u);
                    var on = f < line.dashFill;
                    var boundary = on ? MathF.Floor(u) + line.dashFill : MathF.Floor(u) + 1f;
                    // The small addition carries t just past the boundary, so the next turn sees
                    // the other state instead of stopping at the same spot. With u from 0 to 2 and
                    // dashFill 0.5, the cuts fall near t = 0.25, 0.5 and 0.75, and the first and
                    // third pieces are drawn. When u does not grow, the whole segment keeps the
                    // state of its start.
                    var tNext = u1 > u0 ? MathF.Min(1f, (boundary - u0) / (u1 - u0) + 1e-5f) : 1f;
                    if (on)
                    {
                        var pa = Vector3.Lerp(a, b, t);
                        var pb = Vector3.Lerp(a, b, tNext);
                        Ribbon(line, pa, pb, (walked + len * t) / total, (walked + len * tNext) / total, eye);
                    }
                    t = tNext;
                }
            }
            walked += len;
        }
    }

    /// <summary>
    /// s0 and s1 are fractions of the whole line, not of the segment, so width and colour run on
    /// evenly across joints and dashes. From width 1 to 3, s = 0.25 gives 1.5.
    /// </summary>
    private static void Ribbon(LineRenderer line, Vector3 a, Vector3 b, float s0, float s1, Vector3 eye)
    {
        var w0 = line.startWidth + (line.endWidth - line.startWidth) * s0;
        var w1 = line.startWidth + (line.endWidth - line.startWidth) * s1;
        var c0 = PColor.Lerp(line.startColor, line.endColor, s0);
        var c1 = PColor.Lerp(line.startColor, line.endColor, s1);
        Quad(a, b, w0, w1, c0, c1, eye);
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        if (!trail.IsActiveAndEnabled || trail.positionCount < 2) return;
        for (var i = 0; i < trail.positionCount - 1; i++)
        {
            // Index 0 is the oldest point.
            var ageA = trail.AgeOf(i);
            var ageB = trail.AgeOf(i + 1);
            // Neighbouring quads take the same age at their shared point, so width and colour meet
            // there without a step.
            Quad(trail.GetPoint(i).Position, trail.GetPoint(i + 1).Position, trail.WidthAt(ageA), trail.WidthAt(ageB), trail.ColorAt(ageA), trail.ColorAt(ageB), eye);
        }
    }

    private static void Quad(Vector3 a, Vector3 b, float wa, float wb, PColor ca, PColor cb, Vector3 eye)
    {
        var dir = b - a;
        var toEye = eye - (a + b) * 0.5f;
        // Perpendicular to both the segment and the view of its middle, which shows the ribbon at
        // its full width. A segment along X seen from +Z widens along Y.
        var side = Vector3.Cross(dir, toEye);
        // The eye lies in line with the segment, so the cross product vanishes and the world's up
        // axis stands in. If that fails as well (a vertical or zero-length segment), nothing is
        // drawn, as normalizing would give NaN.
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var a0 = RayConvert.Flip(a - side * wa * 0.5f);
        var a1 = RayConvert.Flip(a + side * wa * 0.5f);
        var b0 = RayConvert.Flip(b - side * wb * 0.5f);
        var b1 = RayConvert.Flip(b + side * wb * 0.5f);
        var ra = RayConvert.ToRay(ca);
        var rb = RayConvert.ToRay(cb);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a0, ra); Vertex(a1, ra); Vertex(b1, rb);
        Vertex(a0, ra); Vertex(b1, rb); Vertex(b0, rb);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        // Rlgl gives each vertex the colour last set, so the colour goes first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A rim reads as a soft tint around the object: a slightly larger translucent shell.
    private static void DrawRims(LineWorld world)
    {
        foreach (var m in world.Materials)
        {
            if (!m.IsActiveAndEnabled || !m.colors.TryGetValue(MaterialProperties.RimColorId, out var rc) || rc.A <= 0f) continue;
            var r = m.GetComponent<MeshRenderer>();
            if (r is null || !r.IsActiveAndEnabled) continue;
            var t = r.Transform;
            var s = t.LossyScale * 1.08f;
            var p = RayConvert.Flip(t.Position);
            // Only 40% of the rim's alpha is used, so the object shows through the shell: 0.5
            // becomes 0.2.
            var c = RayConvert.ToRay(rc.WithAlpha(rc.A * 0.4f));
            if (r.mesh == PrimitiveMesh.Sphere) Raylib.DrawSphereEx(p, s.X * 0.5f, 8, 10, c);
            else Raylib.DrawCube(p, s.X, s.Y, s.Z, c);
        }
    }

    private static void DrawOutlines(LineWorld world)
    {
        foreach (var m in world.Materials)
        {
            if (!m.IsActiveAndEnabled || !m.colors.TryGetValue(MaterialProperties.OutlineColorId, out var oc) || oc.A <= 0f) continue;
            var r = m.GetComponent<MeshRenderer>();
            if (r is null || !r.IsActiveAndEnabled) continue;
            var t = r.Transform;
            // outlineWidth is a share of the object's size, added on both sides: 0.05 on a scale
            // of 2 gives 2.2, or 0.1 beyond each face.
            var s = t.LossyScale * (1f + m.outlineWidth * 2f);
            var p = RayConvert.Flip(t.Position);
            var c = RayConvert.ToRay(oc);
            switch (r.mesh)
            {
                case PrimitiveMesh.Sphere: Raylib.DrawSphereWires(p, s.X * 0.5f, 8, 10, c); break;
                // Raylib builds a cylinder upwards from its base, so the centre is lowered by half
                // the height.
                case PrimitiveMesh.Cylinder: Raylib.DrawCylinderWires(p - new Vector3(0, s.Y * 0.5f, 0), s.X * 0.5f, s.X * 0.5f, s.Y, 12, c); break;
                default: Raylib.DrawCubeWires(p, s.X, s.Y, s.Z, c); break;
            }
        }
    }

    public void Dispose()
    {
        if (_opened) Raylib.UnloadTexture(_dot);
        // Clearing both flags makes a second Dispose do nothing and lets Open load the texture
        // anew.
        _opened = _ready = false;
    }
}
