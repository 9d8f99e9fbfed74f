/*
 * RotateTowardsCameraSystem sets this canvas's worldCamera while its entity also carries
 * SetWorldCameraMarker.
 */
using Dornak.Platform.UI;

namespace Dornak.Features.Processing;

/// <summary>A world-space canvas.</summary>
public struct WorldCanvasComponent
{
    public Canvas canvas;
}
