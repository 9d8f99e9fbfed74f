using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>
/// A piece of the desktop host (drawing, input, audio, overlays). The host calls every module in
/// registration order at each point of its loop, so features add modules without touching the host.
/// </summary>
public interface IDesktopModule : IDisposable
{
    /// <summary>
    /// After the window opened, before the app is handed over (it may still be building on its thread): what needs only
    /// the window (shaders, meshes, textures) is made here, so it is not waited for after the app. Touches nothing of the app.
    /// </summary>
    void Open() { }
    /// <summary>After the window opened and the app booted (after <see cref="Open"/>).</summary>
    void Start(GameApp app) { }
    /// <summary>Before the engine's frame: read devices (keyboard, mouse, window events).</summary>
    void BeforeFrame(GameApp app) { }
    /// <summary>Inside the 3D pass, with the main camera set.</summary>
    void Draw3D(GameApp app) { }
    /// <summary>After the 3D pass, in screen pixels (top-left origin): UI and overlays. Lower <see cref="Order"/> draws first.</summary>
    void Draw2D(GameApp app) { }
    /// <summary>After the frame was shown.</summary>
    void AfterFrame(GameApp app) { }
    int Order => 0;
    void IDisposable.Dispose() { }
}
