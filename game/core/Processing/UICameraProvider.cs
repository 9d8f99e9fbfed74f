/*
 * Offers the camera on the same object to RotateTowardsCameraSystem, unless one is already set.
 */
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

public sealed class UICameraProvider : Provider<UICameraComponent>
{
    protected override void OnEntitySetUp(Entity entity) => entity.Get<UICameraComponent>().camera ??= GetComponent<Camera>()!;
}
