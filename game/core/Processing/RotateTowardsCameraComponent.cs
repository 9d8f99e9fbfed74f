using Dornak.Platform;

namespace Dornak.Features.Processing;

/// <summary>A world-space label that turns with the camera.</summary>
public struct RotateTowardsCameraComponent
{
    public Transform transform;
}
