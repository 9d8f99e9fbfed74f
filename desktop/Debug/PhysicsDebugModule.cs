using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>F2 shows and hides the "physics" debug view: colliders, triggers, the navigation mesh, agents' paths and obstacles.</summary>
internal sealed class PhysicsDebugModule : IDesktopModule
{
    public void BeforeFrame(GameApp app)
    {
        if (InputState.Of(app.Engine).GetKeyDown(Key.F2)) DebugDraw.Of(app.Engine).Toggle("physics");
    }
}
