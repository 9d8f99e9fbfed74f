using Dornak.Platform;

namespace Dornak.Features.Processing;

/// <summary>The camera world-space canvases take their pointer events from.</summary>
public struct UICameraComponent
{
    public Camera camera;
}
