using Dornak.Platform;

namespace Dornak.Features.Cameras;

/// <summary>The game camera's entity component.</summary>
public struct CameraComponent
{
    public Dornak.Platform.Camera camera;
    public Transform transform;
}
