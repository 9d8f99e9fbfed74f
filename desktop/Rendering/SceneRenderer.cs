using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>Draws the world's mesh renderers and the debug lines.</summary>
internal sealed class SceneRenderer : IDesktopModule
{
    public void Draw3D(GameApp app)
    {
        foreach (var m in RenderWorld.Of(app.Engine).Meshes)
        {
            var t = m.Transform;
            var s = t.LossyScale;
            var p = RayConvert.Flip(t.Position);
            var c = RayConvert.ToRay(m.color);
            switch (m.mesh)
            {
                case PrimitiveMesh.Sphere: Raylib.DrawSphere(p, s.X * 0.5f, c); break;
                case PrimitiveMesh.Plane: Raylib.DrawPlane(p, new System.Numerics.Vector2(s.X * 10, s.Z * 10), c); break;
                default: Raylib.DrawCube(p, s.X, s.Y, s.Z, c); break;
            }
        }
        foreach (var l in DebugDraw.Of(app.Engine).Lines)
            Raylib.DrawLine3D(RayConvert.Flip(l.From), RayConvert.Flip(l.To), RayConvert.ToRay(l.Color));
    }
}
