/*
 * Enters the object's canvas, unless one is set, and queues it for the UI camera.
 */
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Processing;

public sealed class WorldCanvasProvider : Provider<WorldCanvasComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        entity.Get<WorldCanvasComponent>().canvas ??= GetComponent<Canvas>()!;
        // RotateTowardsCameraSystem selects only canvases with this marker and removes it after
        // the hand-over.
        entity.Replace(new SetWorldCameraMarker());
    }
}
