/*
 * Enters the object's own transform as a label for RotateTowardsCameraSystem, unless one is
 * already set.
 */
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

public sealed class RotateTowardsCameraProvider : Provider<RotateTowardsCameraComponent>
{
    protected override void OnEntitySetUp(Entity entity) => entity.Get<RotateTowardsCameraComponent>().transform ??= Transform;
}
